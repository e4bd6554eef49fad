using System.Text.RegularExpressions;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The menu's settings: the sound and music switches (stored at once, restored when the menu starts), the store
/// link and the door to the desktop settings screen (<see cref="openMoreSettings"/>). The look sensitivity slider
/// lives here too; <see cref="MainSceneManager"/> reads and stores it.
/// </summary>
public partial class Setting : Behaviour
{
    /// <summary>The store address scheme; the package name follows.</summary>
    public const string StoreScheme = "market://details?id=";

    /// <summary>The web store's app page path and its query key, the fallback when the scheme cannot be opened.</summary>
    public const string StorePath = "/store/apps/details", StoreQueryKey = "id";

    /// <summary>Opens the desktop settings screen; the "More settings" button and key call it when set (tests may swap it).</summary>
    public static Action? openMoreSettings = SettingsScreen.Open;

    /// <summary>The application's package name, used in the store link.</summary>
    public string appPackageName = "com.hollowlight.game";

    /// <summary>The menu's sound effects source.</summary>
    public AudioSource? soundAudio;

    /// <summary>The menu's music source.</summary>
    public AudioSource? musicAudio;

    /// <summary>The sensitivity slider.</summary>
    public Slider? slider;

    public GameObject? iconCheckMusic;
    public GameObject? iconCheckSound;

    /// <summary>The update button, shown when the in-app update service reports an update.</summary>
    public new GameObject? Update;

    public bool isSound = true;
    public bool isMusic = true;

    /// <summary>Where the web store lives; only this host, the fixed path and the package name make the fallback address.</summary>
    public string storeWebHost = "https://play.google.com";

    /// <summary>Shows the store address when nothing on this system can open it.</summary>
    public Text? storeAddressText;

    /// <summary>Opens addresses; replaced in tests.</summary>
    public UrlLauncher launcher = new();

    /// <summary>Restores both switches from the store (absent keys keep them on) and writes both back.</summary>
    public void CheckStart()
    {
        if (Prefs.HasKey(Constant.isSound)) isSound = Prefs.GetInt(Constant.isSound, 1) > 0;
        if (Prefs.HasKey(Constant.isMusic)) isMusic = Prefs.GetInt(Constant.isMusic, 1) > 0;
        SetSound(false);
        SetMusic(false);
    }

    /// <summary>Flips the sound switch when <paramref name="ischange"/>, then applies and stores it.</summary>
    public void SetSound(bool ischange)
    {
        if (ischange) isSound = !isSound;
        if (EngineObject.Alive(iconCheckSound)) iconCheckSound!.SetActive(isSound);
        if (EngineObject.Alive(soundAudio)) soundAudio!.Volume = isSound ? 1f : 0f;
        Prefs.SetInt(Constant.isSound, isSound ? 1 : 0);
    }

    /// <summary>Flips the music switch when <paramref name="ischange"/>, then applies and stores it.</summary>
    public void SetMusic(bool ischange)
    {
        if (ischange) isMusic = !isMusic;
        if (EngineObject.Alive(iconCheckMusic)) iconCheckMusic!.SetActive(isMusic);
        if (EngineObject.Alive(musicAudio)) musicAudio!.Volume = isMusic ? 1f : 0f;
        Prefs.SetInt(Constant.isMusic, isMusic ? 1 : 0);
    }

    /// <summary>The store address of this game.</summary>
    public string StoreAddress => StoreScheme + appPackageName;

    /// <summary>The web store's page of this game.</summary>
    public string WebStoreAddress => storeWebHost.TrimEnd('/') + StorePath + "?" + StoreQueryKey + "=" + Uri.EscapeDataString(appPackageName);

    /// <summary>
    /// Opens the game's store page: the store scheme first, the web page when that fails; when neither can be
    /// opened the web address is shown on screen. Returns the address that was opened, or null.
    /// </summary>
    public string? OpenStore()
    {
        var log = GameLog.For<Setting>();
        if (!PackageName().IsMatch(appPackageName))
        {
            log.LogError("The package name '{Name}' is not a package id; the store link is not opened.", appPackageName);
            return null;
        }
        if (launcher.TryOpen(StoreAddress, out var error))
        {
            ShowAddress(null);
            return StoreAddress;
        }
        log.LogInformation("The store address {Address} did not open ({Error}); trying the web store.", StoreAddress, error);
        var web = WebStoreAddress;
        if (launcher.TryOpen(web, out error))
        {
            ShowAddress(null);
            return web;
        }
        log.LogInformation("The web store did not open either ({Error}); showing {Address}.", error, web);
        ShowAddress(web);
        return null;
    }

    /// <summary>Opens the desktop settings screen when one has been hooked in; false when none is.</summary>
    public bool OpenMoreSettings()
    {
        var open = openMoreSettings;
        if (open is null) return false;
        open();
        return true;
    }

    private void ShowAddress(string? address)
    {
        if (!EngineObject.Alive(storeAddressText)) return;
        storeAddressText!.Value = address ?? string.Empty;
        storeAddressText.GameObject.SetActive(address is not null);
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();
}
