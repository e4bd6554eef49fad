/*
 * Builds a small scene for trying the ads manager by hand and reports what it answers.
 * AdsCheckScene.Build sets up a lit, turning box, creates ManagerAds and then the panel, which
 * lays out its own canvas. Buttons and keys lead to the same panel methods; these look up
 * ManagerAds.ins at each call and do nothing while it is null. Ad callbacks raise counters and set
 * the last-event line, and Update rewrites the status text from the manager and its network.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Services;
using Hollowlight.Game.UI;
using Qx.Utils;

namespace Hollowlight.Content.Checks;

/// <summary>
/// The ads manager on its own, over a slowly turning box (it stops while a full-screen ad or the consent dialog
/// is up): buttons, or the keys B, I, R, O and C, toggle the banner, show an interstitial, a rewarded video and an
/// app-open ad, and ask for consent again; a panel shows what came back.
/// </summary>
public static class AdsCheckScene
{
    public const string Name = "AdsCheck";

    public static void Build(Scene scene)
    {
        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.08f, 0.085f, 0.1f);
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.Mesh = Mesh.CreateCube();
        box.Material = new Material("Box") { BaseColor = Rgba.FromHex("#6a7480") };
        box.GameObject.AddComponent<Spinner>();
        var light = new GameObject("Light").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Transform.Position = new Vector3(1.5f, 3f, -2f);
        light.Range = 10f;
        light.Intensity = 5f;
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 1.3f, -3f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        cam.AddComponent<Camera>();

        new GameObject("ManagerAds").AddComponent<ManagerAds>();
        AdsCheckPanel.Build();
    }

    /// <summary>Turns the box in game time, so a frozen game is plain to see.</summary>
    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// 40 degrees a second, a full turn in 9 s. DeltaTime follows the time scale, so the box
        /// stands still when that is 0.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 40f * Time.DeltaTime, 0f));
    }
}

/// <summary>The check scene's buttons and read-out.</summary>
public sealed class AdsCheckPanel : Behaviour
{
    private Text _status = null!;
    private Text _last = null!;
    /// <summary>
    /// Raised only inside ad callbacks, so they count ads that finished, not requests.
    /// </summary>
    private int _rewardTrue, _rewardFalse, _interClosed, _openClosed;
    private float _nextRefresh;
    private readonly StringBuilder _sb = new();
    private bool _hooked;

    /// <summary>
    /// Creates the canvas, the five buttons and the two texts. Update and the button methods use
    /// _status and _last without a null check, so both must be set before the panel is put to use.
    /// </summary>
    public static AdsCheckPanel Build()
    {
        var engine = GameEngine.Current;
        engine.BeginBuild();
        // The finally block pairs EndBuild with BeginBuild even when building throws, so the
        // engine is not left in its build state.
        try
        {
            var root = new GameObject("AdsCheckCanvas");
            var canvas = root.AddComponent<Canvas>();
            canvas.ReferenceResolution = HudLayout.ReferenceResolution;
            canvas.MatchWidthOrHeight = 1f;
            canvas.SortOrder = 5;
            var panel = root.AddComponent<AdsCheckPanel>();
            string[] labels = ["Banner (B)", "Interstitial (I)", "Rewarded (R)", "App open (O)", "Consent again (C)"];
            // Matched to labels by index: keep both arrays the same length and in the same order.
            Action[] actions = [panel.ToggleBanner, panel.Interstitial, panel.Rewarded, panel.AppOpen, panel.AskConsent];
            for (int i = 0; i < labels.Length; i++)
            {
                var go = new GameObject("Button" + i, root.Transform);
                // A step of 92 leaves 16 units between buttons 76 high. The fifth sits at -408,
                // above the result line at -520, so a sixth button would need that line moved.
                RectTransform.Of(go).Place(new Vector2(0f, 1f), new Vector2(360f, 76f), new Vector2(40f, -40f - 92f * i));
                var image = go.AddComponent<Image>();
                image.Color = HudStyle.ButtonFill;
                var text = Label(go.Transform, labels[i], 30f);
                text.Alignment = TextAnchor.MiddleCenter;
                text.RectTransform.Stretch(6f);
                var button = go.AddComponent<Button>();
                button.TargetGraphic = image;
                button.OnClick.AddListener(actions[i]);
            }
            panel._status = Label(root.Transform, string.Empty, 26f);
            panel._status.RectTransform.Place(new Vector2(1f, 1f), new Vector2(760f, 420f), new Vector2(-40f, -40f));
            panel._status.Alignment = TextAnchor.UpperLeft;
            panel._last = Label(root.Transform, "Nothing shown yet.", 30f);
            panel._last.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1000f, 50f), new Vector2(40f, -520f));
            panel._last.Color = HudStyle.Accent;
            return panel;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    /// <summary>
    /// Gives the panel's texts one common style; position and alignment are left to the caller.
    /// </summary>
    private static Text Label(Transform parent, string value, float size)
    {
        var go = new GameObject("Text", parent);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Font = HudStyle.TextFont;
        text.Color = HudStyle.TextColor;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = HudStyle.ShadowColor;
        text.EffectDistance = HudStyle.ShadowDistance;
        return text;
    }

    /// <summary>
    /// What this panel last asked for, not whether a banner is really on screen.
    /// </summary>
    private bool _bannerOn;

    public void ToggleBanner()
    {
        var ads = ManagerAds.ins;
        if (ads is null) return;
        // Flipped only after the null check, so a press without a manager does not put the flag
        // out of step.
        _bannerOn = !_bannerOn;
        if (_bannerOn) ads.ShowBanner(); else ads.HideBanner();
        _last.Value = _bannerOn ? "Banner asked for." : "Banner hidden.";
    }

    public void Interstitial()
    {
        var ads = ManagerAds.ins;
        if (ads is null) return;
        // Read before the show call, which may change the answer. With ads switched off it counts
        // as ready, so the message about a missing ad stays away.
        bool ready = ads.Network.IsReady(AdFormat.Interstitial) || !ads.AdsEnabled;
        ads.ShowInterstitial(() => { _interClosed++; _last.Value = "Interstitial closed."; });
        // Set after the call, so this message wins over anything the call itself wrote.
        if (!ready) _last.Value = "No interstitial ready: a load was asked for.";
    }

    public void Rewarded()
    {
        var ads = ManagerAds.ins;
        if (ads is null) return;
        bool ready = ads.Network.IsReady(AdFormat.RewardedVideo) || !ads.AdsEnabled;
        ads.ShowRewarded(granted =>
        {
            // The callback reports both outcomes; an early close arrives as false and is counted
            // apart.
            if (granted) _rewardTrue++; else _rewardFalse++;
            _last.Value = granted ? "Rewarded video: reward granted." : "Rewarded video closed early: no reward.";
        });
        if (!ready) _last.Value = "No rewarded video ready: a load was asked for.";
    }

    public void AppOpen()
    {
        var ads = ManagerAds.ins;
        if (ads is null) return;
        // App-open closing is reported through an event on the manager, not a callback per call.
        // Adding the listener on every press would count one closing several times.
        if (!_hooked)
        {
            _hooked = true;
            ads.closeOpenAds.AddListener(() => { _openClosed++; _last.Value = "App-open ad closed."; });
        }
        bool ready = ads.IsAdAvailable() || !ads.AdsEnabled;
        ads.ShowAppOpenAd();
        if (!ready) _last.Value = "No app-open ad ready: a load was asked for.";
    }

    public void AskConsent()
    {
        var ads = ManagerAds.ins;
        if (ads is null) return;
        // The saved answer is removed first, so the reset starts with nothing stored under the
        // consent key.
        PlayerPrefsNativeAndroid.instance().Remove(NativeBridge.CurrentActivity, ConsentSdk.ConsentKey);
        ads.ResetConsent();
        _last.Value = "Stored answer forgotten: the consent dialog comes back.";
    }

    protected override void Update()
    {
        // Keys are polled ahead of the refresh test below; after it, presses between two refreshes
        // would be missed.
        if (Input.GetKeyDown(Key.B)) ToggleBanner();
        if (Input.GetKeyDown(Key.I)) Interstitial();
        if (Input.GetKeyDown(Key.R)) Rewarded();
        if (Input.GetKeyDown(Key.O)) AppOpen();
        if (Input.GetKeyDown(Key.C)) AskConsent();
        // The read-out is for the eye: a few times a second is plenty.
        if (Time.UnscaledTime < _nextRefresh) return;
        // Unscaled time keeps the read-out going, four times a second, while an ad has stopped
        // game time.
        _nextRefresh = Time.UnscaledTime + 0.25f;
        var ads = ManagerAds.ins;
        if (ads is null) return;
        var n = ads.Network;
        // One builder is reused, so each refresh must start by emptying it.
        _sb.Clear();
        // The invariant culture prints fractions with a point whatever the device's language.
        var c = CultureInfo.InvariantCulture;
        _sb.Append(c, $"Ads: {(ads.AdsEnabled ? "on" : "off")}    consent flag: {(ads.ConsentFlag?.ToString() ?? "not set")}\n");
        _sb.Append(c, $"Banner: {Ready(n, AdFormat.Banner)}   (retries {ads.countLoadBanner})\n");
        _sb.Append(c, $"Interstitial: {Ready(n, AdFormat.Interstitial)}   (retries {ads.countLoadInterside})\n");
        _sb.Append(c, $"Rewarded: {Ready(n, AdFormat.RewardedVideo)}   (retries {ads.countLoadRewardVideo})\n");
        // Availability comes from the manager here, as in AppOpen, and not from the network's
        // IsReady as for the other formats.
        _sb.Append(c, $"App open: {(ads.IsAdAvailable() ? "ready" : n.IsLoading(AdFormat.AppOpen) ? "loading" : "none")}   (retries {ads.countLoadOpenAds})\n");
        _sb.Append(c, $"Rewards true/false: {_rewardTrue}/{_rewardFalse}   interstitials closed: {_interClosed}   app-open closed: {_openClosed}\n");
        _sb.Append(c, $"Hint interval (timeShowAds): {ads.timeShowAds} s    time scale: {Time.TimeScale}");
        _status.Value = _sb.ToString();
    }

    /// <summary>
    /// Ready wins over loading when both hold.
    /// </summary>
    private static string Ready(SimulatedAdNetwork n, AdFormat f) => n.IsReady(f) ? "ready" : n.IsLoading(f) ? "loading" : "none";
}
