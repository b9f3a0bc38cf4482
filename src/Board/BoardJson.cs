using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Board;

/// <summary>
/// The level list, the levels and the object catalogue, described by the compiler (source-generated), so that
/// reading them needs no reflection nor generated code at run time. Options as the resource loader's.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, UseStringEnumConverter = true)]
[JsonSerializable(typeof(GameConstructSet))]
[JsonSerializable(typeof(LevelConstructSet))]
[JsonSerializable(typeof(GameObjectsSet))]
internal sealed partial class BoardJson : JsonSerializerContext;

internal static class BoardJsonSetup
{
    /// <summary>Runs as the board's assembly loads: a tool that reads levels without the game reads them too.</summary>
#pragma warning disable CA2255 // The engine's loader reads this assembly's records: they are described before any is read.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Describe() => ResourceLoader.UseGenerated(BoardJson.Default);
#pragma warning restore CA2255
}
