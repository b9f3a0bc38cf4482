using System.Collections;
using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The piggy bank's window of the win chain: coins drop into the piggy, the bank's total shows, and after a
/// moment the window closes by itself. At the first win that brings the bank to 1300, and at the first that
/// brings it to 2500, the bank offer opens next; the chain goes on when the offer closes. Otherwise the
/// chain goes on at once (Skip, shown when no offer is due) or when the window has closed.
/// </summary>
public sealed class PopupShowPiggy : PopUpsController
{
    public const int Mile1 = 1300, Mile2 = DadorudIdavud.PiggyBankMax;

    public static PopupShowPiggy? instance { get => S.instance; set => S.instance = value; }

    public static readonly NodeTemplate Template = new("PopupShowPiggy", Build);

    public TimelinePlayer? animPiggy;
    public PiggyFigure? piggy;
    public AudioClip? clipCoinDrop, clipCoinFall;
    public Text? txtCoins;
    public string eventCoinDrop = PiggyFigure.EventCoinDrop;
    public string eventCoinFail = PiggyFigure.EventCoinFall;
    public Node? objSkips;
    public RectTransform? panel;
    public bool isSkipped;
    public int coinBank;

    private bool _handedOn;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (animPiggy != null) animPiggy.AnimationEvent += HandleAnimationEvent;
    }

    protected override void OnDisable()
    {
        if (animPiggy != null) animPiggy.AnimationEvent -= HandleAnimationEvent;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    public override void RefreshWindow()
    {
        isSkipped = false;
        MrecInLevel.Show();
        base.RefreshWindow();
    }

    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    /// <summary>The bank and the coins of the won level's stars; the window closes itself after a moment.</summary>
    public void OnShow(int countStar)
    {
        int stars = Math.Clamp(countStar, 1, PiggyFigure.MaxStars);
        coinBank = Profile?.CoinCollectedPiggyBank ?? 0;
        if (txtCoins != null) txtCoins.text = coinBank.ToString(CultureInfo.InvariantCulture);
        objSkips?.SetActive(!IsCanShowOffer());
        bool full = coinBank >= Mile2;
        piggy?.SetFull(false);
        animPiggy?.Play(PiggyFigure.ClipName(stars, full));
        StartCoroutine(IETurnOff(1.8f + (stars - 1) * 0.4f));
    }

    /// <summary>An offer is due: the bank reached a mark whose offer has not opened yet.</summary>
    public bool IsCanShowOffer()
    {
        var p = Profile;
        if (p == null) return false;
        int bank = p.CoinCollectedPiggyBank;
        return (bank >= Mile1 && bank < Mile2 && !p.IsShowPiggyAtMile1) || (bank >= Mile2 && !p.IsShowPiggyAtMile2);
    }

    public IEnumerator IETurnOff(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (isSkipped || close) yield break;
        CloseWindow(false);
        var p = Profile;
        int bank = p?.CoinCollectedPiggyBank ?? 0;
        if (p != null && bank >= Mile2)
        {
            if (p.IsShowPiggyAtMile2) OnNextAction();
            else
            {
                p.IsShowPiggyAtMile1 = true;
                p.IsShowPiggyAtMile2 = true;
                OpenOffer();
            }
        }
        else if (p != null && bank >= Mile1)
        {
            if (p.IsShowPiggyAtMile1) OnNextAction();
            else
            {
                p.IsShowPiggyAtMile1 = true;
                OpenOffer();
            }
        }
        else OnNextAction();
    }

    private void OpenOffer()
    {
        var gui = BubblesGuiController.Instance;
        if (gui == null) OnNextAction();
        else gui.ShowPiggyBank(OnNextAction);
    }

    public void _OnClickSkips()
    {
        if (close || isSkipped) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        isSkipped = true;
        CloseWindow(true);
        OnNextAction();
    }

    /// <summary>The next window of the win chain: Fill Orange, the Stairway board or the victory window (once).</summary>
    public void OnNextAction()
    {
        if (_handedOn) return;
        _handedOn = true;
        ShopLevel.Board?.PiggyClosed();
    }

    public void HandleAnimationEvent(string name)
    {
        var sound = SoundMaster.Instance;
        if (sound == null) return;
        if (name == eventCoinDrop) sound.PlayClip(0f, clipCoinDrop);
        else if (name == eventCoinFail) sound.PlayClip(0f, clipCoinFall);
    }

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupShowPiggy>(parent, "PopupShowPiggy", new Vector2(600, 660), out var panel);
        w.panel = panel;
        WindowLook.Title(panel, "Piggy Bank");
        w.piggy = PiggyFigure.Build(panel.Node, new Vector2(0.5f, 0.42f));
        w.animPiggy = w.piggy.player;
        var row = new Node("Coins", panel.Node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(300, 80));
        var bar = WindowLook.Cell(row.Node, "Frame", new Vector2(0.5f, 0.5f), new Vector2(300, 80));
        bar.raycastTarget = false;
        var icon = new Node("Icon", row.Node).AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(64, 64));
        var iconImage = icon.Node.AddComponent<Image>();
        iconImage.spriteName = RewardArt.Coin;
        iconImage.raycastTarget = false;
        w.txtCoins = WindowLook.Label(row.Node, "Value", "0", new Vector2(0.58f, 0.5f), new Vector2(200, 70), 46f);
        var skip = WindowLook.Button(panel.Node, "Skip", "Skip", new Vector2(0.5f, 0.88f), new Vector2(240, 86), WindowLook.Pill.Blue);
        skip.onClick += w._OnClickSkips;
        w.objSkips = skip.Node;
        w.clipCoinDrop = Sounds.CoinDrop;
        w.clipCoinFall = Sounds.CoinFall;
        return w.Node;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupShowPiggy? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The medium-rectangle ad of the windows that carry it only in a level (their window opens clear of it).</summary>
public static class MrecInLevel
{
    /// <summary>Shows the ad when it may show in a level; true when it showed.</summary>
    public static bool Show()
    {
        bool shown = VariableSystem.IsShowMrec && ShopLevel.Board != null && LiveObject.IsLive(Nx_Ads.Current);
        if (shown) Nx_Ads.Current!.ShowMRec();
        return shown;
    }
}
