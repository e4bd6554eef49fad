/*
 * Checks the lock on a chapter button, which counts rewarded videos in the preferences and opens
 * once the count reaches totalAds. Lock builds the button and runs one frame, in which the
 * component reads its stored count, so a test must write the preferences before calling it.
 * WatchAds then goes through FakeAds, which calls back at once with a queued flag or not at all,
 * so results can be read without another tick.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenes;

[Collection(Registries.Name)]
public sealed class CheckChapterTests : IDisposable
{
    private readonly GameEngine _engine = new(new ListLoggerFactory());
    private readonly MemoryPreferences _prefs = new();

    public CheckChapterTests()
    {
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine.SetService(_prefs);
    }

    public void Dispose()
    {
        _engine.Dispose();
        ManagerAds.ins = null;
        GameWorld.ClearRegistries();
    }

    /// <summary>
    /// The fields are assigned before the tick because the first frame uses them to show the
    /// counter or the open lock.
    /// </summary>
    private CheckChapter Lock(int totalAds = 3)
    {
        var button = new GameObject("Chapter2");
        var lockObj = new GameObject("Lock", button.Transform);
        var counter = new GameObject("Counter", lockObj.Transform).AddComponent<Text>();
        var check = button.AddComponent<CheckChapter>();
        check.lockObj = lockObj;
        check.border = button.AddComponent<Image>();
        check.unlockSprite = "frame/unlocked";
        check.text = counter;
        check.key = PrefKeys.chapter2;
        check.totalAds = totalAds;
        _engine.Tick(1f / 60f);
        return check;
    }

    [Theory]
    [InlineData(null, "0/3", false)]
    [InlineData(0, "0/3", false)]
    [InlineData(2, "2/3", false)]
    [InlineData(3, null, true)]
    [InlineData(100, null, true)]  // the chapter script's mark once the chapter was reached
    public void The_first_frame_shows_the_stored_counter_or_the_open_lock(int? stored, string? text, bool unlocked)
    {
        if (stored is { } s) _prefs.SetInt(PrefKeys.chapter2, s);

        var check = Lock();

        // With totalAds at 3, both 3 and 100 open the lock, so the stored count is compared as "at
        // least", not as "equal".
        Assert.Equal(unlocked, check.IsUnlocked);
        Assert.Equal(!unlocked, check.lockObj!.ActiveSelf);
        Assert.Equal(unlocked ? "frame/unlocked" : null, check.border!.Sprite);
        if (text is not null) Assert.Equal(text, check.text!.Value);
        Assert.Equal(stored ?? 0, _prefs.GetInt(PrefKeys.chapter2, -1)); // a lock never seen stores 0
    }

    [Fact]
    public void Each_rewarded_advertisement_counts_whatever_its_flag_and_the_third_opens_the_lock_for_good()
    {
        var ads = new GameObject("ManagerAds").AddComponent<FakeAds>();
        // The flags are mixed on purpose: a count that depended on a granted reward would end at 1
        // instead of 3.
        ads.rewards.Enqueue(false);
        ads.rewards.Enqueue(true);
        ads.rewards.Enqueue(false);
        var check = Lock();
        var seen = new List<string>();

        for (int i = 0; i < 3; i++)
        {
            check.WatchAds();
            seen.Add(check.text!.Value + (check.IsUnlocked ? " open" : "") + " stored " + _prefs.GetInt(PrefKeys.chapter2));
        }

        Assert.Equal(["1/3 stored 1", "2/3 stored 2", "3/3 open stored 3"], seen);
        Assert.False(check.lockObj!.ActiveSelf);

        // The next menu start shows it open at once.
        EngineObject.Destroy(check.GameObject);
        // The second button shares nothing with the destroyed one but the preferences, so the
        // stored 3 alone opens it.
        Assert.True(Lock().IsUnlocked);
    }

    [Fact]
    public void An_advertisement_that_is_not_ready_counts_nothing()
    {
        var ads = new GameObject("ManagerAds").AddComponent<FakeAds>(); // no rewards queued: never calls back
        var check = Lock();

        check.WatchAds();
        check.WatchAds();

        // Both presses reached the ads manager, so the unchanged counter comes from the missing
        // callbacks and not from ignored presses.
        Assert.Equal(2, ads.rewardedAsked);
        Assert.Equal("0/3", check.text!.Value);
        Assert.Equal(0, _prefs.GetInt(PrefKeys.chapter2, -1));
        Assert.False(check.IsUnlocked);
    }

    [Fact]
    public void Without_an_ads_manager_the_lock_button_does_nothing()
    {
        // No manager is created here and the constructor cleared ManagerAds.ins, so WatchAds has
        // nobody to ask and must return without an error.
        var check = Lock();
        check.WatchAds();
        Assert.Equal("0/3", check.text!.Value);
    }
}
