/*
 * Checks which recording the voice player picks for a line, using real WAV and text files written
 * to temporary folders. The constructor runs before each test case and wires localization, asset
 * loader and voice player into a fresh engine; Dispose takes them down again. Loads finish while
 * the engine ticks, so tests request a line and then pump frames through WaitFor before they look
 * at the result.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Audio;

/// <summary>
/// The voice player speaks the selected language's recording and falls back to English where that language has
/// no clip of a line (or no recording at all). The fixture's clips differ in length, so each tells where it came from.
/// </summary>
[Collection(Registries.Name)]
public sealed class VoiceLanguageTests : IDisposable
{
    /// <summary>
    /// Holds the recordings, one folder per language; the folder below holds the texts. They are
    /// separate because a language can have texts without recordings.
    /// </summary>
    private readonly TempDirectory _root = new();
    private readonly TempDirectory _texts = new();
    private readonly GameEngine _engine;
    private readonly AssetLoader _loader;
    private readonly Localization _localization;
    private readonly ConversationAudio _voice;
    private readonly AudioSource _source;
    private readonly ListLoggerFactory _logs = new();

    public VoiceLanguageTests()
    {
        GameWorld.ClearRegistries();
        Directory.CreateDirectory(_root.File("en"));
        Directory.CreateDirectory(_root.File("vi"));
        // The three lengths identify the source: 0.5 s and 0.6 s are English, 0.3 s is Vietnamese.
        // CC11 is left out of the vi folder to force the fallback.
        WavCodec.Write(Path.Combine(_root.Path, "en", "CC10.wav"), CueWorld.Clip("en-CC10", 0.5f));
        WavCodec.Write(Path.Combine(_root.Path, "en", "CC11.wav"), CueWorld.Clip("en-CC11", 0.6f));
        WavCodec.Write(Path.Combine(_root.Path, "vi", "CC10.wav"), CueWorld.Clip("vi-CC10", 0.3f));
        _texts.Write("locales.json", """{ "locales": ["en", "vi", "fr"] }""");
        // French gets texts but no voice folder, so it can be selected while having nothing
        // recorded.
        foreach (var l in new[] { "en", "vi", "fr" }) _texts.Write(l + ".json", """{ "Conversation1": { "CC10": "-" } }""");

        _engine = new GameEngine(_logs);
        _engine.SetService(new MemoryPreferences());
        AudioSystem.Install(_engine);
        _localization = new Localization(_texts.Path, _engine.Dispatcher);
        _localization.InitializeAsync();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Localization hands work to the engine's dispatcher, and nothing ticks the engine yet, so
        // the loop runs that queue by hand. Without it the flag would not be set and the deadline
        // would fail the test.
        while (!_localization.IsInitialized)
        {
            Assert.True(DateTime.UtcNow < deadline, "the texts did not load");
            _engine.Dispatcher.RunPending();
            Thread.Sleep(1);
        }
        _engine.SetService(_localization);
        _loader = new AssetLoader(_engine.Dispatcher, _logs.CreateLogger("Assets"));
        _engine.SetService(_loader);
        var catalog = VoiceClips.RegisterLocales(_engine, _loader, _root.Path, "en");
        // Sorting keeps the check independent of the order in which folders are listed.
        Assert.Equal(["en", "vi"], catalog.Locales.Order());

        _engine.BeginBuild();
        var go = new GameObject("Voice");
        _source = go.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _voice = go.AddComponent<ConversationAudio>();
        _voice.audioSource = _source;
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
    }

    public void Dispose()
    {
        // The engine and loader go before the folders they read from.
        _engine.Dispose();
        _loader.Dispose();
        _root.Dispose();
        _texts.Dispose();
        GameWorld.ClearRegistries();
    }

    /// <summary>
    /// Ticks instead of blocking, since the load needs frames to complete. The deadline is
    /// wall-clock time because file reading does not follow the simulated frame time.
    /// </summary>
    private void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met in time");
            _engine.Tick(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData("vi", "CC10", 0.3f, "vi/CC10")] // the language's own recording
    [InlineData("vi", "CC11", 0.6f, "vi/CC11")] // not recorded in Vietnamese: the English clip
    [InlineData("en", "CC10", 0.5f, "en/CC10")]
    [InlineData("fr", "CC10", 0.5f, "en/CC10")] // a language without a recording speaks English
    public void A_line_plays_in_the_selected_language_or_in_English_where_that_has_no_clip(string locale, string key, float seconds, string asset)
    {
        _localization.SelectedLocale = locale;
        _voice.LoadVoice(key);
        WaitFor(() => _voice.PlayingVoice == key);

        // Length is the real evidence of the fallback: for vi/CC11 the clip keeps the Vietnamese
        // name while its 0.6 s are the English recording.
        Assert.Equal(seconds, _source.Clip!.Length, 3);
        Assert.Equal(asset, _voice.PlayingClip);
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void Changing_the_language_changes_the_voice_of_the_next_line()
    {
        _localization.SelectedLocale = "en";
        _voice.LoadVoice("CC10");
        // Waits on the clip rather than the line key, because the key is CC10 both times and would
        // already match before the second load finishes.
        WaitFor(() => _voice.PlayingClip == "en/CC10");
        _localization.SelectedLocale = "vi";
        _voice.LoadVoice("CC10");
        WaitFor(() => _voice.PlayingClip == "vi/CC10");
        Assert.Equal(0.3f, _source.Clip!.Length, 3);
    }

    /// <summary>
    /// The first key would lead to an existing English file if it were followed as a path, so its
    /// failure shows that keys are not resolved that way. The second has no recording in either
    /// language.
    /// </summary>
    [Theory]
    [InlineData("vi/../en/CC10")]
    [InlineData("vi/CC99")]
    public void A_key_outside_the_recordings_fails_to_load_and_nothing_plays(string asset)
    {
        var handle = _loader.LoadAsync<AudioClip>(asset);
        WaitFor(() => handle.IsDone);
        Assert.False(handle.Succeeded);
        Assert.Null(_voice.PlayingVoice);
    }
}
