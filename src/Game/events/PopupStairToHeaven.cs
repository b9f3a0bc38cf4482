using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Events;

/// <summary>
/// The Stairway to Heaven board: seven stairs up to the trophy, the climber, the players still in the race
/// and the wins of the run. It has three faces: the matchmaking panel before a run, the step just made
/// (the climber fades in, climbs or falls, then the players left count down) and the still board. In the
/// level scene it is a step of the win chain and of the failure path, and it hands on once it closes.
/// </summary>
public sealed class PopupStairToHeaven : PopUpsController
{
    /// <summary>The players-left range drawn after a step at a stair: Min inclusive, Max exclusive.</summary>
    public sealed class DataPersonsEvent
    {
        public int Level;
        public int Min;
        public int Max;
    }

    public const int Stairs = StairwayToHeaven.MaxWins;

    public DataPersonsEvent[] dataPersons =
    [
        new() { Min = 44, Max = 49 }, new() { Min = 38, Max = 44 }, new() { Min = 32, Max = 38 }, new() { Min = 26, Max = 32 },
        new() { Min = 20, Max = 26 }, new() { Min = 14, Max = 20 }, new() { Min = 8, Max = 17 },
    ];

    public PopupLookPlayerHeaven? popupLookPlayer;
    public PopupClaimRewardHeaven? popupClaimRewards;
    public Node? objTutorial, objGiftShow, objBtnClose;
    public ItemPositionStairway[] arrPosStairway = [];
    public Text? txtTimer, txtTitle;
    public AudioClip? clipJump, ClipFall;
    public TimelinePlayer? animPersons;
    public string strAnimWinNormal = StairwayClimber.WinNormal, strAnimWinFinal = StairwayClimber.WinFinal;
    public string strAnimLose = StairwayClimber.Lose, strAnimLoseFinal = StairwayClimber.LoseFinal;
    public string strEventPlayer = StairwayClimber.EventPlayer, strEventFall = StairwayClimber.EventFall;
    public string strEventEnd = StairwayClimber.EventEnd, strEvenJumpAll = StairwayClimber.EventJumpAll;
    public Node? objEffLv, objEffPersons;
    public Text? txtPerson, txtLvCur;
    public TimeSpan timespanEvent;
    public string strTitlePlaying = "Win <color=yellow>7 levels</color> in a row without fail";
    public string strTitleFail = "You failed the event";
    public int valuePersons;
    public int indexCurrent;
    public RectTransform? rect;

    /// <summary>The climber's figure, faded in before a step.</summary>
    public Image? imgPersons;

    /// <summary>The way on under the board (beside the close button): hidden while a panel covers the board.</summary>
    public Node? objBtnContinue;

    private bool _started, _handedOn;

    public static readonly NodeTemplate Template = new("PopupStairToHeaven", p => Build(p).Node);

    private static StairwayToHeaven? Model => DadorudIdavud.Instance?.stairwayToHeaven;

    private static bool InLevelScene => LevelEnd.Board != null;

    private static string Of(int n, int of) => n.ToString(CultureInfo.InvariantCulture) + " / " + of.ToString(CultureInfo.InvariantCulture);

    public PopupStairToHeaven()
    {
        HookWhileEnabled(() => PopupClaimRewardHeaven.OnClaimed += OnClaimedReward, () => PopupClaimRewardHeaven.OnClaimed -= OnClaimedReward);
        HookWhileEnabled(() => PopupLookPlayerHeaven.OnCompletedLookPlayers += OnCompleteLookPlayer, () => PopupLookPlayerHeaven.OnCompletedLookPlayers -= OnCompleteLookPlayer);
    }

    protected override void OnEnable()
    {
        rect ??= animPersons?.Node.Parent?.GetComponent<RectTransform>();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }

    protected override void Start()
    {
        if (_started || animPersons == null) return;
        _started = true;
        animPersons.AnimationEvent += HandleAnimationEvent;
    }

    protected override void OnDisable()
    {
        SimpleTween.Cancel(Node, false);
        if (rect != null) SimpleTween.Cancel(rect.Node, false);
        if (txtPerson != null) SimpleTween.Cancel(txtPerson.Node, false);
        if (objEffLv != null) SimpleTween.Cancel(objEffLv, false);
    }

