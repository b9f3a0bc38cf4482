/*
 * Grants extra moves in exchange for rewarded ads, in one window during a level and another at its
 * start. The ladder keeps its progress in countExtra: each successful ad raises it by one and
 * redraws the steps, and the moves are handed to the board once, when Play on is pressed. The
 * start window works out its amount when shown and hands it over as soon as its single ad
 * succeeds. Both ask for ads through PopupOutOfMoves.RequestReward, whose callback may come late,
 * so each callback checks again that the window is still open.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;

namespace Tessaril.Game.Interface;

/// <summary>
/// The ladder of up to three rewarded ads after the out-of-moves ad: the more ads, the more moves
/// (2, 4, then 5); Play on takes what has been reached.
/// </summary>
public sealed class PopupExtraMoves : PopUpsController
{
    /// <summary>
    /// These three arrays share the step index 0 to 2, filled in Build; step i stands for
    /// countExtra = i + 1.
    /// </summary>
    public Node?[] arrTicks = new Node?[3];
    public Node?[] arrLight = new Node?[3];
    public CanvasGroup?[] cvGroups = new CanvasGroup?[3];
    public Node? objBtnAds;
    public RectTransform? rectText;
    public Text? txtDes;
    /// <summary>
    /// Starts at 1 because the ad that led here already earned the first step, so Play on gives 2
    /// moves even if nothing more is watched.
    /// </summary>
    public int countExtra = 1;

    /// <summary>Moves Play on gives for the steps reached.</summary>
    public static int MovesFor(int countExtra) => countExtra switch { <= 1 => 2, 2 => 4, _ => 5 };

    public override void RefreshWindow()
    {
        OnRefresh();
        base.RefreshWindow();
    }

    /// <summary>
    /// Redraws everything from countExtra. At 1, step 0 is ticked, step 1 is lit as the next reward
    /// and step 2 is dimmed to 0.8; at 2, steps 0 and 1 are ticked and step 2 is lit; at 3, all are
    /// ticked and none is lit.
    /// </summary>
    public void OnRefresh()
    {
        for (int i = 0; i < 3; i++)
        {
            bool tick = i <= Math.Clamp(countExtra - 1, 0, 2);
            bool light = countExtra < 3 && i == Math.Clamp(countExtra, 0, 2);
            arrTicks[i]?.SetActive(tick);
            arrLight[i]?.SetActive(light);
            if (cvGroups[i] != null) cvGroups[i]!.alpha = tick || light ? 1f : 0.8f;
        }
        bool more = countExtra < 3;
        objBtnAds?.SetActive(more);
        if (txtDes != null) txtDes.text = more ? "Watch more Ads for the next reward" : "You got all the rewards";
        // With the ad button gone the text is shifted. It needs no way back, since countExtra
        // never goes down.
        if (!more && rectText != null) rectText.anchoredPosition = new Vector2(0, 14);
    }

    public void _OnClickWatchAds()
    {
        if (close || countExtra >= 3) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // With no live ad facade the callback gets false straight away and the ladder stays where
        // it is.
        PopupOutOfMoves.RequestReward("Rw_ExtraMoves", OnCallbackWatchAds);
    }

    public void OnCallbackWatchAds(bool isSuccess)
    {
        // The state may have changed while the ad ran: a closing or destroyed window is left
        // alone, and a repeated callback cannot push the count past 3.
        if (!isSuccess || close || !IsAlive || countExtra >= 3) return;
        countExtra++;
        OnRefresh();
    }

    /// <summary>
    /// The one button here that closes the window, so the moves already earned are handed over on
    /// the way out.
    /// </summary>
    public void _OnClickPlayOn()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        GameBoard.Instance?.WController?.OnAddMoreMoves(MovesFor(countExtra), true, false);
        var shooter = BubblesShooter.Instance;
        if (shooter != null)
        {
            // PopupOutOfMoves reads this flag and does not put its free ad on offer again.
            shooter.IsUsingAddByMoves = true;
            shooter.NextBubble(0f, null);
        }
        CloseWindow(true);
    }

    public static readonly NodeTemplate Template = new("PopupExtraMoves", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupExtraMoves>(parent, "PopupExtraMoves", new Vector2(620, 700), out var panel);
        WindowLook.Title(panel, "Extra Moves");
        for (int i = 0; i < 3; i++)
        {
            var step = new Node("Step" + (i + 1), panel.Node);
            step.AddComponent<RectTransform>().Place(new Vector2(0.2f + 0.3f * i, 0.36f), Vector2.Zero, new Vector2(170, 210));
            w.cvGroups[i] = step.AddComponent<CanvasGroup>();
            // Made before the cell and larger than it (200 against 150), so it shows as a glow of
            // 25 around the edge.
            var light = PopupOutOfMoves.Picture(step, "Light", LevelUiArt.Light, new Vector2(0.5f, 0.42f), new Vector2(200, 200));
            w.arrLight[i] = light;
            var cell = WindowLook.Cell(step, "Cell", new Vector2(0.5f, 0.42f), new Vector2(150, 150));
            PopupOutOfMoves.Picture(cell.Node, "Icon", LevelUiArt.MovesIcon, new Vector2(0.5f, 0.42f), new Vector2(96, 96));
            // Taken from MovesFor, so the labels +2, +4 and +5 always match what Play on gives.
            WindowLook.Label(cell.Node, "Moves", "+" + MovesFor(i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.84f), new Vector2(140, 50), 40f, onLight: false);
            var tick = PopupOutOfMoves.Picture(step, "Tick", LevelUiArt.Tick, new Vector2(0.5f, 0.92f), new Vector2(56, 56));
            w.arrTicks[i] = tick;
        }
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0.6f), new Vector2(560, 60), 32f);
        w.rectText = w.txtDes.rectTransform;
        w.objBtnAds = PopupOutOfMoves.AdButton(panel.Node, "BtnAds", "Watch", new Vector2(0.5f, 0.72f), w._OnClickWatchAds);
        WindowLook.Button(panel.Node, "PlayOn", "Play on", new Vector2(0.5f, 0.88f), new Vector2(280, 96)).onClick += w._OnClickPlayOn;
        return w.Node;
    }
}

/// <summary>At the start of a level lost before: one rewarded ad for one to three moves.</summary>
public sealed class PopupRewardAddMoves : PopUpsController
{
    public Text? txtMoveAdd, txtDes;
    /// <summary>
    /// Set by OnShow and paid out by OnCbWatchAds, so the player gets the number that was
    /// displayed.
    /// </summary>
    public int moveAdd;

    /// <summary>Moves by the level's recorded losses: 1 for fewer than 3, 2 for 3 or 4, 3 from 5.</summary>
    public static int MovesFor(int losses) => losses < 3 ? 1 : losses <= 4 ? 2 : 3;

    public override void RefreshWindow()
    {
        OnShow();
        base.RefreshWindow();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
    }

    /// <summary>
    /// Losses are looked up under CurrentLevel + 1, and a missing profile counts as 0 losses. With
    /// 4 losses, for example, MovesFor gives 2 and the texts read "+2" and "Add 2 move(s)".
    /// </summary>
    public void OnShow()
    {
        int losses = DadorudIdavud.Instance?.TimesLoseAtLevel(DadorudIdavud.CurrentLevel + 1) ?? 0;
        moveAdd = MovesFor(losses);
        string n = moveAdd.ToString(CultureInfo.InvariantCulture);
        if (txtMoveAdd != null) txtMoveAdd.text = "+" + n;
        if (txtDes != null) txtDes.text = "Add " + n + " move(s)";
    }

    public void _OnClickWatchAds()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        PopupOutOfMoves.RequestReward("buymoves_startgame", OnCbWatchAds);
    }

    /// <summary>
    /// A failed ad leaves the window open for another try. Unlike the ladder, no next bubble is
    /// requested after the moves are added.
    /// </summary>
    public void OnCbWatchAds(bool isSuccess)
    {
        if (!isSuccess || close || !IsAlive) return;
        CloseWindow(true);
        GameBoard.Instance?.WController?.OnAddMoreMoves(moveAdd, false, false);
    }

    /// <summary>
    /// Declines the offer: the window closes and no moves are added.
    /// </summary>
    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    public static readonly NodeTemplate Template = new("RewardAddMovesPrefab", Build);

    /// <summary>
    /// The "+1" and the empty description built here are overwritten by OnShow at the first
    /// refresh.
    /// </summary>
    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupRewardAddMoves>(parent, "RewardAddMovesPrefab", new Vector2(560, 560), out var panel);
        WindowLook.Title(panel, "Extra Moves");
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        var cell = WindowLook.Cell(panel.Node, "Moves", new Vector2(0.5f, 0.38f), new Vector2(240, 170));
        PopupOutOfMoves.Picture(cell.Node, "Icon", LevelUiArt.MovesIcon, new Vector2(0.38f, 0.5f), new Vector2(120, 120));
        w.txtMoveAdd = WindowLook.Label(cell.Node, "MoveAdd", "+1", new Vector2(0.76f, 0.52f), new Vector2(110, 70), 54f, onLight: false);
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0.62f), new Vector2(480, 60), 36f);
        PopupOutOfMoves.AdButton(panel.Node, "WatchAds", "Watch", new Vector2(0.5f, 0.82f), w._OnClickWatchAds);
        return w.Node;
    }
}
