using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The level scene's tutorial panel: the steps of the running level's lesson, each a text bubble over
/// the board (with an optional OK button) or the info window. While a step is open, and for the first
/// 2.2 s of a level with a lesson (longer while the start's offers or another window show), the level's
/// input is held. Levels 1 and 4 close their step with the
/// first touch, level 3 with a touch-and-release that swaps the shooter's bubbles. Nothing is saved.
/// </summary>
public class TutorialGui : Component
{
    public const string ResourcePath = "Data/LevelTutorial";

    /// <summary>Seconds a level with a lesson holds input before its first step opens.</summary>
    public const float HoldSeconds = 2.2f;

    public static TutorialGui? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The lessons: the record at position N has Id N; levels 1 to 4 sit at positions 0 to 3.</summary>
    public List<LevelTutorial> lstLevelTutorial = new();
    public int idTut;
    public int stepTutorial;

    /// <summary>A step is open (the text bubble shows, or the info window is open).</summary>
    public bool isOpenTutorial;

    /// <summary>The level has a lesson whose first step has not opened yet (the hold at the level start).</summary>
    public bool IsHaveTutorial;
    public bool isTutorialSwap;

    public Node? Panel;
    public Image? imageTutorial;
    public RectTransform? imgRectTransform;
    public Text? txtTutorial;
    public Button? btnOk;
    public Image? imgArrowBG;
    public PopupCommon? popupCommon;

    /// <summary>The running level's lesson has not opened its first step yet.</summary>
    public static bool IsTutorialPending => LiveObject.IsLive(instance) && instance!.IsHaveTutorial;

    /// <summary>A step of the running level's lesson is open.</summary>
    public static bool IsStepOpen => LiveObject.IsLive(instance) && instance!.isOpenTutorial;

    /// <summary>The player's input waits: a step is open or due.</summary>
    public static bool HoldsInput => LiveObject.IsLive(instance) && (instance!.isOpenTutorial || instance.IsHaveTutorial);