    protected override void Update()
    {
        var s = Model;
        if (s == null || txtTimer == null) return;
        timespanEvent = DateTimeExtentions.GetTimeUntilNextHour(0);
        txtTimer.text = s.StateResult == StateResult.Fail || s.EvenState == EventState.WaitingToBack
            ? "Finished!"
            : StairwayToHeaven.Clock(timespanEvent);
    }

    public override void RefreshWindow()
    {
        objTutorial?.SetActive(false);
        popupClaimRewards?.Node.SetActive(false);
        OnSetTitle();
        if (Model?.EvenState == EventState.Prepare)
        {
            objGiftShow?.SetActive(false);
            objBtnContinue?.SetActive(false);
            popupLookPlayer?.Node.SetActive(true);
        }
        else
        {
            popupLookPlayer?.Node.SetActive(false);
            OnRenderData();
        }
        base.RefreshWindow();
    }

    /// <summary>The board's face: the step to show, or the still board with the climber on its stair.</summary>
    public void OnRenderData()
    {
        var s = Model;
        if (s == null) return;
        objGiftShow?.SetActive(true);
        objBtnContinue?.SetActive(true);
        objEffLv?.SetActive(false);
        objEffPersons?.SetActive(false);
        objBtnClose?.SetActive(!InLevelScene);
        OnSetTitle();
        int w = s.WinMatch;
        if (imgPersons != null) StairwayClimber.ResetPose(imgPersons);
        if (s.StateResult != StateResult.Playing)
        {
            bool win = s.StateResult == StateResult.Win;
            valuePersons = s.PersonPassSaved;
            SetText(txtPerson, Of(valuePersons, StairwayToHeaven.StartPersons));
            SetText(txtLvCur, Of(win ? w - 1 : w, Stairs));
            indexCurrent = Math.Clamp(w - (win ? 1 : 0) - 1, 0, Stairs - 1);
            SetGroupPersons(indexCurrent);
            SetGroupCloud(indexCurrent);
            return;
        }
        if (w > 0)
        {
            PlaceClimber(w - 1);
            SetGroupCloud(w - 1);
        }
        else SetGroupCloud(0);
        SetText(txtPerson, Of(s.PersonsPassCurrent, StairwayToHeaven.StartPersons));
        SetText(txtLvCur, Of(w, Stairs));
        // Nothing to animate: in the level scene the way on must not wait for an end event that never comes.
        if (InLevelScene) objBtnClose?.SetActive(true);
        OnCheckClaimReward();
    }

    public void OnSetTitle() => SetText(txtTitle, Model?.StateResult == StateResult.Fail ? strTitleFail : strTitlePlaying);

    /// <summary>Stairs below the index lose their cloud; the others keep it.</summary>
    public void SetGroupCloud(int index)
    {
        for (int i = 0; i < arrPosStairway.Length; i++)
        {
            if (arrPosStairway[i] == null) continue;
            if (i < index) arrPosStairway[i].OnHide();
            else arrPosStairway[i].OnShow();
        }
    }

    /// <summary>Places the climber for the step, fades it in, then plays the step's animation once.</summary>
    public void SetGroupPersons(int index)
    {
        var s = Model;
        if (s == null || animPersons == null) return;
        int w = s.WinMatch;
        bool win = s.StateResult == StateResult.Win;
        if (w >= 2 || (w == 1 && !win)) PlaceClimber(index);
        else Mirror(false);
        if (index % 2 == 1) Mirror(true);
        bool special = w == Stairs || w == 0 || (w == 1 && win) || (w == Stairs - 1 && !win);
        string clip = win ? (special ? strAnimWinFinal : strAnimWinNormal) : (special ? strAnimLoseFinal : strAnimLose);
        var figure = imgPersons;
        if (figure != null) figure.color = Color.white.WithAlpha(0f);
        var owner = rect?.Node ?? Node;
        SimpleTween.Cancel(owner, false);
        SimpleTween.Value(owner, 0f, 1f, 1.2f)
            .SetOnUpdate(a =>
            {
                if (figure != null) figure.color = Color.white.WithAlpha(a);
            })
            .AddCompleteCallBack(() =>
            {
                if (animPersons != null && animPersons.IsAlive) animPersons.Play(clip);
            });
    }

    private void PlaceClimber(int stair)
    {
        if (rect == null || stair < 0 || stair >= arrPosStairway.Length || arrPosStairway[stair]?.Rect is not { } at) return;
        rect.anchoredPosition = at.anchoredPosition;
        Mirror(stair % 2 == 1);
    }

