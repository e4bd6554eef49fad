/*
 * Exercises the settings component on a bare engine: restoring and switching sound and music,
 * opening the store page, and the optional hook for more settings. Each test gets a hand-wired
 * component from NewSetting, acts on it, then reads its fields, the in-memory preferences and the
 * log. Process starts go to a fake that records them, so no browser opens. The hook is static and
 * outlives a test, so it is cleared before each one and set again afterwards.
 */
using System.Diagnostics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenes;

/// <summary>
/// xUnit runs classes of one collection one after another, which the static registries and the
/// static hook need.
/// </summary>
[Collection(Registries.Name)]
public sealed class SettingTests : IDisposable
{
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly MemoryPreferences _prefs = new();
    private readonly FakeProcesses _processes = new();

    public SettingTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine(_logs);
        _engine.SetService(_prefs);
        Setting.openMoreSettings = null;
    }

    /// <summary>
    /// Puts the usual hook back, since other tests in the process may rely on it.
    /// </summary>
    public void Dispose()
    {
        Setting.openMoreSettings = SettingsScreen.Open;
        _engine.Dispose();
        GameWorld.ClearRegistries();
    }

    /// <summary>
    /// Fills the references that a scene would supply. It needs the engine from the constructor,
    /// and the launcher must be set before OpenStore is called. CheckStart is left to the test, so
    /// preferences can be stored first.
    /// </summary>
    private Setting NewSetting()
    {
        var go = new GameObject("Settings");
        var setting = go.AddComponent<Setting>();
        setting.soundAudio = new GameObject("Sfx").AddComponent<AudioSource>();
        setting.musicAudio = new GameObject("Music").AddComponent<AudioSource>();
        setting.iconCheckSound = new GameObject("SoundCheck", go.Transform);
        setting.iconCheckMusic = new GameObject("MusicCheck", go.Transform);
        setting.storeAddressText = new GameObject("Address", go.Transform).AddComponent<Text>();
        setting.launcher = new UrlLauncher(_processes);
        return setting;
    }

    /// <summary>
    /// null leaves the key out of the store. In the last row, 5 counts as on and is written back as
    /// 1, while -2 counts as off and is written back as 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]   // first start: both on, and both keys written as 1
    [InlineData(0, null, false, true)]
    [InlineData(null, 0, true, false)]     // music stored off: the menu music starts silent, its mark hidden
    [InlineData(1, 0, true, false)]
    [InlineData(5, -2, true, false)]       // only "above 0" means on
    public void CheckStart_restores_both_switches_and_writes_them_back(int? sound, int? music, bool soundOn, bool musicOn)
    {
        if (sound is { } s) _prefs.SetInt(Constant.isSound, s);
        if (music is { } m) _prefs.SetInt(Constant.isMusic, m);
        var setting = NewSetting();

        setting.CheckStart();

        Assert.Equal((soundOn, musicOn), (setting.isSound, setting.isMusic));
        Assert.Equal((soundOn, musicOn), (setting.iconCheckSound!.ActiveSelf, setting.iconCheckMusic!.ActiveSelf));
        Assert.Equal((soundOn ? 1f : 0f, musicOn ? 1f : 0f), (setting.soundAudio!.Volume, setting.musicAudio!.Volume));
        // Reading with -1 as fallback proves that both keys were really written, even when the
        // result is 0.
        Assert.Equal((soundOn ? 1 : 0, musicOn ? 1 : 0), (_prefs.GetInt(Constant.isSound, -1), _prefs.GetInt(Constant.isMusic, -1)));
    }

    [Fact]
    public void Pressing_a_switch_twice_turns_it_off_then_on_and_stores_each_step()
    {
        var setting = NewSetting();
        setting.CheckStart();
        var written = new List<(int Sound, int Music)>();

        // The argument is true on both calls, yet the first turns sound off: the new state comes
        // from the current one. From (1, 1) the stored pairs go to (0, 1), (1, 1) and, after the
        // music press, (1, 0).
        setting.SetSound(true);
        written.Add((_prefs.GetInt(Constant.isSound), _prefs.GetInt(Constant.isMusic)));
        setting.SetSound(true);
        written.Add((_prefs.GetInt(Constant.isSound), _prefs.GetInt(Constant.isMusic)));
        setting.SetMusic(true);
        written.Add((_prefs.GetInt(Constant.isSound), _prefs.GetInt(Constant.isMusic)));

        Assert.Equal([(0, 1), (1, 1), (1, 0)], written);
        Assert.Equal(0f, setting.musicAudio!.Volume);
        Assert.False(setting.iconCheckMusic!.ActiveSelf);
    }

    [Fact]
    public void The_store_link_falls_back_to_the_web_page_started_without_a_shell_with_the_address_as_one_argument()
    {
        var setting = NewSetting();

        var opened = setting.OpenStore();

        Assert.Equal("https://play.google.com/store/apps/details?id=com.hollowlight.game", opened);
        // Single also returns the one recorded start, whose details are checked next.
        var info = Assert.Single(_processes.started);
        Assert.Equal(UrlLauncher.Opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // As one ArgumentList entry the address is passed whole, with no splitting or quoting.
        // Arguments must stay empty because .NET refuses a start that sets both.
        Assert.Equal([opened!], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
        Assert.False(setting.storeAddressText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows hold characters with a meaning elsewhere: a shell separator, a command
    /// substitution, and an ampersand that would add a second id to the query.
    /// </summary>
    [Theory]
    [InlineData("com.example.game; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("com.example.game&id=evil")]
    [InlineData("")]
    public void A_package_name_that_is_not_a_package_id_opens_nothing(string packageName)
    {
        var setting = NewSetting();
        setting.appPackageName = packageName;

        // A null result means that nothing was opened; the log then has to say why.
        Assert.Null(setting.OpenStore());

        Assert.Empty(_processes.started);
        Assert.Contains(_logs.Errors, e => e.Message.Contains("package"));
    }

    [Fact]
    public void Without_an_opener_the_address_is_shown_on_screen()
    {
        // Makes the fake act as a system with no program to open links.
        _processes.missing = true;
        var setting = NewSetting();

        Assert.Null(setting.OpenStore());

        Assert.True(setting.storeAddressText!.GameObject.ActiveSelf);
        Assert.Equal(setting.WebStoreAddress, setting.storeAddressText.Value);
        // A missing opener is an expected case, answered by showing the address, so no error is
        // logged.
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void The_launcher_refuses_anything_but_web_addresses()
    {
        var launcher = new UrlLauncher(_processes);
        // The address doubles as the assert message, so a failure names the one that was let
        // through.
        foreach (var url in new[] { "market://details?id=x.y", "file:///etc/passwd", "javascript:alert(1)", "not a url", "-e foo" })
            Assert.False(launcher.TryOpen(url, out _), url);
        Assert.Empty(_processes.started);
    }

    [Fact]
    public void More_settings_calls_the_hook_only_when_one_is_set()
    {
        var setting = NewSetting();
        // The constructor cleared the hook, so the first call reports false; the result tells
        // whether a hook ran.
        Assert.False(setting.OpenMoreSettings());

        int calls = 0;
        Setting.openMoreSettings = () => calls++;
        Assert.True(setting.OpenMoreSettings());
        Assert.Equal(1, calls);
    }
}
