/*
 * Checks the level data from the catalogue up to the goal a player is given. A mission's type is
 * worked out from its fields, shipped levels are loaded and built, and small rules of lookup,
 * rounding and clamping are tried on their own. The goal is found by two routes that must agree:
 * OnBoard builds the grid and lets the win rules count, while FromData reads the level alone. The
 * refusal tests write a damaged copy of the shipped catalogue to a temporary folder and load it
 * from there.
 */
using System.Text.Json.Nodes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

public class LevelDataTests
{
    /// <summary>
    /// The order of precedence is time, anchor, targets, then top row. The first case has all three
    /// set and is still a time level; each later case drops the one that won before.
    /// </summary>
    [Theory]
    [InlineData(10000, true, true, LevelType.TimeLevel)]
    [InlineData(0, true, true, LevelType.AnchorLevel)]
    [InlineData(0, false, true, LevelType.FishLevel)]
    [InlineData(0, false, false, LevelType.LoopTopRowLevel)]
    public void Level_type_from_the_mission(int time, bool anchor, bool targets, LevelType expected)
    {
        var m = new MissionConstruct { timeConstrain = time, raiseAnchor = anchor };
        if (targets) m.Targets.AddById(100000, 3);
        Assert.Equal(expected, m.GetLevelType());
    }

    [Theory]
    [InlineData(0, LevelType.LoopTopRowLevel)]
    [InlineData(1, LevelType.LoopTopRowLevel)]
    [InlineData(3, LevelType.FishLevel)]
    [InlineData(4, LevelType.TimeLevel)]
    [InlineData(6, LevelType.AnchorLevel)]
    [InlineData(5, LevelType.LoopTopRowLevel)]
    public void Shipped_level_loads_and_builds_without_a_warning_and_has_its_mission_type(int index, LevelType type)
    {
        using var f = new BoardFixture();
        var list = f.Host.Resources.Load<GameConstructSet>(GameConstructSet.ResourcePath);
        // The index is 0-based and the asset's number 1-based with three digits: index 0 is
        // Levels/Level_001.
        Assert.Equal($"Levels/Level_{index + 1:000}", list.levels![index]);
        var level = GameConstructSet.LoadLevel(f.Host.Resources, list.levels[index], f.Set);
        var grid = f.Build(level);
        // Checked after the build, so it covers warnings and errors from both loading the level
        // and building its grid.
        Assert.Empty(f.Warnings);
        Assert.True(grid.LastquantityBall > 0);
        var m = level.levelMission!;
        Assert.Equal(type, m.GetLevelType());
        // A countdown shows seconds only below the authoring value; moves matter everywhere else.
        if (type == LevelType.TimeLevel) Assert.InRange(m.timeConstrain, 1, MissionConstruct.AuthoringTime - 1);
        else Assert.True(m.movesConstrain > 0);
    }

    /// <summary>The goal the win rules count on the level's built board, as the level scene makes it.</summary>
    private static (int Need, GoalKind Kind) OnBoard(BoardFixture f, LevelConstructSet level)
    {
        var grid = f.Build(level);
        // Question marks are changed and blockers set up before the win rules look at the grid, so
        // that they count the board as it is played.
        grid.ChangeQuestionMark(f.Set, true);
        grid.OnSetupBlockerBall();
        var m = level.levelMission!;
        // The rules get the mission's numbers and a view of the grid; the arguments left null are
        // not needed to work out the goal.
        var rules = new WinController(new LevelSetup(m.TimeConstrain, m.MovesConstrain, m.LoopTopRow, m.BubblesCount, m.RaiseAnchor,
            m.Targets.ObjectsList.Select(t => (t.id, t.count)).ToList(), m.GetLevelType()), new GridWinView(() => grid), null, 0, null, null, null, null, null, null);
        rules.GetCurrTarget(out _, out int need);
        var kind = MissionGoal.Kind(rules);
        // The shipped levels are built one after another under the same parent node, so each grid
        // is taken down before the next one is made.
        grid.DestroyGrid();
        return (need, kind);
    }

    private static (int Need, GoalKind Kind) FromData(BoardFixture f, LevelConstructSet level)
    {
        var m = level.levelMission!;
        // No grid is built here: the need comes from the level's cells and the catalogue, and the
        // kind from the mission's fields together with that need.
        int need = MissionGoal.NeedOf(level, f.Set);
        return (need, MissionGoal.Kind(m.GetLevelType(), MissionGoal.HasTimer(m.TimeConstrain), m.LoopTopRow, need));
    }

