/*
 * Times the loading screen, which prepares the menu scene in the background and opens it when its
 * bar is full or the app-open advertisement closes, whichever comes first. Boot registers and
 * opens a small loading scene, and RunUntilMenu ticks until the menu is active and returns the
 * engine's clock. That clock starts with the engine, so the result counts every earlier tick of
 * the test too.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenes;

[Collection(Registries.Name)]
public sealed class LoadingSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameEngine _engine = new(new ListLoggerFactory());
    /// <summary>
    /// Set by the scene builder inside Boot, so it is null until Boot has run.
    /// </summary>
    private Image? _bar;

    public LoadingSceneTests()
    {
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine.SetService(new MemoryPreferences());
        _engine.Scenes.Register(Constant.MainScene, _ => new GameObject("Menu"));
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
    }

    private LoadingScene Boot()
    {
        _engine.Scenes.Register("Loading", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var bar = new GameObject("Bar", canvas.Transform);
            RectTransform.Of(bar).Place(new Vector2(0.5f), new Vector2(400f, 10f), Vector2.Zero);
            _bar = bar.AddComponent<Image>();
            _bar.Type = ImageType.Filled;
            _bar.FillAmount = 0.1f;
            new GameObject("LoadingScene").AddComponent<LoadingScene>().image = _bar;
        });
        _engine.Scenes.LoadSceneNow("Loading");
        return EngineObject.FindObjectOfType<LoadingScene>()!;
    }

    // Seconds of game time until the menu is the active scene.
    private double RunUntilMenu(double maxSeconds = 15)
    {
        // The limit is counted in frames: 15 seconds at 1/60 s are about 900 ticks. If the menu
        // has not opened by then, the assertion below fails instead of the loop running on.
        for (int i = 0; i < maxSeconds / Frame && _engine.Scenes.ActiveScene.Name != Constant.MainScene; i++) _engine.Tick(Frame);
        Assert.Equal(Constant.MainScene, _engine.Scenes.ActiveScene.Name);
        return _engine.Time.TimeAsDouble;
    }

    [Theory]
    [InlineData(false, -1f, 9.0)]   // no ads manager: the full bar opens the menu
    [InlineData(true, -1f, 9.0)]    // the advertisement is offered at 8 s but never closes
    [InlineData(true, 0.25f, 8.25)] // closing the advertisement opens the menu before the bar is full
    [InlineData(true, 3f, 9.0)]     // the full bar wins over a late close
    public void The_menu_opens_when_the_bar_is_full_or_the_app_open_advertisement_closes(bool withAds, float closeAfter, double opensAt)
    {
        FakeAds? ads = null;
        if (withAds)
        {
            ads = new GameObject("ManagerAds").AddComponent<FakeAds>();
            // The delay counts from the moment the advertisement is shown, at 8 s. So 0.25 closes
            // it at 8.25, before the bar is full at 9, while 3 would close it at 11, too late to
            // matter.
            ads.closeAfter = closeAfter;
        }
        Boot();

        double opened = RunUntilMenu();

        Assert.Equal(opensAt, opened, 0.05);
        if (ads is not null)
        {
            var shown = Assert.Single(ads.appOpenShownAt);
            Assert.Equal(8.0, shown, 0.05);
            Assert.False(ads.IsDestroyed); // it lives on in the menu
        }
    }

    [Fact]
    public void The_bar_fills_from_its_scene_value_to_full_over_nine_seconds_while_the_menu_waits_loaded()
    {
        var loading = Boot();
        _engine.Tick(Frame);
        Assert.NotNull(loading.MenuLoad);
        Assert.False(loading.MenuLoad!.AllowSceneActivation);

        // 4.5 seconds are half of the nine. The bar rises by 0.9 in all, so it should stand near
        // 0.1 + 0.45 = 0.55, the middle of the range checked.
        for (int i = 0; i < 4.5f / Frame; i++) _engine.Tick(Frame);
        Assert.InRange(_bar!.FillAmount, 0.5f, 0.6f); // halfway from 0.1 towards 1
        Assert.Equal("Loading", _engine.Scenes.ActiveScene.Name);
        Assert.Equal(0.9f, loading.MenuLoad.Progress, 3); // prepared, held

        // The 4.5 seconds already run are part of this 9.0, because RunUntilMenu returns the
        // engine's time and not the time since its call.
        Assert.Equal(9.0, RunUntilMenu(), 0.05);
    }

    [Fact]
    public void A_closed_advertisement_after_the_menu_opened_changes_nothing()
    {
        var ads = new GameObject("ManagerAds").AddComponent<FakeAds>();
        Boot();
        RunUntilMenu();
        // Read before Invoke, so it shows what the closed loading scene left behind and not an
        // effect of the call.
        int listeners = ads.closeOpenAds.Count;

        ads.closeOpenAds.Invoke();
        _engine.Tick(Frame);

        Assert.Equal(0, listeners); // the loading screen took its action back when it went
        Assert.Equal(Constant.MainScene, _engine.Scenes.ActiveScene.Name);
    }
}
