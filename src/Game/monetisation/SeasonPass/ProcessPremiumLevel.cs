using System.Collections;
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The season pass on the map: the pass level being worked towards, the balls toward it and a bar. On a
/// visit after wins that added balls, four balls fly to it and the count rises (level by level when levels
/// were gained), then the home goes on: the pass window after a new level, the season-end window after a
/// season that ended with progress, else the daily reward check (after those windows too). Every visit hands
/// the home its input back once.
/// </summary>
public sealed class ProcessPremiumLevel : Component
{
    public const string TitleLocked = "Win LV.30 to unlock", TitleOpen = "Pop bubbles!";
    public const string ShowAnimation = "Show";
    public const float FirstDelay = 0.5f, LevelFlyDelay = 2.8f, BallFlyDelay = 1.5f, EndDelay = 1f, EffectSeconds = 1f;
    public const int FlyCount = 4;

    public Image? imgFillAmount;
    public Text? txtLevel, txtProcess, txtTitle;
    public bool isNotShowEffect = true;
    public TimelinePlayer? tweenIconLv, tweenPopup;
    public Node? effPassedLevel, objLock, objBalls;
    public Image? imgFrame, imgLv, imgPass;
    public string[] arrSprFrame = [PassArt.BarFrameLocked, PassArt.BarFrame];
    public string[] arrSprLv = [PassArt.BadgeLocked, PassArt.Badge];
    public string[] arrSprPass = [PassArt.IconLocked, HomeArt.SeasonPass];
    public bool isPlayOnEnable = true, isCheckUnlock;
    public int lvSaved, ballSaved;
    public bool openNewLevel, isCheckOnEnable;

    private bool _handedOn;

    /// <summary>How this visit gave the home its input back: true input only, false with the daily reward check; null while not yet.</summary>
    public bool? HandOnRaycastOnly { get; private set; }

    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    private static int LastLevel => Math.Max(0, (Profile?.levelLimitPremiumPass ?? 25) - 1);

    private static bool Locked => Profile is not { } p || p.TopPassedLevel + 1 < p.levelUnlockPremiumPass;

    private static int Needed(int level) => Profile?.GetCountBallToIncLevelPremium(level) ?? 1;

