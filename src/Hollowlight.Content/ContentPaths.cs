namespace Hollowlight.Content;

/// <summary>
/// Where the game's shipped content lies: copied next to the app by the build (the Content project's content items),
/// so the folders are found from the app's own directory, never from the working directory.
/// </summary>
public static class ContentPaths
{
    private static string? s_root;

    /// <summary>The folder holding Audio/ and Localization/; the app's directory unless a host set another.</summary>
    public static string Root
    {
        get => s_root ?? AppContext.BaseDirectory;
        set => s_root = value;
    }

    /// <summary>locales.json and one table file per locale.</summary>
    public static string Localization => Path.Combine(Root, "Localization");

    /// <summary>sounds.json with the Sfx/, Ambience/ and Music/ folders.</summary>
    public static string Audio => Path.Combine(Root, "Audio");

    /// <summary>The voice clips of one locale's recording, one file per conversation key.</summary>
    public static string Voice(string locale) => Path.Combine(VoiceRoot, locale);

    /// <summary>One folder per locale's recording.</summary>
    public static string VoiceRoot => Path.Combine(Audio, "Voice");

    /// <summary>The recording a line falls back to when the selected language has no clip of it.</summary>
    public const string VoiceFallback = "en";
}
