using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The strip at the top of the level: the level number, the counting score and its bar, the three star
/// slots, the target widget of the level's mission and the pause button. It follows the profile's score,
/// star and aim events; the level controller refreshes it at the start, after each result check and at
/// the end of the level.
/// </summary>
public sealed class HeaderGUIController : Component
{
    /// <summary>The header of the running level (a newer header replaces an older one).</summary>
    public static HeaderGUIController? Instance => S._instance is { IsAlive: true } ? S._instance : null;

    public Image? star1, star2, star3;
    public Image? imgHeader;
    public string[] arrSprHeader = [CommonArt.HeaderBar, LevelUiArt.HeaderHard];
    public string[] arrStarF = [LevelUiArt.StarSlot, LevelUiArt.StarSlotHard];
    public NodeTemplate? starPrefab;
    public NodeTemplate? objEffStar;

    /// <summary>The star that flies to a slot when the star count changes.</summary>
    public EffStarCollect? effStarCollect;
    public ProgressSlider? ScoreSlider;
    public Text? ScoreCount;
    public Text? txtLevel;
    public Text? txtTitleLevel, txtTargetQuantity;
    public GUIObjectTargetHelper? targetFish;
    public GUIObjectTargetHelper? targetLopTopRow;
    public GUIObjectTargetHelper? targetRaiseAcnhor;
    public GUIObjectTargetHelper? targetClock;
    public GUIObjectTargetHelper targetquantityBall = new();
    public CanvasGroup? cvGroup;
    public Node? fullStar_1, fullStar_2, fullStar_3;
    public int oldCount;

    /// <summary>The running level's time limit in seconds: 1 to 9999 is a timed level, 10000 and more none.</summary>
    public int TimeConstrain = MissionConstruct.AuthoringTime;

    public Button? btnSetting;

    /// <summary>The fill the score bar was last sent to: score / average, not clamped.</summary>
    public float ScoreFillTarget { get; private set; }

    private DadorudIdavud? _profile;

    /// <summary>Time of the header's fade while the player aims.</summary>
    public const float FadeSeconds = 0.2f;

    protected override void Awake()
    {
        if (S._instance is { IsAlive: true } old && old != this) Node.Destroy(old.Node);
        S._instance = this;
    }

    protected override void Start()
    {
        if (GameBoard.gMode == GameMode.Edit)
        {
            Node.SetActive(false);
            return;
        }
        Refresh();
        var p = DadorudIdavud.Instance;
        if (LiveObject.IsLive(p))
        {
            _profile = p;
            p!.ChangeScoreEvent += RefreshScoreStrip;
            p.ChangeStarsEvent += OnShowStarCollect;
            p.LoadImageTopGamePlay += SetFadeImages;
        }
        if (txtLevel != null) txtLevel.text = (DadorudIdavud.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
        int skin = SkinIndex;
        if (imgHeader != null) imgHeader.spriteName = arrSprHeader[skin];
        foreach (var slot in new[] { star1, star2, star3 })
            if (slot != null) slot.spriteName = arrStarF[skin];
    }

    protected override void OnDestroy()
    {
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.ChangeScoreEvent -= RefreshScoreStrip;
            _profile.ChangeStarsEvent -= OnShowStarCollect;
            _profile.LoadImageTopGamePlay -= SetFadeImages;
        }
        _profile = null;
        if (S._instance == this) S._instance = null;
    }

    /// <summary>1 on a level the level list marks hard, else 0: the entry of every two-entry sprite list.</summary>
    public static int SkinIndex => GameConstructSet.Instance?.IsHasHardLevel(DadorudIdavud.CurrentLevel) == true ? 1 : 0;

    public void Refresh()
    {
        RefreshTargets();
        var p = DadorudIdavud.Instance;
        SetStars(p?.StarCount ?? 0, null);
        RefreshScoreStrip(p?.LevelScore ?? 0, p?.AverageScore ?? 0);
    }