    [Fact]
    public void Every_shipped_levels_goal_read_from_its_data_is_the_goal_its_built_board_counts()
    {
        using var f = new BoardFixture();
        var list = f.Host.Resources.Load<GameConstructSet>(GameConstructSet.ResourcePath);
        var kinds = new HashSet<GoalKind>();
        foreach (var path in list.levels!)
        {
            var level = GameConstructSet.LoadLevel(f.Host.Resources, path, f.Set);
            var board = OnBoard(f, level);
            // Need and kind are compared together as a pair, and the message gives the level's
            // path and both answers.
            Assert.True(board == FromData(f, level), $"{path}: the board asks {board}, the data {FromData(f, level)}");
            kinds.Add(board.Kind);
        }
        // The first set is the one that must be contained: the shipped levels have to cover these
        // five kinds between them, or the comparison above would leave a kind untried.
        Assert.Superset(new HashSet<GoalKind> { GoalKind.TopRow, GoalKind.ClearBoard, GoalKind.TopRowAgainstClock, GoalKind.Targets, GoalKind.Anchor }, kinds);
    }

    /// <summary>
    /// The last number is the need worked out by hand. Gaps are not counted: "10 . 11 . 12" gives
    /// 3. Clouds are, even below two empty rows: "18 18 10 11 12" gives 5. A twelfth bubble in a
    /// row 11 wide is left out, which gives 11. Five targets asked for with two placed give 2.
    /// </summary>
    public static TheoryData<string, MissionConstruct, string[], int> GoalBoards => new()
    {
        { "a top row with gaps", new MissionConstruct { movesConstrain = 9, timeConstrain = 0, bubblesCount = 6 }, LevelPicture.TopRows("10 . 11 . 12", "10 11 12 13"), 3 },
        { "clouds under two empty rows", new MissionConstruct { movesConstrain = 9, timeConstrain = 0, bubblesCount = 6 }, LevelPicture.TopRows(".", ".", "18 18 10 11 12", "10 11"), 5 },
        { "a record outside the board", new MissionConstruct { movesConstrain = 9, timeConstrain = 0, bubblesCount = 20 }, LevelPicture.TopRows("10 11 12 13 10 11 12 13 10 11 12 13"), 11 },
        { "more targets asked than placed", new MissionConstruct { movesConstrain = 9, timeConstrain = 0, targets = Targets(100000, 5) }, LevelPicture.TopRows("10 11 12"), 2 },
    };

    private static ObjectSetCollection Targets(int id, int count)
    {
        var t = new ObjectSetCollection();
        t.AddById(id, count);
        return t;
    }

    [Theory]
    [MemberData(nameof(GoalBoards))]
    public void A_goal_read_from_the_data_counts_what_the_built_board_counts(string what, MissionConstruct mission, string[] rows, int need)
    {
        using var f = new BoardFixture();
        var level = LevelPicture.Level(mission, NormalBallType.Red, NormalBallType.Blue, rows);
        // Two of the bubbles carry the target, when the mission has one.
        if (mission.Targets.Count > 0)
            foreach (var c in level.cells!.Where(c => c.row == 4).Take(2)) c.gridObjects!.Add(new GridObjectState { id = 100000 });
        // The hand-worked number is checked first, so the two routes cannot pass by being wrong in
        // the same way.
        Assert.Equal(need, OnBoard(f, level).Need);
        Assert.True(OnBoard(f, level) == FromData(f, level), what);
    }

    [Fact]
    public void Level_list_lookups_hard_levels_rounding_setters_and_backgrounds()
    {
        var set = new GameConstructSet { levelSets = new() { new(), new(), new() }, lstLevelHard = new() { 10 } };
        // An index outside the list, below or above, gives the last level; an empty list gives
        // null.
        Assert.Same(set.levelSets[2], set.GetLevelConstructSet(-1));
        Assert.Same(set.levelSets[2], set.GetLevelConstructSet(8));
        Assert.Null(new GameConstructSet().GetLevelConstructSet(0));
        // The list of hard levels is 1-based and the argument 0-based: the entry 10 is found by
        // index 9, not by 10.
        Assert.True(set.IsHasHardLevel(9));
        Assert.False(set.IsHasHardLevel(10));

        // Exact halves go to the even step: 0.125 is 2.5 steps of 0.05 and becomes 2 steps, 0.1,
        // while 0.175 is 3.5 steps and becomes 4, 0.2.
        Assert.Equal(0.1f, LevelConstructSet.RoundToFloat(0.125f, 0.05f), 5);
        Assert.Equal(0.2f, LevelConstructSet.RoundToFloat(0.175f, 0.05f), 5);
        var level = new LevelConstructSet { Scale = -0.3f, backGroundNumber = 7 };
        Assert.Equal(0f, level.scale);
        // The number wraps round the count of backgrounds: 7 with 3 of them is 1, and -1 is the
        // last one, 2.
        Assert.Equal(1, level.BackgroundIndex(3));
        level.backGroundNumber = -1;
        Assert.Equal(2, level.BackgroundIndex(3));

        var m = new MissionConstruct { movesConstrain = 3 };
        var events = new List<string>();
        m.ChangeMovesCountEvent += () => events.Add("moves");
        m.SaveEvent += () => events.Add("save");
        // Adding zero moves raises no event. Taking 5 from 3 stops at 0 and raises the change
        // first, then the save.
        m.AddMoves(0);
        Assert.Empty(events);
        m.AddMoves(-5);
        Assert.Equal(0, m.movesConstrain);
        Assert.Equal(new[] { "moves", "save" }, events);
        // The bubble count is kept at 1 or more.
        m.SetBubblesCount(0);
        Assert.Equal(1, m.bubblesCount);
    }

