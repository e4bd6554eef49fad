/*
 * Checks where game data and state are placed, from an optional override, the XDG variables and
 * the home folder. Variables are read through a function passed to Resolve and home is passed as
 * text, so the tests do not depend on the machine's real environment. An override wins over
 * everything else, and without one each directory is worked out on its own.
 */
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tests.Support;

namespace Hollowlight.Engine.Tests.Services;

public class DataPathsTests
{
    private const string Home = "/home/player";

    public static TheoryData<string?, string?, string, string> XdgCases => new()
    {
        // XDG_DATA_HOME, XDG_STATE_HOME, expected data, expected state
        { null, null, "/home/player/.local/share/hollowlight", "/home/player/.local/state/hollowlight" },
        { "/xdg/data", "/xdg/state", "/xdg/data/hollowlight", "/xdg/state/hollowlight" },
        { "", "", "/home/player/.local/share/hollowlight", "/home/player/.local/state/hollowlight" },
        // Relative values are invalid by the XDG rules and must not land files in the working directory.
        { "relative/data", "state", "/home/player/.local/share/hollowlight", "/home/player/.local/state/hollowlight" },
        { "/xdg/data", null, "/xdg/data/hollowlight", "/home/player/.local/state/hollowlight" },
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void Resolves_the_XDG_directories_with_their_defaults(string? dataHome, string? stateHome, string data, string state)
    {
        // A variable stored as null and one that is absent both come back as null, which stands
        // for unset.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_STATE_HOME"] = stateHome };

        DataPaths paths = DataPaths.Resolve(null, name => env.GetValueOrDefault(name), Home);

        Assert.Equal(data, paths.DataDirectory);
        Assert.Equal(state, paths.StateDirectory);
        // Preferences belong to the data directory and logs to the state directory, so the two can
        // end up under different roots.
        Assert.Equal(Path.Combine(data, "prefs.json"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(state, "logs"), paths.LogDirectory);
    }

    [Fact]
    public void The_data_dir_override_puts_both_in_that_one_folder_ignoring_the_environment()
    {
        using var temp = new TempDirectory();
        // Both variables hold valid absolute paths, so they would win if the override did not come
        // first.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg/data", ["XDG_STATE_HOME"] = "/xdg/state" };

        DataPaths paths = DataPaths.Resolve(temp.Path, name => env.GetValueOrDefault(name), Home);
        paths.EnsureCreated();

        // The override is used as it stands, with no "hollowlight" folder appended as in the XDG
        // cases.
        Assert.Equal(temp.Path, paths.DataDirectory);
        Assert.Equal(temp.Path, paths.StateDirectory);
        Assert.Equal(temp.File("prefs.json"), paths.PreferencesFile);
        Assert.True(Directory.Exists(paths.DataDirectory));
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        // Unlike a relative XDG value, which is discarded, a relative override is honoured and
        // resolved against the working directory.
        DataPaths paths = DataPaths.Resolve("some/dir", _ => null, Home);

        Assert.True(Path.IsPathFullyQualified(paths.DataDirectory));
        Assert.Equal(Path.GetFullPath("some/dir"), paths.DataDirectory);
    }
}
