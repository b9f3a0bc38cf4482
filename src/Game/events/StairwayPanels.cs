using System.Collections;
using System.Globalization;
using Tessaril.Engine.Anim;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>
/// The matchmaking panel before a run: the players of the race gather (simulated): the dots light up in a
/// shuffled order and the count runs up to 50 in 3 s, then Continue joins the run.
/// </summary>
public sealed class PopupLookPlayerHeaven : Component
{
    public const float CountSeconds = 3f;
    public const float DotsSeconds = 1.5f;
    public const float ShowDelay = 0.7f;

    public const string CaptionLooking = "Looking for players...", CaptionFound = "All players found!";

    public Text? txtCountPlayer, txtCaption;
    public List<Node> objDotsPlayer = new();

    /// <summary>The count's pace over 0..1; the count shown is its value times 51.</summary>
    public AnimationCurve curveCountPlayer = CountCurve();

    public Node? objBtnContinue;
    public List<int> lstShuffles = new();
    public int countPlayer;

    private bool _joined;

    /// <summary>Raised when the player joins from the panel.</summary>
    public static event Action? OnCompletedLookPlayers { add => S.OnCompletedLookPlayers += value; remove => S.OnCompletedLookPlayers -= value; }

    protected override void OnEnable()
    {
        OnReset();
        TweenExt.DelayAction(Node, ShowDelay, OnShow);
    }

    protected override void OnDisable() => SimpleTween.Cancel(Node, false);

    /// <summary>
    /// Fast, then settling: 0.999 (1 - (1 - t)^3). Held just below 1, so the count never passes 50 even on a
    /// frame a hair before the end, and reads 50 / 50 from 2.2 s.
    /// </summary>
    public static AnimationCurve CountCurve() => new(new CurveKey(0f, 0f, 3f * 0.999f, 3f * 0.999f), new CurveKey(1f, 0.999f, 0f, 0f));

    public void OnReset()
    {
        _joined = false;
        if (txtCaption != null) txtCaption.text = CaptionLooking;
        objBtnContinue?.SetActive(false);
        foreach (var dot in objDotsPlayer) dot?.SetActive(false);
    }

    public void OnShow()
    {
        lstShuffles.Clear();
        for (int i = 0; i < objDotsPlayer.Count; i++) lstShuffles.Add(i);
        lstShuffles.Shuffle();
        StartCoroutine(ShowDots());
        StartCoroutine(CountPlayers());
    }

    private IEnumerator ShowDots()
    {
        if (lstShuffles.Count == 0) yield break;
        float step = DotsSeconds / lstShuffles.Count;
        foreach (int i in lstShuffles.ToArray())
        {
            yield return new WaitForSeconds(step);
            objDotsPlayer[i]?.SetActive(true);
        }
    }

    private IEnumerator CountPlayers()
    {
        float elapsed = 0f;
        while (elapsed < CountSeconds)
        {
            SetCount((int)(curveCountPlayer.Evaluate(elapsed / CountSeconds) * 51f));
            yield return null;
            elapsed += Time.deltaTime;
        }
        SetCount(StairwayToHeaven.StartPersons);
        objBtnContinue?.SetActive(true);
    }

    /// <summary>The count shown; once every player is there the caption says so.</summary>
    private void SetCount(int count)
    {
        countPlayer = Math.Min(count, StairwayToHeaven.StartPersons);
        if (txtCountPlayer != null)
            txtCountPlayer.text = countPlayer.ToString(CultureInfo.InvariantCulture) + " / " + StairwayToHeaven.StartPersons.ToString(CultureInfo.InvariantCulture);
        if (txtCaption != null) txtCaption.text = countPlayer >= StairwayToHeaven.StartPersons ? CaptionFound : CaptionLooking;
    }

    /// <summary>Joins the run (once per showing) and hands the board back.</summary>
    public void _OnClickContinue()
    {
        if (_joined) return;
        _joined = true;
        DadorudIdavud.Instance?.OnVibrationButton();
        DadorudIdavud.Instance?.stairwayToHeaven.OnStartEvent();
        Raise(S.OnCompletedLookPlayers, "matchmaking");
        Node.SetActive(false);
    }

