namespace Tessaril.Game.Tests;

/// <summary>
/// The top folders of the game form layers: a folder uses only the folders below it. The pairs that
/// still use each other both ways are listed here; the list only shrinks (it is empty now).
/// </summary>
public class FolderLayerTests
{
    /// <summary>Top to bottom; folders on one line do not use each other.</summary>
    private static readonly string[][] Layers =
    [
        [FolderUses.Top, "Scenes"],
        ["interface"],
        ["rewards"],
        ["play"],
        ["events"],
        ["monetisation"],
        ["online"],
        ["core"],
        ["Art"],
    ];

    private static readonly (string A, string B)[] StillBothWays = [];

    private static readonly Lazy<FolderUses> Game = new(() => FolderUses.Of(typeof(GameInfo).Assembly, "src/Game"));

    [Fact]
    public void The_reader_places_every_folder_and_sees_the_uses_across_them()
    {
        var uses = Game.Value;
        Assert.Equal(["(top)", "Art", "Scenes", "core", "events", "interface", "monetisation", "online", "play", "rewards"],
            uses.Folders.Order(StringComparer.Ordinal));
        // A field type, a base type and a call in a body.
        Assert.Contains(("play", "core"), uses.Uses.Keys);
        Assert.Contains(("Scenes", "play"), uses.Uses.Keys);
    }

    [Fact]
    public void No_two_folders_use_each_other_unless_listed()
    {
        var uses = Game.Value;
        var fresh = uses.BothWays().Except(StillBothWays)
            .Select(p => $"{p.A} <-> {p.B}: {Say(uses.Uses[(p.A, p.B)])}; {Say(uses.Uses[(p.B, p.A)])}")
            .ToList();
        Assert.True(fresh.Count == 0, "folders that now use each other (cut one direction):\n" + string.Join("\n", fresh));
    }

    [Fact]
    public void Every_listed_pair_still_uses_each_other()
    {
        var gone = StillBothWays.Except(Game.Value.BothWays()).Select(p => $"{p.A} <-> {p.B}").ToList();
        Assert.True(gone.Count == 0, "pairs that no longer use each other (take them off the list):\n" + string.Join("\n", gone));
    }

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it()
    {
        var uses = Game.Value;
        var depth = Layers.SelectMany((line, i) => line.Select(f => (f, i))).ToDictionary(x => x.f, x => x.i);
        Assert.Equal(uses.Folders.Order(StringComparer.Ordinal), depth.Keys.Order(StringComparer.Ordinal));
        var upward = uses.Uses.Where(u => depth[u.Key.From] >= depth[u.Key.To])
            .Select(u => $"{u.Key.From} -> {u.Key.To}: {Say(u.Value)}")
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(upward.Count == 0, "uses of a folder on the same line or above (reach it through a view the upper folder sets):\n"
            + string.Join("\n", upward));
    }

    private static string Say(FolderUses.Use u) => $"{u.Member} ({u.From}) uses {u.UsedType} ({u.To})";
}
