using System.Numerics;
using System.Text.Json;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Qx.Utils;

namespace Hollowlight.Game.Tests.Services;

/// <summary>
/// A fresh engine with a data directory of its own and the ads manager created the way a loading scene does it.
/// The settings make loads finish on the next frame and countdowns short; a test overrides what it needs.
/// Frames are 1/60 s.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsDirectory;

    public AdsWorld(string? settings = null, string? storedConsent = null, TempDirectory? directory = null, bool start = true)
    {
        Reset();
        _ownsDirectory = directory is null;
        Directory = directory ?? new TempDirectory();
        Directory.Write(ServiceSettings.FileName, settings ?? DefaultSettings());
        if (storedConsent is not null)
            Directory.Write(NativeActivity.PreferencesFileName, JsonSerializer.Serialize(new Dictionary<string, string> { [ConsentSdk.ConsentKey] = storedConsent }));
        Engine = new GameEngine(Logs);
        Engine.SetService(new DataPaths(Directory.Path, Directory.Path));
        Engine.SetService(new MemoryPreferences());
        Input = new ManualInputSource();
        InputSystem.Of(Engine).Source = Input;
        UISystem.Of(Engine).ScreenSize = new Vector2(1280, 720);
        if (start) Start();
    }

    /// <summary>Settings with instant loads, one-second countdowns and no remote fetch.</summary>
    public static string DefaultSettings(string extra = "") =>
        "{ \"loadSeconds\": 0, \"seed\": 7, \"rewardedSeconds\": 1, \"interstitialSeconds\": 1, \"appOpenSeconds\": 1, \"online\": false"
        + (extra.Length > 0 ? ", " + extra : string.Empty) + " }";

    public ListLoggerFactory Logs { get; } = new();
    public TempDirectory Directory { get; }
    public GameEngine Engine { get; }
    public ManualInputSource Input { get; }
    public ManagerAds Ads { get; private set; } = null!;

    public void Start()
    {
        Ads = new GameObject("ManagerAds").AddComponent<ManagerAds>();
        Tick(3);
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    public void Run(double seconds) => Tick((int)Math.Ceiling(seconds / Frame));

    /// <summary>Ticks until <paramref name="condition"/> holds, letting worker threads finish between frames.</summary>
    public void RunUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met in time");
            Engine.Tick(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>A key goes down on the next frame and up on the one after.</summary>
    public void TapKey(Key key)
    {
        Input.Next(s => s.SetKey(key, true));
        Tick();
        Input.Next(s => s.SetKey(key, false));
        Tick();
    }

    /// <summary>A click (mouse down, then up) at the centre of <paramref name="target"/>'s screen rectangle.</summary>
    public void Click(RectTransform target)
    {
        var p = target.GetScreenRect().Center;
        Input.Next(s => { s.MoveMouse(p); s.SetKey(Key.MouseLeft, true); });
        Tick();
        Input.Next(s => s.SetKey(Key.MouseLeft, false));
        Tick();
    }

    public string? StoredConsent()
    {
        string file = Directory.File(NativeActivity.PreferencesFileName);
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.TryGetProperty(ConsentSdk.ConsentKey, out var v) ? v.GetString() : null;
    }

    public string[] Lines(string fileName)
    {
        string file = Directory.File(fileName);
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    public bool Logged(string message) => Logs.Entries.Any(e => e.Message == message);

    private static void Reset()
    {
        ManagerAds.ins = null;
        FirebaseLog.ins = null;
        InAppUpdate.ins = null;
        PlayerPrefsNative.ResetForTests();
        NativeBridge.RestoreDefaults();
        SocialSdk.ResetForTests();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDirectory) Directory.Dispose();
        Reset();
    }
}