    internal static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, what + " subscriber"); }
        }
    }

    /// <summary>The panel over the board, hidden.</summary>
    public static PopupLookPlayerHeaven Build(Node panel)
    {
        var node = new Node("LookPlayer", panel);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(632, 820), new Vector2(0.5f, 0f));
        var look = node.AddComponent<PopupLookPlayerHeaven>();
        var sky = node.AddComponent<Image>();
        sky.spriteName = EventArt.Sky;
        sky.raycastTarget = false;
        EventLook.Picture(node, "Trophy", EventArt.Trophy, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(220, 198));
        look.txtCaption = WindowLook.Label(node, "Caption", CaptionLooking, new Vector2(0.5f, 0f), new Vector2(560, 60), 40f);
        look.txtCaption.rectTransform!.anchoredPosition = new Vector2(0, 290);
        look.txtCountPlayer = WindowLook.Label(node, "Count", "0 / 50", new Vector2(0.5f, 0f), new Vector2(400, 90), 72f, onLight: false);
        look.txtCountPlayer.rectTransform!.anchoredPosition = new Vector2(0, 380);
        look.txtCountPlayer.wrap = false;
        for (int i = 0; i < 10; i++)
        {
            var dot = EventLook.Picture(node, "Dot" + i.ToString(CultureInfo.InvariantCulture), EventArt.Dot(i), new Vector2(0.5f, 0f),
                new Vector2(-200 + (i % 5) * 100, 490 + (i / 5) * 100), new Vector2(84, 84));
            look.objDotsPlayer.Add(dot.Node);
        }
        var go = WindowLook.Button(node, "Continue", "Continue", new Vector2(0.5f, 1f), new Vector2(280, 88));
        go.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -80);
        go.onClick += look._OnClickContinue;
        look.objBtnContinue = go.Node;
        node.SetActive(false);
        return look;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action? OnCompletedLookPlayers;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>
/// The Stairway's reward panel after seven wins: the coins of the pool shared with the players left, and
/// Claim, which pays them once and shows them in the reward popup.
/// </summary>
public sealed class PopupClaimRewardHeaven : Component
{
    public Text? txtCoinGift, txtDes;
    public int coinAdd;
    public string strDes = "You are sharing the reward with <color=yellow>{0}</color> other winners!";

    /// <summary>Raised after the reward was claimed.</summary>
    public static event Action? OnClaimed { add => S.OnClaimed += value; remove => S.OnClaimed -= value; }

    protected override void Start() => OnShow();

    public void OnShow()
    {
        var s = DadorudIdavud.Instance?.stairwayToHeaven;
        if (s == null) return;
        int players = s.PersonsPassCurrent;
        coinAdd = StairwayToHeaven.GetCoinsReward(players);
        if (txtCoinGift != null) txtCoinGift.text = coinAdd.ToString(CultureInfo.InvariantCulture);
        if (txtDes != null) txtDes.text = string.Format(CultureInfo.InvariantCulture, strDes, Math.Max(0, players - 1));
    }

    /// <summary>Pays the reward once: coins, the reward popup, the claimed flag, then <see cref="OnClaimed"/>.</summary>
    public void _OnClickClaim()
    {
        var p = DadorudIdavud.Instance;
        p?.OnVibrationButton();
        var s = p?.stairwayToHeaven;
        if (p == null || s == null || s.IsClaimedReward) return;
        p.OnResetGift();
        p.AddCoinTo(coinAdd, StairwayToHeaven.CoinFlowReward);
        var gui = BubblesGuiController.Instance;
        gui?.ShowPopupGift(null);
        var popup = PopupShowGift.instance;
        if (gui != null && LiveObject.IsLive(popup)) popup!.OnShow(p.lstGift, true, 0, -1, null);
        s.IsClaimedReward = true;
        PopupLookPlayerHeaven.Raise(S.OnClaimed, "stairway claim");
        Node.SetActive(false);
    }

    /// <summary>The panel over the board, hidden.</summary>
    public static PopupClaimRewardHeaven Build(Node panel)
    {
        var node = new Node("ClaimReward", panel);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(632, 820), new Vector2(0.5f, 0f));
        var claim = node.AddComponent<PopupClaimRewardHeaven>();
        var sky = node.AddComponent<Image>();
        sky.spriteName = EventArt.Sky;
        sky.raycastTarget = false;
        WindowLook.Label(node, "Caption", "You reached the top!", new Vector2(0.5f, 0f), new Vector2(560, 70), 46f, onLight: false).rectTransform!.anchoredPosition = new Vector2(0, 70);
        EventLook.Picture(node, "Glow", RewardArt.Glow, new Vector2(0.5f, 0f), new Vector2(0, 280), new Vector2(420, 420));
        EventLook.Picture(node, "Trophy", EventArt.Trophy, new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(260, 234));
        var coins = EventLook.Pill(node, "Coins", RewardArt.Coin, new Vector2(0.5f, 0f), new Vector2(260, 76), 44f);
        coins.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 470);
        claim.txtCoinGift = coins;
        claim.txtDes = WindowLook.Label(node, "Description", "", new Vector2(0.5f, 0f), new Vector2(540, 110), 32f, onLight: false);
        claim.txtDes.rectTransform!.anchoredPosition = new Vector2(0, 590);
        var button = WindowLook.Button(node, "Claim", "Claim", new Vector2(0.5f, 1f), new Vector2(280, 88));
        button.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -80);
        button.onClick += claim._OnClickClaim;
        node.SetActive(false);
        return claim;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action? OnClaimed;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