    protected override void Awake()
    {
        if (LiveObject.IsLive(instance) && instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance = this;
        lstLevelTutorial = Load();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        CheckModeEdit();
        StartCoroutine(StartLevel());
    }

    private System.Collections.IEnumerator StartLevel()
    {
        int level = DadorudIdavud.CurrentLevel;
        if (FindRecord(level) != null) IsHaveTutorial = true;
        yield return new WaitForSeconds(HoldSeconds);
        // One window at a time: the lesson's note waits for the start's offers and any window over the level.
        while (IsHaveTutorial && WindowsWait()) yield return null;
        SwitchStartLevelTutorial(level);
        // The hold ends with its time even when the lesson is gone meanwhile: it never strands the player.
        IsHaveTutorial = false;
    }

    private bool WindowsWait() => GameBoard.Instance is { IsStartOfferDue: true } || WindowsOnScreen.Any(Node.Scene);

    // ---- data ----

    /// <summary>The lessons of the data file, each record checked against its place; no file, no lessons.</summary>
    public static List<LevelTutorial> Load()
    {
        var resources = Core.HostServices.Running?.Resources;
        if (resources == null) return new List<LevelTutorial>();
        if (!resources.Exists(ResourcePath))
        {
            Log.Warning($"no lessons: {resources.FileOf(ResourcePath)} is missing");
            return new List<LevelTutorial>();
        }
        var data = resources.TryLoad<LevelTutorialData>(ResourcePath);
        if (data == null) return new List<LevelTutorial>();
        return new List<LevelTutorial>(data.lstLevelTutorial);
    }

    private LevelTutorial? FindRecord(int level) => lstLevelTutorial.Find(r => r.level == level + 1);

    private LevelTutorial? Record(int position) => position >= 0 && position < lstLevelTutorial.Count ? lstLevelTutorial[position] : null;

    /// <summary>The step that opens next of the running lesson, or null.</summary>
    public StepLevelTutorial? CurrentStep
    {
        get
        {
            var r = Record(idTut);
            return r != null && stepTutorial < r.numberTutorial && stepTutorial < r.lstStepLevel.Count ? r.lstStepLevel[stepTutorial] : null;
        }
    }

    // ---- operations ----

    public void SwitchStartLevelTutorial(int level)
    {
        var r = FindRecord(level);
        if (r == null) return;
        IsHaveTutorial = false;
        idTut = r.Id;
        OpenTutorialLevel(idTut);
        if (r.isChangeBackground) ChangeBackGroundTutorial(true, true);
    }

    /// <summary>Opens step <see cref="stepTutorial"/> of the record at the position.</summary>
    public void OpenTutorialLevel(int position)
    {
        var r = Record(position);
        if (r == null || stepTutorial >= r.numberTutorial || stepTutorial >= r.lstStepLevel.Count) return;
        var s = r.lstStepLevel[stepTutorial];
        if (s.isOpenPopupCommon)
        {
            if (popupCommon != null) popupCommon.OnShow(s.strPopupCommon, s.sprPopupCommon);
            return;
        }
        imageTutorial?.Node.SetActive(true);
        isOpenTutorial = true;
        if (imgRectTransform != null)
        {
            imgRectTransform.anchorMax = new Vector2(1f, 0f);
            imgRectTransform.anchorMin = new Vector2(0f, 0f);
            imgRectTransform.anchoredPosition = new Vector2(s.Pos.X, s.Pos.Y);
        }
        if (txtTutorial != null) txtTutorial.text = s.strTutorial;
        btnOk?.Node.SetActive(s.isOpenButon);
        if (s.isClickTutorialBooster) FooterGUIController.Instance?.ShowTutorialBooster(DadorudIdavud.CurrentLevel);
    }

    /// <summary>Opens the info window of the level's lesson again (its first info step); false when it has none.</summary>
    public bool ShowInfoAgain(int level)
    {
        var step = FindRecord(level)?.lstStepLevel.Find(s => s.isOpenPopupCommon);
        if (step == null || popupCommon == null) return false;
        popupCommon.OnShow(step.strPopupCommon, step.sprPopupCommon);
        return true;
    }

    public void OnShowTutorialStep(int level)
    {
        if (FindRecord(level) != null) OpenTutorialLevel(idTut);
    }

    public void CloseTutorial()
    {
        bool bubble = imageTutorial != null && imageTutorial.Node.ActiveSelf;
        bool info = popupCommon != null && popupCommon.Node.ActiveSelf;
        if (bubble || info)
        {
            isOpenTutorial = false;
            stepTutorial++;
            imageTutorial?.Node.SetActive(false);
            if (info) popupCommon!.Close();
        }
        ChangeBackGroundTutorial(false, false);
    }

    public bool IsTutorialDone()
    {
        var r = Record(idTut);
        return r == null || stepTutorial >= r.numberTutorial;
    }

    public int GetIndexTut(int level) => FindRecord(level)?.Id ?? 0;

    public void ChangeBackGroundTutorial(bool dark, bool arrow)
    {
        BubblesShooter.Instance?.BgTutorial?.SetActive(dark);
        imgArrowBG?.Node.SetActive(arrow);
    }

    /// <summary>
    /// The per-frame touch rules; true when the touch of this frame closed a step (it then aims nothing).
    /// </summary>
    public bool TouchTutorial(int level)
    {
        bool touched = TouchPad.Instance is { IsTouched: true };
        if (touched && level is 0 or 3)
        {
            var r = Record(level);
            if (r == null || stepTutorial >= r.numberTutorial) return false;
            bool wasOpen = isOpenTutorial;
            var shooter = BubblesShooter.Instance;
            if (shooter != null)
            {
                shooter.isShowShootLineTutorial = false;
                shooter.closeTutorialLine();
            }
            CloseTutorial();
            return wasOpen;
        }
        if (touched && level == 2)
        {
            if (isOpenTutorial) isTutorialSwap = true;
            return false;
        }
        if (!touched && isTutorialSwap && isOpenTutorial)
        {
            BubblesShooter.Instance?.Swap(null);
            isTutorialSwap = false;
            CloseTutorial();
            ShowBonusBall();
            return true;
        }
        return false;
    }

    /// <summary>The OK button of the text bubble.</summary>
    public void _OnclickBtnOk()
    {
        if (!isOpenTutorial) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseTutorial();
        ShowBonusBall();
        FooterGUIController.Instance?.CloseMaskTutorialBooster();
    }

    public void CheckModeEdit() => Panel?.SetActive(GameBoard.gMode != GameMode.Edit);

    internal static void ShowBonusBall()
    {
        var popup = PopupBonusBall.instance;
        if (LiveObject.IsLive(popup)) popup!.Show();
    }

    // ---- the panel ----

    /// <summary>The panel on the level's canvas: the arrow, the text bubble with its OK button, and the info window.</summary>
    public static TutorialGui Build(Node canvas)
    {
        var root = new Node("TutorialGui", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var t = root.AddComponent<TutorialGui>();
        t.Panel = root;

        var arrow = new Node("ArrowBG", root);
        arrow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 880), new Vector2(90, 110));
        t.imgArrowBG = arrow.AddComponent<Image>();
        t.imgArrowBG.spriteName = LevelUiArt.ArrowDown;
        t.imgArrowBG.preserveAspect = true;
        t.imgArrowBG.raycastTarget = false;
        arrow.AddComponent<Bob>();
        arrow.SetActive(false);

        var bubble = new Node("TextBubble", root);
        t.imgRectTransform = bubble.AddComponent<RectTransform>();
        t.imgRectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 700), new Vector2(-80, 190));
        t.imageTutorial = bubble.AddComponent<Image>();
        t.imageTutorial.spriteName = WindowArt.Panel;
        t.imageTutorial.SliceBorder = WindowArt.PanelBorder;
        t.imageTutorial.raycastTarget = false;
        t.txtTutorial = WindowLook.Label(bubble, "Text", "", new Vector2(0.5f, 0.42f), new Vector2(560, 130), 34f);
        t.txtTutorial.raycastTarget = false;
        t.btnOk = WindowLook.Button(bubble, "Ok", "OK", new Vector2(0.86f, 0.82f), new Vector2(130, 70));
        t.btnOk.onClick += t._OnclickBtnOk;
        bubble.SetActive(false);

        t.popupCommon = PopupCommon.Build(root);
        return t;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public TutorialGui? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The lessons' data file.</summary>
