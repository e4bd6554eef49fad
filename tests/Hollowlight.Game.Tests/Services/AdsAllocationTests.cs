/*
 * Proves that steady frames with a banner, with or without a rewarded card, allocate no managed
 * memory on the thread that ticks and collects the UI.
 */
using Hollowlight.Engine.UI;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Services;

[Collection(SteadyStateCollection.Name)]
public sealed class AdsAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_with_the_banner_up_or_a_card_counting_down_allocate_nothing(bool card)
    {
        // The 60 s card outlasts the 480 frames (8 s) run below, so it is still counting down at
        // the end.
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"rewardedSeconds\": 60, \"loadSeconds\": 0.5"), ConsentSdk.AcceptedString);
        w.Run(1);
        w.Ads.ShowBanner();
        if (card) w.Ads.ShowRewarded(_ => { });
        var ui = UISystem.Of(w.Engine);
        var list = new UIDrawList();
        // Warm-up: loading, first-time compilation and list growth happen before the measurement.
        for (int i = 0; i < 300; i++)
        {
            w.Engine.Tick(AdsWorld.Frame);
            ui.Collect(list);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 180; i++) // three countdown labels change in here
        {
            w.Engine.Tick(AdsWorld.Frame);
            ui.Collect(list);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(card, w.Ads.Overlay.IsShowingAd);
        Assert.True(w.Ads.Overlay.BannerVisible);
    }
}
