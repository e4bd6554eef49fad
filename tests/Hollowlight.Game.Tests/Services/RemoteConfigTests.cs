/*
 * Checks how the ad hint interval, timeShowAds, follows a remote configuration file in the data
 * folder. A test puts the file in place, starts a world and, when online, calls Fetch to run past
 * the start delay and wait for the result. A valid published value replaces the default of 30
 * seconds. A missing key, a refused value, an unreadable file or a path outside the folder leaves
 * 30, and the log tells these cases apart.
 */
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Services;

[Collection(Registries.Name)]
public sealed class RemoteConfigTests
{
    /// <summary>
    /// The world is created unstarted because its constructor makes the directory that the file
    /// goes into; the file is then there before the manager starts. Null leaves the file out. The
    /// caller disposes the world.
    /// </summary>
    private static AdsWorld Online(string? remoteFile)
    {
        var w = new AdsWorld(AdsWorld.DefaultSettings("\"online\": true, \"remoteConfigPath\": \"remote.json\""), ConsentSdk.AcceptedString, start: false);
        if (remoteFile is not null) w.Directory.Write("remote.json", remoteFile);
        w.Start();
        return w;
    }

    /// <summary>
    /// Call this straight after start-up, which has used 3 frames. 108 more make 1.85 seconds,
    /// short of the two-second delay, and another 18 make 2.15, past it. Extra frames beforehand
    /// would fail the first check. It accepts either outcome, so callers assert which one they
    /// expect.
    /// </summary>
    private static void Fetch(AdsWorld w)
    {
        w.Run(1.8);
        Assert.False(w.Logged("Fetching data..."), "the fetch waits two seconds");
        w.Run(0.3);
        Assert.True(w.Logged("Fetching data..."));
        w.RunUntil(() => w.Logged("Fetch completed successfully!") || w.Logged("Fetch encountered an error."));
    }

    /// <summary>
    /// The last column is the highest level logged by ConfigFireBaseRemote: an unpublished value is
    /// only information, a refused one an error. The fetch itself succeeds in all rows, because a
    /// bad value does not make the file malformed.
    /// </summary>
    [Theory]
    [InlineData("""{ "Time_Show_Ads": 45 }""", 45f, LogLevel.Information)]
    [InlineData("""{ "Time_Show_Ads": "60" }""", 60f, LogLevel.Information)]
    [InlineData("""{ "Other": 1 }""", 30f, LogLevel.Information)]        // not published
    [InlineData(null, 30f, LogLevel.Information)]                        // no file: nothing published
    [InlineData("""{ "Time_Show_Ads": 0 }""", 30f, LogLevel.Error)]      // out of range
    [InlineData("""{ "Time_Show_Ads": -5 }""", 30f, LogLevel.Error)]
    [InlineData("""{ "Time_Show_Ads": 100000 }""", 30f, LogLevel.Error)]
    [InlineData("""{ "Time_Show_Ads": 4.5 }""", 30f, LogLevel.Error)]    // not an integer
    [InlineData("""{ "Time_Show_Ads": "soon" }""", 30f, LogLevel.Error)]
    public void The_hint_interval_takes_a_valid_published_value_and_keeps_30_otherwise(string? file, float expected, LogLevel worst)
    {
        using var w = Online(file);
        Fetch(w);
        Assert.True(w.Logged("Fetch completed successfully!"));
        Assert.Equal(expected, w.Ads.timeShowAds);
        var remote = w.Logs.Entries.Where(e => e.Category.EndsWith(nameof(ConfigFireBaseRemote), StringComparison.Ordinal)).ToList();
        Assert.Equal(worst, remote.Max(e => e.Level));
        Assert.Contains(remote, e => e.Message.Contains("Time_Show_Ads", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"Time_Show_Ads\": ")]
    [InlineData("[45]")]
    public void A_malformed_file_fails_the_fetch_logs_it_and_keeps_the_interval(string file)
    {
        using var w = Online(file);
        Fetch(w);
        Assert.True(w.Logged("Fetch failed for unknown reason"));
        Assert.True(w.Logged("Fetch encountered an error."));
        Assert.False(w.Logged("Fetch completed successfully!"));
        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("remote.json", StringComparison.Ordinal));
        Assert.Equal(30f, w.Ads.timeShowAds);
    }

