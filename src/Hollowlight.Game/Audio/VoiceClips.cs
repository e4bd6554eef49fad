using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Audio;

/// <summary>Serves voice clips to the asset loader by conversation key from one locale's voice folder.</summary>
public static class VoiceClips
{
    /// <summary>
    /// Makes <paramref name="folder"/>/KEY.ogg (or .wav) the asset for key KEY. Keys with a provider of their own
    /// (the chapter content) keep it: exact keys and longer prefixes win over this catch-all.
    /// </summary>
    public static void Register(AssetLoader loader, string folder, ILogger? log = null, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterFolder<AudioClip>(folder, [".ogg", ".wav"], (path, _) =>
            Task.FromResult(AudioClip.Load(path, log) ?? throw new InvalidDataException($"'{path}' is not a playable sound")), prefix);
    }
}