    private void Mirror(bool mirrored)
    {
        if (animPersons == null) return;
        var n = animPersons.Node;
        n.LocalScale = new Vector2(mirrored ? -1f : 1f, n.LocalScale.Y);
    }

    /// <summary>The climber's animation events: the jump, the end of the step, the hops and the fall.</summary>
    public void HandleAnimationEvent(string name)
    {
        var s = Model;
        if (s == null) return;
        int w = s.WinMatch;
        if (name == strEventPlayer)
        {
            Play(clipJump);
            if (s.StateResult == StateResult.Win)
            {
                SetText(txtLvCur, Of(w, Stairs));
                if (objEffLv != null)
                {
                    SimpleTween.Cancel(objEffLv, false);
                    objEffLv.SetActive(true);
                    TweenExt.DelayAction(objEffLv, 1f, () => objEffLv.SetActive(false));
                }
            }
        }
        if (name == strEventEnd) OnStepShown(s, w);
        if (name == strEvenJumpAll) Play(clipJump);
        if (name == strEventFall)
        {
            Play(ClipFall);
            if (indexCurrent > 1 && indexCurrent < arrPosStairway.Length) arrPosStairway[indexCurrent]?.OnShowDestroy();
        }
    }

    /// <summary>The step has been shown: the players left are drawn and counted down, then the reward check and the way on.</summary>
    private void OnStepShown(StairwayToHeaven s, int w)
    {
        if (s.StateResult == StateResult.Playing) return;
        var row = dataPersons.Length > 0 ? dataPersons[Math.Clamp(w - 1, 0, dataPersons.Length - 1)] : new DataPersonsEvent { Min = s.PersonsPassCurrent, Max = s.PersonsPassCurrent + 1 };
        int players = Math.Clamp(GameRandom.Range(row.Min, row.Max), 0, StairwayToHeaven.StartPersons);
        s.PersonsPassCurrent = players;
        s.StateResult = StateResult.Playing;
        var owner = txtPerson?.Node ?? Node;
        SimpleTween.Cancel(owner, false);
        SimpleTween.Value(owner, s.PersonPassSaved, players, 1f)
            .SetOnUpdate(v =>
            {
                s.PersonPassSaved = (int)v;
                SetText(txtPerson, Of(s.PersonPassSaved, StairwayToHeaven.StartPersons));
            })
            .AddCompleteCallBack(() =>
            {
                s.PersonPassSaved = players;
                SetText(txtPerson, Of(players, StairwayToHeaven.StartPersons));
                objEffPersons?.SetActive(true);
                OnCheckClaimReward();
                if (InLevelScene) objBtnClose?.SetActive(true);
            });
    }

    /// <summary>Seven wins not yet claimed: the reward panel takes the board's place.</summary>
    public void OnCheckClaimReward()
    {
        var s = Model;
        if (s == null || !s.CanClaimReward) return;
        popupClaimRewards?.Node.SetActive(true);
        objGiftShow?.SetActive(false);
        objBtnContinue?.SetActive(false);
    }

