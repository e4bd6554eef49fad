/*
 * Lays out the real menu, intro, settings, loading and ad screens at the sizes listed by UiAudit
 * and lets UiAudit.AssertClear judge them. Screens supplies the cases, the constructor builds an
 * engine with cleared statics, and the two theories open one screen after another, running a few
 * frames before an audit so that layout and fades can settle. A screen is closed before the next
 * opens, so that they do not cover one another.
 */
using Hollowlight.Content;
using Hollowlight.Content.Menu;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenes;

/// <summary>
/// The menu, its settings card, the intro, the settings screen, the loading screen and the ad overlay's cards at the
/// desktop's window sizes, with and without the banner: no line of text and no control cut off or under the banner.
/// </summary>
[Collection(Registries.Name)]
public sealed class ScreenLayoutTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameEngine _engine;
    private readonly MemoryPreferences _prefs = new();

    public ScreenLayoutTests()
    {
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine = new GameEngine(new ListLoggerFactory());
        _engine.SetService(_prefs);
        SceneCatalog.RegisterAll(_engine);
        InputSystem.Of(_engine).Source = new ManualInputSource();
    }

    public void Dispose()
    {
        _engine.Dispose();
        ManagerAds.ins = null;
        GameWorld.ClearRegistries();
    }

    /// <summary>
    /// Doubles the list of sizes: a size yields one case without the banner and one with it.
    /// </summary>
    public static TheoryData<int, int, bool> Screens()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in UiAudit.Screens) { data.Add(w, h, false); data.Add(w, h, true); }
        return data;
    }

    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) _engine.Tick(Frame);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_menu_its_settings_the_intro_and_the_settings_screen_fit_above_the_banner(int width, int height, bool banner)
    {
        _prefs.SetInt(Hollowlight.Game.Core.Constant.isTutorial, 1);
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        // The size is set after the scene has loaded and before the first ticks, so the audit sees
        // a layout made for it.
        UiAudit.Screen(_engine, width, height, banner);
        Run(0.2f);
        UiAudit.AssertClear(_engine, "the menu");

        var controller = EngineObject.FindObjectOfType<MenuController>()!;
        controller.OpenSettings();
        Run(0.1f);
        UiAudit.AssertClear(_engine, "the menu's settings card");
        controller.CloseSettings();

        // Taken from the enum, so a newly added section is audited without a change here.
        foreach (var section in Enum.GetValues<SettingsSection>())
        {
            var screen = SettingsScreen.OpenScreen(section);
            Run(0.1f);
            UiAudit.AssertClear(_engine, "settings page " + section);
            screen.Close();
            Run(0.05f);
        }

        var intro = EngineObject.FindObjectOfType<Intro>()!;
        intro.StartIntro();
        for (int picture = 0; picture < intro.sprites.Count; picture++)
        {
            // Two fades plus 0.2 s, so the audit sees the picture at rest and not in the middle of
            // a change.
            Run(Intro.FadeSeconds * 2 + 0.2f);
            UiAudit.AssertClear(_engine, "intro picture " + picture);
            intro.NextIntro();
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_loading_screen_and_the_ad_cards_stay_on_screen(int width, int height, bool banner)
    {
        _engine.Scenes.LoadSceneNow(LoadingScreenScene.Name);
        // Sized without a banner, since this test shows the overlay's real one below.
        UiAudit.Screen(_engine, width, height, banner: false);
        Run(0.1f);
        var overlay = ManagerAds.ins!.Overlay;
        if (banner) overlay.ShowBanner();
        Run(0.1f);
        // The real banner must reserve the same height at the bottom that UiAudit computes for it,
        // and nothing when it is not shown.
        Assert.Equal(banner ? UiAudit.BannerPixels(height) : 0f, UISystem.Of(_engine).SafeAreaInsets.Bottom, 2);
        Assert.True(overlay.ShowConsent(_ => { }));
        Run(0.05f);
        UiAudit.AssertClear(_engine, "the consent dialog");
        overlay.AnswerConsent(true);
        Run(0.1f);
        UiAudit.AssertClear(_engine, "the loading screen");
        foreach (var format in new[] { AdFormat.RewardedVideo, AdFormat.Interstitial, AdFormat.AppOpen })
        {
            Assert.True(overlay.ShowAd(format, 5f, null, _ => { }));
            Run(0.1f);
            UiAudit.AssertClear(_engine, format + " card");
            overlay.Skip();
            // Skip may leave the card up. Then its 5 s are run out, with 0.1 s to spare, before
            // Close, so the next ShowAd finds the overlay free.
            if (overlay.IsShowingAd) { Run(5.1f); overlay.Close(); }
        }
    }
}
