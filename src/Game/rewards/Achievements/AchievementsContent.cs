using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The authored achievements and the look of their window: collect each colour and four blocker kinds,
/// use each booster, come back three and seven days in a row. Rewards rise with the target.
/// </summary>
public static class AchievementsContent
{
    public const string ControllerName = "AchievementsController";

    /// <summary>Height of one line of the window.</summary>
    public const float LineHeight = 124f;

    public static readonly Vector2 WindowSize = new(680, 1000);

    private static readonly (int Id, string Name)[] Colours =
    [
        (CatalogueIds.Blue, "blue"), (CatalogueIds.Green, "green"), (CatalogueIds.Red, "red"),
        (CatalogueIds.Orange, "orange"), (CatalogueIds.Violet, "violet"), (CatalogueIds.Yellow, "yellow"),
    ];

    private static readonly (BubbleBlockerType Kind, string Title)[] Blockers =
    [
        (BubbleBlockerType.Ice, "Break {0} ice bubbles"), (BubbleBlockerType.Cloud, "Clear {0} clouds"),
        (BubbleBlockerType.Wood, "Break {0} wooden balls"), (BubbleBlockerType.Stone, "Clear {0} stones"),
    ];

    /// <summary>Targets and coin rewards of the two steps of each kind.</summary>
    private static readonly (int Target, int Reward)[] ColourSteps = [(100, 20), (500, 60)];
    private static readonly (int Target, int Reward)[] BlockerSteps = [(50, 30), (250, 80)];
    private static readonly (int Target, int Reward)[] BoosterSteps = [(10, 50), (50, 150)];
    private static readonly (int Target, int Reward)[] DaySteps = [(3, 50), (7, 150)];

    private static readonly Dictionary<(string Title, string? Icon), NodeTemplate> Lines = new();

    public static readonly NodeTemplate Window = new("AchievementsPU", BuildWindow);

    /// <summary>The controller with every authored achievement as a child, under parent.</summary>
    public static AchievementsController Create(Node parent, GameObjectsSet? catalogue)
    {
        var node = new Node(ControllerName, parent);
        if (catalogue == null) Log.Warning("achievements: no object catalogue; the collect and booster goals count nothing");
        foreach (var (id, name) in Colours)
        {
            var o = catalogue?.GetMainObject(id);
            Steps<CollectGridObjectAchievement>(node, ColourSteps, "Pop {0} " + name + " bubbles", o?.sprite, a => a.gridObject = o);
        }
        foreach (var (kind, title) in Blockers)
        {
            var o = catalogue?.MainObjects.FirstOrDefault(m => m.BlockerType == kind);
            Steps<CollectGridObjectAchievement>(node, BlockerSteps, title, o?.sprite, a => a.gridObject = o);
        }
        var boosters = catalogue?.BoosterObjects ?? [];
        foreach (var b in boosters)
            Steps<UseBoosterAchievement>(node, BoosterSteps, "Use " + b.boosterName + " {0} times", b.sprite, a => a.boosterFunc = b);
        foreach (var (target, reward) in DaySteps)
        {
            var days = Add<DaysRowAchievement>(node, target, reward, "Play {0} days in a row", SocialArt.Calendar, target == DaySteps[0].Target);
            days.timerName += days.nameSuffix;
        }
        return node.AddComponent<AchievementsController>();
    }

    /// <summary>The steps of one count: each later step counts on from the one before it.</summary>
    private static void Steps<T>(Node parent, (int Target, int Reward)[] steps, string title, string? icon, Action<T> bind) where T : Achievement, new()
    {
        Achievement? before = null;
        foreach (var (target, reward) in steps)
        {
            var a = Add<T>(parent, target, reward, title, icon, before == null);
            bind(a);
            a.previousStep = before;
            before = a;
        }
    }

    /// <summary>
    /// One goal; the first step of a kind keeps the plain unique name, a later step adds "_" and its target
    /// to it (and to its countdown's name), so each step keeps keys of its own.
    /// </summary>
    private static T Add<T>(Node parent, int target, int reward, string title, string? icon, bool firstStep) where T : Achievement, new()
    {
        string text = string.Format(CultureInfo.InvariantCulture, title, Num(target));
        var a = new Node(text, parent).AddComponent<T>();
        if (!firstStep) a.nameSuffix = "_" + Num(target);
        a.targetCount = target;
        a.achReward = reward;
        a.achievementsLinePrefab = LineTemplate(text, icon);
        return a;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The click of the home screen's trophy button: it opens the window.</summary>
    public static void OnClickTrophy()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopUp(Window);
    }

    /// <summary>Adds the marker to the trophy button of the home screen's left column.</summary>
    public static Node AttachTrophyMarker(Node button)
    {
        var image = WindowLook.Picture(button, "Flag", SocialArt.Flag, new Vector2(1f, 0f), new Vector2(-14, 14), new Vector2(36, 36));
        image.enabled = false;
        button.AddComponent<AchievementsGUIController>().actionFlagImage = image;
        return button;
    }

