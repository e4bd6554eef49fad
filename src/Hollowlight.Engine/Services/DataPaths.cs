namespace Hollowlight.Engine.Services;

/// <summary>
/// Where the player's files live.
/// </summary>
/// <remarks>
/// <para>Without an override the data directory is <c>$XDG_DATA_HOME/hollowlight</c> (default
/// <c>~/.local/share/hollowlight</c>) and the state directory <c>$XDG_STATE_HOME/hollowlight</c> (default
/// <c>~/.local/state/hollowlight</c>). A variable that is unset, empty or not an absolute path is ignored, as the
/// XDG base-directory rules ask.</para>
/// <para>With <c>--data-dir DIR</c> both are <c>DIR</c> itself: preferences at <c>DIR/prefs.json</c>, logs under
/// <c>DIR/logs/</c>. One folder is easy to hand to a test or to wipe, and the names inside never collide.</para>
/// </remarks>
public sealed record DataPaths(string DataDirectory, string StateDirectory)
{
    /// <summary>Name of the application folder under the XDG base directories.</summary>
    public const string ApplicationFolder = "hollowlight";

    /// <summary>The preference store's file.</summary>
    public string PreferencesFile => Path.Combine(DataDirectory, PreferenceStore.FileName);

    /// <summary>The folder of the log files.</summary>
    public string LogDirectory => Path.Combine(StateDirectory, "logs");

    /// <summary>Resolves the directories from the process environment.</summary>
    /// <param name="dataDirOverride">The <c>--data-dir</c> value, or null.</param>
    public static DataPaths Resolve(string? dataDirOverride = null) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Resolves the directories from the given environment (for tests and hosts with their own).</summary>
    /// <param name="dataDirOverride">The <c>--data-dir</c> value, or null; a relative path is taken from the working directory.</param>
    /// <param name="getEnvironmentVariable">Reads a variable; returns null when unset.</param>
    /// <param name="homeDirectory">The user's home; when empty, the working directory stands in.</param>
    public static DataPaths Resolve(string? dataDirOverride, Func<string, string?> getEnvironmentVariable, string homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            string root = Path.GetFullPath(dataDirOverride);
            return new DataPaths(root, root);
        }

        string home = string.IsNullOrEmpty(homeDirectory) ? Environment.CurrentDirectory : homeDirectory;
        string dataBase = BaseDirectory(getEnvironmentVariable("XDG_DATA_HOME"), home, ".local", "share");
        string stateBase = BaseDirectory(getEnvironmentVariable("XDG_STATE_HOME"), home, ".local", "state");
        return new DataPaths(Path.Combine(dataBase, ApplicationFolder), Path.Combine(stateBase, ApplicationFolder));
    }

    /// <summary>Creates both directories if they are missing.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(StateDirectory);
    }

    private static string BaseDirectory(string? fromEnvironment, string home, string first, string second) =>
        !string.IsNullOrEmpty(fromEnvironment) && Path.IsPathFullyQualified(fromEnvironment)
            ? fromEnvironment
            : Path.Combine(home, first, second);
}