    public void _OnClickIntroduction()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        objTutorial?.SetActive(true);
        objGiftShow?.SetActive(false);
    }

    public void _OnClickCloseIntro()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        objTutorial?.SetActive(false);
        objGiftShow?.SetActive(true);
    }

    /// <summary>A run was joined: the board shows its start.</summary>
    public void OnCompleteLookPlayer()
    {
        objGiftShow?.SetActive(true);
        OnRenderData();
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
        OnCheckShowOnEndMatch();
    }

    /// <summary>The reward was claimed: the board closes; in the level scene the way on waits for the reward popup.</summary>
    public void OnClaimedReward()
    {
        if (close) return;
        CloseWindow(true);
        var gift = PopupShowGift.instance;
        if (InLevelScene && LiveObject.IsLive(gift) && gift!.IsOpened()) gift.CloseEvent += _ => OnCheckShowOnEndMatch();
        else OnCheckShowOnEndMatch();
    }

    /// <summary>
    /// The level scene's way on, once: after a quit the pause popup's replay or home action; otherwise the win
    /// window while the run goes on, and the loss after a failure (also when the wait ran out while the board
    /// was open: the level never stays without a window).
    /// </summary>
    public void OnCheckShowOnEndMatch()
    {
        var board = LevelEnd.Board;
        if (_handedOn || board == null) return;
        _handedOn = true;
        if (board.IsQuitGameOnPause)
        {
            var action = board.PauseAction;
            board.PauseAction = null;
            action?.Invoke();
            return;
        }
        switch (Model?.EvenState)
        {
            case EventState.Playing: board.StairwayClosed(); break;
            case EventState.WaitingToBack:
            case EventState.Prepare: board.OnLoseGame(); break;
        }
    }

    /// <summary>Renumbers the players table by row.</summary>
    public void OnChanged()
    {
        for (int i = 0; i < dataPersons.Length; i++) dataPersons[i].Level = i;
    }

    private static void Play(AudioClip? clip)
    {
        if (clip != null) SoundMaster.Instance?.PlayClip(0f, clip);
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    // ---- the window ----

    /// <summary>Where the stairs stand in the sky (each step's top middle) and where the climber waits below them.</summary>
    public static Vector2 StairAt(int i) => new(236f + (i % 2) * StairwayClimber.Climb.X, 690f + i * StairwayClimber.Climb.Y);

    public static Vector2 Ground => StairAt(0) - StairwayClimber.Climb;

    public static PopupStairToHeaven Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupStairToHeaven>(parent, "PopupStairToHeaven", new Vector2(680, 1200), out var panel);
        w.OnChanged();
        w.txtTitle = WindowLook.Title(panel, "");
        w.txtTitle.fontSize = 30f;
        w.clipJump = Sounds.Jump;
        w.ClipFall = Sounds.Fall;
        w.txtTimer = EventLook.Pill(panel.Node, "Timer", EventArt.Clock, new Vector2(0.5f, 0f), new Vector2(250, 50), 30f);
        w.txtTimer.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 100);

        var face = new Node("GiftShow", panel.Node);
        face.AddComponent<RectTransform>().Stretch();
        w.objGiftShow = face;
        var sky = new Node("Sky", face);
        sky.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(632, 820), new Vector2(0.5f, 0f));
        var skyImage = sky.AddComponent<Image>();
        skyImage.spriteName = EventArt.Sky;
        skyImage.raycastTarget = false;
        sky.AddComponent<RectMask>();
        EventLook.Picture(sky, "Trophy", EventArt.Trophy, new Vector2(0f, 0f), new Vector2(440, 96), new Vector2(180, 162));
        EventLook.Picture(sky, "Ground", EventArt.Cloud, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(700, 120));
        w.arrPosStairway = Enumerable.Range(0, Stairs).Select(i => ItemPositionStairway.Build(sky, i, StairAt(i))).ToArray();
        var (climber, skeleton, figure) = StairwayClimber.Build(sky, Ground);
        (w.rect, w.animPersons, w.imgPersons) = (climber, skeleton, figure);

        w.txtPerson = EventLook.Pill(face, "Players", EventArt.Players, new Vector2(0.27f, 0f), new Vector2(250, 64));
        w.txtPerson.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 1010);
        w.objEffPersons = EventEffect.Build(w.txtPerson.Node.Parent!, "Effect", RewardArt.Glow, new Vector2(0.5f, 0.5f), Vector2.Zero, 70f).Node;
        w.txtLvCur = EventLook.Pill(face, "Wins", HomeArt.SideHeaven, new Vector2(0.73f, 0f), new Vector2(250, 64));
        w.txtLvCur.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 1010);
        w.objEffLv = EventEffect.Build(w.txtLvCur.Node.Parent!, "Effect", RewardArt.Glow, new Vector2(0.5f, 0.5f), Vector2.Zero, 70f).Node;

        var closing = new Node("CloseButtons", panel.Node);
        closing.AddComponent<RectTransform>().Stretch();
        w.objBtnClose = closing;
        WindowLook.CloseButton(panel, closing).onClick += w._OnClickClose;
        var ok = WindowLook.Button(closing, "Continue", "Continue", new Vector2(0.5f, 1f), new Vector2(280, 88));
        ok.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -70);
        ok.onClick += w._OnClickClose;
        w.objBtnContinue = ok.Node;
        EventLook.InfoButton(panel).onClick += w._OnClickIntroduction;

        w.objTutorial = EventLook.RulesPanel(panel.Node, "How to play",
        [
            "Win 7 new levels in a row to climb all the stairs to the trophy.",
            "Giving up a new level or running out of moves ends your run.",
            "The players who reach the top share 2000 coins.",
        ], w._OnClickCloseIntro);
        w.popupLookPlayer = PopupLookPlayerHeaven.Build(panel.Node);
        w.popupClaimRewards = PopupClaimRewardHeaven.Build(panel.Node);
        return w;
    }
}
