using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Qx.Utils;

/// <summary>
/// Reads a string or an int from the application's default preferences, which the native side (the consent
/// form) writes, through the bridge class <see cref="PlayerPrefsNativeAndroid.ClassName"/>. The activity, the
/// bridge class and the bridge object are looked up on first use and kept for the application's life. Any failure
/// is logged and gives the caller's default.
/// </summary>
public static class PlayerPrefsNative
{
    private static NativeActivity? s_activity;
    private static Func<object?>? s_class;
    private static object? s_bridge;
    private static readonly Lock s_gate = new();

    public static string GetString(string key, string valueDefault)
    {
        var log = GameLog.For(nameof(PlayerPrefsNative));
        try
        {
            var (activity, bridge) = References();
            if (activity is not null && bridge is PlayerPrefsNativeAndroid b)
            {
                string result = b.GetString(activity, key, valueDefault);
                // What is stored here is the player's consent record: the log says how long it is, not what it says.
                log.LogInformation("SharePref {Key} : {Length} chars", LogText.Cut(key), result.Length);
                return result;
            }
            log.LogInformation("remainMemory nullllll");
            return valueDefault;
        }
        catch (Exception ex)
        {
            log.LogError("PlayerPrefsNative GetString is error: {0}\n{1}", ex.GetBaseException(), ex.StackTrace);
            return valueDefault;
        }
    }

    public static int GetInt(string key, int valueDefault)
    {
        var log = GameLog.For(nameof(PlayerPrefsNative));
        try
        {
            var (activity, bridge) = References();
            if (activity is not null && bridge is PlayerPrefsNativeAndroid b)
            {
                int result = b.GetInt(activity, key, valueDefault);
                log.LogInformation("SharePref {Key} : {Result}", LogText.Cut(key), result);
                return result;
            }
            log.LogInformation("remainMemory nullllll");
            return valueDefault;
        }
        catch (Exception ex)
        {
            log.LogError("PlayerPrefsNative GetInt is error: {0}\n{1}", ex.GetBaseException(), ex.StackTrace);
            return valueDefault;
        }
    }

    private static (NativeActivity? Activity, object? Bridge) References()
    {
        lock (s_gate)
        {
            if (s_class is null)
            {
                s_class = NativeBridge.FindClass(PlayerPrefsNativeAndroid.ClassName);
                s_bridge = s_class();
            }
            s_activity ??= NativeBridge.CurrentActivity;
            return (s_activity, s_bridge);
        }
    }

    /// <summary>Forgets the cached references, as a fresh start of the application would.</summary>
    internal static void ResetForTests()
    {
        lock (s_gate)
        {
            s_activity = null;
            s_class = null;
            s_bridge = null;
        }
    }
}
