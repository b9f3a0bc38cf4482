/*
 * Breaks a private copy of the game data on purpose, loads it, and checks what the loaders make of
 * it. Edit changes one JSON file of the copy; the tests then load the level or catalogue, compare
 * the mended value and look for the log line about it. Most go on to play the result in a
 * LevelHost, where no exception may be logged. Data beyond mending goes through the real level
 * scene, which must show a refusal window and lead back to the map.
 */
using System.Text.Json.Nodes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Play;

/// <summary>Level and catalogue values the board cannot play are mended with a line naming file, record and field.</summary>
public sealed class LevelBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case edits its own
    /// directory and cannot spoil another's data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "bounds-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    /// <summary>
    /// Copies the whole data tree with its subfolders, since the resource loader is given this
    /// directory as its root.
    /// </summary>
    public LevelBoundsTests()
    {
        string src = Path.Combine(AppContext.BaseDirectory, "data");
        foreach (var file in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_data, Path.GetRelativePath(src, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        _log.Dispose();
        // A directory that cannot be deleted, because a file is still open for example, is left
        // behind and does not fail the test.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Comments in the data are skipped when parsing, so the file written back has none. The path
    /// is relative to the copied data root.
    /// </summary>
    private void Edit(string file, Action<JsonNode> edit)
    {
        string path = Path.Combine(_data, file);
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Values are JSON text, parsed before they are written. Sizes are held to a range, so a
    /// vertSize of 3 becomes 6 and 100000 becomes 300, while a bad distance, scale or ball is
    /// replaced by a fixed value. Expected values are compared as text, enums by name.
    /// </summary>
    public static TheoryData<string, string, string> LevelFields => new()
    {
        // field, value written into level 1, what the mended level holds
        { "vertSize", "2147483647", "300" },
        { "vertSize", "100000", "300" },
        { "vertSize", "3", "6" },
        { "horSize", "2147483647", "11" },
        { "horSize", "1", "2" },
        { "distX", "0", "0.15" },
        { "distY", "-1", "0.15" },
        { "scale", "1e30", "1" },
        { "startBall1", "99", "Blue" },
        { "startBall2", "0", "Red" },
        { "levelMission.movesConstrain", "2147483647", "999" },
        { "levelMission.timeConstrain", "-5", "0" },
    };

    [Theory]
    [MemberData(nameof(LevelFields))]
    public void A_level_value_the_board_cannot_play_is_mended_and_the_level_plays(string field, string value, string mended)
    {
        Edit("Levels/Level_001.json", j =>
        {
            // A dotted name reaches one object down: "levelMission.timeConstrain" sets
            // timeConstrain on j["levelMission"], while a plain name sets a field of the root.
            var parts = field.Split('.');
            var at = parts.Length == 1 ? j : j[parts[0]]!;
            at[parts[^1]] = JsonNode.Parse(value);
        });
        var res = new ResourceLoader(_data);
        var level = GameConstructSet.LoadLevel(res, "Levels/Level_001", GameObjectsSet.Load(res));

        object held = field switch
        {
            "vertSize" => level.vertSize,
            "horSize" => level.horSize,
            "distX" => level.distX,
            "distY" => level.distY,
            "scale" => level.scale,
            "startBall1" => level.startBall1,
            "startBall2" => level.startBall2,
            "levelMission.movesConstrain" => level.levelMission!.movesConstrain,
            _ => level.levelMission!.timeConstrain,
        };
        // The invariant culture keeps 0.15 written with a point on machines that use a decimal
        // comma.
        Assert.Equal(mended, Convert.ToString(held, System.Globalization.CultureInfo.InvariantCulture));
        // The space after the field name makes the name end there, so a longer name that starts
        // the same way does not match.
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("Levels/Level_001") && l.Text.Contains(field + " "));
        // A mended level has to stay playable, so it must not carry a refusal reason as well.
        Assert.Null(level.refusedReason);

        using var f = new LevelHost(custom: level);
        Assert.NotNull(f.Board.grid);
        Assert.NotNull(BubblesShooter.shootBubble);
        Assert.DoesNotContain(_log.Lines, l => l.Kind == LogKind.Exception);
    }

    /// <summary>
    /// NaN has no literal in JSON, so it is written as a quoted string; the other three are zero,
    /// negative and far too large.
    /// </summary>
    public static TheoryData<string> CellRadii => new() { "0", "-0.32", "\"NaN\"", "1e30" };

    [Theory]
    [MemberData(nameof(CellRadii))]
    public void A_cell_radius_the_board_cannot_draw_is_replaced_by_the_usual_one(string radius)
    {
        Edit("GameObjectSets/GameObjectSet.json", j => j["gridCellPrefab"]!["radius"] = JsonNode.Parse(radius));
        var set = GameObjectsSet.Load(new ResourceLoader(_data));
        Assert.Equal(GameObjectsSet.DefaultCellRadius, set.CellRadius);
        Assert.Contains(_log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("GameObjectSet") && l.Text.Contains("gridCellPrefab: radius"));
    }

    [Fact]
    public void A_wood_ball_without_its_pictures_is_mended_and_its_level_plays()
    {
        Edit("GameObjectSets/GameObjectSet.json", j => j["mainObjects"]![17]!["protectionStateImages"] = null);
        var res = new ResourceLoader(_data);
        var set = GameObjectsSet.Load(res);
        // The null written above must arrive as an empty array, so code that reads the images
        // needs no null check.
        Assert.Empty(set.GetMainObject(CatalogueIds.Wood)!.protectionStateImages);
        Assert.Contains(_log.Lines, l => l.Text.Contains("mainObjects[17] (id 27): protectionStateImages"));

        // The level is loaded with the mended set itself, so playing it exercises the empty image
        // list.
        var level = GameConstructSet.LoadLevel(res, "Levels/Level_006", set);
        using var f = new LevelHost(custom: level);
        Assert.NotNull(f.Board.grid);
        Assert.DoesNotContain(_log.Lines, l => l.Kind == LogKind.Exception);
    }

    [Theory]
    [InlineData("a level file that does not read", "This level's file is damaged.")]
    [InlineData("a level with no object", "This level's file is damaged.")]
    [InlineData("an empty level list", "No levels are installed.")]
    public void A_level_that_cannot_be_played_says_so_and_leads_back_to_the_map(string what, string message)
    {
        switch (what)
        {
            // The text stops in the middle of a property, so parsing fails; the next case parses
            // but has no cells.
            case "a level file that does not read": File.WriteAllText(Path.Combine(_data, "Levels", "Level_001.json"), "{ \"vertSize\": "); break;
            case "a level with no object": Edit("Levels/Level_001.json", j => j["cells"] = new JsonArray()); break;
            default: Edit("Levels/GameConstructSet.json", j => j["levels"] = new JsonArray()); break;
        }
        // The host gets its own empty directory for saved data, apart from the damaged resources.
        string dir = Directory.CreateTempSubdirectory("refused-").FullName;
        // The set is held in a static, so it is cleared before the host starts; one left by an
        // earlier test would hide the edited files.
        GameConstructSet.Instance = null;
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir, ResourceDir = _data }))
        {
            GameScenes.RegisterAll(host);
            DadorudIdavud.CurrentLevel = 0;
            host.Scenes.LoadScene(GameScenes.Level);
            host.StepFrames(5);

            var window = host.Scenes.Active.FindNode("RefusedWindow")!;
            Assert.True(window.ActiveInHierarchy, what);
            Assert.Equal("Level unavailable", window.Find("Title")!.GetComponent<Text>()!.text);
            Assert.Equal(message, window.Find("Reason")!.GetComponent<Text>()!.text);
            // Nothing of a level starts: no board, no mission card.
            Assert.Null(GameBoard.Instance?.WController);
            Assert.Empty(host.Scenes.Active.Root.GetComponentsInChildren<MissionWindowController>());
            Assert.Contains(_log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("cannot be played"));

            window.Find("Map")!.GetComponent<Button>()!.Click();
            // The click only has to lead to the map within 30 frames, as the scene change need not
            // happen at once.
            Assert.True(host.RunUntil(() => host.Scenes.Active.BuildIndex == GameScenes.Map, maxFrames: 30));
        }
        // Cleared again so that later tests do not pick up a set read from the damaged copy.
        GameConstructSet.Instance = null;
        Directory.Delete(dir, true);
    }
}