    /// <summary>
    /// Shows the widget of the level's goal and its number: the top-row bubbles, targets or anchor done so far,
    /// and for a goal of clearing everything (the board, or the whole top row) what is left of it.
    /// </summary>
    public void RefreshTargets()
    {
        var wc = GameBoard.Instance?.WController;
        if (wc == null) return;
        var kind = MissionGoal.Kind(wc);
        wc.GetCurrTarget(out var collected, out var toCollect);
        Show(targetFish, kind == GoalKind.Targets);
        Show(targetLopTopRow, kind is GoalKind.TopRow or GoalKind.WholeTopRow);
        Show(targetRaiseAcnhor, kind == GoalKind.Anchor);
        Show(targetClock, kind == GoalKind.TopRowAgainstClock);
        Show(targetquantityBall, kind == GoalKind.ClearBoard);
        switch (kind)
        {
            case GoalKind.Targets: targetFish?.SetData(collected, toCollect); break;
            case GoalKind.TopRow: targetLopTopRow?.SetData(collected, toCollect); break;
            case GoalKind.Anchor: targetRaiseAcnhor?.SetData(collected, toCollect); break;
            case GoalKind.WholeTopRow: targetLopTopRow?.SetData(wc.topRowBubblesCountAtCheckTime, wc.topRowBubblesCountAtStart); break;
            case GoalKind.TopRowAgainstClock: targetClock?.SetData(wc.topRowBubblesCountAtCheckTime, wc.topRowBubblesCountAtStart); break;
            // The board also keeps the ball widget at the bubbles left as they go.
            case GoalKind.ClearBoard: targetquantityBall.SetData(wc.BallsLeft, wc.BallsLeft); break;
        }
        if (kind == GoalKind.Targets && targetFish?.icon != null)
            targetFish.icon.spriteName = GameBoard.Instance?.GoSet?.GetObject(wc.targetID)?.sprite ?? targetFish.icon.spriteName;
    }

    private static void Show(GUIObjectTargetHelper? widget, bool on)
    {
        // A header made without its widgets keeps counters that belong to no object.
        if (widget is { IsAlive: true, Node: not null } && widget.Node.ActiveSelf != on) widget.Node.SetActive(on);
    }

    public void RefreshStars(int count) => SetStars(count, null);

    /// <summary>Counts the score up from the number shown and moves the bar to score / average.</summary>
    public void RefreshScoreStrip(int score, int averageScore)
    {
        if (ScoreCount != null)
        {
            var text = ScoreCount;
            SimpleTween.Cancel(text.Node, false);
            SimpleTween.Value(text.Node, oldCount, score, 0.5f).SetOnUpdate((float v) =>
            {
                oldCount = (int)v;
                if (text.IsAlive) text.text = oldCount.ToString(CultureInfo.InvariantCulture);
            });
        }
        if (ScoreSlider != null)
        {
            var bar = ScoreSlider;
            SimpleTween.Cancel(bar.Node, false);
            ScoreFillTarget = averageScore >= 1 ? score / (float)averageScore : 0f;
            SimpleTween.Value(bar.Node, bar.FillAmount, ScoreFillTarget, 0.3f).SetEase(EaseAnim.EaseOutCubic)
                .SetOnUpdate((float v) => { if (bar.IsAlive) bar.SetFillAmount(v); });
        }
    }

    /// <summary>A star flies to its slot; on arrival the slots show the profile's stars.</summary>
    public void OnShowStarCollect(int star)
    {
        var slot = star switch { 2 => star2, 1 => star1, _ => star3 };
        FlyStarTo(slot, () => SetStars(DadorudIdavud.Instance?.StarCount ?? 0, null));
    }

    /// <summary>The star flies to the slot, then the slots refresh; without the flight they refresh at once.</summary>
    private void FlyStarTo(Image? slot, Action arrived)
    {
        if (effStarCollect is { IsAlive: true } && slot != null) effStarCollect.OnShow(slot.Node, arrived);
        else arrived();
    }

    /// <summary>Makes the slots show exactly count full stars, the new ones one after another.</summary>
    public void SetStars(int count, Action? completeCallBack)
    {
        if (count < 1) Remove(ref fullStar_1);
        if (count < 2) Remove(ref fullStar_2);
        if (count < 3) Remove(ref fullStar_3);
        var seq = new TweenSeq();
        if (count >= 1 && !IsPlaced(fullStar_1)) seq.Add(next => PlaceStar(1, next));
        if (count >= 2 && !IsPlaced(fullStar_2)) seq.Add(next => PlaceStar(2, next));
        if (count >= 3 && !IsPlaced(fullStar_3)) seq.Add(next => PlaceStar(3, next));
        seq.Add(_ =>
        {
            completeCallBack?.Invoke();
            seq.Break();
        });
        seq.Start();
    }

    private static bool IsPlaced(Node? star) => star is { IsAlive: true };

    private static void Remove(ref Node? star)
    {
        if (star != null) Node.Destroy(star);
        star = null;
    }

