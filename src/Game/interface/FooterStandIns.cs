using Tessaril.Game.Art;

namespace Vantor;

/// <summary>
/// One booster button of the level footer: its gauge, reminder arrow and combo text, and the click
/// that chooses its booster.
/// </summary>
public sealed class FooterBoosterHelper : Component
{
    public FooterBoosterType footerType;
    public Image? imgFill;
    /// <summary>The halo behind a full gauge; it pulses while the booster is ready.</summary>
    public Image? imgGlow;
    public Text? txtCombo;
    public Text? txtCount;
    public Node? arrow;
    public BoosterFunc? booster;
    public Button? button;

    /// <summary>The level (from 1) whose lesson teaches this booster.</summary>
    public int LevelUnLock;

    /// <summary>The level each booster is taught on: the gauges on 2 and 6, multicolour 12, fire row 19.</summary>
    public static int LessonLevel(FooterBoosterType type) => type switch
    {
        FooterBoosterType.BOOMB => 2,
        FooterBoosterType.LAZE => 6,
        FooterBoosterType.MULTI => 12,
        FooterBoosterType.ROW => 19,
        _ => 0,
    };

    private float _fillFrom, _fillTo, _fillTime = -1f;
    private const float FillSeconds = 0.3f;

    public bool isFullFill => imgFill != null && imgFill.fillAmount >= 1f;

    /// <summary>Animates the gauge up by value / max over 0.3 s; nothing on a full gauge or without one.</summary>
    public void SetFill(float value, float max)
    {
        if (imgFill == null || isFullFill || max <= 0) return;
        _fillFrom = imgFill.fillAmount;
        _fillTo = Math.Min(1f, _fillFrom + value / max);
        _fillTime = 0f;
    }

    /// <summary>Empties the gauge at once.</summary>
    public void RefreshFill()
    {
        if (imgFill == null) return;
        imgFill.fillAmount = 0f;
        _fillTime = -1f;
    }

    public void OnShowArrow(bool show) => arrow?.SetActive(show);

