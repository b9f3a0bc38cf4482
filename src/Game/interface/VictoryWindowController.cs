using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The window that closes a won level: the level, the score with "NEW HIGH SCORE", the won stars flying
/// into their slots and the win-gift bar; then the daily reward, save, rate and treasure checks. Replay, Next
/// and Close lead through the windows the checks asked for, one at a time, pass the end-of-level interstitial
/// decision, and lead to the lucky wheel when it is due.
/// </summary>
public sealed class VictoryWindowController : PopUpsController, IVictoryWindow
{
    public static VictoryWindowController? instance { get => RewardsViews.Victory as VictoryWindowController; set => RewardsViews.Victory = value; }

    public SceneCurve? curveLeft, curveMiddle, curveRight;
    public int curScore;
    public Text? txtLevel, txtYourScore, txtHightScore;
    public AudioClip? clipStarLeft, clipStarMid, clipStarRight, clipAfterStar;
    public Image? imgProcessGift;
    public Image? imgPopup, imgTitle, imgFrame;
    public string[] arrSprPopup = [WindowArt.Panel, LevelUiArt.PanelHard];
    public string[] arrSprTitle = [WindowArt.Band, LevelUiArt.BandHard];
    public string[] arrSprFrame = [WindowArt.Frame, LevelUiArt.FrameHard];
    public string[] arrSprStars = [LevelUiArt.StarEmpty, LevelUiArt.StarEmptyHard];
    public Node? tweenCapBox;
    public Text? scoreText;
    public Node? starLeftFull, starMiddleFull, starRightFull;
    public Image? starLeftEmpty, starMiddleEmpty, starRightEmpty;
    public Node? objBtnReplay, objBtnNext;
    public Node? objEffStarL, objEffStarM, objEffStarR;
    public Node? objSkull;
    public UiParticleBurst? effectM, effectL, effectR;
    public bool isUnlockNewLevel;
    public bool isCompletedGift;
    public float processGift;
    public int rewardGift;
    public int countStar;
    public bool starLeftSet, starMiddleSet, starRightSet;
    public int starMoved;
    public float speed = 4f;
    public TweenSeq? ts;

    public const string ReplayPlacement = "Inter_ReplayOnWinPopup", NextPlacement = "Inter_NextOnWinPopup", ClosePlacement = "Inter_CloseOnWinPopup";

    /// <summary>Volume of a landing star's sound.</summary>
    public const float StarVolume = 0.35f;

    public int RewardGift => rewardGift;

    private DadorudIdavud? _profile;
    private bool _leaving;

