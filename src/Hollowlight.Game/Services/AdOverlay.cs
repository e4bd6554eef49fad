using System.Globalization;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.UI;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Services;

/// <summary>
/// What the local ad network draws over the game: the banner strip at the bottom, the full-screen ad card
/// ("Advertisement", a countdown, a close button that works once the countdown ends, Esc or Enter too) and the
/// consent dialog. While the card or the dialog is up, game time stands still and the game gets no input: the
/// overlay reads the player's clicks and keys from the <see cref="AdInputGate"/> itself.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>
    /// Well above SettingsScreen.SortOrder (200), so that the card can cover that screen too.
    /// </summary>
    public const int SortOrder = 32000;
    public const string RootName = "AdsOverlay";

    /// <summary>Height of the banner strip in canvas units of a 1080-unit-tall screen; the strip spans the screen's width.</summary>
    public const float BannerHeight = 96f;

    private static readonly Vector4 CardColor = new(0.035f, 0.04f, 0.05f, 0.98f);
    private static readonly Vector4 BackdropColor = new(0f, 0f, 0f, 0.93f);
    private static readonly Vector4 StripColor = new(0.07f, 0.08f, 0.1f, 0.96f);
    // The main button keeps its colour while it waits, only fainter: it is still the one to press.
    private static readonly Vector4 WaitingFill = HudStyle.PrimaryButtonFill with { W = 0.2f };

    // The skip is there but quiet: no one should take it for the card's main button.
    private static readonly Vector4 QuietFill = new(1f, 1f, 1f, 0.05f);

    private AdInputGate? _gate;
    /// <summary>
    /// The callbacks of the current showing. Each is cleared before it is invoked, so a call that
    /// comes back in cannot run it twice.
    /// </summary>
    private Action? _countdownDone;
    private Action<bool>? _closed;
    private Action<bool>? _consentAnswer;
    private float _remaining;
    /// <summary>
    /// The second whose label is on the card; -1 matches none and makes the next Tick write one.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Indexed by whole seconds left, with the finished text at 0. ShowAd makes them up front so
    /// that Tick builds no strings.
    /// </summary>
    private string[] _countdownLabels = [];
    private bool _countdownFinished;
    private bool _rewarded;
    /// <summary>
    /// What EndModal puts back, saved by BeginModal; it has a meaning just while _modal is true.
    /// </summary>
    private float _resumeScale = 1f;
    private bool _resumeAudioPause;
    private bool _modal;

    public Canvas Canvas { get; private set; } = null!;
    public GameObject Banner { get; private set; } = null!;
    public GameObject AdCard { get; private set; } = null!;
    public Text AdKind { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button SkipButton { get; private set; } = null!;

    /// <summary>The card's line naming its keys.</summary>
    public Text CardKeys { get; private set; } = null!;
    public GameObject ConsentDialog { get; private set; } = null!;
    public Button AcceptButton { get; private set; } = null!;
    public Button DeclineButton { get; private set; } = null!;

    public bool IsShowingAd => AdCard.ActiveSelf;
    public bool IsShowingConsent => ConsentDialog.ActiveSelf;
    public bool BannerVisible => Banner.ActiveSelf;

    /// <summary>The format on the card, while one shows.</summary>
    public AdFormat? ShowingFormat { get; private set; }

    /// <summary>Seconds left on the card's countdown.</summary>
    public float Remaining => _remaining;

    /// <summary>The time scale that comes back when the modal closes (what the game set while it was up).</summary>
    public float ResumeScale => _resumeScale;

    /// <summary>Builds the overlay under <paramref name="parent"/>; everything starts hidden.</summary>
    public static AdOverlay Create(Transform parent)
    {
        var engine = GameEngine.Current;
        engine.BeginBuild();
        try
        {
            var root = new GameObject(RootName, parent);
            var canvas = root.AddComponent<Canvas>();
            canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            canvas.ReferenceResolution = HudLayout.ReferenceResolution;
            canvas.MatchWidthOrHeight = 1f;
            canvas.SortOrder = SortOrder;
            // The banner's strip is this canvas's own: every other screen lays itself out above it.
            canvas.IgnoreSafeArea = true;
            var o = root.AddComponent<AdOverlay>();
            o.Canvas = canvas;
            o.BuildBanner(root.Transform);
            o.BuildCard(root.Transform);
            o.BuildConsent(root.Transform);
            return o;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    // ----- banner -----

    public void ShowBanner()
    {
        Relabel();
        Banner.SetActive(true);
        ReserveBannerStrip();
    }

    public void HideBanner()
    {
        Banner.SetActive(false);
        ReserveBannerStrip();
    }

    /// <summary>Screen pixels the banner takes along the bottom now (0 while it is hidden).</summary>
    public float BannerPixels => Banner.ActiveInHierarchy && IsActiveAndEnabled ? BannerHeight * Canvas.ScaleFactor : 0f;

    // The strip follows the window's height; checked every frame, written only when it moves.
    private void ReserveBannerStrip()
    {
        var ui = UISystem.Of(GameEngine.Current);
        float px = BannerPixels;
        if (ui.SafeAreaInsets.Bottom != px) ui.SafeAreaInsets = ui.SafeAreaInsets with { Bottom = px };
    }

    protected override void OnDisable()
    {
        var ui = GameEngine.CurrentOrNull?.GetService<UISystem>();
        if (ui is not null && ui.SafeAreaInsets.Bottom != 0f) ui.SafeAreaInsets = ui.SafeAreaInsets with { Bottom = 0f };
    }

    // ----- full-screen card -----

    /// <summary>
    /// Puts the card up for <paramref name="format"/> with a countdown of <paramref name="seconds"/> (wall time).
    /// <paramref name="countdownDone"/> runs when it ends; <paramref name="closed"/> runs once when the card goes,
    /// with true when the countdown had ended.
    /// </summary>
    public bool ShowAd(AdFormat format, float seconds, Action? countdownDone, Action<bool> closed)
    {
        if (IsShowingAd || IsShowingConsent) return false;
        ShowingFormat = format;
        _rewarded = format == AdFormat.RewardedVideo;
        _countdownDone = countdownDone;
        _closed = closed;
        _remaining = MathF.Max(0f, seconds);
        _countdownFinished = false;
        int whole = (int)MathF.Ceiling(_remaining);
        _countdownLabels = new string[whole + 1];
        string verb = _rewarded ? UiText.Get("AdRewardIn", "Reward in {0} s") : UiText.Get("AdCloseIn", "Close in {0} s");
        for (int i = 1; i <= whole; i++) _countdownLabels[i] = string.Format(CultureInfo.InvariantCulture, verb, i);
        _countdownLabels[0] = _rewarded ? UiText.Get("AdRewardGranted", "Reward granted: you can close the ad") : UiText.Get("AdClosable", "You can close the ad");
        _shownSecond = -1;
        Relabel();
        AdKind.Value = format switch
        {
            AdFormat.RewardedVideo => UiText.Get("AdKindRewarded", "Rewarded video"),
            // Shown at every launch, the first one too: no "welcome back".
            AdFormat.AppOpen => UiText.Get("AdKindAppOpen", "Sponsored"),
            _ => UiText.Get("AdKindInterstitial", "Interstitial"),
        };
        SkipButton.GameObject.SetActive(_rewarded);
        CardKeys.Value = _rewarded
            ? UiText.Get("AdKeysRewarded", "Enter: close once the reward is in      Esc: skip without the reward")
            : UiText.Get("AdKeysWait", "Enter or Esc: close when the countdown ends");
        SetClosable(false);
        AdCard.SetActive(true);
        BeginModal(takeSound: true);
        Tick(0f);
        return true;
    }

    /// <summary>The player's close: works once the countdown has ended.</summary>
    public bool Close()
    {
        // The button's listener and Tick both come here. Once one has closed the card, a second
        // call finds it hidden and returns false, so the closed callback is not run twice.
        if (!IsShowingAd || !_countdownFinished) return false;
        EndAd(true);
        return true;
    }

    /// <summary>The rewarded card's skip: closes at once, without the reward if the countdown has not ended.</summary>
    public bool Skip()
    {
        if (!IsShowingAd || !_rewarded) return false;
        EndAd(_countdownFinished);
        return true;
    }

    /// <summary>
    /// Takes the callback out and clears the state before invoking it. This order lets the callback
    /// call ShowAd at once: the card is already hidden, and BeginModal saves the restored time
    /// scale instead of the modal's 0.
    /// </summary>
    private void EndAd(bool completed)
    {
        AdCard.SetActive(false);
        ShowingFormat = null;
        var closed = _closed;
        _closed = null;
        _countdownDone = null;
        EndModal();
        closed?.Invoke(completed);
    }

    private void SetClosable(bool closable)
    {
        CloseButton.Interactable = closable;
        if (CloseButton.TargetGraphic is Image img) img.Color = closable ? HudStyle.PrimaryButtonFill : WaitingFill;
    }

    // ----- consent dialog -----

    /// <summary>Shows the consent dialog; <paramref name="answer"/> gets true for accept, false for decline.</summary>
    public bool ShowConsent(Action<bool> answer)
    {
        if (IsShowingConsent || IsShowingAd) return false;
        _consentAnswer = answer;
        Relabel();
        ConsentDialog.SetActive(true);
        // The dialog is the game's own question, not an ad: the loading music plays on under it.
        BeginModal(takeSound: false);
        return true;
    }

    /// <summary>
    /// An answer without an open dialog is ignored. As in EndAd, the modal ends before the callback
    /// runs, so it may show an ad straight away.
    /// </summary>
    public void AnswerConsent(bool accept)
    {
        if (!IsShowingConsent) return;
        ConsentDialog.SetActive(false);
        var answer = _consentAnswer;
        _consentAnswer = null;
        EndModal();
        answer?.Invoke(accept);
    }

    // ----- modal state -----

    private bool _tookSound;

    private void BeginModal(bool takeSound)
    {
        _modal = true;
        _resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        // A full-screen ad takes the sound too, as it would on a phone: the game's voices hold where they are.
        _tookSound = takeSound && GameEngine.Current.GetService<AudioSystem>() is not null;
        if (_tookSound && GameEngine.Current.GetService<AudioSystem>() is { } audio)
        {
            _resumeAudioPause = audio.Paused;
            audio.Paused = true;
        }
        _gate = AdInputGate.Install(GameEngine.Current);
        _gate.Block();
    }

    private void EndModal()
    {
        _modal = false;
        _gate?.Unblock();
        Time.TimeScale = _resumeScale;
        if (_tookSound && GameEngine.Current.GetService<AudioSystem>() is { } audio) audio.Paused = _resumeAudioPause;
        _tookSound = false;
    }

    protected override void Update()
    {
        ReserveBannerStrip();
        if (!_modal) return;
        var engine = GameEngine.Current;
        // The host may have put its own source in while the card was up; the gate goes back in front of it.
        if (_gate is null || !ReferenceEquals(InputSystem.Of(engine).Source, _gate)) { _gate = AdInputGate.Install(engine); _gate.Block(); }
        if (IsShowingAd) Tick(Time.UnscaledDeltaTime);
        else if (IsShowingConsent) ReadConsentInput();
    }

    protected override void LateUpdate()
    {
        if (!_modal) return;
        // Something under the card (a callback, a pop-up) set the time scale: that is the scale to come back to.
        if (Time.TimeScale != 0f)
        {
            // For example, a callback that sets 0.5 finds the game still stopped, but EndModal
            // will bring back 0.5.
            _resumeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
    }

    private void Tick(float dt)
    {
        if (!_countdownFinished)
        {
            _remaining = MathF.Max(0f, _remaining - dt);
            int second = (int)MathF.Ceiling(_remaining);
            if (second != _shownSecond && second < _countdownLabels.Length)
            {
                _shownSecond = second;
                Countdown.Value = _countdownLabels[second];
            }
            if (_remaining <= 0f)
            {
                _countdownFinished = true;
                SetClosable(true);
                SkipButton.GameObject.SetActive(false);
                CardKeys.Value = UiText.Get("AdKeysClose", "Enter or Esc: close");
                var done = _countdownDone;
                _countdownDone = null;
                done?.Invoke();
                if (!IsShowingAd) return;
            }
        }
        if (_gate is null) return;
        var keys = _gate.Captured;
        bool enter = keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.KeypadEnter);
        bool escape = keys.GetKeyDown(Key.Escape);
        if (_countdownFinished && (enter || escape || _gate.Tapped(CloseButton.RectTransform.GetScreenRect()))) Close();
        // Esc goes back: on a rewarded card that is the skip, which gives up the reward.
        else if (_rewarded && (escape || _gate.Tapped(SkipButton.RectTransform.GetScreenRect()))) Skip();
    }

    private void ReadConsentInput()
    {
        if (_gate is null) return;
        var keys = _gate.Captured;
        // Accept is tested first, so Enter and Escape in the same frame count as accept. The keys
        // must match the hint line in BuildConsent.
        if (keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.KeypadEnter) || _gate.Tapped(AcceptButton.RectTransform.GetScreenRect())) AnswerConsent(true);
        else if (keys.GetKeyDown(Key.Escape) || _gate.Tapped(DeclineButton.RectTransform.GetScreenRect())) AnswerConsent(false);
    }

    protected override void OnDestroy()
    {
        // If the overlay is destroyed with a modal up, time, sound and input still come back; the
        // stored callbacks are not run.
        if (_modal) EndModal();
    }

    // ----- building -----

    private void BuildBanner(Transform parent)
    {
        // The strip spans the screen; the ad itself sits in its middle, as a phone's banner does.
        var banner = Node("Banner", parent);
        var rect = RectTransform.Of(banner);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, BannerHeight);
        rect.AnchoredPosition = Vector2.Zero;
        Fill(banner, StripColor, raycast: true);
        var ad = Node("Ad", banner.Transform);
        RectTransform.Of(ad).Place(new Vector2(0.5f), new Vector2(1100f, BannerHeight - 16f), Vector2.Zero);
        RectTransform.Of(ad).Pivot = new Vector2(0.5f);
        Fill(ad, new Vector4(1f, 1f, 1f, 0.04f), raycast: false);
        var tag = Label(ad.Transform, "Tag", "Ad", 24f, TextAnchor.MiddleCenter);
        tag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 40f), new Vector2(20f, 0f));
        tag.Color = HudStyle.Accent;
        var line = Word(Label(ad.Transform, "Line", string.Empty, 30f, TextAnchor.MiddleLeft), "AdBanner", "Advertisement  -  Lanterns & Lamps: light that never flickers");
        line.RectTransform.Stretch();
        line.RectTransform.OffsetMin = new Vector2(110f, 0f);
        line.RectTransform.OffsetMax = new Vector2(-20f, 0f);
        banner.SetActive(false);
        Banner = banner;
    }

    private void BuildCard(Transform parent)
    {
        var panel = Node("AdCard", parent);
        RectTransform.Of(panel).Stretch();
        Fill(panel, BackdropColor, raycast: true);
        var card = Node("Card", panel.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f), new Vector2(1200f, 700f), Vector2.Zero);
        Fill(card, CardColor, raycast: true);

        var title = Word(Label(card.Transform, "Title", string.Empty, HudStyle.TitleSize, TextAnchor.MiddleCenter), "AdTitle", "Advertisement");
        title.Font = HudStyle.DisplayFont;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 90f), new Vector2(0f, -40f));
        AdKind = Label(card.Transform, "Kind", "Interstitial", 30f, TextAnchor.MiddleCenter);
        AdKind.Color = HudStyle.Accent;
        AdKind.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 50f), new Vector2(0f, -135f));
        var body = Word(Label(card.Transform, "Body", string.Empty, HudStyle.BodySize, TextAnchor.UpperCenter), "AdBody", "Lanterns & Lamps - light that never flickers. (A local stand-in ad: nothing is sent anywhere.)");
        body.Wrap = true;
        body.Color = HudStyle.DimTextColor;
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 160f), new Vector2(0f, -215f));
        Countdown = Label(card.Transform, "Countdown", string.Empty, 40f, TextAnchor.MiddleCenter);
        Countdown.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1100f, 60f), new Vector2(0f, 200f));

        // The main button (the one that waits for the reward) in the middle; the skip is the plain one at the side.
        CloseButton = CardButton(card.Transform, "CloseButton", "Close", new Vector2(0f, 60f));
        Word(CloseButton.GetComponentInChildren<Text>()!, "AdClose", "Close");
        RectTransform.Of(CloseButton.GameObject).SizeDelta = new Vector2(380f, 84f);
        SkipButton = CardButton(card.Transform, "SkipButton", "Skip (no reward)", new Vector2(-400f, 60f));
        Word(SkipButton.GetComponentInChildren<Text>()!, "AdSkip", "Skip (no reward)");
        RectTransform.Of(SkipButton.GameObject).SizeDelta = new Vector2(300f, 84f);
        if (SkipButton.TargetGraphic is Image skip) skip.Color = QuietFill;
        if (SkipButton.GetComponentInChildren<Text>() is { } skipLabel) skipLabel.Color = HudStyle.DimTextColor;
        RingAround(CloseButton.Transform);
        CardKeys = Label(card.Transform, "Keys", string.Empty, 22f, TextAnchor.MiddleCenter);
        CardKeys.Color = HudStyle.DimTextColor;
        CardKeys.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1100f, 30f), new Vector2(0f, 18f));
        CloseButton.OnClick.AddListener(() => Close());
        SkipButton.OnClick.AddListener(() => Skip());
        panel.SetActive(false);
        AdCard = panel;
    }

    private void BuildConsent(Transform parent)
    {
        var panel = Node("ConsentDialog", parent);
        RectTransform.Of(panel).Stretch();
        Fill(panel, BackdropColor, raycast: true);
        var card = Node("Card", panel.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f), new Vector2(1200f, 680f), Vector2.Zero);
        Fill(card, CardColor, raycast: true);
        var title = Word(Label(card.Transform, "Title", string.Empty, HudStyle.TitleSize, TextAnchor.MiddleCenter), "ConsentTitle", "Your privacy");
        title.Font = HudStyle.DisplayFont;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 90f), new Vector2(0f, -40f));
        var body = Word(Label(card.Transform, "Body", string.Empty, HudStyle.BodySize, TextAnchor.UpperCenter), "ConsentBody",
            "Hollowlight shows ads to stay free. With your consent, our ad partners may use data from this device to choose the ads you see. "
            + "You can play either way; your answer is kept on this device and you will not be asked again.");
        body.Wrap = true;
        body.Color = HudStyle.DimTextColor;
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1040f, 300f), new Vector2(0f, -160f));
        AcceptButton = CardButton(card.Transform, "AcceptButton", "Accept", new Vector2(190f, 60f));
        DeclineButton = CardButton(card.Transform, "DeclineButton", "Decline", new Vector2(-190f, 60f));
        Word(AcceptButton.GetComponentInChildren<Text>()!, "ConsentAccept", "Accept");
        Word(DeclineButton.GetComponentInChildren<Text>()!, "ConsentDecline", "Decline");
        if (DeclineButton.TargetGraphic is Image decline) decline.Color = HudStyle.ButtonFill;
        var hint = Word(Label(card.Transform, "Keys", string.Empty, 22f, TextAnchor.MiddleCenter), "ConsentKeys", "Enter: accept    Esc: decline");
        hint.Color = HudStyle.DimTextColor;
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(800f, 30f), new Vector2(0f, 18f));
        // Enter accepts: the ring says which button that is, as on the ad card.
        RingAround(AcceptButton.Transform);
        AcceptButton.OnClick.AddListener(() => AnswerConsent(true));
        DeclineButton.OnClick.AddListener(() => AnswerConsent(false));
        panel.SetActive(false);
        ConsentDialog = panel;
    }

    // The overlay lives from the loading screen on, before the menu has chosen the language: its cards take their
    // words in the language of the moment each time they come up.
    private readonly List<(Text Text, string Key, string English)> _words = [];

    private Text Word(Text text, string key, string english)
    {
        text.Value = english;
        _words.Add((text, key, english));
        return text;
    }

    private void Relabel()
    {
        foreach (var (text, key, english) in _words)
            if (!text.IsDestroyed) text.Value = UiText.Get(key, english);
    }

    // A thin accent frame around the main button: the highlight a keyboard player presses with Enter.
    private static void RingAround(Transform button)
    {
        const float t = 3f;
        for (int i = 0; i < 4; i++)
        {
            var edge = Node("Ring", button);
            var rt = RectTransform.Of(edge);
            bool horizontal = i < 2;
            rt.AnchorMin = horizontal ? new Vector2(0f, i) : new Vector2(i - 2, 0f);
            rt.AnchorMax = horizontal ? new Vector2(1f, i) : new Vector2(i - 2, 1f);
            rt.Pivot = horizontal ? new Vector2(0.5f, i) : new Vector2(i - 2, 0.5f);
            rt.SizeDelta = horizontal ? new Vector2(2f * t, t) : new Vector2(t, 2f * t);
            rt.AnchoredPosition = horizontal ? new Vector2(0f, i == 0 ? -t : t) : new Vector2(i == 2 ? -t : t, 0f);
            var img = Fill(edge, HudStyle.Accent with { W = 0.8f }, raycast: false);
            img.RaycastTarget = false;
        }
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        return go;
    }

    private static Image Fill(GameObject go, Vector4 color, bool raycast)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    private static Text Label(Transform parent, string name, string value, float size, TextAnchor alignment)
    {
        var go = Node(name, parent);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Font = HudStyle.TextFont;
        text.Alignment = alignment;
        text.Color = HudStyle.TextColor;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = HudStyle.ShadowColor;
        text.EffectDistance = HudStyle.ShadowDistance;
        return text;
    }

    /// <summary>
    /// Sets TargetGraphic to the button's own Image: SetClosable and BuildConsent test for that
    /// type before they recolour, and without it the button would keep its colour.
    /// </summary>
    private static Button CardButton(Transform card, string name, string label, Vector2 position)
    {
        var go = Node(name, card);
        RectTransform.Of(go).Place(new Vector2(0.5f, 0f), new Vector2(320f, 84f), position);
        RectTransform.Of(go).Pivot = new Vector2(0.5f, 0f);
        var image = Fill(go, HudStyle.PrimaryButtonFill, raycast: true);
        var text = Label(go.Transform, "Label", label, HudStyle.ButtonTextSize, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(8f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
