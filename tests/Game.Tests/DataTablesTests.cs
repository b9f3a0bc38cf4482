/*
 * Checks the loading of the game's JSON tables in two ways. One test reads the whole Data folder
 * ahead with one table broken on purpose, and follows when that table's error is reported. The
 * other reads a list of tables and levels twice, through the compiled JSON descriptions and
 * through reflection, and compares the results as text written by Dump. A type whose compiled
 * description drops or misreads a member shows up as a difference between the two texts.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests;

public sealed class DataTablesTests
{
    [Fact]
    public void Every_shipped_table_is_read_ahead_and_a_broken_one_is_left_to_its_use_to_report()
    {
        using var data = new TempDir();
        // Declared after the temporary folder, so the host is disposed first, while its resource
        // files still exist.
        using var test = new GameTestHost(resourceDir: Interface.MapHost.DataWith(data, ("Data/OfferData.json", "{ not json")));
        var res = test.Host.Resources;
        DataTables.ReadAhead(res);

        // The expected paths come from the folder itself, so a new table is checked without being
        // listed here. Resource paths carry no extension: "Data/X.json" is cached as "Data/X".
        var shipped = Directory.GetFiles(Path.Combine(res.Root, "Data"), "*.json")
            .Select(f => "Data/" + Path.GetFileNameWithoutExtension(f)).Where(p => p != OfferData.ResourcePath).ToArray();
        // Assert.All passes on an empty list, so an empty folder has to fail here.
        Assert.NotEmpty(shipped);
        Assert.All(shipped, path => Assert.True(res.IsCached(path), $"{path} is not read ahead"));
        Assert.False(res.IsCached(OfferData.ResourcePath));
        // Must come before OfferData.Current is touched, because that use is what logs the error.
        Assert.DoesNotContain(test.Logs.Lines, l => l.Kind == LogKind.Error);

        // Its use reads it again, and says what is wrong.
        Assert.Null(OfferData.Current);
        Assert.Contains(test.Logs.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("OfferData"));
    }

    /// <summary>
    /// Pairs a resource path with the type it is read as. Level numbers are padded to three digits,
    /// so 7 becomes "Levels/Level_007".
    /// </summary>
    public static TheoryData<string, Type> DataFiles()
    {
        var files = new TheoryData<string, Type>
        {
            { GameConstructSet.ResourcePath, typeof(GameConstructSet) },
            { GameObjectsSet.ResourcePath, typeof(GameObjectsSet) },
            { BoosterPackData.ResourcePath, typeof(BoosterPackData) },
            { StarChestData.ResourcePath, typeof(StarChestData) },
            { AvatarData.ResourcePath, typeof(AvatarData) },
            { RewardData.ResourcePath, typeof(RewardData) },
            { InAppProductData.ResourcePath, typeof(InAppProductData) },
            { DailyRewardData.ResourcePath, typeof(DailyRewardData) },
            { PickAGiftEventData.PATH, typeof(PickAGiftEventData) },
            { TutorialGui.ResourcePath, typeof(LevelTutorialData) },
            { PremiumPassData.ResourcePath, typeof(PremiumPassData) },
            { OfferData.ResourcePath, typeof(OfferData) },
            { LuckyWheelTables.ResourcePath, typeof(LuckyWheelTables) },
            { EventFillOrangeData.ResourcePath, typeof(EventFillOrangeData) },
            { TreasuresHuntData.ResourcePath, typeof(TreasuresHuntData) },
        };
        // Levels with every kind of board: the first lessons, blockers, a timed and an anchor level, generated ones.
        foreach (int level in new[] { 1, 5, 7, 9, 16, 22, 30, 100, 210 })
            files.Add($"Levels/Level_{level:000}", typeof(LevelConstructSet));
        return files;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void A_data_file_reads_through_the_compiled_records_exactly_as_through_reflection(string path, Type type)
    {
        // Reads the copy of the data beside the test assembly, not through the loader, so that
        // both readings start from the same text.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", path + ".json"));
        // As the loader read them before: by reflection, enums as names or numbers.
        var reflection = new JsonSerializerOptions(ResourceLoader.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        reflection.Converters.Add(new System.Text.Json.Serialization.JsonStringEnumConverter());
        // Both option sets are copies of the loader's, which can still be changed where options
        // already in use are locked. This one takes the resolver that supplied the loader's
        // description of the type.
        var compiled = new JsonSerializerOptions(ResourceLoader.JsonOptions) { TypeInfoResolver = ResourceLoader.JsonOptions.GetTypeInfo(type).OriginatingResolver };
        // A resolver returns null for a type it does not describe, so this fails early and
        // plainly.
        Assert.NotNull(compiled.TypeInfoResolver!.GetTypeInfo(type, compiled));

        var read = JsonSerializer.Deserialize(text, type, reflection);
        var readCompiled = JsonSerializer.Deserialize(text, type, compiled);
        // Compared as text because two separately read objects are different instances, and a
        // mismatch then shows the member where they part.
        Assert.Equal(Dump(read), Dump(readCompiled));
        // The loader reads it through the compiled description.
        Assert.IsAssignableFrom<System.Text.Json.Serialization.JsonSerializerContext>(ResourceLoader.JsonOptions.GetTypeInfo(type).OriginatingResolver);
    }

    /// <summary>
    /// Marks which members Dump follows: those declared in another assembly, such as a library base
    /// class, are left out.
    /// </summary>
    private static readonly System.Reflection.Assembly Game = typeof(GameObjectsSet).Assembly;

    /// <summary>The members a data file sets (the game's public fields, and properties with a public setter), written out, nested.</summary>
    private static string Dump(object? value)
    {
        var text = new System.Text.StringBuilder();
        // Appends to the shared builder and calls itself for items and members. It stops only at
        // null, strings, value types and empty objects or collections, so the data must not refer
        // back to itself.
        void Write(object? v, int depth)
        {
            switch (v)
            {
                case null: text.Append("null"); return;
                // Comes before the collection case because a string is also enumerable and would
                // be split into characters. Numbers use the invariant culture, so the machine's
                // locale does not matter.
                case string or ValueType: text.Append(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); return;
                case System.Collections.IEnumerable items:
                    text.Append('[');
                    // A comma follows every item, the last included: 1 and 2 give "[1,2,]". Order
                    // and count therefore both take part in the comparison.
                    foreach (var item in items) { Write(item, depth + 1); text.Append(','); }
                    text.Append(']');
                    return;
            }
            var t = v.GetType();
            // Writes the runtime type's name, so an object read as a different subtype shows up
            // even if its members match.
            text.Append(t.Name).Append('{');
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                if (f.IsDefined(typeof(JsonIgnoreAttribute), true) || f.DeclaringType?.Assembly != Game) continue;
                text.Append(f.Name).Append('=');
                Write(f.GetValue(v), depth + 1);
                text.Append(';');
            }
            foreach (var p in t.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                // Leaves out computed properties, which have no public setter, and indexers, whose
                // value cannot be read without an argument.
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute), true)
                    || p.DeclaringType?.Assembly != Game) continue;
                text.Append(p.Name).Append('=');
                Write(p.GetValue(v), depth + 1);
                text.Append(';');
            }
            text.Append('}');
        }
        Write(value, 0);
        return text.ToString();
    }
}