    /// <summary>The win asked for the daily reward check, the save offer and the rate prompt: they come as the window is left.</summary>
    private bool _dailyAsked, _saveAsked, _rateAsked;

    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    /// <summary>The saved best score of a 0-based level.</summary>
    public static string BestScoreKey(int level) => "BestScore" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The last level there is: the smaller of the level limit and the level list, less one.</summary>
    public static int LastLevel
    {
        get
        {
            int limit = Profile?.levelLimit ?? int.MaxValue;
            int count = GameConstructSet.Instance?.LevelCount ?? limit;
            return Math.Max(0, Math.Min(limit, count) - 1);
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var p = Profile;
        if (p == null) return;
        _profile = p;
        p.ChangeScoreEvent += SetScore;
        p.ChangeStarsEvent += SetStars;
    }

    protected override void OnDisable()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.ChangeScoreEvent -= SetScore;
            _profile.ChangeStarsEvent -= SetStars;
        }
        _profile = null;
        ts?.Break();
        Tweens.Kill(Node);
        foreach (var star in new[] { starLeftFull, starMiddleFull, starRightFull })
            if (star != null)
            {
                SimpleTween.ForceCancel(star);
                Tweens.Kill(star);
            }
        if (imgProcessGift != null) Tweens.Kill(imgProcessGift);
        if (instance == this) instance = null;
    }

    private void Activated()
    {
        int next = DadorudIdavud.CurrentLevel + 1;
        if (VariableSystem.indexLevelPlaying == next) VariableSystem.indexLevelPlaying = Math.Min(next + 1, LastLevel + 1);
        if (txtLevel != null) txtLevel.text = "Level " + next.ToString(CultureInfo.InvariantCulture);
        SetTypeOfLevel();
        objBtnReplay?.SetActive(false);
        objBtnNext?.SetActive(false);
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
    }

    public override void RefreshWindow()
    {
        Activated();
        var p = Profile;
        p?.SetPlayedAtLevel();
        curScore = p?.LevelScore ?? ProfileLink.LevelScore;
        if (scoreText != null) scoreText.text = curScore.ToString(CultureInfo.InvariantCulture);
        CheckTxtScore();
        SetStars(p?.StarCount ?? 0);
        SetProcessWin();
        base.RefreshWindow();
        if (p == null) return;
        if (p.TopPassedLevel == 9 && isUnlockNewLevel) _dailyAsked = true;
        else if (p.TopPassedLevel + 1 > 10 && !p.IsRewardedDailyOnDay)
        {
            p.CountMatchRewardOnDay = Math.Max(0, p.CountMatchRewardOnDay) + 1;
            if (p.CountMatchRewardOnDay == 2) _dailyAsked = true;
        }
        OnCheckShowSave();
        OnCheckShowRate();
        OnCheckTreasureHunt();
    }

    public void CheckTxtScore()
    {
        string key = BestScoreKey(DadorudIdavud.CurrentLevel);
        int best = CustomPlayerPrefs.GetInt(key, 0);
        bool high = curScore >= best;
        txtYourScore?.Node.SetActive(!high);
        txtHightScore?.Node.SetActive(high);
        if (txtHightScore != null) txtHightScore.text = high ? "NEW HIGH SCORE" : "SCORE";
        CustomPlayerPrefs.SetInt(key, Math.Max(curScore, best));
    }

    public void SetScore(int score, int averageScore)
    {
        curScore = score;
        if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        CheckTxtScore();
    }

    public void SetTypeOfLevel() =>
        PopupPlayGameLv.ApplySkin(HeaderGUIController.SkinIndex, (imgPopup, arrSprPopup), (imgTitle, arrSprTitle), (imgFrame, arrSprFrame),
            objSkull, [starLeftEmpty, starMiddleEmpty, starRightEmpty], arrSprStars);

    /// <summary>The stars not flown yet show for the count; each new one flies when the one before has landed.</summary>
    public void SetStars(int count)
    {
        countStar = count;
        if (!starLeftSet) starLeftFull?.SetActive(count > 0);
        if (!starMiddleSet) starMiddleFull?.SetActive(count > 1);
        if (!starRightSet) starRightFull?.SetActive(count > 2);
        ts = new TweenSeq();
        if (count > 0 && !starLeftSet)
        {
            starLeftSet = true;
            ts.Add(next => SetStarCurves(ts, curveLeft, starLeftEmpty, starLeftFull, clipStarLeft, effectL, next));
        }
        if (count > 1 && !starMiddleSet)
        {
            starMiddleSet = true;
            ts.Add(next => SetStarCurves(ts, curveMiddle, starMiddleEmpty, starMiddleFull, clipStarMid, effectM, next));
        }
        if (count > 2 && !starRightSet)
        {
            starRightSet = true;
            ts.Add(next => SetStarCurves(ts, curveRight, starRightEmpty, starRightFull, clipStarRight, effectR, next));
        }
        ts.Start();
    }

    /// <summary>One star's flight: along its curve at the window's speed, or straight in 0.5 s; then its sound and sparks.</summary>
    public void SetStarCurves(TweenSeq seq, SceneCurve? curve, Image? empty, Node? full, AudioClip? clip, UiParticleBurst? effect, Action next)
    {
        var star = full?.GetComponent<RectTransform>();
        var slot = empty?.rectTransform;
        if (star == null || slot == null)
        {
            next();
            return;
        }
        void Landed()
        {
            if (!IsAlive) return;
            if (clip != null) SoundMaster.Instance?.PlayClip(0f, clip, StarVolume);
            effect?.Play();
            next();
        }
        if (curve != null && curve.Length > 0f)
        {
            float time = curve.Length / Math.Max(0.0001f, speed);
            var path = curve.curve;
            SimpleTween.Value(full, 0f, curve.Length, time).SetEase(EaseAnim.EaseInOutSine).SetOnUpdate((float d) =>
            {
                if (!star.IsAlive || !slot.IsAlive) return;
                var p = path.GetPosition(d);
                star.position = slot.position + new Vector2(p.X, p.Y);
            });
            Tweens.DelayedCall(time, Landed).SetTarget(Node);
            return;
        }
        var from = star.position;
        SimpleTween.Value(full, 0f, 1f, 0.5f).SetOnUpdate((float t) =>
        {
            if (star.IsAlive && slot.IsAlive) star.position = Vector2.Lerp(from, slot.position, t);
        }).AddCompleteCallBack(Landed);
    }

    /// <summary>The win-gift bar: on a new level it fills by its step after the stars; a full bar opens the gift box.</summary>
    public void SetProcessWin()
    {
        isUnlockNewLevel = GameBoard.Instance?.IsUnlockNewLevel ?? false;
        var p = Profile;
        if (!isUnlockNewLevel || p == null)
        {
            ShowButtons();
            float stored = CustomPlayerPrefs.GetFloat(SavedKeys.ProcessGiftWinGame, 0f);
            if (imgProcessGift != null) imgProcessGift.fillAmount = float.IsFinite(stored) ? Math.Max(0f, stored) : 0f;
            return;
        }
        p.SetProcessGiftWin(p.TopPassedLevel, out isCompletedGift, out rewardGift, out float previous, out processGift);
        if (imgProcessGift != null) imgProcessGift.fillAmount = previous;
        if (Math.Abs(processGift - previous) < 0.001f || imgProcessGift == null)
        {
            ShowButtons();
            return;
        }
        imgProcessGift.FillTo(processGift, 0.3f).SetEase(Ease.Linear).SetDelay(countStar * 0.3f).OnComplete(() =>
        {
            if (!IsAlive) return;
            ShowButtons();
            if (!isCompletedGift || processGift < 1f) return;
            PlayLid();
            BubblesGuiController.Instance?.ShowGiftBox();
        });
    }

    /// <summary>The gift box has paid: the bar under it starts again.</summary>
    public void EmptyGiftBar()
    {
        if (imgProcessGift == null) return;
        Tweens.Kill(imgProcessGift);
        imgProcessGift.FillTo(0f, 0.3f).SetEase(Ease.Linear);
    }

    private void ShowButtons()
    {
        objBtnNext?.SetActive(true);
        objBtnReplay?.SetActive(true);
    }

    /// <summary>The gift box's lid lifts and wobbles as the box opens.</summary>
    private void PlayLid()
    {
        var lid = tweenCapBox?.GetComponent<RectTransform>();
        if (lid == null) return;
        var home = lid.anchoredPosition;
        Tweens.Sequence().Append(lid.AnchorPosTo(home + new Vector2(0, -26), 0.25f).SetEase(Ease.OutBack))
            .Append(lid.Node.RotateTo(-12f, 0.12f)).Append(lid.Node.RotateTo(10f, 0.12f)).Append(lid.Node.RotateTo(0f, 0.1f))
            .SetTarget(Node);
    }

    // ---- the checks ----

    /// <summary>The daily reward controller the level scene keeps for the window's daily check.</summary>
    public static void AddDailyCheck() => DailyRewardController.Create(runOnStart: false);

    /// <summary>
    /// The daily check: whether the daily reward popup is due, for a day to claim or, for a day claimed
    /// plainly, to claim once more.
    /// </summary>
    public bool OnCheckDailyReward()
    {
        var p = Profile;
        var daily = DailyRewardController.Instance;
        // Without a reward list there is nothing to claim: no popup, no flag changes.
        if (p == null || daily == null || !daily.HasRewards) return false;
        daily.OnCheckNewDaily();
        if (daily.RewardDay < 0 && p.IsRewardedDailyOnDay) return false;
        if (daily.RewardDay < 0)
        {
            daily.RewardDay = CustomPlayerPrefs.GetInt(SavedKeys.DayReward, -1);
            p.IsRewardedDailyOnDay = true;
        }
        return true;
    }

    /// <summary>
    /// Leaving the window: the windows the win asked for (the daily reward when it is still due, the save
    /// offer, the rate prompt) open one after another once it has closed, and the way on follows the last of
    /// them and their reward windows. Without any the way on comes at once.
    /// </summary>
    private void ThroughAskedWindows(Action next)
    {
        var gui = BubblesGuiController.Instance;
        var asked = new List<(string What, Action Open)>();
        if (gui != null)
        {
            if (_dailyAsked && OnCheckDailyReward()) asked.Add(("daily reward", gui.ShowDailyReward));
            if (_saveAsked) asked.Add(("save offer", gui.ShowPopupSaveProcess));
            if (_rateAsked) asked.Add(("rate prompt", gui.ShowPopupRate));
        }
        _dailyAsked = _saveAsked = _rateAsked = false;
        if (gui == null || asked.Count == 0)
        {
            next();
            return;
        }
        CloseWindow(true);
        foreach (var (what, open) in asked) gui.ShowInTurn(what, open, first: true);
        gui.ShowInTurn("the way on from the victory window", next, first: true);
    }

    /// <summary>The save-progress offer on the 20th passed level and every step after it, while no account is linked: asked for as the window is left.</summary>
    public void OnCheckShowSave()
    {
        var p = Profile;
        int step = RemoteConfigManager.Config.data?.stepLevelShowOfferSave ?? 50;
        // Without a positive step there is no divisor, and no offer.
        if (p == null || step <= 0) return;
        if ((p.TopPassedLevel - 19) % step == 0 && p.TopPassedLevel + 1 >= 20 && string.IsNullOrEmpty(p.IdSocial))
            _saveAsked = true;
    }

    /// <summary>The rate prompt, asked for as the window is left: first on the win with exactly s levels passed, then every k-th win until rated.</summary>
    public void OnCheckShowRate()
    {
        var p = Profile;
        var data = RemoteConfigManager.Config.data;
        if (p == null || p.IsRated || data == null) return;
        int s = data.Rate_levelStartShow, k = data.Rate_indexShow;
        int passed = p.TopPassedLevel + 1;
        if (passed > s && !p.IsFirstRate) p.IsFirstRate = true;
        if (p.IsFirstRate)
        {
            p.CountMatchShowRate = Math.Max(0, p.CountMatchShowRate) + 1;
            if (p.CountMatchShowRate != k) return;
            p.CountMatchShowRate = 0;
            _rateAsked = true;
            return;
        }
        if (passed != s) return;
        p.IsFirstRate = true;
        _rateAsked = true;
    }

    public void OnCheckTreasureHunt()
    {
        var p = Profile;
        if (p != null && isUnlockNewLevel && p.TopPassedLevel + 1 >= 10 && p.IsInTimeTreasureHuntEvent()) p.AddKeyTreasuresHunt(1);
    }

    // ---- the buttons ----

    /// <summary>Today's free spin is not taken and exactly five levels are passed.</summary>
    private static bool WheelDue => Profile is { IsFreeSpinOnDay: false, TopPassedLevel: 4 };

    private static void Load(int scene) => SceneLoader.Instance?.LoadScene(scene);

    /// <summary>The lucky wheel, told that it opened after a win and what its close leads to.</summary>
    private static void OpenWheel(Action afterClose)
    {
        BubblesGuiController.Instance?.ShowLuckyWheel();
        DadorudIdavud.isAutoShowSpin = true;
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
        FormLuckyWheel.instance?.OnSetWhereShow(SpinShowWhereType.AfterWin, afterClose);
    }

    private bool StartLeaving()
    {
        if (_leaving || close) return false;
        _leaving = true;
        DadorudIdavud.Instance?.OnVibrationButton();
        return true;
    }

    public void Replay_Click()
    {
        if (!StartLeaving()) return;
        CloseWindow(true);
        ThroughAskedWindows(() => ShowAds.Instance.CheckShowInterAds(ReplayPlacement, () =>
        {
            if (WheelDue) OpenWheel(() => Load(LevelScene.BuildIndex));
            else Load(LevelScene.BuildIndex);
        }));
    }

    public void Next_Click()
    {
        if (!StartLeaving()) return;
        DadorudIdavud.CurrentLevel = Math.Min(DadorudIdavud.CurrentLevel + 1, LastLevel);
        SetControlActivity(false);
        ThroughAskedWindows(() => ShowAds.Instance.CheckShowInterAds(NextPlacement, () =>
        {
            if (WheelDue)
                OpenWheel(() =>
                {
                    if (IsAlive) CloseWindow(true);
                    Load(LevelScene.BuildIndex);
                });
            else
            {
                if (IsAlive) CloseWindow(true);
                Load(LevelScene.BuildIndex);
            }
        }));
    }

    public void Cancel_Click()
    {
        if (!StartLeaving()) return;
        CloseWindow(true);
        ThroughAskedWindows(() => ShowAds.Instance.CheckShowInterAds(ClosePlacement, () =>
        {
            if (WheelDue) OpenWheel(() => Load(MapScene.BuildIndex));
            else Load(MapScene.BuildIndex);
        }));
    }

    public void TestLeftStar() => Profile?.SetStarsCount(1);

    public void TestMiddleStar() => Profile?.SetStarsCount(2);

    public void TestRightStar() => Profile?.SetStarsCount(3);
}