    public void OnShowCombo(int countCombo)
    {
        if (txtCombo == null) return;
        txtCombo.Node.SetActive(true);
        txtCombo.text = "Combo X" + countCombo.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Refresh()
    {
        if (txtCount != null && booster != null)
            txtCount.text = booster.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void RefreshCount(int _) => Refresh();

    /// <summary>Listens to its booster, which lives in the catalogue and outlasts the level scene.</summary>
    public void Listen(BoosterFunc b)
    {
        booster = b;
        b.ChangeImageCountEvent += Refresh;
        b.ChangeCountEvent += RefreshCount;
    }

    // The catalogue's booster would otherwise keep every level's footer alive.
    protected override void OnDestroy()
    {
        if (booster == null) return;
        booster.ChangeImageCountEvent -= Refresh;
        booster.ChangeCountEvent -= RefreshCount;
    }

    /// <summary>The button's click: ignored while the board is touched or a swap is running.</summary>
    public void OnClick()
    {
        if (booster == null) return;
        if (TouchPad.Instance is { IsTouched: true } || BubblesShooter.Instance is { isSwap: true }) return;
        if (GameBoard.Instance is { isEndGame: true }) return;
        if (TutorialGui.IsStepOpen)
        {
            OnClickInLesson(booster);
            return;
        }
        booster.FooterClickEventHandler(isFullFill, () => FooterGUIController.Instance?.SetHideBottomUI(), footerType, footerType);
        if (BoosterFunc.ActiveBooster == null) FooterGUIController.Instance?.SetRevealBottomUI();
    }

    /// <summary>
    /// While a lesson's step is open only a step that waits for this booster takes the tap: it closes, and
    /// on the booster's own lesson level the booster is armed (free there).
    /// </summary>
    private void OnClickInLesson(BoosterFunc b)
    {
        var tutorial = TutorialGui.instance!;
        var step = tutorial.CurrentStep;
        if (step is not { isClickTutorialBooster: true } || LevelUnLock != DadorudIdavud.CurrentLevel + 1) return;
        FooterGUIController.Instance?.CloseMaskTutorialBooster();
        tutorial.CloseTutorial();
        if (!step.isOpenPopupCommon) TutorialGui.ShowBonusBall();
        b.FooterClickEventHandler(isFullFill, null, footerType, footerType);
        if (BoosterFunc.ActiveBooster == b) FooterGUIController.Instance?.SetHideBottomUI();
        if (step.isOpenPopupCommon) tutorial.popupCommon?.OnShow(step.strPopupCommon, step.sprPopupCommon);
    }

    protected override void Update()
    {
        if (imgGlow != null)
        {
            bool full = isFullFill;
            if (imgGlow.Node.ActiveSelf != full) imgGlow.Node.SetActive(full);
            if (full) imgGlow.color = Color.white.WithAlpha(0.65f + 0.35f * MathF.Sin(Time.unscaledTime * 4f));
        }
        if (_fillTime < 0f || imgFill == null) return;
        _fillTime += Time.deltaTime;
        var t = Math.Min(1f, _fillTime / FillSeconds);
        imgFill.fillAmount = _fillFrom + (_fillTo - _fillFrom) * t;
        if (t >= 1f) _fillTime = -1f;
        // A gauge updated while full shows its text (0 the bomb's, 1 the laser's).
        if (isFullFill) GameBoard.Instance?.ShowTextBubbleDrop(footerType == FooterBoosterType.LAZE ? 1 : 0);
    }
}

/// <summary>The level's booster footer (a plain stand-in until the level interface exists).</summary>
public sealed class FooterGUIController : Component
{
    public static FooterGUIController? Instance { get; private set; }

    public readonly List<FooterBoosterHelper> boosters = new();
    public Node? buyMovesOption;
    public Node? tapToSkip;
    public CancelBubbleBooster? cancelButton;

    public FooterBoosterHelper? footerBoomb => boosters.Find(b => b.footerType == FooterBoosterType.BOOMB);
    public FooterBoosterHelper? footerLaze => boosters.Find(b => b.footerType == FooterBoosterType.LAZE);

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => WinController.OnShowOptionBuyMoves += OnShowOptionMoves;

    protected override void OnDisable() => WinController.OnShowOptionBuyMoves -= OnShowOptionMoves;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetControlActivity(bool activity)
    {
        foreach (var b in boosters)
            if (b.button != null) b.button.interactable = activity;
    }

    public void SetRevealBottomUI()
    {
        foreach (var b in boosters) b.Refresh();
        cancelButton?.Node.SetActive(false);
    }

    /// <summary>A booster took the shot slot: the cancel button shows.</summary>
    public void SetHideBottomUI() => cancelButton?.Node.SetActive(true);

    public void OnShowOptionMoves(bool show)
    {
        var result = GameBoard.Instance?.WController?.GameResult ?? GameResult.None;
        buyMovesOption?.SetActive(show && result == GameResult.None);
    }

    public void OnTapToSkip(bool show) => tapToSkip?.SetActive(show);

    public void CloseMaskTutorialBooster()
    {
        foreach (var b in boosters) b.OnShowArrow(false);
    }

    /// <summary>A lesson's step waits for a booster: the booster taught on this level shows its arrow.</summary>
    public void ShowTutorialBooster(int level)
    {
        foreach (var b in boosters)
            if (b.LevelUnLock == level + 1) b.OnShowArrow(true);
    }

    /// <summary>A booster button; the gauge of the bomb and the laser sits just under it.</summary>
    public static readonly Vector2 ButtonSize = new(150, 104);
    public static readonly Vector2 GaugeSize = new(130, 18);
    public static readonly Vector2 GaugeOffset = new(0, 12);

    /// <summary>The height of the buttons' centres, as a part of the canvas height.</summary>
    public const float ButtonRow = 0.935f;

    /// <summary>Adds a button for a booster.</summary>
    public FooterBoosterHelper AddButton(BoosterFunc booster, FooterBoosterType type, string label, Vector2 anchor)
    {
        var node = new Node("Booster" + type, Node);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, ButtonSize);
        var bg = node.AddComponent<Image>();
        bg.spriteName = CommonArt.ButtonPill;
        var button = node.AddComponent<Button>();
        var helper = node.AddComponent<FooterBoosterHelper>();
        helper.footerType = type;
        helper.LevelUnLock = FooterBoosterHelper.LessonLevel(type);
        helper.button = button;
        booster.footerBooster = helper;
        button.onClick += helper.OnClick;

        var labelNode = new Node("Label", node);
        labelNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(150, 40));
        var text = labelNode.AddComponent<Text>();
        text.text = label;
        text.fontSize = 26;
        text.outline = CommonArt.TextOutline;

        var countNode = new Node("Count", node);
        countNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(150, 36));
        helper.txtCount = countNode.AddComponent<Text>();
        helper.txtCount.fontSize = 24;
        helper.txtCount.outline = CommonArt.TextOutline;

        if (type is FooterBoosterType.BOOMB or FooterBoosterType.LAZE)
        {
            // Under the button and inside the canvas, the halo behind the bar.
            var glow = new Node("Glow", node);
            glow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), GaugeOffset, GaugeSize + new Vector2(40, 20));
            helper.imgGlow = glow.AddComponent<Image>();
            helper.imgGlow.spriteName = CommonArt.BarGlow;
            helper.imgGlow.raycastTarget = false;
            glow.SetActive(false);
            var track = new Node("Gauge", node);
            track.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), GaugeOffset, GaugeSize);
            track.AddComponent<Image>().spriteName = CommonArt.BarTrack;
            var fill = new Node("Fill", track);
            fill.AddComponent<RectTransform>().Stretch();
            helper.imgFill = fill.AddComponent<Image>();
            helper.imgFill.spriteName = CommonArt.BarFill;
            helper.imgFill.filled = true;
            helper.imgFill.fillAmount = 0f;
            helper.imgFill.raycastTarget = false;
        }
        // The lesson's arrow over the button.
        var arrow = new Node("Arrow", node);
        arrow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, -70), new Vector2(64, 80));
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.spriteName = LevelUiArt.ArrowDown;
        arrowImage.preserveAspect = true;
        arrowImage.raycastTarget = false;
        arrow.AddComponent<Bob>();
        arrow.SetActive(false);
        helper.arrow = arrow;
        helper.Listen(booster);
        boosters.Add(helper);
        helper.Refresh();
        return helper;
    }
}
