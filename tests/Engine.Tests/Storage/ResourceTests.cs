/*
 * Checks that typed records load from JSON files below a data folder, and that broken, missing or
 * outside files are refused with a useful error. The constructor hands the generated serializer
 * context to the static loader before a test makes its host. The loading tests call MakeHost,
 * which writes one JSON file and returns a host rooted at that folder, then load through the host
 * or the static Resources. A log capture runs for the whole test, and Dispose ends it before the
 * directory is deleted.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Engine.Tests.Storage;

public enum Tier { Bronze, Silver, Gold }

public class RecordBase
{
    public int id;
    public string title = "untitled";
}

/// <summary>
/// The initializers are the defaults the tests expect for absent members, and the declaration order
/// is asserted too, so changing either breaks a test.
/// </summary>
public sealed class Reward : RecordBase
{
    public int coins = 10;
    public Tier tier = Tier.Silver;
    public List<int> steps = new() { 1, 2 };
    public float weight = 0.5f;
}

/// <summary>The test records, described by the compiler as the game's data records are.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(Reward))]
internal sealed partial class TestRecords : JsonSerializerContext;

public sealed class ResourceTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public ResourceTests() => ResourceLoader.UseGenerated(TestRecords.Default);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Sits beside the host's "save" folder, so the path "../save/prefs" climbs out of the data
    /// root into it.
    /// </summary>
    private string DataRoot => _dir.File("data");

    private HeadlessHost MakeHost(string resourcePath, string json)
    {
        var file = Path.Combine(DataRoot, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        // A folder given with a trailing separator must work like one without.
        return new HeadlessHost(new HostOptions { DataDir = _dir.File("save"), ResourceDir = DataRoot + Path.DirectorySeparatorChar });
    }

    [Fact]
    public void A_record_reads_its_members_and_keeps_defaults_for_the_missing_ones()
    {
        using var host = MakeHost("Data/RewardData", """
            // comments are allowed
            { "id": 3, "tier": "Gold", "steps": [5], "unknown": true, }
            """);

        var r = Resources.Load<Reward>("Data/RewardData");

        // Only id and tier come from the JSON here; title, coins and weight keep their
        // initializers, and the unknown member is ignored.
        Assert.Equal((3, "untitled", 10, Tier.Gold, 0.5f), (r.id, r.title, r.coins, r.tier, r.weight));
        // The list from the file replaces the default { 1, 2 } and is not appended to it.
        Assert.Equal(new[] { 5 }, r.steps);
        Assert.Same(r, host.Resources.Load<Reward>("Data/RewardData"));
    }

    [Fact]
    public void Records_are_written_base_first_in_declaration_order()
    {
        var json = JsonSerializer.Serialize(new Reward(), ResourceLoader.JsonOptions);
        using var doc = JsonDocument.Parse(json);

        Assert.Equal(new[] { "id", "title", "coins", "tier", "steps", "weight" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// The field is the member being read when parsing failed: a file cut off after "tier": gives
    /// tier, a bad second element gives the zero-based steps[1], and a document that is not an
    /// object gives (root).
    /// </summary>
    [Theory]
    [InlineData("{ \"coins\": 5, \"tier\": ", "tier")]
    [InlineData("{ \"id\": 1, \"coins\": \"many\" }", "coins")]
    [InlineData("{ \"tier\": \"Platinum\" }", "tier")]
    [InlineData("{ \"steps\": [1, \"two\"] }", "steps[1]")]
    [InlineData("[1, 2]", "(root)")]
    public void A_file_that_cannot_be_read_names_the_file_and_the_field(string json, string field)
    {
        using var host = MakeHost("Data/RewardData", json);

        var e = Assert.Throws<ResourceException>(() => host.Resources.Load<Reward>("Data/RewardData"));

        Assert.Equal(Path.Combine(DataRoot, "Data/RewardData.json"), e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains("RewardData.json", e.Message);
        Assert.Contains($"field {field}", e.Message);
    }

    [Theory]
    [InlineData("Data/Missing")]
    [InlineData("../save/prefs")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Missing_files_and_paths_outside_the_data_folder_are_refused_and_TryLoad_logs_them(string path)
    {
        using var host = MakeHost("Data/RewardData", "{}");

        Assert.Throws<ResourceException>(() => host.Resources.Load<Reward>(path));
        Assert.Null(host.Resources.TryLoad<Reward>(path));
        // One problem for both calls: Load reports by throwing alone, TryLoad by one log line and
        // null.
        Assert.Single(_log.Problems);
    }
}
