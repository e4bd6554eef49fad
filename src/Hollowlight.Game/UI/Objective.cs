using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>
/// The objective panel: shows one localized line by key, sliding its text in from the hidden position, and slides
/// it out on <see cref="Hide"/>. It has no queue: each <see cref="OnDisplay"/> replaces the line at once.
/// </summary>
/// <remarks>
/// The panel is headless: the text and the slide are state (<see cref="objectiveTxt"/>, <see cref="SlideProgress"/>,
/// <see cref="TextPosition"/>) that the HUD drawing reads. The slide advances in game time, so it stands still
/// while the game is paused.
/// </remarks>
public class Objective : Behaviour
{
    /// <summary>The text on the panel (the text widget's content).</summary>
    public string objectiveTxt = string.Empty;

    /// <summary>Anchored position of the text when hidden and when shown.</summary>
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

    private PanelSlide _slide;
    private float _progress;
    private float _from;
    private float _to;
    private float _elapsed;
    private float _duration;

    /// <summary>0 with the text at <see cref="hidePos"/>, 1 at <see cref="displayPos"/>.</summary>
    public float SlideProgress => _progress;

    /// <summary>The slide running now, if any.</summary>
    public PanelSlide Sliding => _slide;

    /// <summary>Where the text is now, between the two positions.</summary>
    public Vector2 TextPosition => Vector2.Lerp(hidePos, displayPos, _progress);

    protected override void Start()
    {
        if (!isDisplay) _progress = 0f;
    }

    /// <summary>Shows objective line <paramref name="_key"/>: the text jumps to the hidden position and slides in.</summary>
    public virtual void OnDisplay(string _key)
    {
        key = _key ?? string.Empty;
        GetString();
        isDisplay = true;
        _progress = 0f;
        SlideTo(1f, durationDisplay, PanelSlide.In);
    }

    /// <summary>Resolves <see cref="key"/> in <see cref="tableReference"/> into <see cref="objectiveTxt"/>.</summary>
    public void GetString()
    {
        if (LocalizedText.TryGet(tableReference, key, out string text)) objectiveTxt = text;
    }

    /// <summary>Slides the text out; <see cref="isDisplay"/> turns false when it is out.</summary>
    public void Hide() => SlideTo(0f, durationHide, PanelSlide.Out);

    /// <summary>Puts the text at the hidden position with no slide running.</summary>
    protected void ResetToHidden()
    {
        _slide = PanelSlide.None;
        _progress = 0f;
    }

    /// <summary>Stops the running slide where it is.</summary>
    protected void StopSlide() => _slide = PanelSlide.None;

    /// <summary>Starts moving the text towards <paramref name="target"/> (0 hidden, 1 shown), replacing any running slide.</summary>
    protected void SlideTo(float target, float duration, PanelSlide kind)
    {
        _from = _progress;
        _to = target;
        _elapsed = 0f;
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _slide = kind;
    }

    protected override void Update()
    {
        if (_slide == PanelSlide.None) return;
        _elapsed += Time.DeltaTime;
        // A sliver of slack so a duration that is a whole number of frames ends on that frame despite float sums.
        bool done = _elapsed + 1e-4f >= _duration;
        float t = done ? 1f : _elapsed / _duration;
        _progress = _from + (_to - _from) * EaseOutQuad(t);
        if (!done) return;
        var ended = _slide;
        _slide = PanelSlide.None;
        if (ended == PanelSlide.Out) isDisplay = false;
    }

    private static float EaseOutQuad(float t) => 1f - (1f - t) * (1f - t);
}
