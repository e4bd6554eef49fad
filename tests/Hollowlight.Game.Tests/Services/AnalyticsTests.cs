/*
 * Checks what the game writes to its analytics and attribution files, which hold one JSON object
 * per line. The world-based tests drive an AdsWorld through start-up, an ad or a logged event,
 * then read the files back with Parse. Parse checks the envelope shared by the lines (UTC time, a
 * name, a params object), which leaves the tests to compare names and parameters. Two tests use
 * EventJournal directly on a temporary folder, without an engine, for awkward text and symbolic
 * links.
 */
using System.Globalization;
using System.Text.Json;
using Hollowlight.Engine;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Game.Tests.Services;

/// <summary>
/// AdsWorld clears and refills static state such as ManagerAds.ins and FirebaseLog.ins. Tests in
/// one xUnit collection do not run in parallel, which keeps one world from resetting another in
/// mid-test.
/// </summary>
[Collection(Registries.Name)]
public sealed class AnalyticsTests
{
    private static List<JsonElement> Parse(string[] lines)
    {
        var list = new List<JsonElement>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line); // each line is one complete JSON object
            // The clone outlives the document, which is disposed at the end of this iteration;
            // reading an uncloned element after that would throw.
            var e = doc.RootElement.Clone();
            Assert.Equal(JsonValueKind.Object, e.ValueKind);
            // RoundtripKind keeps a trailing Z as UTC. Without it the parser converts to local
            // time, and the kind check below would fail.
            var time = DateTime.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.False(string.IsNullOrEmpty(e.GetProperty("name").GetString()));
            Assert.Equal(JsonValueKind.Object, e.GetProperty("params").ValueKind);
            list.Add(e);
        }
        return list;
    }

    /// <summary>
    /// EnumerateObject yields properties in file order, so comparisons with this array also pin the
    /// order in which parameters are written.
    /// </summary>
    private static string[] Names(JsonElement e) => [.. e.GetProperty("params").EnumerateObject().Select(p => p.Name)];

    [Fact]
    public void A_shown_interstitial_writes_its_event_and_a_six_parameter_impression_in_order()
    {
        // Stored consent avoids the dialog, and instant loads finish within the three start-up
        // frames, so the ad can be shown at once.
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"impressionRevenue\": 0.0123"), ConsentSdk.AcceptedString);
        w.Ads.ShowInterstitial(null);
        // No frame runs between showing the ad and reading the file, so both events must be
        // written during the call itself.
        var events = Parse(w.Lines(AnalyticsService.FileName));

        Assert.Equal(["SHOW_INTER", "ad_impression"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Empty(Names(events[0]));
        var p = events[1].GetProperty("params");
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"], Names(events[1]));
        Assert.Equal("ironSource", p.GetProperty("ad_platform").GetString());
        Assert.Equal("USD", p.GetProperty("currency").GetString());
        Assert.Equal((double)0.0123f, p.GetProperty("value").GetDouble()); // rounded to single precision

        var revenue = Parse(w.Lines(AttributionService.FileName)).Single(e => e.GetProperty("name").GetString() == "ad_revenue");
        Assert.Equal("ironsource_sdk", revenue.GetProperty("params").GetProperty("source").GetString());
        // Nine decimals accept single or double precision here: floats near 0.0123 are about
        // 9.3e-10 apart, so rounding to one is off by less than 5e-10 and still gives 0.012300000.
        Assert.Equal(0.0123, revenue.GetProperty("params").GetProperty("revenue").GetDouble(), 9);
    }

    [Fact]
    public void A_paid_app_open_ad_reports_its_own_currency_to_attribution_and_usd_to_analytics()
    {
        // A micro is a millionth, so 1500000 micros must come out as 1.5 in both files. The amount
        // is the same although the currency labels differ.
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"appOpenPaidMicros\": 1500000, \"appOpenCurrency\": \"EUR\""), ConsentSdk.AcceptedString);
        int closed = 0;
        w.Ads.closeOpenAds.AddListener(() => closed++);
        Assert.True(w.Ads.IsAdAvailable());
        w.Ads.ShowAppOpenAd();
        Assert.True(w.Logged("Showing app open ad."));
        Assert.True(w.Logged("App open ad paid 1500000 EUR."));

        var impression = Parse(w.Lines(AnalyticsService.FileName)).Single(e => e.GetProperty("name").GetString() == "ad_impression");
        Assert.Equal(["ad_platform", "ad_source", "value", "currency"], Names(impression));
        var p = impression.GetProperty("params");
        Assert.Equal("AdMob", p.GetProperty("ad_platform").GetString());
        Assert.Equal("AdMob", p.GetProperty("ad_source").GetString());
        Assert.Equal(1.5, p.GetProperty("value").GetDouble());
        Assert.Equal("USD", p.GetProperty("currency").GetString());

        var revenue = Parse(w.Lines(AttributionService.FileName)).Single(e => e.GetProperty("name").GetString() == "ad_revenue").GetProperty("params");
        Assert.Equal("admob_sdk", revenue.GetProperty("source").GetString());
        Assert.Equal(1.5, revenue.GetProperty("revenue").GetDouble());
        Assert.Equal("EUR", revenue.GetProperty("currency").GetString());

        // 1.1 seconds is 66 frames, past the one-second countdown, so Escape can close the ad.
        w.Run(1.1);
        w.TapKey(Key.Escape);
        Assert.Equal(1, closed);
        Assert.True(w.Logged("App open ad full screen content closed."));
        w.Tick(2);
        Assert.True(w.Ads.IsAdAvailable()); // the next one loaded after the close
    }

    [Fact]
    public void An_impression_without_revenue_is_logged_but_not_reported()
    {
        using var w = new AdsWorld(storedConsent: ConsentSdk.AcceptedString);
        w.Ads.ImpressionDataReadyEvent(new ImpressionData("net", "unit", "inst", "place", null));
        w.Ads.ImpressionDataReadyEvent(null);
        // Lines gives an empty array for an absent file, so this holds whether or not a journal
        // was created.
        Assert.DoesNotContain(w.Lines(AnalyticsService.FileName), l => l.Contains("ad_impression", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Lines(AttributionService.FileName), l => l.Contains("ad_revenue", StringComparison.Ordinal));
    }

    [Fact]
    public void The_event_logger_writes_the_named_event_without_parameters_and_logs_the_name()
    {
        using var w = new AdsWorld(storedConsent: ConsentSdk.AcceptedString);
        // The AdsWorld constructor sets this field to null first, so a value here was put there
        // during start-up.
        Assert.NotNull(FirebaseLog.ins);
        FirebaseLog.ins.LogEvent("level_start");
        // Single also shows that start-up with stored consent writes no analytics event of its
        // own.
        var e = Parse(w.Lines(AnalyticsService.FileName)).Single();
        Assert.Equal("level_start", e.GetProperty("name").GetString());
        Assert.Empty(Names(e));
        Assert.True(w.Logged("level_start"));
    }

    [Theory]
    [InlineData("quote\"and\\backslash\nnewline")]
    [InlineData("ünïcødé ✓")]
    public void Awkward_names_and_values_still_make_one_well_formed_line(string text)
    {
        using var dir = new TempDirectory();
        var journal = new EventJournal(dir.File("events.jsonl"), NullLogger.Instance);
        // The same text serves as event name and value. A raw newline would split the record and
        // fail the single-line check, and NaN has no JSON number form, so it is expected as the
        // string "NaN".
        journal.Append(text, [EventParameter.Of("p", text), EventParameter.Of("n", double.NaN)]);
        var line = Assert.Single(File.ReadAllLines(dir.File("events.jsonl")));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(text, doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(text, doc.RootElement.GetProperty("params").GetProperty("p").GetString());
        Assert.Equal("NaN", doc.RootElement.GetProperty("params").GetProperty("n").GetString());
    }

    [Fact]
    public void An_event_is_never_written_through_a_link_planted_in_place_of_the_journal()
    {
        using var dir = new TempDirectory();
        using var elsewhere = new TempDirectory();
        string target = elsewhere.Write("victim.txt", "untouched\n");
        string dangling = elsewhere.File("created-by-nobody.txt");
        var logs = new ListLoggerFactory();
        File.CreateSymbolicLink(dir.File("events.jsonl"), target);
        // This link points at nothing. Opening it for writing in the ordinary way could create the
        // target, so the test also checks that no such file appears.
        File.CreateSymbolicLink(dir.File("other.jsonl"), dangling);

        new EventJournal(dir.File("events.jsonl"), logs.CreateLogger("t")).Append("SHOW_INTER", []);
        new EventJournal(dir.File("other.jsonl"), logs.CreateLogger("t")).Append("SHOW_INTER", []);

        Assert.Equal("untouched\n", File.ReadAllText(target));
        Assert.False(File.Exists(dangling));
        // Both journals log to the same factory, so two errors means one refusal for each link.
        Assert.Equal(2, logs.Errors.Count(e => e.Message.Contains("symbolic link", StringComparison.Ordinal)));
    }

    [Fact]
    public void Start_up_enables_analytics_starts_attribution_and_the_social_sdk_and_logs_the_callbacks()
    {
        using var w = new AdsWorld(storedConsent: ConsentSdk.AcceptedString);
        // Waits for collection to be enabled; the checks below run no further frames, so the other
        // start-up work must be done by then.
        w.RunUntil(() => w.Ads.Analytics.CollectionEnabled);
        Assert.True(SocialSdk.IsInitialized);
        Assert.True(w.Logged("Session tracked successfully!"));
        Assert.True(w.Logged("Attribution changed!"));
        Assert.True(w.Logged("Tracker name: Organic"));
        Assert.Contains(Parse(w.Lines(AttributionService.FileName)), e => e.GetProperty("name").GetString() == "session_start");
        // The product's keys never reach the log in the clear.
        var s = w.Ads.Settings;
        Assert.DoesNotContain(w.Logs.Entries, e => e.Message.Contains(s.AppToken, StringComparison.Ordinal) || e.Message.Contains(s.AppKeyAndroid, StringComparison.Ordinal));
    }
}
