/*
 * Sets one value at a time to null in a copy of each data table and loads the copy with the real
 * loader. Places lists the members to try, NullableMembers tells which of them may be null, and
 * FirstNull searches the loaded table for a null where its type forbids one. Each forbidden null
 * must leave a log line with the file and the field, and the load must still succeed. A separate
 * test keeps the list of tables equal to the data folder.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Core;

/// <summary>The tables of data/Data with a null in place of one of their values, each value in turn.</summary>
public sealed class DataTableNullTests
{
    /// <summary>
    /// Pairs a table's path, without its extension, with the type it loads as. The class that holds
    /// the path can differ from that type, as with TutorialGui and LevelTutorialData.
    /// </summary>
    public static TheoryData<string, Type> Tables => new()
    {
        { AvatarData.ResourcePath, typeof(AvatarData) },
        { BoosterPackData.ResourcePath, typeof(BoosterPackData) },
        { DailyRewardData.ResourcePath, typeof(DailyRewardData) },
        { EventFillOrangeData.ResourcePath, typeof(EventFillOrangeData) },
        { TutorialGui.ResourcePath, typeof(LevelTutorialData) },
        { LuckyWheelTables.ResourcePath, typeof(LuckyWheelTables) },
        { OfferData.ResourcePath, typeof(OfferData) },
        { PickAGiftEventData.PATH, typeof(PickAGiftEventData) },
        { PremiumPassData.ResourcePath, typeof(PremiumPassData) },
        { InAppProductData.ResourcePath, typeof(InAppProductData) },
        { RewardData.ResourcePath, typeof(RewardData) },
        { StarChestData.ResourcePath, typeof(StarChestData) },
        { TreasuresHuntData.ResourcePath, typeof(TreasuresHuntData) },
    };

    [Fact]
    public void Every_table_of_the_data_folder_is_listed()
    {
        // Both sides are sorted, so the order of rows does not matter. A JSON file added to the
        // folder fails here until it has a row, and so do rows whose file is gone.
        var listed = Tables.Select(row => (string)row[0]).Order().ToList();
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "Data"), "*.json")
            .Select(f => "Data/" + Path.GetFileNameWithoutExtension(f)).Order().ToList();
        Assert.Equal(files, listed);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_null_value_is_read_as_missing_with_a_line_naming_the_file_and_the_field_and_the_table_loads(string path, Type type)
    {
        // A running game: some tables look up others (an offer names its product).
        using var t = new ProfileHost();
        string original = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", path + ".json"));
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        var places = Places(JsonNode.Parse(original, documentOptions: options)!).ToList();
        // With no places the loop below would not run and the test would pass without checking
        // anything.
        Assert.NotEmpty(places);
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, path + ".json");
        // The path contains a folder of its own, which the loader expects under its root.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var mayBeNull = NullableMembers(type);
        // The table type is known only at run time, so the generic Load is closed over it by
        // reflection.
        var load = typeof(ResourceLoader).GetMethod(nameof(ResourceLoader.Load))!.MakeGenericMethod(type);

        for (int i = 0; i < places.Count; i++)
        {
            // The text is parsed anew in each turn, so the null of the turn before is gone. The
            // same text gives the same order of places, which lets the index i find its place
            // again.
            var doc = JsonNode.Parse(original, documentOptions: options)!;
            var (parent, name) = Places(doc).ElementAt(i);
            parent[name] = null;
            File.WriteAllText(file, doc.ToJsonString());
            // Lines of earlier turns must go, or one of them could satisfy the check for this
            // turn.
            t.Logs.Lines.Clear();

            object table;
            // Invoke wraps an exception of the loader in a TargetInvocationException; it is
            // unwrapped into a failure that names the place that was null.
            try { table = load.Invoke(new ResourceLoader(dir.Path), [path])!; }
            catch (TargetInvocationException e) { throw new Xunit.Sdk.XunitException($"{path} with {parent.GetPath()}.{name} null: {e.InnerException}"); }

            // The exemption goes by member name alone, whichever type of the table declares it.
            if (!mayBeNull.Contains(name))
                Assert.True(t.Logs.Problems.Any(l => l.Text.Contains(path) && l.Text.Contains($"field {name} is null")),
                    $"{path} with {parent.GetPath()}.{name} null: no line names it");
            // A log line is not enough: the missing value must also have been replaced, so that
            // users of the table meet no forbidden null.
            if (FirstNull(table, type.Name) is { } where) Assert.Fail($"{path} with {parent.GetPath()}.{name} null: {where} is null after loading");
        }
    }

    /// <summary>Every member of every object in the document, in document order.</summary>
    private static IEnumerable<(JsonObject Parent, string Name)> Places(JsonNode node)
    {
        // A member comes before its contents: {"a":{"b":1}} gives a, then b. Array items are not
        // places themselves, but the members of objects inside them are. Objects and arrays are
        // copied to lists first, so the tree may be changed while the sequence is being read.
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o.ToList())
                {
                    yield return (o, name);
                    if (value != null)
                        foreach (var p in Places(value)) yield return p;
                }
                break;
            case JsonArray a:
                foreach (var item in a.ToList())
                    if (item != null)
                        foreach (var p in Places(item)) yield return p;
                break;
        }
    }

    /// <summary>The names of the members that a record of the table, or of its lists, declares nullable.</summary>
    private static HashSet<string> NullableMembers(Type table)
    {
        var context = new NullabilityInfoContext();
        var names = new HashSet<string>();
        var seen = new HashSet<Type>();
        void Visit(Type type)
        {
            // Arrays and lists are followed through to their item type. Types of other assemblies
            // end the search, and the set of seen types stops one that refers to itself.
            var element = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : type;
            if (element.Assembly != typeof(StarChestData).Assembly || !seen.Add(element)) return;
            foreach (var f in element.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Value types are left out, as they have no nullable annotation to read. A member
                // counts as nullable unless it is known to refuse null.
                if (!f.FieldType.IsValueType && context.Create(f).WriteState != NullabilityState.NotNull) names.Add(f.Name);
                Visit(f.FieldType);
            }
        }
        Visit(table);
        return names;
    }

    /// <summary>The first public member of the game's records, or item of their lists, that is null where its type says it cannot be.</summary>
    private static string? FirstNull(object value, string path)
    {
        var context = new NullabilityInfoContext();
        var game = typeof(StarChestData).Assembly;
        // Goes depth first and builds the path on the way, such as Table.items[2].name, so a
        // failure names the exact spot. It does not remember visited objects and so relies on a
        // loaded table being a tree.
        string? Walk(object v, string at)
        {
            if (v is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    // A null item is reported whatever the item type says, unlike a null member,
                    // whose annotation is checked first.
                    if (list[i] == null) return $"{at}[{i}]";
                    if (Walk(list[i]!, $"{at}[{i}]") is { } inner) return inner;
                }
                return null;
            }
            // Strings, numbers and other values from outside the game's assembly hold no members
            // to check, so the walk ends there.
            if (v.GetType().Assembly != game) return null;
            foreach (var f in v.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var member = f.GetValue(v);
                if (member == null)
                {
                    if (!f.FieldType.IsValueType && context.Create(f).ReadState == NullabilityState.NotNull) return $"{at}.{f.Name}";
                    continue;
                }
                if (Walk(member, $"{at}.{f.Name}") is { } inner) return inner;
            }
            return null;
        }
        return Walk(value, path);
    }
}
