using System.Collections;
using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// One booster button of the footer: its picture, the count or a plus sign, the lock below its unlock
/// level, the gauge of the two boosters that charge from play with its glow and combo text, and the
/// arrows and masks of the booster lessons. A tap arms the booster, or opens its shop when none is left.
/// </summary>
public sealed class FooterBoosterHelper : Component
{
    public FooterBoosterType footerType;
    public BoosterFunc? booster;
    public Text? boosterCounter;
    public Image? boosterImage;
    public Image? countImage;
    public Image? imgInfinite;
    public Image? plusImage;
    public Image? imgFill;
    public Image? imgFrameLock;
    public Image? imgLock;
    public Image? imgArrowTutorial;
    public Image? imgArrowFullFill;
    public Node? objTutorialMask;
    public Node? objSpriteTutorial;
    public Image[] arrImgFrames = [];
    public string[] arrSprFrames = [LevelUiArt.BoosterFrame, LevelUiArt.BoosterFrameHard];
    public Text? txtCombo;
    public AudioClip? clipSoundUse;
    public Node? Gaugefull;
    public NodeTemplate? boosterShop;
    public bool isAccumulation;
    public bool isClickinfiniteTutorial;
    public int LevelUnLock = 1;
    public bool playSoundFull;
    public int indexShootBooster = 1;
    public bool isLock;
    public bool isDeviceWeak;

    private BoosterFunc? _listened;

    /// <summary>Time of the gauge's rise.</summary>
    public const float FillSeconds = 0.3f;

    public bool isFullFill => imgFill != null && imgFill.fillAmount >= 1f;

    private static int Level1 => DadorudIdavud.CurrentLevel + 1;

    /// <summary>The lesson level of a booster that charges from play: the lesson is its gauge, not its shop.</summary>
    private bool IsGaugeLesson => (footerType is FooterBoosterType.BOOMB or FooterBoosterType.LAZE) && LevelUnLock == Level1;

    /// <summary>The booster's own lesson level: the multicolour on level 12, the fire row on level 19.</summary>
    private bool IsOwnTutorialLevel =>
        (footerType == FooterBoosterType.MULTI && DadorudIdavud.CurrentLevel == 11)
        || (footerType == FooterBoosterType.ROW && DadorudIdavud.CurrentLevel == 18);

    protected override void Start()
    {
        isDeviceWeak = CheckWeakDevice.IsDeviceWeak;
        StartCoroutine(WaitForBooster());
    }

    private IEnumerator WaitForBooster()
    {
        while (booster == null) yield return null;
        Listen(booster);
        int skin = HeaderGUIController.SkinIndex;
        foreach (var frame in arrImgFrames)
            if (frame != null) frame.spriteName = arrSprFrames[skin];
        if (BoosterFunc.ActiveBooster != null) BoosterFunc.SetActiveBooster();
        RefreshFooterGui();
        if (imgFill != null) imgFill.fillAmount = 0f;
        SetImageValueBubble();
        SetGaugefull();
    }

    private void Listen(BoosterFunc b)
    {
        _listened = b;
        b.ChangeCountEvent += ChangeCountEventHandler;
        b.FooterClickEvent += FooterClickEventHandler;
        b.ActivateEvent += ShowActive;
        b.ChangeImageCountEvent += ChangeImageCountEvent;
    }

    // The catalogue's booster outlives the level scene; it must not keep this button alive.
    protected override void OnDestroy()
    {
        Tweens.Kill(Node);
        if (imgFill != null) Tweens.Kill(imgFill);
        if (_listened == null) return;
        _listened.ChangeCountEvent -= ChangeCountEventHandler;
        _listened.FooterClickEvent -= FooterClickEventHandler;
        _listened.ActivateEvent -= ShowActive;
        _listened.ChangeImageCountEvent -= ChangeImageCountEvent;
        _listened = null;
    }

    public void ChangeCountEventHandler(int count) => RefreshFooterGui();

    public void FooterClickEventHandler() => ShowActive(booster);

    public void ChangeImageCountEvent()
    {
        SetImageValueBubble();
        SetGaugefull();
    }

    public void ChangeValueFillEventHandler(float value, float max) => SetFill(value, max);

