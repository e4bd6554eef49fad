/*
 * Runs the tween shortcuts for UI components in a real engine: a panel's position, fill and
 * opacity must land on their end values, and a slide must stop when its object is destroyed.
 */
using System.Numerics;
using Hollowlight.Engine.Tweening;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.Tweening;

public sealed class UiTweenTests
{
    [Fact]
    public void Panel_slides_fills_and_fades_to_their_end_values_and_die_with_their_object()
    {
        using var engine = new GameEngine();
        var go = new GameObject("panel");
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        rect.DoAnchorPos(new Vector2(0, -120), 1f);
        image.DoFillAmount(0.25f, 0.5f);
        group.DoFade(0f, 0.2f);
        engine.Run(61);
        Assert.Equal(new Vector2(0, -120), rect.AnchoredPosition);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(0f, group.Alpha);

        rect.DoAnchorPosX(500f, 1f);
        EngineObject.Destroy(go);
        engine.Tick(1 / 60f); // the object lives until the end of this frame
        float atDeath = rect.AnchoredPosition.X;
        engine.Run(60);
        Assert.Equal(atDeath, rect.AnchoredPosition.X);
        // A single frame of a one-second slide to 500 covers little ground, so this also rules out
        // a jump to the end on destruction.
        Assert.True(atDeath < 100f);
    }
}
