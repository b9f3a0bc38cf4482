/*
 * Converts between record objects and string-keyed tables by reflection over public instance
 * fields, matching each entry to a field by its exact name. encode walks a record and recurses
 * through EncodeItem into nested records and list items. Decode runs the other way: it fills an
 * existing object, with Convert shaping each value to the field's type and calling Decode again
 * for nested tables. No state is kept between calls.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Online;

/// <summary>Turns records into tables of field name to value and back.</summary>
public static class DictionaryUtils
{
    /// <summary>
    /// Properties, static fields and non-public fields are outside this set, so they are neither
    /// written nor filled.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// A table of the record's public fields: primitives and texts as they are, nested records as tables, arrays and
    /// lists of records as arrays or lists of tables; null, empty record, array and list fields are left out.
    /// </summary>
    [RequiresUnreferencedCode("reads the record's fields by reflection")]
    [RequiresDynamicCode("makes arrays and lists of the fields' types")]
    public static Dictionary<string, object?> encode(object obj)
    {
        var table = new Dictionary<string, object?>();
        foreach (var f in obj.GetType().GetFields(Fields))
        {
            var value = f.GetValue(obj);
            if (value == null) continue;
            var t = f.FieldType;
            // The branch follows the field's declared type, whereas a nested record or list item
            // is read by its runtime type.
            if (IsPlain(t)) table[f.Name] = value;
            else if (t.IsArray)
            {
                var items = (Array)value;
                if (items.Length == 0) continue;
                var encoded = new object?[items.Length];
                // Null items stay as null entries, so the positions of the others do not shift.
                for (int i = 0; i < items.Length; i++) encoded[i] = EncodeItem(items.GetValue(i));
                table[f.Name] = encoded;
            }
            else if (t.IsGenericList())
            {
                var items = (IList)value;
                if (items.Count == 0) continue;
                var encoded = new List<object?>(items.Count);
                foreach (var item in items) encoded.Add(EncodeItem(item));
                table[f.Name] = encoded;
            }
            else
            {
                // The recursion ends only at plain or empty fields, so a record must not lead back
                // to itself.
                var nested = encode(value);
                if (nested.Count > 0) table[f.Name] = nested;
            }
        }
        return table;
    }

    [RequiresUnreferencedCode("reads the record's fields by reflection")]
    [RequiresDynamicCode("makes arrays and lists of the fields' types")]
    private static object? EncodeItem(object? item) => item == null || IsPlain(item.GetType()) ? item : encode(item);

    /// <summary>Fills the record's fields from a table made by <see cref="encode"/> (or read from JSON).</summary>
    [RequiresUnreferencedCode("reads the record's fields by reflection")]
    [RequiresDynamicCode("makes arrays and lists of the fields' types")]
    public static void Decode(object ret, IDictionary<string, object?> dictionary)
    {
        foreach (var f in ret.GetType().GetFields(Fields))
        {
            // A missing or null entry leaves the field's present value, so defaults set by the
            // record's constructor survive.
            if (!dictionary.TryGetValue(f.Name, out var value) || value == null) continue;
            // Failures are caught per field: the field keeps its old value and the rest are still
            // filled. A bad item inside a list throws out to here, so that whole list is left
            // unset.
            try { f.SetValue(ret, Convert(value, f.FieldType)); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException or MissingMethodException)
            {
                Log.Warning($"field {f.Name} cannot take {value}: {e.Message}");
            }
        }
    }

    [RequiresUnreferencedCode("reads the record's fields by reflection")]
    [RequiresDynamicCode("makes arrays and lists of the fields' types")]
    private static object? Convert(object value, Type type)
    {
        // A value already of the field's type is stored as the same object, not copied; tables go
        // on to be decoded below.
        if (type.IsInstanceOfType(value) && (IsPlain(type) || value is not IDictionary<string, object?>)) return value;
        if (type == typeof(string)) return System.Convert.ToString(value, CultureInfo.InvariantCulture);
        // Text must be a member's exact name or its number; other values must be whole numbers.
        if (type.IsEnum) return value is string s ? Enum.Parse(type, s) : Enum.ToObject(type, value);
        // Converts across types, so "12" becomes 12 and 2.5 becomes 2 for an int; 300 for a byte
        // overflows and is logged by Decode.
        if (type.IsPrimitive || type == typeof(decimal)) return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = ((IEnumerable)value).Cast<object?>().ToList();
            var array = Array.CreateInstance(element, items.Count);
            // A null item leaves a value-type element at its default, such as 0.
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i] == null ? null : Convert(items[i]!, element), i);
            return array;
        }
        if (type.IsGenericList())
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IEnumerable)value) list.Add(item == null ? null : Convert(item, element));
            return list;
        }
        if (value is IDictionary<string, object?> table)
        {
            var nested = Activator.CreateInstance(type)!;
            Decode(nested, table);
            return nested;
        }
        throw new InvalidCastException($"{value.GetType().Name} is not a {type.Name}");
    }

    private static bool IsPlain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    public static string MD5Hash(string input) => Md5.Hex(input);
}

public static class Extension
{
    /// <summary>
    /// True for List&lt;T&gt; itself only, not for interfaces such as IList&lt;T&gt; or classes
    /// derived from it.
    /// </summary>
    public static bool IsGenericList(this Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
