/*
 * Checks how a press on the on-screen stick becomes a direction and a handle position. Build makes
 * a background, its handle and the Joystick, and the caller must dispose the returned fixture.
 * Tests press at an offset from the centre, where 150 pixels are full deflection. Screen y grows
 * downwards while the stick's vertical axis grows upwards, so a negative y offset gives a positive
 * Vertical.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class JoystickTests
{
    // Background 300x300 with its bottom-left at (100, 100): centre at screen (250, 830), radius 150 px.
    private static readonly Vector2 Centre = new(250, 830);

    private static (UiFixture F, Joystick Stick, RectTransform Handle) Build()
    {
        var f = new UiFixture();
        var bg = f.Node("Stick", Vector2.Zero, new(300, 300), new(100, 100));
        bg.GameObject.AddComponent<Image>();
        // Anchored to the middle of the background, so an AnchoredPosition of zero is the rest
        // position and any other value is the handle's offset from the centre.
        var handle = f.Node("Handle", new(0.5f), new(100, 100), Vector2.Zero, bg.Transform);
        handle.GameObject.AddComponent<Image>();
        var stick = bg.GameObject.AddComponent<Joystick>();
        stick.Handle = handle;
        return (f, stick, handle);
    }

    [Fact]
    public void A_press_moves_the_handle_at_once_and_the_release_recentres_it()
    {
        var (f, stick, handle) = Build();
        using var _ = f;
        f.Frame(s => s.PointerDown(1, Centre + new Vector2(75, 0)));
        // 75 of 150 pixels gives 0.5, already in the press frame and without any drag.
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);
        Assert.Equal(new Vector2(75, 0), handle.AnchoredPosition);

        f.Frame(s => s.PointerMove(1, Centre + new Vector2(0, -600)));   // far above: clamped to the rim
        Assert.Equal(0f, stick.Horizontal, 4);
        Assert.Equal(1f, stick.Vertical, 4);
        Assert.Equal(new Vector2(0, 150), handle.AnchoredPosition);

        f.Frame(s => s.PointerMove(1, Centre + new Vector2(300, 300)));  // down-right diagonal
        // The offset (300, 300) is about 424 pixels long. It is cut to the rim by length, not axis
        // by axis, so the direction has length 1 and not 1.41.
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.True(stick.Horizontal > 0 && stick.Vertical < 0);

        f.Frame(s => s.PointerUp(1));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// At radius 150, 15 pixels is 0.1 and falls inside the 0.2 dead zone; 45 gives 0.3, passed on
    /// without rescaling. A single-axis stick drops the other component. SnapX lifts 30 / 150 = 0.2
    /// to 1 but leaves the vertical 0.1 alone.
    /// </summary>
    [Theory]
    [InlineData(JoystickAxes.Both, 0.2f, false, 15, 0, 0, 0)]
    [InlineData(JoystickAxes.Both, 0.2f, false, 45, 0, 0.3f, 0)]
    [InlineData(JoystickAxes.Horizontal, 0f, false, 60, -60, 0.4f, 0)]
    [InlineData(JoystickAxes.Vertical, 0f, false, 60, -60, 0, 0.4f)]
    [InlineData(JoystickAxes.Both, 0f, true, 30, -15, 1, 0.1f)]
    public void Dead_zone_axes_and_snapping_shape_the_output(JoystickAxes axes, float deadZone, bool snapX, float dx, float dy, float h, float v)
    {
        var (f, stick, _) = Build();
        using var __ = f;
        stick.Axes = axes;
        stick.DeadZone = deadZone;
        stick.SnapX = snapX;
        f.Frame(s => s.PointerDown(1, Centre + new Vector2(dx, dy)));
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }

    /// <summary>
    /// The stick belongs to the pointer that pressed it first until that pointer lifts; the second
    /// one's press and release must change nothing.
    /// </summary>
    [Fact]
    public void A_second_thumb_neither_steals_nor_releases_the_stick()
    {
        var (f, stick, _) = Build();
        using var __ = f;
        f.Frame(s => s.PointerDown(1, Centre + new Vector2(75, 0)));
        f.Frame(s => s.PointerDown(2, Centre + new Vector2(-75, 0)));
        Assert.Equal(0.5f, stick.Horizontal, 4);
        f.Frame(s => s.PointerUp(2));
        Assert.True(stick.IsHeld);
        Assert.Equal(0.5f, stick.Horizontal, 4);
        f.Frame(s => s.PointerMove(1, Centre + new Vector2(0, 75)));
        Assert.Equal(-0.5f, stick.Vertical, 4);
    }

    [Fact]
    public void Hiding_the_stick_while_held_zeroes_it()
    {
        var (f, stick, _) = Build();
        using var __ = f;
        f.Frame(s => s.PointerDown(1, Centre + new Vector2(75, 0)));
        // Hiding clears the direction at once, with no frame in between, so nothing keeps reading
        // a stale tilt. The late release after showing it again must do no harm.
        stick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
        stick.GameObject.SetActive(true);
        f.Frame(s => s.PointerUp(1));
        Assert.False(stick.IsHeld);
    }
}
