using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game;

/// <summary>
/// The data files' records, described by the compiler (source-generated), so that reading them needs no
/// reflection nor generated code at run time. Options as the resource loader's.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BoosterPackData))]
[JsonSerializable(typeof(StarChestData))]
[JsonSerializable(typeof(AvatarData))]
[JsonSerializable(typeof(RewardData))]
[JsonSerializable(typeof(InAppProductData))]
[JsonSerializable(typeof(DailyRewardData))]
[JsonSerializable(typeof(PickAGiftEventData))]
[JsonSerializable(typeof(LevelTutorialData))]
[JsonSerializable(typeof(PremiumPassData))]
[JsonSerializable(typeof(OfferData))]
[JsonSerializable(typeof(LuckyWheelTables))]
[JsonSerializable(typeof(EventFillOrangeData))]
[JsonSerializable(typeof(TreasuresHuntData))]
internal sealed partial class DataJson : JsonSerializerContext;

internal static class DataJsonSetup
{
    /// <summary>Runs as the game's assembly loads, so its records are read through their description from the first one on.</summary>
#pragma warning disable CA2255 // The engine's loader reads this assembly's records: they are described before any is read.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Describe() => ResourceLoader.UseGenerated(DataJson.Default);
#pragma warning restore CA2255
}