    /// <summary>The pass level worked towards, 1-based: the next one, or the last one once it is reached.</summary>
    public static string LevelText(int level) => (level >= LastLevel ? level + 1 : level + 2).ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (isCheckOnEnable) return;
        isCheckOnEnable = true;
        if (isCheckUnlock) OnCheckUnlocked();
        if (isPlayOnEnable) OnShowProcess(false);
    }

    protected override void OnDisable() => SimpleTween.Cancel(Node, false);

    public void OnCheckUnlocked()
    {
        bool locked = Locked;
        int look = locked ? 0 : 1;
        if (imgFrame != null) imgFrame.spriteName = arrSprFrame[look];
        if (imgLv != null) imgLv.spriteName = arrSprLv[look];
        if (imgPass != null) imgPass.spriteName = arrSprPass[look];
        if (txtLevel != null) txtLevel.text = "1";
        if (txtProcess != null) txtProcess.text = "0/50";
        objLock?.SetActive(locked);
        objBalls?.SetActive(!locked);
        if (txtTitle != null) txtTitle.text = locked ? TitleLocked : TitleOpen;
    }

    /// <summary>The home start sequence's step: animates what the last wins added, then hands the home on.</summary>
    public void OnShowProcess(bool isEndShowRayOnly)
    {
        _handedOn = false;
        HandOnRaycastOnly = null;
        var p = Profile;
        if (p == null || Locked)
        {
            HandOn(false);
            return;
        }
        if (isNotShowEffect)
        {
            OnRenderDataNormal();
            HandOn(false);
            return;
        }
        if (p.CountBallCollected == p.CountBallCollectedSaved || p.LevelPremiumPass == p.LevelPremiumPassSaved)
        {
            OnRenderDataNormal();
            // More balls on the same level: the count starts where the last visit left it.
            if (p.CountBallCollected != p.CountBallCollectedSaved) Render(p.LevelPremiumPassSaved, p.CountBallCollectedSaved);
        }
        else
        {
            Render(p.LevelPremiumPassSaved, p.CountBallCollectedSaved);
            openNewLevel = false;
            isEndShowRayOnly = false;
        }
        OnCheckCollectNewBall(isEndShowRayOnly);
    }

    public void OnRenderDataNormal()
    {
        var p = Profile;
        if (p == null) return;
        Render(p.LevelPremiumPass, p.CountBallCollected);
    }

    private void Render(int level, float balls)
    {
        int need = Needed(level);
        if (txtLevel != null) txtLevel.text = LevelText(level);
        if (imgFillAmount != null) imgFillAmount.fillAmount = Math.Clamp(balls / need, 0f, 1f);
        if (txtProcess != null) txtProcess.text = ((int)balls).ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
    }

    public void OnCheckCollectNewBall(bool isEndOnlyShowRay)
    {
        var p = Profile;
        if (p == null)
        {
            HandOn(false);
            return;
        }
        ballSaved = p.CountBallCollectedSaved;
        lvSaved = p.LevelPremiumPassSaved;
        // Nothing to show: the home takes input at once rather than after the pause before the balls.
        if (lvSaved >= p.LevelPremiumPass && ballSaved == p.CountBallCollected && !p.IsEndOfSeason)
        {
            HandOn(isEndOnlyShowRay);
            return;
        }
        TweenExt.DelayAction(Node, FirstDelay, () =>
        {
            if (lvSaved < p.LevelPremiumPass)
            {
                FlyBalls(new Vector2(GameRandom.Range(-5f, 5f), GameRandom.Range(-1f, 1f)));
                TweenExt.DelayAction(Node, LevelFlyDelay, () =>
                {
                    tweenPopup?.Play(ShowAnimation);
                    DoRunAmountUp(ballSaved, Needed(lvSaved));
                });
            }
            else if (ballSaved == p.CountBallCollected)
            {
                if (!p.IsEndOfSeason) HandOn(isEndOnlyShowRay);
                else if (p.LevelPremiumPass > 0) OpenSeasonEndWindow();
                else
                {
                    StartFreshPass(p);
                    HandOn(false);
                }
            }
            else
            {
                FlyBalls(new Vector2(GameRandom.Range(-5, 5), -5f));
                TweenExt.DelayAction(Node, BallFlyDelay, () =>
                {
                    tweenPopup?.Play(ShowAnimation);
                    DoRunAmountUp(ballSaved, p.CountBallCollected);
                });
            }
        });
    }

    /// <summary>The widget's place in the world, where the balls fly to.</summary>
    public Vector2 WorldTarget
    {
        get
        {
            var rt = (imgPass?.rectTransform ?? Node.GetComponent<RectTransform>())!;
            var host = Node.Host;
            return host.Camera.CanvasToWorld(rt.CanvasCenter);
        }
    }

    private void FlyBalls(Vector2 from) => SpawnItems.Instance?.Show(ITEM_TYPE.BALL, from, WorldTarget, 1f, FlyCount);

    public void DoRunAmountUp(int start, int end)
    {
        float duration = Math.Clamp(Math.Abs(end) / 100f, 1f, 3f);
        StartCoroutine(LerpOverTime(start, end, duration, v =>
        {
            ballSaved = (int)v;
            Render(lvSaved, v);
        }));
    }

    public IEnumerator LerpOverTime(int start, int end, float duration, Action<float> onStep)
    {
        float t = 0f;
        while (t < 1f)
        {
            onStep(start + (end - start) * Math.Clamp(t, 0f, 1f));
            yield return null;
            t += Time.deltaTime / duration;
        }
        onStep(end);
        OnCallbackTweening();
    }

    public void OnCallbackTweening()
    {
        var p = Profile;
        if (p == null)
        {
            HandOn(false);
            return;
        }
        if (lvSaved < p.LevelPremiumPass)
        {
            openNewLevel = true;
            ballSaved = 0;
            lvSaved++;
            if (effPassedLevel != null)
            {
                var effect = effPassedLevel;
                effect.SetActive(true);
                TweenExt.DelayAction(Node, EffectSeconds, () => effect.SetActive(false));
            }
            if (tweenPopup != null) tweenIconLv?.Play(ShowAnimation);
            if (lvSaved < LastLevel)
            {
                DoRunAmountUp(0, lvSaved < p.LevelPremiumPass ? Needed(lvSaved) : p.CountBallCollected);
                return;
            }
            StoreSnapshot(p);
            OpenPassWindow();
            return;
        }
        tweenPopup?.Rewind(ShowAnimation);
        StoreSnapshot(p);
        TweenExt.DelayAction(Node, EndDelay, () =>
        {
            if (p.IsEndOfSeason)
            {
                if (p.LevelPremiumPass > 1) OpenSeasonEndWindow();
                else
                {
                    // The levels just counted up belong to the season that ended: the new one starts afresh.
                    StartFreshPass(p);
                    HandOn(false);
                }
                return;
            }
            if (openNewLevel) OpenPassWindow();
            else HandOn(false);
        });
    }

    /// <summary>
    /// The season-end window, and the home goes on as after any other window. The end-of-season flag stays
    /// until the window's Continue or Close starts the new season, so a game closed over the window shows it again.
    /// </summary>
    private void OpenSeasonEndWindow()
    {
        // It comes first among the windows of the visit.
        var gui = BubblesGuiController.Instance;
        gui?.ShowInTurn("season end", gui.ShowPopupEndSeasonPremiumPass, first: true);
        HandOn(false);
    }

    /// <summary>A season ended without the season-end window: the pass starts afresh and the map shows it.</summary>
    public static void StartFreshPass(DadorudIdavud p)
    {
        p.OnResetPremiumPass();
        var map = MonetisationMap.Current;
        map?.OnResetPremiumInShopHome();
        map?.ProcessPremiumPass?.OnRenderDataNormal();
    }

    private static void StoreSnapshot(DadorudIdavud p)
    {
        p.LevelPremiumPassSaved = p.LevelPremiumPass;
        p.CountBallCollectedSaved = p.CountBallCollected;
        DadorudIdavud.isSavedCollectPass = false;
    }

    /// <summary>
    /// Opens the pass window after a new pass level, and the home goes on as after any other window: the daily
    /// reward's turn comes after the pass window's, ahead of the other windows waiting.
    /// </summary>
    private void OpenPassWindow()
    {
        var gui = BubblesGuiController.Instance;
        gui?.ShowInTurn("season pass", gui.ShowPremiumPass, first: true);
        HandOn(false);
    }

    /// <summary>Gives the home its input back (and, unless only that, the daily reward check), once per visit.</summary>
    private void HandOn(bool isRaycastOnly)
    {
        if (_handedOn) return;
        _handedOn = true;
        HandOnRaycastOnly = isRaycastOnly;
        MonetisationMap.Current?.InitHomeNormal(isRaycastOnly);
    }

    /// <summary>Developer: 5000 balls at once, then the fly-in and the count-up.</summary>
    public void TestAdd100Ball()
    {
        var p = Profile;
        if (p == null) return;
        p.AddBallCollectedPremium(5000);
        _handedOn = false;
        HandOnRaycastOnly = null;
        OnCheckCollectNewBall(false);
    }

    // ---- the look ----

    /// <summary>The widget on the map's season pass button (whose child "Icon" is the pass picture).</summary>
    public static ProcessPremiumLevel Build(Node button)
    {
        var w = button.AddComponent<ProcessPremiumLevel>();
        w.isNotShowEffect = false;
        w.isCheckUnlock = true;
        // The home start sequence runs it on every visit.
        w.isPlayOnEnable = false;
        w.imgPass = button.Find("Icon")?.GetComponent<Image>();

        var burst = ItemGiftPremium.Picture(button, "LevelUp", PassArt.Burst, new Vector2(0.5f, 0.5f), new Vector2(190, 190));
        burst.Node.SetAsFirstSibling();
        burst.Node.SetActive(false);
        w.effPassedLevel = burst.Node;

        var badge = ItemGiftPremium.Picture(button, "Level", PassArt.Badge, new Vector2(0f, 0f), new Vector2(44, 44));
        badge.rectTransform!.anchoredPosition = new Vector2(6, 6);
        w.imgLv = badge;
        w.txtLevel = WindowLook.Label(badge.Node, "Text", "1", new Vector2(0.5f, 0.48f), new Vector2(44, 34), 24f, onLight: false);
        w.txtLevel.wrap = false;
        w.tweenIconLv = Pop(badge.Node, 1.5f, 0.5f, pulse: true);

        // Pivoted near its right end, so that it grows over the map rather than off the screen's edge.
        var bar = new Node("Process", button).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 1f), new Vector2(36, -2), new Vector2(110, 28), new Vector2(0.9f, 0.5f));
        w.imgFrame = bar.Node.AddComponent<Image>();
        w.imgFrame.raycastTarget = false;
        var fill = new Node("Fill", bar.Node).AddComponent<RectTransform>().Stretch();
        fill.offsetMin = new Vector2(4, 4);
        fill.offsetMax = new Vector2(-4, -4);
        w.imgFillAmount = fill.Node.AddComponent<Image>();
        w.imgFillAmount.spriteName = CommonArt.BarFill;
        w.imgFillAmount.filled = true;
        w.imgFillAmount.raycastTarget = false;
        w.txtProcess = WindowLook.Label(bar.Node, "Text", "0/50", new Vector2(0.56f, 0.45f), new Vector2(100, 26), 19f, onLight: false);
        w.txtProcess.wrap = false;
        w.objBalls = ItemGiftPremium.Picture(bar.Node, "Ball", PassArt.Ball, new Vector2(0f, 0.5f), new Vector2(30, 30)).Node;
        w.tweenPopup = Pop(bar.Node, 1.35f, 0.25f, pulse: false);

        w.objLock = ItemGiftPremium.Picture(button, "Lock", LevelUiArt.Lock, new Vector2(1f, 0f), new Vector2(36, 36)).Node;
        w.objLock.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-8, 10);

        // The button's caption becomes the title.
        w.txtTitle = button.Find("Caption")?.GetComponent<Text>();
        if (w.txtTitle?.rectTransform is { } caption)
        {
            // Two lines at most under the bar, as wide as the column's buttons.
            caption.sizeDelta = new Vector2(button.GetComponent<RectTransform>()!.sizeDelta.X, 44);
            caption.anchoredPosition = new Vector2(0, 36);
            w.txtTitle.fontSize = 17f;
            w.txtTitle.wrap = true;
        }
        return w;
    }

    /// <summary>A "Show" animation of a node's scale: up to a size and held, or up and back (a pulse).</summary>
    private static TimelinePlayer Pop(Node node, float size, float seconds, bool pulse)
    {
        var player = node.AddComponent<TimelinePlayer>();
        player.Add(new Timeline(ShowAnimation, seconds, t =>
        {
            float k = Math.Clamp(t / seconds, 0f, 1f);
            float s = pulse ? 1f + (size - 1f) * MathF.Sin(k * MathF.PI) : 1f + (size - 1f) * EaseCurve.Evaluate(Ease.OutBack, k);
            if (node.IsAlive) node.LocalScale = new Vector2(s);
        }));
        return player;
    }
}