    public void RefreshFooterGui()
    {
        if (booster == null) return;
        if (boosterCounter != null) boosterCounter.text = booster.Count.ToString(CultureInfo.InvariantCulture);
        if (booster.Use != Node.ActiveSelf) Node.SetActive(booster.Use);
    }

    /// <summary>Ends the button's running tweens.</summary>
    public void ShowActive(BoosterFunc? _) => Tweens.Complete(Node);

    public void SetGaugefull() => Gaugefull?.SetActive(isFullFill && !isDeviceWeak);

    /// <summary>The count badge, the plus badge (none on a gauge's lesson) or (on the booster's lesson) the infinity badge.</summary>
    public void SetImageValueBubble()
    {
        if (booster == null) return;
        bool own = IsOwnTutorialLevel;
        if (isFullFill)
        {
            countImage?.Node.SetActive(false);
            plusImage?.Node.SetActive(false);
        }
        else if (booster.Count > 0 || own)
        {
            countImage?.Node.SetActive(true);
            imgInfinite?.Node.SetActive(own && LevelUnLock == Level1);
            plusImage?.Node.SetActive(false);
        }
        else
        {
            countImage?.Node.SetActive(false);
            imgInfinite?.Node.SetActive(false);
            // On the gauge's lesson the button sells nothing, so it shows no plus.
            plusImage?.Node.SetActive(!IsGaugeLesson);
        }
        boosterCounter?.Node.SetActive(!own);
    }

    /// <summary>The button's tap.</summary>
    public void Booster_Click()
    {
        if (booster == null) return;
        if (BubblesShooter.Instance is { isSwap: true } || isLock || GameBoard.Instance is { isEndGame: true }
            || BubblesShooter.shootBubble == null || TouchPad.Instance is { IsTouched: true }) return;
        bool full = isFullFill;
        var footer = FooterGUIController.Instance;
        if (!TutorialGui.IsStepOpen)
        {
            // On the gauge's lesson an empty booster explains its gauge again: a lesson never leads into a shop.
            if (IsGaugeLesson && booster.Count <= 0 && !full && TutorialGui.instance is { } lesson && lesson.ShowInfoAgain(DadorudIdavud.CurrentLevel))
            {
                DadorudIdavud.Instance?.OnVibrationButton();
                return;
            }
            booster.FooterClickEventHandler(full, SetFullFillTutorial, footerType, footerType);
            if (booster.Count == 0 && !full && !(isClickinfiniteTutorial && LevelUnLock == Level1))
                BubblesGuiController.Instance?.ShowPopUp(boosterShop);
            ShowActive(booster);
            if (booster.Count <= 0 && !full && !IsOwnTutorialLevel)
            {
                DadorudIdavud.Instance?.OnVibrationButton();
                CloseMaskTutorialBooster();
                return;
            }
            PlayUseSound();
            footer?.SetHideBottomUI(full);
            CloseMaskTutorialBooster();
            return;
        }
        // A lesson step is open: only a step that waits for this booster takes the tap.
        var tutorial = TutorialGui.instance!;
        var step = tutorial.CurrentStep;
        if (step is not { isClickTutorialBooster: true } || LevelUnLock != Level1) return;
        CloseMaskTutorialBooster();
        tutorial.CloseTutorial();
        if (!step.isOpenPopupCommon) TutorialGui.ShowBonusBall();
        if (!IsOwnTutorialLevel) return;
        booster.FooterClickEventHandler(full, null, footerType, footerType);
        if (full && clipSoundUse != null) PlayUseSound();
        else DadorudIdavud.Instance?.OnVibrationButton();
        footer?.SetHideBottomUI(full);
        if (step.isOpenPopupCommon) tutorial.popupCommon?.OnShow(step.strPopupCommon, step.sprPopupCommon);
    }

    private void PlayUseSound()
    {
        if (clipSoundUse != null) SoundMaster.Instance?.PlayClip(0f, clipSoundUse);
    }

    /// <summary>After arming, on the gauge lessons of levels 2 and 6: the lesson's next step.</summary>
    public void SetFullFillTutorial()
    {
        int level = DadorudIdavud.CurrentLevel;
        var tutorial = TutorialGui.instance;
        if (LevelUnLock != Level1 || (level != 1 && level != 5) || tutorial == null || !LiveObject.IsLive(tutorial) || tutorial.IsTutorialDone()) return;
        tutorial.OnShowTutorialStep(level);
        tutorial.ChangeBackGroundTutorial(true, false);
    }