/// <summary>The victory window's template.</summary>
public static class VictoryWindowTemplate
{
    public static readonly NodeTemplate Template = new("VictoryWindowPrefab", Build);

    /// <summary>Canvas units a star flies in a second along its curve.</summary>
    public const float StarSpeed = 1300f;

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<VictoryWindowController>(parent, "VictoryWindowPrefab", new Vector2(620, 840), out var panel);
        w.imgPopup = panel.Node.GetComponent<Image>();
        w.txtLevel = WindowLook.Title(panel, "Level");
        w.imgTitle = w.txtLevel.Node.Parent!.GetComponent<Image>();
        w.objSkull = PopupOutOfMoves.Picture(w.txtLevel.Node.Parent!, "Skull", LevelUiArt.Skull, new Vector2(0f, 0.5f), new Vector2(64, 64));
        w.objSkull.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(48, 0);
        WindowLook.CloseButton(panel).onClick += w.Cancel_Click;
        w.speed = StarSpeed;
        w.clipStarLeft = w.clipStarMid = w.clipStarRight = Sounds.Star;
        w.clipAfterStar = Sounds.Gift;

        var slots = PopupPlayGameLv.StarRow(panel.Node, new Vector2(0.5f, 0.2f));
        (w.starLeftEmpty, w.starMiddleEmpty, w.starRightEmpty) = (slots[0], slots[1], slots[2]);
        var fulls = new Node[3];
        var curves = new SceneCurve[3];
        var effects = new UiParticleBurst[3];
        for (int i = 0; i < 3; i++)
        {
            var slotRect = slots[i].rectTransform!;
            var full = new Node("StarFull" + (i + 1), panel.Node);
            // Each star starts at the bottom of the panel, where its curve begins.
            full.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -90), slotRect.sizeDelta);
            var img = full.AddComponent<Image>();
            img.spriteName = LevelUiArt.StarFull;
            img.raycastTarget = false;
            full.SetActive(false);
            fulls[i] = full;
            var burst = new Node("Effect" + (i + 1), panel.Node);
            burst.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.2f), slotRect.anchoredPosition, new Vector2(10, 10));
            effects[i] = burst.AddComponent<UiParticleBurst>();
            effects[i].SpriteName = LevelUiArt.Particle;
            effects[i].PlayOnStart = false;
            effects[i].DestroyWhenDone = false;
            effects[i].Radius = 90f;
            effects[i].Count = 12;
            // An authored curve: made before it wakes, so it keeps its own handles.
            curves[i] = new SceneCurve();
            curves[i].SetHandles(StarPath(slotRect.anchoredPosition.X, 0.2f * 840f - 840f + 90f + slotRect.anchoredPosition.Y, i));
            new Node("Curve" + (i + 1), w.Node).AddComponent(curves[i]);
        }
        (w.starLeftFull, w.starMiddleFull, w.starRightFull) = (fulls[0], fulls[1], fulls[2]);
        (w.curveLeft, w.curveMiddle, w.curveRight) = (curves[0], curves[1], curves[2]);
        (w.effectL, w.effectM, w.effectR) = (effects[0], effects[1], effects[2]);

        w.imgFrame = WindowLook.Cell(panel.Node, "Frame", new Vector2(0.5f, 0.43f), new Vector2(440, 150));
        w.txtYourScore = WindowLook.Label(w.imgFrame.Node, "YourScore", "SCORE", new Vector2(0.5f, 0.26f), new Vector2(400, 44), 30f);
        w.txtHightScore = WindowLook.Label(w.imgFrame.Node, "HighScore", "NEW HIGH SCORE", new Vector2(0.5f, 0.26f), new Vector2(400, 44), 30f);
        w.txtHightScore.color = Color.FromHex(Palette.Red);
        w.scoreText = WindowLook.Label(w.imgFrame.Node, "Score", "0", new Vector2(0.5f, 0.66f), new Vector2(400, 70), 60f, onLight: false);

        w.imgProcessGift = WindowLook.Bar(panel.Node, new Vector2(0.5f, 0.62f), new Vector2(380, 40), "GiftBar", new Vector2(-40, 0), LevelUiArt.ScoreFill);
        var box = PopupOutOfMoves.Picture(panel.Node, "GiftBox", LevelUiArt.GiftBody, new Vector2(0.5f, 0.62f), new Vector2(96, 72));
        box.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 8);
        w.tweenCapBox = PopupOutOfMoves.Picture(box, "Lid", LevelUiArt.GiftLid, new Vector2(0.5f, 0f), new Vector2(104, 40));
        w.tweenCapBox.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -6);

        var replay = WindowLook.Button(panel.Node, "Replay", "Replay", new Vector2(0.29f, 0.84f), new Vector2(220, 96), WindowLook.Pill.Blue);
        replay.onClick += w.Replay_Click;
        w.objBtnReplay = replay.Node;
        var next = WindowLook.Button(panel.Node, "Next", "Next", new Vector2(0.71f, 0.84f), new Vector2(220, 96));
        next.onClick += w.Next_Click;
        w.objBtnNext = next.Node;
        return w.Node;
    }

    /// <summary>A star's path from the panel's bottom centre up to its slot (the slot is the origin), bowing outward.</summary>
    private static IEnumerable<Vector3> StarPath(float slotX, float startY, int index)
    {
        float bow = (index - 1) * 140f;
        var start = new Vector3(-slotX, -startY, 0);
        yield return start;
        yield return new Vector3(-slotX * 0.6f + bow, -startY * 0.55f, 0);
        yield return new Vector3(bow * 0.4f, -startY * 0.2f, 0);
        yield return Vector3.Zero;
    }
}
