using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tessaril.Engine.Storage;

public static class JsonInfo
{
    /// <summary>
    /// The options' description of a record, for the reading and writing calls that need no reflection;
    /// NotSupportedException when none of the options' contexts describes it.
    /// </summary>
    public static JsonTypeInfo<T> Info<T>(this JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
