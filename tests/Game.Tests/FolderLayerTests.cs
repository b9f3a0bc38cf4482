namespace Tessaril.Game.Tests;

/// <summary>
/// The top folders of the game form layers: a folder that another one uses does not use it back.
/// The pairs that still do are listed here; the list only shrinks.
/// </summary>
public class FolderLayerTests
{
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

    private static string Say(FolderUses.Use u) => $"{u.Member} ({u.From}) uses {u.UsedType} ({u.To})";
}
