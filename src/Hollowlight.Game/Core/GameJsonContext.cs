using System.Text.Json.Serialization;

namespace Hollowlight.Game.Core;

// Field names are the stored member names, so no naming policy; compact output is the stored form.
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(DataGame))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