    [Theory]
    // position in the main list (id - 10), kind written there -> the id the message names
    [InlineData(13, "None", "id 23")]
    [InlineData(17, "Stone", "id 27")]
    [InlineData(6, "None", "id 16")]
    public void A_catalogue_with_a_wrong_kind_at_a_fixed_id_is_refused_naming_the_id(int position, string kind, string named)
    {
        using var f = new BoardFixture();
        var text = File.ReadAllText(Path.Combine(f.Host.Resources.Root, "GameObjectSets", "GameObjectSet.json"));
        var json = JsonNode.Parse(text)!;
        // Only the kind of one entry is changed, so the refusal can come from nothing else.
        // Position 13 is id 23, since ids start at 10.
        json["mainObjects"]!.AsArray()[position]!["bubbleBlockerType"] = kind;
        // A new GUID gives each case its own folder, so cases cannot read or delete one another's
        // files.
        var dir = Path.Combine(Path.GetTempPath(), "cat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "GameObjectSets"));
        File.WriteAllText(Path.Combine(dir, "GameObjectSets", "GameObjectSet.json"), json.ToJsonString());
        // The temporary folder becomes the loader's root, which is why the copy keeps the same
        // subfolder and file name as the shipped one.
        var e = Assert.Throws<CatalogueException>(() => GameObjectsSet.Load(new ResourceLoader(dir)));
        Assert.Contains(named, e.Message);
        Directory.Delete(dir, true);
    }

    [Theory]
    // how the catalogue is broken -> what the refusal names beside the file
    [InlineData("empty", "(root)")]
    [InlineData("not JSON", "(root)")]
    [InlineData("truncated", "mainObjects")]
    [InlineData("kind Foo", "mainObjects[0].bubbleBlockerType")]
    [InlineData("kind null", "mainObjects[0].bubbleBlockerType")]
    [InlineData("number for a name", "mainObjects[0].sprite")]
    public void A_catalogue_that_does_not_parse_is_refused_naming_the_file_and_the_field(string how, string field)
    {
        using var f = new BoardFixture();
        var text = File.ReadAllText(Path.Combine(f.Host.Resources.Root, "GameObjectSets", "GameObjectSet.json"));
        // Input with no usable JSON is reported at the root. Half the text breaks off inside
        // mainObjects, so that field is named. The replacements touch the first match, which
        // belongs to entry 0.
        string broken = how switch
        {
            "empty" => "",
            "not JSON" => "this is no catalogue",
            "truncated" => text[..(text.Length / 2)],
            "kind Foo" => ReplaceFirst(text, "\"bubbleBlockerType\": \"None\"", "\"bubbleBlockerType\": \"Foo\""),
            "kind null" => ReplaceFirst(text, "\"bubbleBlockerType\": \"None\"", "\"bubbleBlockerType\": null"),
            _ => ReplaceFirst(text, "\"sprite\": \"bubble_blue\"", "\"sprite\": 5"),
        };
        var dir = Path.Combine(Path.GetTempPath(), "cat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "GameObjectSets"));
        File.WriteAllText(Path.Combine(dir, "GameObjectSets", "GameObjectSet.json"), broken);
        // The folder is removed even when an assertion fails.
        try
        {
            var e = Assert.Throws<CatalogueException>(() => GameObjectsSet.Load(new ResourceLoader(dir)));
            Assert.Contains("GameObjectSet.json", e.Message);
            Assert.Contains("field " + field, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        int i = text.IndexOf(what, StringComparison.Ordinal);
        // If the shipped catalogue no longer holds the text, the test stops here and names it,
        // before the negative index is used to cut the string.
        Assert.True(i >= 0, what);
        return text[..i] + with + text[(i + what.Length)..];
    }
}
