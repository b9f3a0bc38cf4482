using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessaril.Game.Tests.Core;

/// <summary>
/// State of a run or a level lives on its owner, not in a static field: a static outlives the host
/// that set it and leaks into the next one. Only process-wide things may stay static.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>The mutable statics the game keeps on purpose, each with why it is one for the process.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Tessaril.Game.Core.HqJson._spriteCount"] = "a counter that only makes sprite names unique in the process (Interlocked)",
        ["Tessaril.Game.Board.BaseScriptable._nextInstance"] = "a counter that only makes instance ids unique in the process (Interlocked)",
        ["Tessaril.Game.Board.BubbleGrid+IceSink._cached"] = "a scratch list reused by each thread ([ThreadStatic]), empty between uses",
        ["Tessaril.Game.Board.BoardServices._gameSide"] = "the game's wiring of every run's board, handed in once when the game's code loads",
        ["Tessaril.Game.Core.DeveloperTools._maker"] = "the game's maker of the scenes' developer objects, handed in once when the game's code loads",
        ["Tessaril.Game.Core.WindowTemplates._assignAll"] = "the game's window templates for every dispatcher, handed in once when the game's code loads",
        ["Tessaril.Game.Monetisation.CatalogueBoosters._made"] = "how a catalogue's boosters are made, handed in once when the game's code loads",
    };

    private static IEnumerable<string> MutableStatics() =>
        new[] { typeof(Game.Play.GameBoard).Assembly, typeof(Game.Board.BubbleGrid).Assembly }.Distinct().SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral)
                .Select(f => $"{t.FullName}.{f.Name}"));

    [Fact]
    public void The_game_keeps_no_mutable_static_beyond_the_process_wide_few()
    {
        var found = MutableStatics().ToList();
        var unexpected = found.Where(n => !Allowed.ContainsKey(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(unexpected.Count == 0,
            $"{unexpected.Count} mutable static field(s) outside the allow-list; keep run or level state on its owner:\n  "
            + string.Join("\n  ", unexpected));
        var stale = Allowed.Keys.Except(found).ToList();
        Assert.True(stale.Count == 0, "allow-list entries with no such field: " + string.Join(", ", stale));
    }
}
