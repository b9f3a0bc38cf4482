/*
 * Holds three popups: pause, rating and no connection. In the pause popup, playing on hands
 * control back to the board, while Replay and Home both go through Leave, which either runs the
 * chosen action at once or parks it in GameBoard.OnActionPause and opens the quit warning. Both
 * actions load their scene inside the interstitial check's callback. In the rating popup a star
 * tap fills the stars and then records the rating. The connection notice only closes itself.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The level's pause popup: play on, replay the level or go home (warning first when leaving would fail a
/// running Stairway run on a new level), with the sound settings. A timer level's clock stands still meanwhile.
/// </summary>
public sealed class PopupSettingPause : PopUpsController
{
    /// <summary>
    /// Replay and Home share this placement name in the interstitial check.
    /// </summary>
    public const string Placement = "Inter_CloseOnPause";

    /// <summary>
    /// Turns a destroyed board into null, so the null-conditional calls below skip it instead of
    /// reaching a dead object.
    /// </summary>
    private static GameBoard? Board => LiveObject.IsLive(GameBoard.Instance) ? GameBoard.Instance : null;

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
        // The level waits while paused: its countdown too.
        var wc = Board?.WController;
        // The pattern also covers a missing board or controller; levels without a timer have
        // nothing to stop.
        if (wc is { UseTimer: true }) wc.Timer?.Pause();
    }

    /// <summary>
    /// The cross and the "Play on" button both lead here, so closing the popup with the cross
    /// resumes the level and does not leave it.
    /// </summary>
    public void _OnClickClosePopup()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Board?.PlayOn();
        CloseWindow(true);
    }

    public void _OnClickRePlay() => Leave(OnReplay);

    /// <summary>Home.</summary>
    public new void Close() => Leave(OnBackHome);

    /// <summary>
    /// The shared way out for Replay and Home; the action is what should happen once leaving is
    /// settled.
    /// </summary>
    private void Leave(Action action)
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        var p = DadorudIdavud.Instance;
        var s = p?.stairwayToHeaven;
        // There is something to lose only while the Stairway event is being played and its reward
        // is still unclaimed.
        bool atRisk = s != null && s.EvenState == EventState.Playing && !s.IsClaimedReward;
        CloseWindow(true);
        // Both values are 0-based. With TopPassedLevel 6, leaving level 7 gives the warning, while
        // leaving level 6, already passed, goes straight on. The p! holds because atRisk needs a
        // non-null s, which comes from p.
        if (atRisk && p!.TopPassedLevel < DadorudIdavud.CurrentLevel)
        {
            // Stored before the warning opens, so the choice is already in place when that popup
            // appears; the return then keeps the action from also running here.
            GameBoard.OnActionPause = action;
            BubblesGuiController.Instance?.ShowPopupQuitLevel();
            return;
        }
        action();
    }

    /// <summary>
    /// The scene change sits in the callback, so it happens when CheckShowInterAds calls back and
    /// not right at the tap.
    /// </summary>
    public void OnReplay() => ShowAds.Instance.CheckShowInterAds(Placement, () =>
    {
        // Comparing with true treats a missing construct set as "not hard". On a hard level the
        // played mark is set before the scene is loaded again.
        if (GameConstructSet.Instance?.IsHasHardLevel(DadorudIdavud.CurrentLevel) == true) DadorudIdavud.Instance?.SetPlayedAtLevel();
        SceneLoader.Instance?.LoadScene(LevelScene.BuildIndex);
    });

    public void OnBackHome() => ShowAds.Instance.CheckShowInterAds(Placement, () => SceneLoader.Instance?.LoadScene(MapScene.BuildIndex));

    public static readonly NodeTemplate Template = new("GamePausePrefab", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupSettingPause>(parent, "GamePausePrefab", new Vector2(600, 840), out var panel);
        WindowLook.Title(panel, "Pause");
        WindowLook.CloseButton(panel).onClick += w._OnClickClosePopup;
        var sound = SoundGUIController.Create(panel.Node);
        sound.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.335f), Vector2.Zero, SoundGUIController.PanelSize);
        RoundButton(panel.Node, "Replay", LevelUiArt.Replay, "Replay", new Vector2(0.27f, 0.665f), w._OnClickRePlay);
        // Since w is typed as PopupSettingPause, this binds to the Close declared here, which goes
        // home, and not to the base one.
        RoundButton(panel.Node, "Home", LevelUiArt.Home, "Home", new Vector2(0.73f, 0.665f), w.Close);
        WindowLook.Button(panel.Node, "PlayOn", "Play on", new Vector2(0.5f, 0.895f), new Vector2(300, 96)).onClick += w._OnClickClosePopup;
        return w.Node;
    }

    /// <summary>A round picture button with its caption under it.</summary>
    internal static Button RoundButton(Node parent, string name, string sprite, string caption, Vector2 anchor, Action onClick)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(110, 110));
        node.AddComponent<Image>().spriteName = sprite;
        var button = node.AddComponent<Button>();
        button.onClick += onClick;
        // An anchor of 1.22 lies past the button's lower edge, which places the caption beneath
        // the picture.
        var label = WindowLook.Label(node, "Caption", caption, new Vector2(0.5f, 1.22f), new Vector2(200, 44), 30f);
        label.raycastTarget = false;
        return button;
    }
}

/// <summary>The five-star rate prompt: four or five stars ask for the store's review; any rating ends the prompts.</summary>
public sealed class PopupRate : PopUpsController
{
    public Node? objHand;
    public Image[] arrImgStars = [];
    /// <summary>
    /// Index 0 is the empty star and index 1 the full one.
    /// </summary>
    public string[] arrSprStars = [LevelUiArt.StarEmpty, LevelUiArt.StarFull];

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
        Init();
    }

    /// <summary>
    /// Runs on each refresh, so a reopened prompt does not show the stars of an earlier tap.
    /// </summary>
    public void Init()
    {
        foreach (var star in arrImgStars) star.spriteName = arrSprStars[0];
        objHand?.SetActive(false);
    }

    /// <summary>
    /// The index is 0-based and everything up to it is filled: index 3 lights four stars.
    /// </summary>
    public void _OnClickRateByIndex(int index)
    {
        if (close) return;
        for (int i = 0; i < arrImgStars.Length; i++)
            if (i <= index) arrImgStars[i].spriteName = arrSprStars[1];
        _OnClickRate(index);
    }

    public void _OnClickRate(int index)
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Set for low ratings too; the victory window's rate check returns early once this is
        // true.
        if (DadorudIdavud.Instance != null) DadorudIdavud.Instance.IsRated = true;
        CloseWindow(true);
        // Index 3 is the fourth star, so four or five stars ask for the review, while index 2,
        // three stars, just closes the window.
        if (index > 2) Nx_Interface.current?.RateInApp();
    }

    /// <summary>
    /// Leaves IsRated untouched, so dismissing the prompt does not stop later ones.
    /// </summary>
    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // The flag is true only while a lucky wheel instance exists, unlike the other close calls
        // here, which pass true outright.
        CloseWindow(FormLuckyWheel.instance != null);
    }

    public static readonly NodeTemplate Template = new("RatePrefab", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupRate>(parent, "RatePrefab", new Vector2(600, 520), out var panel);
        WindowLook.Title(panel, "Rate us");
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        WindowLook.Label(panel.Node, "Question", "Enjoying " + Tessaril.Game.GameInfo.Title + "?", new Vector2(0.5f, 0.3f), new Vector2(540, 60), 38f);
        WindowLook.Label(panel.Node, "Hint", "Tap a star to rate it", new Vector2(0.5f, 0.42f), new Vector2(540, 50), 30f);
        var stars = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // The handler needs its own copy. A for loop's variable is shared by its lambdas, so
            // with i itself each star would report 5 after the loop and count as a top rating.
            int index = i;
            var n = new Node("Star" + (i + 1), panel.Node);
            // Centres the row: i from 0 to 4 gives offsets -200, -100, 0, 100 and 200.
            n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.64f), new Vector2((i - 2) * 100f, 0), new Vector2(92, 92));
            stars[i] = n.AddComponent<Image>();
            stars[i].spriteName = LevelUiArt.StarEmpty;
            n.AddComponent<Button>().onClick += () => w._OnClickRateByIndex(index);
        }
        w.arrImgStars = stars;
        var hand = PopupOutOfMoves.Picture(panel.Node, "Hand", LevelUiArt.Hand, new Vector2(0.5f, 0.64f), new Vector2(96, 96));
        // Puts the hand to the right of the last star, whose centre is at 200, and a little lower.
        hand.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(240, 56);
        hand.AddComponent<Bob>();
        w.objHand = hand;
        WindowLook.Button(panel.Node, "Later", "Later", new Vector2(0.5f, 0.87f), new Vector2(240, 84), WindowLook.Pill.Blue).onClick += w._OnClickClose;
        return w.Node;
    }
}

/// <summary>The notice that there is no connection.</summary>
public sealed class PopupNoInternet : PopUpsController
{
    /// <summary>
    /// Reached from both OK and the cross; it retries nothing itself.
    /// </summary>
    public void _OnClickClose()
    {
        if (close) return;
        CloseWindow(true);
    }

    public static readonly NodeTemplate Template = new("PopupNoInternet", parent =>
    {
        var w = WindowLook.Frame<PopupNoInternet>(parent, "PopupNoInternet", new Vector2(560, 420), out var panel);
        WindowLook.Title(panel, "No connection");
        WindowLook.Label(panel.Node, "Message", "Please check your internet connection and try again.", new Vector2(0.5f, 0.45f), new Vector2(480, 140), 34f);
        WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.8f), new Vector2(220, 86)).onClick += w._OnClickClose;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    });
}