    private void PlaceStar(int n, Action next)
    {
        var slot = n switch { 1 => star1, 2 => star2, _ => star3 };
        if (starPrefab == null)
        {
            Log.Warning("starPrefab null _" + n + "::");
            return;
        }
        if (slot == null)
        {
            Log.Warning("star" + n + " null::");
            return;
        }
        var star = InstantiateNewStar(starPrefab, slot);
        if (n == 1) fullStar_1 = star;
        else if (n == 2) fullStar_2 = star;
        else fullStar_3 = star;
        AnimateNewStar(star, next);
    }

    /// <summary>A full star in the slot (and, unless the device is weak, a burst over it).</summary>
    public Node? InstantiateNewStar(NodeTemplate? template, Image? slot)
    {
        if (template == null || slot == null) return null;
        if (!CheckWeakDevice.IsDeviceWeak && objEffStar != null)
        {
            var burst = objEffStar.Instantiate(Node);
            PlaceOver(burst, slot);
        }
        var star = template.Instantiate(slot.Node);
        star.GetComponent<RectTransform>()?.Stretch();
        return star;
    }

    private void PlaceOver(Node effect, Image slot)
    {
        var rect = effect.GetComponent<RectTransform>();
        var at = slot.rectTransform;
        var parent = Node.GetComponent<RectTransform>();
        if (rect == null || at == null || parent == null) return;
        var (min, _) = parent.CanvasRect;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = at.CanvasCenter - min;
    }

    /// <summary>The star pops in with a bounce over 0.5 s, then the sequence goes on.</summary>
    public void AnimateNewStar(Node? star, Action? completeCallBack)
    {
        if (star == null)
        {
            completeCallBack?.Invoke();
            return;
        }
        star.LocalScale = Vector2.Zero;
        SimpleTween.Value(star, 0f, 1f, 0.5f).SetEase(EaseAnim.EaseOutBounce).SetOnUpdate((float v) =>
        {
            if (star.IsAlive) star.LocalScale = new Vector2(v, v);
            else Log.Warning("star null::");
        }).AddCompleteCallBack(completeCallBack);
    }

    /// <summary>Half the opacity while the aim line shows.</summary>
    public void SetFadeImages(bool isFade)
    {
        if (cvGroup == null) return;
        Tweens.Kill(cvGroup);
        cvGroup.FadeTo(isFade ? 0.5f : 1f, FadeSeconds);
    }

    /// <summary>Every button of the header usable or not (the level controller's input switch).</summary>
    public void SetControlActivity(bool activity) => UiTree.SetInteractable(Node, activity);

    /// <summary>The pause button alone.</summary>
    public void SetInteractable(bool value)
    {
        if (btnSetting != null) btnSetting.interactable = value;
    }

    public void SetTimeConstrain(int seconds) => TimeConstrain = seconds;

    // ---- layout ----

    /// <summary>Height of the header's bar on the canvas: the board is seen below it.</summary>
    public const float BarHeight = 120f;

    /// <summary>Canvas height of the bar's shadow under it.</summary>
    private const float BarShadow = 24f;

    /// <summary>World height of the bar's lower edge, the top of the board's visible area.</summary>
    public float BoardTop => Host.Camera.CanvasToWorld(new Vector2(ScreenInfo.ReferenceWidth / 2f, BarHeight)).Y;

    /// <summary>Where the three stars sit along the score bar: the score shares that give them.</summary>
    public static readonly float[] StarMarks = [0.3f, 0.7f, 1f];

    public static readonly NodeTemplate StarTemplate = new("HeaderStar", parent =>
    {
        var node = new Node("FullStar", parent);
        node.AddComponent<RectTransform>();
        var img = node.AddComponent<Image>();
        img.spriteName = LevelUiArt.StarFull;
        img.raycastTarget = false;
        return node;
    });

