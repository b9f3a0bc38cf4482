using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>The achievements window: one line per achievement with its progress and its Get button.</summary>
public class AchievementsPU : PopUpsController, IScrollListSource
{
    /// <summary>More lines than this make the list scroll.</summary>
    public const int VisibleLines = 5;

    public RectTransform? LinesParent;

    /// <summary>Shown when the list scrolls.</summary>
    public Node? scrollFlag;
    public List<AchievementsLine> achievementsLines = new();

    /// <summary>The list that shows the lines in view; the lines are made under its content.</summary>
    public ScrollList? scroller;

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
        if (scroller != null)
        {
            // The list shows the lines that are in view.
            foreach (var line in achievementsLines) line.Node.SetActive(false);
            scroller.Source = this;
            scroller.ReloadData();
        }
        IsAutoActiveActivity = true;
    }

    public int GetNumberOfCells(ScrollList list) => achievementsLines.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => AchievementsContent.LineHeight;

    public ScrollListCell GetCellView(ScrollList list, int dataIndex) =>
        list.GetCellView("line" + dataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), _ =>
        {
            var node = achievementsLines[dataIndex].Node;
            node.SetActive(true);
            return node.GetOrAddComponent<ScrollListCell>();
        });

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
