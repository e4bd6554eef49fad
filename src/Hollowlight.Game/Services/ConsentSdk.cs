using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Qx.Utils;

namespace Hollowlight.Game.Services;

/// <summary>The consent SDK's view of the user's consent.</summary>
public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

/// <summary>An error of the consent SDK (information update or form).</summary>
public sealed record FormError(int ErrorCode, string Message);

/// <summary>What a consent-information update is asked with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent);

/// <summary>
/// The local consent SDK. The form is required exactly when no answer is stored yet under
/// <see cref="ConsentKey"/>: a player who answered once (either way) is not asked again, also after a consent
/// reset, which only forgets the SDK's in-memory status. The answer goes where the phone build's consent form
/// puts it: the application's default preferences (read back through <see cref="PlayerPrefsNative"/>), or the
/// game's preference store on the iOS path.
/// </summary>
public sealed class ConsentSdk
{
    public const string ConsentKey = "IABTCF_AddtlConsent";

    /// <summary>The additional-consent string stored on accept: it names the ad partners, 2878 among them.</summary>
    public const string AcceptedString = "2~2878.4131.4703~dv.9";

    /// <summary>Stored on decline: no partner consented.</summary>
    public const string DeclinedString = "1~";

    private readonly GameEngine _engine;
    private readonly ServiceSettings _settings;

    public ConsentSdk(GameEngine engine, ServiceSettings settings)
    {
        _engine = engine;
        _settings = settings;
    }

    public ConsentStatus Status { get; private set; }

    /// <summary>The form shows here; set by the ads manager.</summary>
    public AdOverlay? Overlay { get; set; }

    /// <summary>A failure the next update reports (tests).</summary>
    public FormError? NextUpdateError { get; set; }

    public bool CanRequestAds() => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Forgets the SDK's consent status; the stored answer stays.</summary>
    public void Reset() => Status = ConsentStatus.Unknown;

    /// <summary>Updates the status on a later frame (main thread) and calls <paramref name="done"/> with an error or null.</summary>
    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> done)
    {
        _ = request;
        _engine.Dispatcher.Post(() =>
        {
            var error = NextUpdateError;
            NextUpdateError = null;
            if (error is null)
                Status = HasStoredAnswer() ? ConsentStatus.Obtained : _settings.ConsentFormRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
            done(error);
        });
    }

    /// <summary>Shows the form when the status asks for it; <paramref name="dismissed"/> runs when it is answered (or at once when not needed).</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed)
    {
        if (Status != ConsentStatus.Required)
        {
            dismissed(null);
            return;
        }
        if (Overlay is null || !Overlay.ShowConsent(accept => Answer(accept, dismissed)))
            dismissed(new FormError(3, "The consent form could not be shown."));
    }

    private void Answer(bool accept, Action<FormError?> dismissed)
    {
        try
        {
            Store(accept ? AcceptedString : DeclinedString);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            dismissed(new FormError(4, "The consent answer could not be stored: " + ex.Message));
            return;
        }
        Status = ConsentStatus.Obtained;
        dismissed(null);
    }

    private void Store(string answer)
    {
        if (_settings.Platform == ServicePlatform.IOS)
        {
            Prefs.SetString(ConsentKey, answer);
            Prefs.Save();
        }
        else PlayerPrefsNativeAndroid.instance().PutString(NativeBridge.CurrentActivity, ConsentKey, answer);
    }

    private bool HasStoredAnswer()
    {
        if (_settings.Platform == ServicePlatform.IOS) return Prefs.HasKey(ConsentKey);
        try
        {
            return NativeBridge.CurrentActivity.Read().ContainsKey(ConsentKey);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            return false;
        }
    }
}
