using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tweening;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The objective panel: shows one localized line by key, sliding its text rectangle (<see cref="txtTrans"/>) in
/// from <see cref="hidePos"/> to <see cref="displayPos"/>, and slides it out on <see cref="Hide"/>. It has no queue:
/// each <see cref="OnDisplay"/> replaces the line at once.
/// </summary>
/// <remarks>
/// The slides are anchored-position tweens in game time, so they stand still while the game is paused. A language
/// picked while a line is up rewrites it in the new language at once: the panel listens for the change itself, so no
/// chapter has to.
/// </remarks>
public class Objective : Behaviour
{
    /// <summary>The string handle lookups go through.</summary>
    public LocalizedString localizedString;

    /// <summary>The text widget of the line.</summary>
    public Text? objectiveTxt;

    /// <summary>The rectangle that slides between the two positions (the line with its backing band).</summary>
    public RectTransform? txtTrans;

    /// <summary>Anchored position of <see cref="txtTrans"/> when hidden and when shown.</summary>
    public Vector2 hidePos;
    public Vector2 displayPos;

    /// <summary>The string table keys resolve in; without one a new key keeps the previous text.</summary>
    public TableReference tableReference;

    /// <summary>The key last shown (the conversation panel empties it when its line's time is up).</summary>
    public string key = string.Empty;

    /// <summary>True from the start of a slide-in until a slide-out has ended.</summary>
    public bool isDisplay;

    /// <summary>Seconds of the slide-in and of the slide-out.</summary>
    public float durationDisplay = 1f;
    public float durationHide = 0.2f;

    /// <summary>The running slide-out.</summary>
    public Tween tween;

    private Tween _show;
    private Action? _onHidden;
    private bool _reportedNoRect;
    private Localization? _localization;
    private Action<string>? _onLocaleChanged;

    /// <summary>The slide-in running now (the conversation panel keeps its own).</summary>
    protected virtual Tween SlideInTween => _show;

    /// <summary>The slide running now, if any.</summary>
    public PanelSlide Sliding => tween.IsActive ? PanelSlide.Out : SlideInTween.IsActive ? PanelSlide.In : PanelSlide.None;

    /// <summary>Where the text rectangle is now.</summary>
    public Vector2 TextPosition => txtTrans is { IsDestroyed: false } ? txtTrans.AnchoredPosition : (isDisplay ? displayPos : hidePos);

    /// <summary>0 with the text at <see cref="hidePos"/>, 1 at <see cref="displayPos"/> (the position projected on the path between them).</summary>
    public float SlideProgress
    {
        get
        {
            var path = displayPos - hidePos;
            float len2 = path.LengthSquared();
            if (len2 < 1e-6f) return isDisplay && Sliding != PanelSlide.Out ? 1f : 0f;
            float t = Vector2.Dot(TextPosition - hidePos, path) / len2;
            return Math.Clamp(t, 0f, 1f);
        }
    }

    /// <summary>The text on the panel now.</summary>
    public string DisplayedText => objectiveTxt is { IsDestroyed: false } ? objectiveTxt.Value : string.Empty;

    protected override void OnEnable()
    {
        _localization = GameEngine.Current.GetService<Localization>();
        if (_localization is not null) _localization.LocaleChanged += _onLocaleChanged ??= OnLocaleChanged;
    }

    protected override void OnDisable()
    {
        if (_localization is not null && _onLocaleChanged is not null) _localization.LocaleChanged -= _onLocaleChanged;
        _localization = null;
    }

    // An emptied key is a conversation line already on its way out; it keeps the text it had.
    private void OnLocaleChanged(string locale)
    {
        if (key.Length > 0) GetString();
    }

    protected override void Start()
    {
        // A line asked for before the panel's first frame is already on its way in.
        if (!isDisplay && HasRect) txtTrans!.AnchoredPosition = hidePos;
    }

    /// <summary>Shows objective line <paramref name="_key"/>: the text jumps to the hidden position and slides in.</summary>
    public virtual void OnDisplay(string _key)
    {
        key = _key ?? string.Empty;
        GetString();
        isDisplay = true;
        tween.Kill();
        tween = default;
        _show.Kill();
        if (HasRect) txtTrans!.AnchoredPosition = hidePos;
        _show = SlideIn();
    }

    /// <summary>Resolves <see cref="key"/> in <see cref="tableReference"/> into <see cref="objectiveTxt"/>.</summary>
    public void GetString()
    {
        localizedString.SetReference(tableReference, key);
        if (!localizedString.TryGetLocalizedString(out string text)) return;
        if (objectiveTxt is { IsDestroyed: false }) objectiveTxt.Value = text;
    }

    /// <summary>Slides the text out; <see cref="isDisplay"/> turns false when it is out.</summary>
    public void Hide()
    {
        _show.Kill();
        tween.Kill();
        if (!HasRect)
        {
            isDisplay = false;
            tween = default;
            return;
        }
        tween = txtTrans!.DoAnchorPos(hidePos, Seconds(durationHide)).OnComplete(_onHidden ??= OnHidden);
    }

    /// <summary>Starts the slide from where the text is to <see cref="displayPos"/>; a default handle without a rectangle.</summary>
    protected Tween SlideIn() => HasRect ? txtTrans!.DoAnchorPos(displayPos, Seconds(durationDisplay)) : default;

    /// <summary>Stops both slides and puts the text at the hidden position.</summary>
    protected void ResetToHidden()
    {
        _show.Kill();
        tween.Kill();
        tween = default;
        if (HasRect) txtTrans!.AnchoredPosition = hidePos;
    }

    private void OnHidden()
    {
        isDisplay = false;
        tween = default;
    }

    private bool HasRect
    {
        get
        {
            if (txtTrans is { IsDestroyed: false }) return true;
            if (!_reportedNoRect)
            {
                _reportedNoRect = true;
                GameLog.For(GetType().Name).LogError("Panel '{Panel}' has no text rectangle; its lines show and hide without sliding.", GameObject.Name);
            }
            return false;
        }
    }

    private static float Seconds(float s) => float.IsFinite(s) && s > 0f ? s : 0f;
}