    public static readonly NodeTemplate StarBurstTemplate = new("HeaderStarBurst", parent =>
    {
        var node = new Node("StarBurst", parent);
        node.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 120);
        var burst = node.AddComponent<UiParticleBurst>();
        burst.SpriteName = LevelUiArt.Particle;
        burst.Count = 10;
        burst.Radius = 60f;
        burst.Lifetime = 0.5f;
        return node;
    });

    /// <summary>Builds the header under the level's canvas.</summary>
    public static HeaderGUIController Build(Node canvas)
    {
        // The bar hides the rows that scroll up past the board's visible area.
        var bar = new Node("HeaderBar", canvas);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, (BarHeight + BarShadow) / 2f),
            new Vector2(ScreenInfo.ReferenceWidth, BarHeight + BarShadow));
        var barImage = bar.AddComponent<Image>();
        barImage.spriteName = CommonArt.HeaderBar;
        var node = new Node("Header", canvas);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, BarHeight / 2f), new Vector2(ScreenInfo.ReferenceWidth, BarHeight));
        var h = node.AddComponent<HeaderGUIController>();
        h.imgHeader = barImage;
        h.cvGroup = node.AddComponent<CanvasGroup>();
        h.starPrefab = StarTemplate;
        h.objEffStar = StarBurstTemplate;

        var pause = new Node("PauseButton", node);
        pause.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(84, 84));
        pause.AddComponent<Image>().spriteName = LevelUiArt.Pause;
        h.btnSetting = pause.AddComponent<Button>();
        h.btnSetting.onClick += ShowGuiPopUp.ShowGamePause;

        h.txtTitleLevel = Label(node, "TitleLevel", new Vector2(0f, 0f), 24);
        h.txtTitleLevel.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(168, 34), new Vector2(120, 34));
        h.txtTitleLevel.text = "Level";
        h.txtLevel = Label(node, "Level", new Vector2(0f, 0f), 46);
        h.txtLevel.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(168, 78), new Vector2(120, 56));

        h.ScoreCount = Label(node, "Score", new Vector2(0f, 0f), 34);
        h.ScoreCount.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(365, 34), new Vector2(240, 44));
        h.ScoreCount.text = "0";
        const float barLeft = 245f, barWidth = 240f, barY = 82f;
        var fillImage = WindowLook.Bar(node, Vector2.Zero, new Vector2(barWidth, 26), "ScoreBar", new Vector2(barLeft + barWidth / 2f, barY), LevelUiArt.ScoreFill);
        h.ScoreSlider = fillImage.Node.Parent!.AddComponent<ProgressSlider>();
        h.ScoreSlider.leftImage = fillImage;
        var slots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var s = new Node("Star" + (i + 1), node);
            s.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(barLeft + barWidth * StarMarks[i] - (i == 2 ? 6 : 0), barY - 2), new Vector2(46, 46));
            slots[i] = s.AddComponent<Image>();
            slots[i].spriteName = LevelUiArt.StarSlot;
            slots[i].raycastTarget = false;
        }
        (h.star1, h.star2, h.star3) = (slots[0], slots[1], slots[2]);

        h.targetFish = Target(node, "TargetFish", LevelUiArt.TargetBalls);
        h.targetLopTopRow = Target(node, "TargetTopRow", LevelUiArt.TargetTopRow);
        h.targetRaiseAcnhor = Target(node, "TargetAnchor", LevelUiArt.TargetAnchor);
        h.targetClock = Target(node, "TargetClock", LevelUiArt.TargetClock);
        h.targetquantityBall = Target(node, "TargetBalls", LevelUiArt.TargetBalls);
        return h;
    }

    /// <summary>A target widget at the right of the strip: its icon and, under it, its number.</summary>
    private static GUIObjectTargetHelper Target(Node header, string name, string icon)
    {
        var node = new Node(name, header);
        node.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-82, 60), new Vector2(130, 110));
        var w = node.AddComponent<GUIObjectTargetHelper>();
        var iconNode = new Node("Icon", node);
        iconNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(58, 58));
        w.icon = iconNode.AddComponent<Image>();
        w.icon.spriteName = icon;
        w.icon.raycastTarget = false;
        w.countText = Label(node, "Count", new Vector2(0.5f, 1f), 30);
        w.countText.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(130, 36));
        w.countText.text = "";
        node.SetActive(false);
        return w;
    }

    internal static Text Label(Node parent, string name, Vector2 anchor, float size)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(340, 60));
        var t = n.AddComponent<Text>();
        t.fontSize = size;
        t.outline = CommonArt.TextOutline;
        return t;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public HeaderGUIController? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>Opens the pause popup from the header's button.</summary>
public static class ShowGuiPopUp
{
    /// <summary>The click feedback; while the level is undecided, the pause popup and the paused flag.</summary>
    public static void ShowGamePause()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        var board = GameBoard.Instance;
        if (board?.WController is not { GameResult: GameResult.None }) return;
        BubblesGuiController.Instance?.ShowGamePause();
        board.IsPausedGame = true;
    }
}
