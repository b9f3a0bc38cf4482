/*
 * Checks that DataTables.ReadAhead leaves the JSON tables of the Data folder cached, while a
 * malformed one stays uncached and unreported until OfferData.Current reads it, returns null and
 * logs the error.
 */
using Vantor;

namespace Tessaril.Game.Tests.core;

public sealed class DataTablesTests
{
    [Fact]
    public void Every_shipped_table_is_read_ahead_and_a_broken_one_is_left_to_its_use_to_report()
    {
        using var data = new TempDir();
        using var test = new GameTestHost(resourceDir: map.MapHost.DataWith(data, ("Data/OfferData.json", "{ not json")));
        var res = test.Host.Resources;
        DataTables.ReadAhead(res);

        // The list is taken from the folder on disk, so a newly added table is covered without
        // touching the test.
        var shipped = Directory.GetFiles(Path.Combine(res.Root, "Data"), "*.json")
            .Select(f => "Data/" + Path.GetFileNameWithoutExtension(f)).Where(p => p != OfferData.ResourcePath).ToArray();
        Assert.NotEmpty(shipped);
        Assert.All(shipped, path => Assert.True(res.IsCached(path), $"{path} is not read ahead"));
        Assert.False(res.IsCached(OfferData.ResourcePath));
        Assert.DoesNotContain(test.Logs.Lines, l => l.Kind == LogKind.Error);

        // Its use reads it again, and says what is wrong.
        Assert.Null(OfferData.Current);
        Assert.Contains(test.Logs.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("OfferData"));
    }
}