    /// <summary>Raises the gauge by value / max over 0.3 s; nothing on a full gauge or without one.</summary>
    public void SetFill(float _ValueFill, float _MaxValue)
    {
        if (imgFill == null || isFullFill) return;
        playSoundFull = false;
        var fill = imgFill;
        Tweens.Kill(fill);
        float to = fill.fillAmount + (_MaxValue != 0f ? _ValueFill / _MaxValue : 0f);
        if (!float.IsFinite(to)) return;
        fill.FillTo(to, FillSeconds).OnUpdate(UpdateValue);
    }

    /// <summary>Empties the gauge at once; the combo it counted starts again, so its text goes as at the level's start.</summary>
    public void RefreshFill()
    {
        txtCombo?.Node.SetActive(false);
        if (imgFill == null) return;
        Tweens.Kill(imgFill);
        imgFill.fillAmount = 0f;
        SetImageValueBubble();
        SetGaugefull();
        imgArrowFullFill?.Node.SetActive(false);
    }

    public void UpdateValue()
    {
        SetImageValueBubble();
        SetGaugefull();
        if (!isFullFill) return;
        if (footerType == FooterBoosterType.LAZE) GameBoard.Instance?.ShowTextBubbleDrop(1);
        else if (footerType == FooterBoosterType.BOOMB) GameBoard.Instance?.ShowTextBubbleDrop(0);
        if (!playSoundFull)
        {
            playSoundFull = true;
            FooterGUIController.Instance?.PlaySoundFullFill();
        }
        imgArrowFullFill?.Node.SetActive(LevelUnLock == Level1);
        // A full gauge's arrow points at the button now, which pays for the booster.
        if (IsGaugeLesson) imgArrowTutorial?.Node.SetActive(false);
    }

    public void OnShowArrow(bool isShow)
    {
        if (imgArrowTutorial == null || imgArrowFullFill is { Node.ActiveInHierarchy: true }) return;
        imgArrowTutorial.Node.SetActive(isShow);
    }