    /// <summary>The line template of a title and icon (one per pair).</summary>
    public static NodeTemplate LineTemplate(string title, string? icon)
    {
        lock (Lines)
        {
            if (!Lines.TryGetValue((title, icon), out var t))
                Lines[(title, icon)] = t = new NodeTemplate("AchievementsLine", parent => BuildLine(parent, title, icon));
            return t;
        }
    }

    /// <summary>
    /// A line of the list (the list sizes and places it); on it a row: icon, title and progress on the left,
    /// the reward or the Get button on the right.
    /// </summary>
    private static Node BuildLine(Node? parent, string title, string? icon)
    {
        var cell = new Node("AchievementsLine", parent);
        cell.AddComponent<RectTransform>().sizeDelta = new Vector2(0, LineHeight);
        var line = cell.AddComponent<AchievementsLine>();
        var node = new Node("Row", cell);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, LineHeight - 10f));
        var bg = node.AddComponent<Image>();
        bg.spriteName = LeaderboardArt.Row;
        bg.SliceBorder = LeaderboardArt.RowBorder;
        bg.raycastTarget = false;

        var iconNode = new Node("Icon", node);
        iconNode.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        var iconImage = iconNode.AddComponent<Image>();
        iconImage.spriteName = icon;
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;

        var titleText = WindowLook.Label(node, "Title", title, new Vector2(0f, 0.32f), new Vector2(TitleWidth, 48), TitleSize(title));
        Left(titleText, TitleX);
        line.countText = WindowLook.Label(node, "Count", "", new Vector2(0f, 0.7f), new Vector2(TitleWidth, 40), 30f);
        Left(line.countText, TitleX);
        line.countText.color = WindowArt.ButtonBlue;

        // The right end of the row: the reward, then the Get button, then the tick, each in turn.
        var group = new Node("Reward", node);
        group.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-RightWidth / 2f - 10f, 0), new Vector2(RightWidth, 70));
        var coin = new Node("Coin", group);
        coin.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(48, 48));
        var coinImage = coin.AddComponent<Image>();
        coinImage.spriteName = RewardArt.Coin;
        coinImage.raycastTarget = false;
        line.rewardCountText = WindowLook.Label(group, "Amount", "", new Vector2(0.67f, 0.5f), new Vector2(80, 56), 32f);
        line.rewardGroup = group;

        line.getButton = WindowLook.Button(node, "Get", "Get", new Vector2(1f, 0.5f), new Vector2(RightWidth, 76));
        line.getButton.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-RightWidth / 2f - 10f, 0);
        line.getButton.onClick += line.GetButton_Click;

        var done = new Node("Done", node);
        done.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-RightWidth / 2f - 10f, 0), new Vector2(64, 64));
        var tick = done.AddComponent<Image>();
        tick.spriteName = LevelUiArt.Tick;
        tick.preserveAspect = true;
        tick.raycastTarget = false;
        done.SetActive(false);
        line.doneMark = done;
        return cell;
    }

    /// <summary>Where a line's title and count start, how wide they may run, and the width of the reward end.</summary>
    public const float TitleX = 120f, TitleWidth = 330f, RightWidth = 130f;

    /// <summary>The title's font size: 28, or smaller so that a long title keeps to its width.</summary>
    public static float TitleSize(string title) => WindowLook.FitSize(title, TitleWidth, 28f);

    private static void Left(Text t, float x)
    {
        t.alignment = TextAnchor.MiddleLeft;
        t.wrap = false;
        var rt = t.rectTransform!;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0);
    }

    /// <summary>The window: title, the list area holding the lines, the "more below" flag and the close button.</summary>
    private static Node BuildWindow(Node? parent)
    {
        var window = WindowLook.Frame<AchievementsPU>(parent, "AchievementsPU", WindowSize, out var panel);
        WindowLook.Title(panel, "Achievements");
        var area = new Node("Lines", panel.Node).AddComponent<RectTransform>().Stretch();
        area.offsetMin = new Vector2(20, 85);
        area.offsetMax = new Vector2(-20, -65);
        window.scroller = ScrollList.Create(area.Node);
        window.LinesParent = window.scroller.Content;
        var flag = new Node("ScrollFlag", panel.Node);
        flag.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(300, 40));
        var more = flag.AddComponent<Text>();
        more.text = "Scroll for more";
        more.fontSize = 26f;
        more.color = WindowArt.BodyText.WithAlpha(0.7f);
        window.scrollFlag = flag;
        flag.SetActive(false);
        WindowLook.CloseButton(panel).onClick += window._OnClickClose;
        return window.Node;
    }
}
