namespace Vantor;

/// <summary>The achievements window: one line per achievement with its progress and its Get button.</summary>
public class AchievementsPU : PopUpsController
{
    /// <summary>More lines than this make the list scroll.</summary>
    public const int VisibleLines = 5;

    public RectTransform? LinesParent;

    /// <summary>Shown when the list scrolls.</summary>
    public Node? scrollFlag;
    public List<AchievementsLine> achievementsLines = new();

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        CreateAchievTab();
    }

    public void CreateAchievTab()
    {
        achievementsLines.Clear();
        if (LinesParent != null)
        {
            var old = LinesParent.Node.Children.ToList();
            foreach (var child in old)
            {
                // Gone from the window now; the node itself goes at the end of the frame.
                child.SetActive(false);
                Node.Destroy(child);
            }
        }
        var ac = AchievementsController.Instance;
        if (ac == null) return;
        foreach (var a in ac.Achievements)
        {
            var line = a.CreateGuiLine(LinesParent);
            if (line != null) achievementsLines.Add(line);
        }
        scrollFlag?.SetActive(achievementsLines.Count > VisibleLines);
        IsAutoActiveActivity = true;
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }
}

/// <summary>The trophy button's marker: lit while a reached achievement waits for its reward.</summary>
public class AchievementsGUIController : Component
{
    public Image? actionFlagImage;

    private AchievementsController? _subscribed;

    public AchievementsController? AC => AchievementsController.Instance;

    protected override void Start()
    {
        Refresh(false);
        StartCoroutine(WaitForController());
    }

    private System.Collections.IEnumerator WaitForController()
    {
        while (AC == null) yield return null;
        _subscribed = AC;
        _subscribed.HaveTargetAchievedEvent += Refresh;
        Refresh(_subscribed.HaveTargetAchieved);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null && _subscribed.IsAlive) _subscribed.HaveTargetAchievedEvent -= Refresh;
        _subscribed = null;
    }

    public void Refresh(bool on)
    {
        if (actionFlagImage != null && actionFlagImage.IsAlive) actionFlagImage.enabled = on;
    }
}
