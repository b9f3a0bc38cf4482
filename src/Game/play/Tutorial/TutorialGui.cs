using Vantor;

/// <summary>The level scene's tutorial panel: the steps of the running level's lesson, and the input hold while one is due or open.</summary>
public class TutorialGui : Component
{
    public static TutorialGui? instance;

    /// <summary>The lessons, one record per level that has one.</summary>
    public List<LevelTutorial> lstLevelTutorial = new();

    /// <summary>A step is open (the text bubble shows, or the info window is open).</summary>
    public bool isOpenTutorial;

    /// <summary>The level has a lesson whose first step has not opened yet (the hold at the level start).</summary>
    public bool IsHaveTutorial;

    /// <summary>The running level's lesson has not opened its first step yet.</summary>
    public static bool IsTutorialPending => LiveObject.IsLive(instance) && instance!.IsHaveTutorial;

    protected override void Awake()
    {
        if (LiveObject.IsLive(instance) && instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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

/// <summary>One step of a lesson: a text bubble over the board or the info window.</summary>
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