public sealed class LevelTutorialData : IDataAsset
{
    public List<LevelTutorial> lstLevelTutorial = new();

    /// <summary>A record out of its place or short of steps would send a lesson to the wrong level: it stays, empty.</summary>
    public void OnLoaded(string file)
    {
        var records = DataRecords.Usable(lstLevelTutorial, file, nameof(lstLevelTutorial));
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            r.lstStepLevel = DataRecords.Usable(r.lstStepLevel, file, $"lstLevelTutorial[{i}].lstStepLevel");
            string? why = r.Id != i ? $"Id {r.Id} is not its position {i}"
                : r.level is >= 1 and <= 4 && r.level != i + 1 ? $"level {r.level} belongs at position {r.level - 1}"
                : i <= 3 && r.level != i + 1 ? $"position {i} is level {i + 1}'s"
                : r.numberTutorial < 0 || r.lstStepLevel.Count < r.numberTutorial ? $"{r.lstStepLevel.Count} steps for numberTutorial {r.numberTutorial}"
                : null;
            if (why == null) continue;
            Log.Warning($"data file {file}: lstLevelTutorial[{i}]: {why}; the record is dropped");
            records[i] = new LevelTutorial { Id = i, level = 0 };
        }
        lstLevelTutorial = records;
    }
}

/// <summary>One level's lesson: its steps.</summary>
public sealed class LevelTutorial
{
    public int Id;
    public int level;
    public bool isNotTutorial = true;
    public int numberTutorial;
    public bool isChangeBackground;
    public List<StepLevelTutorial> lstStepLevel = new();
}

/// <summary>
/// One step of a lesson: a text bubble over the board or the info window. The bubble spans the width of
/// the screen; <see cref="Pos"/> places it from the top edge (x across, y down, canvas units).
/// </summary>
public sealed class StepLevelTutorial
{
    public string strTutorial = "";
    public bool isOpenButon;
    public bool isSwapBubble;
    public bool isClickTouchPad;
    public bool isClickTutorialBooster;
    public bool isOpenPopupCommon;
    public string? sprPopupCommon;
    public string strPopupCommon = "";
    public Vector3 Pos;
}
