using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>
/// Places the subtitle band (and the captions above it) for the screen and the touch controls: between the two thumb
/// zones when the touch buttons show and leave room; centred and wider when they are hidden; and lifted over the
/// thumbs when they show on a screen too narrow to hold a band between them. The conversation panel's slide moves
/// the band itself, so this moves only the panels it sits in.
/// </summary>
public sealed class SubtitleLayout : Behaviour
{
    /// <summary>The narrowest band that holds a subtitle in at most three lines.</summary>
    public const float MinWidth = 760f, MaxWidth = 1100f;

    /// <summary>Room kept at each side of a centred band for the key prompts.</summary>
    public const float SideRoom = 380f;

    /// <summary>How far a band that cannot fit between the thumbs is lifted: over the stick and the right thumbs' buttons.</summary>
    public const float Lift = 440f;

    /// <summary>The stretched panel that holds the band (its offsets are the band's side insets and lift).</summary>
    public RectTransform? subtitlePanel;

    /// <summary>The captions' stretched root, lifted with the band.</summary>
    public RectTransform? captionPanel;

    public TouchControlsVisibility? touchControls;

    private Vector4 _applied = new(float.NaN);

    /// <summary>The left and right insets of the band and its lift for a canvas <paramref name="width"/> units wide.</summary>
    public static (float Left, float Right, float Lift) Place(float width, bool thumbsShown)
    {
        if (thumbsShown && width - HudLayout.SubtitleLeftInset - HudLayout.SubtitleRightInset >= MinWidth)
            return (HudLayout.SubtitleLeftInset, HudLayout.SubtitleRightInset, 0f);
        float band = Math.Clamp(width - 2f * SideRoom, MinWidth, MaxWidth);
        float side = MathF.Max(HudLayout.Margin, (width - band) * 0.5f);
        return (side, side, thumbsShown ? Lift : 0f);
    }

    protected override void OnEnable() => _applied = new Vector4(float.NaN);

    protected override void LateUpdate()
    {
        var canvas = subtitlePanel?.RootCanvas;
        if (subtitlePanel is null || canvas is null) return;
        var (left, right, lift) = Place(canvas.Size.X, touchControls is not { Shown: false });
        var key = new Vector4(left, right, lift, 0f);
        if (key == _applied) return;
        _applied = key;
        subtitlePanel.OffsetMin = new Vector2(left, lift);
        subtitlePanel.OffsetMax = new Vector2(-right, lift);
        if (captionPanel is not null)
        {
            captionPanel.OffsetMin = new Vector2(0f, lift);
            captionPanel.OffsetMax = new Vector2(0f, lift);
        }
    }
}
