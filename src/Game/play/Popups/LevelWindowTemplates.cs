/*
 * Builds the mission card and the loss window in code and hands their parts to the window
 * controllers. BuildMission lays out the card with its goal icons hidden, then FillMission reads
 * the goal from the current GameBoard's WinController, writes the texts and shows one icon. That
 * happens once, during the build, so the board needs its WController by then or the card has no
 * goal. BuildLoss needs no board: it sets a fixed message over a StarRow with no gold stars.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The level's own windows: the mission card and the loss window, and the placeholders of the level
/// windows not built yet (out of moves, extra moves, victory) with the buttons that keep a level going.
/// </summary>
public static class LevelWindowTemplates
{
    public static readonly NodeTemplate Mission = new("MissionPrefab", BuildMission);
    public static readonly NodeTemplate Loss = new("LossWindowPrefab", BuildLoss);

    public const string GiveUp = "Give up";

    /// <summary>
    /// The invariant culture keeps the digits the same whatever language the device uses.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- the mission card ----

    private static Node BuildMission(Node? parent)
    {
        var root = new Node("MissionPrefab", parent);
        root.AddComponent<RectTransform>().Stretch();
        var w = root.AddComponent<MissionWindowController>();
        var dim = UiTree.Dim(root, 0.45f);
        var card = new Node("Card", root).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(600, 560));
        w.guiMask = card.Node;
        // At scale zero the card takes up no space on screen, so it stays unseen until its scale
        // is raised.
        card.Node.LocalScale = Vector2.Zero;
        w.canvasGroup = card.Node.AddComponent<CanvasGroup>();
        var follow = dim.Node.AddComponent<DimFollowsPanel>();
        follow.panel = card;
        // Read back from the dim itself, so changing the value passed to UiTree.Dim needs no
        // second edit here.
        follow.fullAlpha = dim.color.a;
        var image = card.Node.AddComponent<Image>();
        image.spriteName = WindowArt.Panel;
        image.SliceBorder = WindowArt.PanelBorder;
        // CurrentLevel counts from 0, so the first level reads "Level 1".
        w.levelNumberText = WindowLook.Title(card, "Level " + Num(DadorudIdavud.CurrentLevel + 1));

        // The five icons share one position, so only one may be active at a time; Icon creates
        // them inactive and FillMission turns on the one that fits.
        w.TimeLevelGO = Icon(card.Node, "TimeLevel", LevelUiArt.TargetClock);
        w.FishLevelGO = Icon(card.Node, "FishLevel", TargetSprite() ?? "bubble_red");
        w.AnchorLevelGO = Icon(card.Node, "AnchorLevel", BoardArt.AnchorSprite);
        w.LoopTopRowLevelGO = Icon(card.Node, "LoopTopRowLevel", LevelUiArt.TargetTopRow);
        w.ClearBoardGO = Icon(card.Node, "ClearBoard", LevelUiArt.TargetBalls);
        w.descriptionText = WindowLook.Label(card.Node, "Description", "", new Vector2(0.5f, 0.55f), new Vector2(540, 110), 38f);
        w.timeLimitText = WindowLook.Label(card.Node, "Limit", "", new Vector2(0.5f, 0.7f), new Vector2(480, 60), 34f);
        // Has to come after the icons and labels are assigned: FillMission skips null fields
        // silently, so an earlier call would leave the card without goal or limit.
        FillMission(w);

        WindowLook.Button(card.Node, "Cancel", "Cancel", new Vector2(0.28f, 0.86f), new Vector2(220, 88), WindowLook.Pill.Blue).onClick += w.Cancel_Click;
        WindowLook.Button(card.Node, "Play", "Play", new Vector2(0.72f, 0.86f), new Vector2(220, 88)).onClick += w.Play_Click;
        return root;
    }

    private static Node Icon(Node parent, string name, string sprite)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(120, 120));
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.preserveAspect = true;
        // The picture takes no pointer input of its own.
        img.raycastTarget = false;
        node.SetActive(false);
        return node;
    }

    private static string? TargetSprite()
    {
        var wc = GameBoard.Instance?.WController;
        var set = GameBoard.Instance?.GoSet;
        // Null outside fish levels, or without a board or object set, makes the caller fall back
        // to "bubble_red"; the icon then stays hidden on other level types, so the fallback isn't
        // seen there.
        if (wc == null || set == null || wc.GameLevelType != LevelType.FishLevel) return null;
        // Stars and gems are overlays, not bubbles: the card shows the picture the header shows.
        return set.GetObject(wc.targetID)?.ObjectImageName;
    }

    /// <summary>The card's content: the goal of the level's type with its count, and the move or time limit.</summary>
    private static void FillMission(MissionWindowController w)
    {
        var wc = GameBoard.Instance?.WController;
        if (wc == null) return;
        // The quota is already capped by what the board held at the start: a fish mission asking
        // for 8 with 6 on the board gives 6. An anchor level gives 1, a Normal level 0.
        wc.GetCurrTarget(out _, out var need);
        var kind = MissionGoal.Kind(wc);
        if (w.descriptionText != null) w.descriptionText.text = MissionGoal.Line(kind, need);
        Icon(w, kind)?.SetActive(true);
        if (w.timeLimitText != null) w.timeLimitText.text = Limit(wc);
    }

    /// <summary>
    /// Kinds without an arm of their own get the top-row icon, so a new GoalKind needs its own arm
    /// here.
    /// </summary>
    private static Node? Icon(MissionWindowController w, GoalKind kind) => kind switch
    {
        GoalKind.Anchor => w.AnchorLevelGO,
        GoalKind.Targets => w.FishLevelGO,
        GoalKind.TopRowAgainstClock => w.TimeLevelGO,
        GoalKind.ClearBoard => w.ClearBoardGO,
        _ => w.LoopTopRowLevelGO,
    };

    /// <summary>"25 moves" (the comeback balls still to come included), or the time as "Time 1:30".</summary>
    public static string Limit(WinController wc)
    {
        var balls = PopupBonusBall.instance;
        // Comeback balls are added only until the popup has granted them: 22 moves with 3 pending
        // shows 25, and after the grant MoveRest stands alone. With no live popup they still count
        // as pending.
        int pending = LiveObject.IsLive(balls) && balls!.GrantedThisLevel ? 0 : BonusBallController.PendingMoves;
        // UseTimer picks the wording, not timeCostrain, so a time limit above 9999 is shown as
        // moves.
        return MissionGoal.Limit(wc.UseTimer, wc.timeCostrain, wc.MoveRest + pending);
    }

    // ---- the loss window ----

    private static Node BuildLoss(Node? parent)
    {
        var w = WindowLook.Frame<LossWindowController>(parent, "LossWindowPrefab", new Vector2(600, 500), out var panel);
        w.txtLevel = WindowLook.Title(panel, "Level");
        w.clipLose = Sounds.Lose;
        WindowLook.Label(panel.Node, "Message", "Level failed", new Vector2(0.5f, 0.34f), new Vector2(520, 80), 46f);
        var stars = new Node("Stars", panel.Node);
        stars.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(360, 110));
        StarRow(stars, 0);
        WindowLook.Button(panel.Node, "Cancel", "Cancel", new Vector2(0.28f, 0.83f), new Vector2(220, 88), WindowLook.Pill.Blue).onClick += w.Cancel_Click;
        WindowLook.Button(panel.Node, "Retry", "Retry", new Vector2(0.72f, 0.83f), new Vector2(220, 88)).onClick += w.Retry_Click;
        return w.Node;
    }

    /// <summary>Three star slots across a row, the first <paramref name="filled"/> of them gold.</summary>
    public static Image[] StarRow(Node row, int filled)
    {
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var n = new Node("Star" + Num(i + 1), row);
            // The middle star sits 20 units off the outer two, which makes a shallow arc.
            float lift = i == 1 ? -14f : 6f;
            // Centres fall at -116, 0 and 116; with stars 104 wide that leaves gaps of 12.
            n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 116f, lift), new Vector2(104, 104));
            var img = n.AddComponent<Image>();
            // With filled at 2, slots 0 and 1 are gold and slot 2 is empty. Zero or less gives no
            // gold star, 3 or more gives three, so callers needn't clamp.
            img.spriteName = i < filled ? LevelArt.Star : LevelArt.StarEmpty;
            img.raycastTarget = false;
            images[i] = img;
        }
        return images;
    }
}