    public void OnShowCombo(int countCombo)
    {
        if (txtCombo == null) return;
        txtCombo.Node.SetActive(true);
        txtCombo.text = "Combo X" + countCombo.ToString("N0", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The lesson marks on the unlock level itself (on a gauge's lesson only the arrow at the gauge: the
    /// button is not to be tapped yet); locked below it.
    /// </summary>
    public void CheckLock()
    {
        bool lesson = LevelUnLock == Level1;
        imgArrowTutorial?.Node.SetActive(lesson && !(IsGaugeLesson && isFullFill));
        objTutorialMask?.SetActive(lesson && !IsGaugeLesson);
        objSpriteTutorial?.SetActive(lesson && !IsGaugeLesson);
        if (Level1 < LevelUnLock) LockBooster();
        else UnLockBooster();
    }

    public void LockBooster()
    {
        isLock = true;
        imgFrameLock?.Node.SetActive(true);
        imgLock?.Node.SetActive(true);
        Tint(0.5f);
    }

    public void UnLockBooster()
    {
        isLock = false;
        imgFrameLock?.Node.SetActive(false);
        imgLock?.Node.SetActive(false);
        Tint(1f);
    }

    private void Tint(float alpha)
    {
        var c = (plusImage?.color ?? Color.white).WithAlpha(alpha);
        if (plusImage != null) plusImage.color = c;
        if (countImage != null) countImage.color = c;
        if (boosterCounter != null) boosterCounter.color = c;
    }

    public void CloseMaskTutorialBooster()
    {
        imgArrowTutorial?.Node.SetActive(false);
        imgArrowFullFill?.Node.SetActive(false);
        objTutorialMask?.SetActive(false);
        objSpriteTutorial?.SetActive(false);
    }

    public int SetMinusBooster() => isFullFill ? 0 : indexShootBooster;

    public void SetActivePlusIcon(bool isActive)
    {
        if (footerType is FooterBoosterType.BOOMB or FooterBoosterType.LAZE) return;
        plusImage?.Node.SetActive(isActive);
    }

    public void BoosterClickTutorial() { }

    // ---- templates ----

    /// <summary>The level from which each button is unlocked, as the lessons are recorded.</summary>
    public static int LessonLevel(FooterBoosterType type) => type switch
    {
        FooterBoosterType.BOOMB => 2,
        FooterBoosterType.LAZE => 6,
        FooterBoosterType.MULTI => 12,
        FooterBoosterType.ROW => 19,
        _ => 1,
    };

    public static string Icon(FooterBoosterType type) => type switch
    {
        FooterBoosterType.LAZE => RewardArt.Beam,
        FooterBoosterType.ROW => RewardArt.FireRow,
        FooterBoosterType.MULTI => RewardArt.Rainbow,
        _ => RewardArt.Bomb,
    };

    private static readonly Dictionary<FooterBoosterType, NodeTemplate> Templates = new();

    /// <summary>The button template of a kind of booster.</summary>
    public static NodeTemplate TemplateFor(FooterBoosterType type)
    {
        lock (Templates)
        {
            if (!Templates.TryGetValue(type, out var t)) Templates[type] = t = new NodeTemplate("Footer" + type, p => Build(p, type));
            return t;
        }
    }

    /// <summary>A button is as big as this; the gauge of the bomb and the laser sits just under it.</summary>
    public static readonly Vector2 ButtonSize = new(150, 104);
    public static readonly Vector2 GaugeSize = new(120, 18);
    public static readonly Vector2 GaugeOffset = new(0, 12);

    private static Node Build(Node? parent, FooterBoosterType type)
    {
        var node = new Node("Booster" + type, parent);
        node.AddComponent<RectTransform>().sizeDelta = ButtonSize;
        var h = node.AddComponent<FooterBoosterHelper>();
        h.footerType = type;
        h.LevelUnLock = LessonLevel(type);
        h.isClickinfiniteTutorial = type is FooterBoosterType.MULTI or FooterBoosterType.ROW;
        h.clipSoundUse = Sounds.Click;

        bool gauge = type is FooterBoosterType.BOOMB or FooterBoosterType.LAZE;
        if (gauge)
        {
            // Under the button and inside the canvas, the halo behind the bar.
            var glow = new Node("Gaugefull", node);
            glow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), GaugeOffset, GaugeSize + new Vector2(40, 20));
            var glowImage = glow.AddComponent<Image>();
            glowImage.spriteName = CommonArt.BarGlow;
            glowImage.raycastTarget = false;
            var frameGlow = new Node("FrameGlow", glow);
            frameGlow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, -62), new Vector2(180, 180));
            var frameGlowImage = frameGlow.AddComponent<Image>();
            frameGlowImage.spriteName = LevelUiArt.BoosterGlow;
            frameGlowImage.raycastTarget = false;
            glow.AddComponent<GlowPulse>();
            glow.SetActive(false);
            h.Gaugefull = glow;
        }
        var frameNode = new Node("Frame", node);
        frameNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(108, 104));
        var frame = frameNode.AddComponent<Image>();
        frame.spriteName = LevelUiArt.BoosterFrame;
        h.arrImgFrames = [frame];
        node.AddComponent<Button>().onClick += h.Booster_Click;

        h.boosterImage = Picture(node, "Icon", Icon(type), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(80, 80));
        h.countImage = Picture(node, "CountBadge", LevelUiArt.BadgeCount, new Vector2(0.5f, 0f), new Vector2(42, 14), new Vector2(46, 46));
        h.boosterCounter = HeaderGUIController.Label(h.countImage.Node, "Count", new Vector2(0.5f, 0.5f), 24);
        h.boosterCounter.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -1), new Vector2(46, 34));
        h.boosterCounter.text = "0";
        h.imgInfinite = Picture(node, "InfiniteBadge", LevelUiArt.BadgeInfinite, new Vector2(0.5f, 0f), new Vector2(42, 14), new Vector2(46, 46));
        h.imgInfinite.Node.SetActive(false);
        h.plusImage = Picture(node, "PlusBadge", LevelUiArt.BadgePlus, new Vector2(0.5f, 0f), new Vector2(42, 14), new Vector2(46, 46));
        h.plusImage.Node.SetActive(false);

        if (gauge) h.imgFill = WindowLook.Bar(node, new Vector2(0.5f, 1f), GaugeSize, "Gauge", GaugeOffset);
        if (type == FooterBoosterType.LAZE)
        {
            h.txtCombo = HeaderGUIController.Label(node, "Combo", new Vector2(0.5f, 0f), 24);
            // On the gauge it counts towards: above the button it would cover the moves counter.
            h.txtCombo.rectTransform!.Place(new Vector2(0.5f, 1f), GaugeOffset, new Vector2(170, 30));
            h.txtCombo.Node.SetActive(false);
        }

        h.imgFrameLock = Picture(node, "LockFrame", LevelUiArt.LockFrame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(108, 104));
        h.imgLock = Picture(node, "Lock", LevelUiArt.Lock, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(62, 62));
        h.imgFrameLock.Node.SetActive(false);
        h.imgLock.Node.SetActive(false);

        var mask = new Node("TutorialMask", node);
        mask.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        var maskImage = mask.AddComponent<Image>();
        maskImage.spriteName = LevelUiArt.TutorialMask;
        maskImage.raycastTarget = false;
        mask.SetActive(false);
        h.objTutorialMask = mask;
        var hand = Picture(node, "TutorialHand", LevelUiArt.Hand, new Vector2(0.5f, 0.5f), new Vector2(34, 40), new Vector2(80, 80));
        hand.Node.AddComponent<Bob>().amplitude = 8f;
        hand.Node.SetActive(false);
        h.objSpriteTutorial = hand.Node;
        h.imgArrowTutorial = gauge ? GaugeArrow(node, type) : Arrow(node, "Arrow", type);
        if (gauge) h.imgArrowFullFill = Arrow(node, "ArrowFull", type);
        return node;
    }

    /// <summary>
    /// The bobbing arrow that points at a button: above it, or for the laser, whose top the moves counter
    /// covers, at its left pointing right.
    /// </summary>
    private static Image Arrow(Node button, string name, FooterBoosterType type)
    {
        bool beside = type == FooterBoosterType.LAZE;
        var arrow = beside
            ? Picture(button, name, LevelUiArt.ArrowDown, new Vector2(0f, 0.5f), new Vector2(-28, 0), new Vector2(56, 56))
            : Picture(button, name, LevelUiArt.ArrowDown, new Vector2(0.5f, 0f), new Vector2(0, -46), new Vector2(56, 56));
        var bob = arrow.Node.AddComponent<Bob>();
        bob.amplitude = 8f;
        if (beside)
        {
            arrow.Node.LocalRotation = 90f;
            bob.axis = Vector2.UnitX;
        }
        arrow.Node.SetActive(false);
        return arrow;
    }

    /// <summary>
    /// The gauge lesson's arrow: beside the gauge under the button, on the side towards the middle of the
    /// footer (the bomb's gauge from the right, the laser's from the left), pointing at it.
    /// </summary>
    private static Image GaugeArrow(Node button, FooterBoosterType type)
    {
        bool fromRight = type == FooterBoosterType.BOOMB;
        float x = GaugeSize.X / 2f + 26f;
        var arrow = Picture(button, "GaugeArrow", LevelUiArt.ArrowDown, new Vector2(0.5f, 1f), new Vector2(fromRight ? x : -x, GaugeOffset.Y), new Vector2(36, 36));
        arrow.Node.LocalRotation = fromRight ? -90f : 90f;
        var bob = arrow.Node.AddComponent<Bob>();
        bob.amplitude = 6f;
        bob.axis = Vector2.UnitX;
        arrow.Node.SetActive(false);
        return arrow;
    }

    private static Image Picture(Node parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = n.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return img;
    }
}

/// <summary>A full gauge's halo breathes while the booster is ready, and rests at its brightest while nothing is touched.</summary>
public sealed class GlowPulse : Component
{
    private const float Speed = 4f;

    private readonly List<Image> _images = new();
    private IdleLoop _loop;

    protected override void Start() => _images.AddRange(Node.GetComponentsInChildren<Image>(true));

    protected override void Update()
    {
        float t = _loop.Advance(Time.unscaledDeltaTime, Host.MotionSettled, MathF.Tau / Speed);
        float a = 0.65f + 0.35f * MathF.Cos(t * Speed);
        foreach (var img in _images) img.color = Color.white.WithAlpha(a);
    }
}