    [Fact]
    public void A_value_published_later_reaches_the_game_on_the_next_start()
    {
        using var dir = new TempDirectory();
        string settings = AdsWorld.DefaultSettings("\"online\": true, \"remoteConfigPath\": \"remote.json\"");
        using (var first = new AdsWorld(settings, ConsentSdk.AcceptedString, dir))
        {
            Fetch(first);
            // Published after this run's fetch. Five more seconds must not pick it up, so the
            // interval cannot change in the middle of a run.
            dir.Write("remote.json", """{ "Time_Show_Ads": 45 }""");
            first.Run(5);
            Assert.Equal(30f, first.Ads.timeShowAds); // fetched once per start
        }
        using var second = new AdsWorld(settings, ConsentSdk.AcceptedString, dir);
        Fetch(second);
        Assert.Equal(45f, second.Ads.timeShowAds);
        second.RunUntil(() => second.Logs.Entries.Any(e => e.Message.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Offline_the_fetch_is_skipped_for_the_whole_run()
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"online\": false"), ConsentSdk.AcceptedString);
        // This is the default file name, so a fetch would find 45. It is written well before the
        // two-second delay ends, which makes 30 proof that no fetch took place.
        w.Directory.Write("remote_config.json", """{ "Time_Show_Ads": 45 }""");
        w.Run(5);
        Assert.True(w.Logged("Error. Check internet connection!"));
        Assert.False(w.Logged("Fetching data..."));
        Assert.Equal(30f, w.Ads.timeShowAds);
    }

    /// <summary>
    /// The first column is a key for the switch in the test below, not file content; "folder" is
    /// handled by its default branch. The second must match part of the logged message.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        // how remote.json is made bad, what the logged reason says
        { "not-utf8", "is not UTF-8 text" },
        { "too-large", "is larger than the 256 KiB a remote configuration file may be" },
        { "link", "is a symbolic link" },
        { "folder", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_remote_file_fails_the_fetch_with_its_reason_and_keeps_the_interval(string how, string reason)
    {
        using var outside = new TempDirectory();
        var w = new AdsWorld(AdsWorld.DefaultSettings("\"online\": true, \"remoteConfigPath\": \"remote.json\""), ConsentSdk.AcceptedString, start: false);
        using (w)
        {
            string file = w.Directory.File("remote.json");
            switch (how)
            {
                case "not-utf8": File.WriteAllBytes(file, [.. "{ \"Time_Show_Ads\": 45, \"x\": \""u8, 0xFF, .. "\" }"u8]); break;
                // 256 << 10 is 262144 spaces, the whole limit, and the JSON after them takes the
                // file over it. Leading spaces are valid JSON, so size is the only reason to
                // refuse it.
                case "too-large": File.WriteAllText(file, new string(' ', 256 << 10) + "{ \"Time_Show_Ads\": 45 }"); break;
                // The link leads to a valid file holding 45, so keeping 30 shows that it was not
                // followed.
                case "link": File.CreateSymbolicLink(file, outside.Write("elsewhere.json", "{ \"Time_Show_Ads\": 45 }")); break;
                default: System.IO.Directory.CreateDirectory(file); break;
            }
            w.Start();
            Fetch(w);

            Assert.True(w.Logged("Fetch encountered an error."));
            var error = Assert.Single(w.Logs.Errors);
            Assert.Contains(reason, error.Message);
            Assert.Equal(30f, w.Ads.timeShowAds);
        }
    }

    [Theory]
    [InlineData("absolute")]
    [InlineData("climb")]
    [InlineData("climb-from-a-subfolder")]
    public void A_remote_path_that_leaves_the_data_folder_is_refused_logged_and_the_default_kept(string how)
    {
        using var outside = new TempDirectory();
        string target = outside.Write("remote.json", "{ \"Time_Show_Ads\": 45 }");
        string sibling = "../" + System.IO.Path.GetFileName(outside.Path) + "/remote.json";
        // All three paths lead to the same valid file outside the data folder. The last starts
        // with a plain folder name, so a check for a leading ".." alone would let it through.
        string path = how switch { "absolute" => target, "climb" => sibling, _ => "sub/../" + sibling };
        using var w = new AdsWorld(AdsWorld.DefaultSettings($"\"online\": true, \"remoteConfigPath\": \"{path}\""), ConsentSdk.AcceptedString);

        Fetch(w);

        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("'remoteConfigPath'", StringComparison.Ordinal)
            && e.Message.Contains("inside the data folder", StringComparison.Ordinal));
        // The refused path is replaced by the default name inside the data folder. No file exists
        // there, so the fetch still finishes and publishes nothing.
        Assert.Equal(w.Directory.File("remote_config.json"), RemoteConfigService.For(w.Engine, w.Ads.Settings).Path);
        Assert.Equal(30f, w.Ads.timeShowAds);
    }

    [Fact]
    public void A_long_remote_value_is_cut_in_the_log()
    {
        // 100 nines and 50,000 letters make the 50100 characters reported below. The value is not
        // an integer, so it is refused with an error, which must give the length and not the whole
        // text.
        using var w = Online("{ \"Time_Show_Ads\": \"" + new string('9', 100) + new string('x', 50_000) + "\" }");
        Fetch(w);
        var error = Assert.Single(w.Logs.Errors);
        Assert.True(error.Message.Length < 400, error.Message.Length + " characters");
        Assert.Contains("(50100 chars)", error.Message);
    }
}
