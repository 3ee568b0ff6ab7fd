using System.Text.Json.Serialization;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;

namespace MosaicCrew.Authoring;

/// <summary>
/// The content files' readers written at compile time: no reflection over the records at start-up, and code
/// that can be compiled ahead of time. The options (converters, strictness) are <see cref="ContentJson.Options"/>.
/// </summary>
[JsonSerializable(typeof(LevelIndex))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(PlayerUpgradeFloat))]
[JsonSerializable(typeof(EntitySetup))]
[JsonSerializable(typeof(WorkerStats[]))]
[JsonSourceGenerationOptions(IncludeFields = true)]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
