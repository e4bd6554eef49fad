/*
 * Plays the gallery through simulated keys and mouse, from the scene catalogue's registration to
 * the player's movement and view. A test queues input changes on the manual source, then lets
 * RunUntil tick the engine until a condition holds or time runs out.
 */
using Hollowlight.Content;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

using Key = Hollowlight.Engine.Key;

/// <summary>The mechanism gallery played headless through the keyboard.</summary>
[Collection(Registries.Name)]
public sealed class MechanismsLabTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameEngine _engine;
    private readonly ManualInputSource _input = new();

    public MechanismsLabTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine();
        // The manual source is in place before the scene loads, so the first frame already reads
        // from it.
        InputSystem.Of(_engine).Source = _input;
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadSceneNow(MechanismLabScene.Name);
        _engine.Tick(Frame);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    /// <summary>
    /// The condition is tested before each frame and once more at the end, so success on the last
    /// frame counts. Passing a condition that is always false simply runs the given time.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / Frame && !condition(); i++) _engine.Tick(Frame);
        return condition();
    }

    [Fact]
    public void Walking_over_the_light_plate_lights_the_hall_and_stepping_off_darkens_it_again()
    {
        var lights = GameManager.ins!.lightManager!;
        var render = RenderWorld.For(_engine);
        Assert.Equal(lights.colorDark, render.Settings.Ambient);
        // W is never released: the same walk takes the player onto the plate and off its far side,
        // which is why both changes of light follow from one key press.
        _input.Next(s => s.SetKey(Key.W, true));
        Assert.True(RunUntil(() => render.Settings.Ambient == lights.colorLight, 4f), $"feet {Player.ins!.Transform.Position}");
        Assert.True(RunUntil(() => render.Settings.Ambient == lights.colorDark, 3f), $"feet {Player.ins!.Transform.Position}");
        Assert.False(Player.ins!.isDie);
    }

    [Fact]
    public void A_click_in_the_view_then_mouse_movement_turns_the_player_on_a_fresh_install()
    {
        // No saved look sensitivity: the gallery must still turn the view (0.15 degrees a pixel).
        Hollowlight.Engine.UI.UISystem.Of(_engine).ScreenSize = new System.Numerics.Vector2(1280, 720);
        RunUntil(() => false, 1f);
        // Press and release are queued as two separate steps so that the button is seen down
        // before it goes up. This click locks the cursor, which is checked before the view is
        // turned.
        _input.Next(s => { s.MoveMouse(new System.Numerics.Vector2(640, 300)); s.SetMouseButton(0, true); });
        _input.Next(s => s.SetMouseButton(0, false));
        RunUntil(() => false, 0.2f);
        Assert.Equal(Hollowlight.Engine.CursorLockMode.Locked, Hollowlight.Engine.Input.CursorLock);
        _input.Next(s => s.AddMouseDelta(new System.Numerics.Vector2(600, 0)));
        RunUntil(() => false, 0.2f);
        var forward = Player.ins!.Transform.Forward;
        // 600 pixels at 0.15 degrees each make 90 degrees, turning the player to face +X. The 0.99
        // limit allows about 8 degrees of error.
        Assert.True(forward.X > 0.99f, $"forward {forward}");
    }
}
