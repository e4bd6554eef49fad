using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The conversation panel (subtitles): one line at a time. A request for the line on screen is dropped; any other
/// waits until the panel is free, then slides in, asks the voice player for the clip of the same key, stays
/// <see cref="timedelay"/> seconds from the start of its slide-in, and slides out; only then is the panel free.
/// </summary>
public class Conversation : Objective
{
    /// <summary>Seconds a line stays, counted from the start of its slide-in; kept for later lines once set.</summary>
    public float timedelay = 3f;

    /// <summary>The voice player; without one lines show silently.</summary>
    public ConversationAudio? conversationAudio;

    /// <summary>The running slide-in.</summary>
    public new Tween tween;

    private WaitUntil? _waitFree;

    protected override Tween SlideInTween => tween;

    /// <summary>Starts the display sequence for line <paramref name="_key"/>.</summary>
    public override void OnDisplay(string _key) => StartCoroutine(DisplaySequence(_key ?? string.Empty));

    /// <summary>Sets <see cref="timedelay"/> (it stays for later lines), then shows line <paramref name="_key"/>.</summary>
    public void OnDisplay(string _key, float _timedelay)
    {
        SetTimeDelay(_timedelay);
        OnDisplay(_key);
    }

    public void SetTimeDelay(float _timedelay)
    {
        if (!float.IsFinite(_timedelay) || _timedelay < 0f)
        {
            GameLog.For<Conversation>().LogError("Conversation display time {Time} is not a usable number of seconds; 0 is used.", _timedelay);
            _timedelay = 0f;
        }
        timedelay = _timedelay;
    }

    // The display sequence ends with the panel's object; a line cut off that way must not leave the panel busy for good.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!isDisplay && key.Length == 0) return;
        key = string.Empty;
        isDisplay = false;
        tween.Kill();
        tween = default;
        ResetToHidden();
    }

    private IEnumerator DisplaySequence(string lineKey)
    {
        if (string.Equals(key, lineKey, StringComparison.Ordinal)) yield break;
        if (isDisplay) yield return _waitFree ??= new WaitUntil(() => !isDisplay);

        key = lineKey;
        GetString();
        isDisplay = true;
        tween = SlideIn();
        if (EngineObject.Alive(conversationAudio)) conversationAudio!.LoadVoice(key);

        yield return new WaitForSeconds(timedelay);

        key = string.Empty;
        tween.Kill();
        tween = default;
        Hide();
    }
}
