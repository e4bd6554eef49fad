using System.Text.Json.Serialization;

namespace Hollowlight.Engine.Services;

/// <summary>The stored form of <see cref="PreferenceStore"/>: <c>{"version":1,"ints":{},"floats":{},"strings":{}}</c>.</summary>
internal sealed record PreferenceFileRecord(
    int Version,
    SortedDictionary<string, int>? Ints,
    SortedDictionary<string, float>? Floats,
    SortedDictionary<string, string?>? Strings);

/// <summary>The optional <c>locales.json</c> of a localization folder: <c>{"locales":["en","fr"]}</c>.</summary>
internal sealed record LocaleIndexRecord(List<string?>? Locales);

// NaN and the infinities have no JSON number form; written as "NaN", "Infinity", "-Infinity" they survive a round trip.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(PreferenceFileRecord))]
[JsonSerializable(typeof(LocaleIndexRecord))]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, string?>?>))]
internal sealed partial class ServicesJsonContext : JsonSerializerContext;
