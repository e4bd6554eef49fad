/*
 * Covers how player display and input choices reach the engine: brightness through RenderWorld,
 * field of view through a service that DisplayFieldOfView reads, and mouse inversion through
 * InputSystem. FakeDisplay stands in for the settings, and its Version tells a reader that
 * something changed.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Engine.Tests.Rendering;

public sealed class DisplaySettingsTests
{
    /// <summary>
    /// Version rises on each set of FieldOfView or Brightness, even to the same value, and object
    /// initializers count too. The other settings are fixed.
    /// </summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        private float _fov = 70f, _brightness = 1f;
        public int Version { get; private set; }
        public WindowMode WindowMode => WindowMode.Windowed;
        public int Width => 1280;
        public int Height => 720;
        public DisplayQuality Quality => DisplayQuality.Auto;
        public float FieldOfView { get => _fov; set { _fov = value; Version++; } }
        public float Brightness { get => _brightness; set { _brightness = value; Version++; } }
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_renderers_brightness_is_the_players_choice_and_an_unusable_one_leaves_the_scene_as_lit(float chosen, float used)
    {
        using var engine = new GameEngine();
        var world = RenderWorld.For(engine);
        // Without a display the factor is 1, the same value that zero, negative, NaN and infinite
        // choices fall back to below.
        Assert.Equal(1f, world.Brightness);
        world.Display = new FakeDisplay { Brightness = chosen };
        Assert.Equal(used, world.Brightness);
    }

    [Fact]
    public void A_camera_with_DisplayFieldOfView_follows_the_service_plus_its_offset_and_keeps_its_own_without_one()
    {
        using var engine = new GameEngine();
        var lone = new GameObject("Lone");
        var loneCam = lone.AddComponent<Camera>();
        loneCam.FieldOfView = 55f;
        lone.AddComponent<DisplayFieldOfView>();
        engine.Tick(1f / 60f);
        // No service is registered yet, so the component must leave the camera's own 55 alone.
        Assert.Equal(55f, loneCam.FieldOfView);

        var display = new FakeDisplay { FieldOfView = 90f };
        engine.SetService<IDisplaySettings>(display);
        var go = new GameObject("Eye");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<DisplayFieldOfView>().Offset = 10f;
        Assert.Equal(100f, cam.FieldOfView); // at once, before the first frame draws
        // Followed on the next tick: 65 + 10 = 75.
        display.FieldOfView = 65f;
        engine.Tick(1f / 60f);
        Assert.Equal(75f, cam.FieldOfView);
        // A script may set the lens itself; the player's choice wins again only when it changes.
        cam.FieldOfView = 40f;
        // The display's Version has not moved since the last tick, so the 40 set by hand must
        // survive.
        engine.Tick(1f / 60f);
        Assert.Equal(40f, cam.FieldOfView);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Invert_mouse_Y_flips_the_engines_Mouse_Y_axis_only(bool invert, float sign)
    {
        using var engine = new GameEngine();
        var input = InputSystem.Of(engine);
        var source = new ManualInputSource();
        input.Source = source;
        input.InvertMouseY = invert;
        source.Next(s => s.AddMouseDelta(new Vector2(10f, -20f)));
        engine.Tick(1f / 60f);
        // Ten units of movement make 1 on the axis. The vertical axis is already opposite in sign
        // to the raw delta, so -20 gives 2 normally and -2 when inverted; X must be the same in
        // both cases.
        Assert.Equal(1f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f * sign, input.GetAxis("Mouse Y"), 4);
    }
}
