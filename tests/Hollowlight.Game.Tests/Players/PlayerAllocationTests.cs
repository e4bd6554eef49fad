/*
 * Measures the managed bytes that player and drone frames allocate on the current thread, and
 * requires zero. Each test builds a PlayerWorld, silences audio and replaces the engine's input
 * with a source that computes touches and keys from a frame counter, so the input itself adds no
 * garbage. Warm-up frames run first, then the byte counter is read on either side of the measured
 * frames. A last check on speed, button or switch touches shows that the measured frames did real
 * work.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

/// <summary>Holds W and keeps a finger dragging to and fro on the look area, without allocating.</summary>
public sealed class WalkAndLookSource : IInputSource
{
    private readonly Vector2 _at;
    private int _frame;

    private readonly bool _walk;

    public WalkAndLookSource(Vector2 lookAt, bool walk = true)
    {
        _at = lookAt;
        _walk = walk;
    }

    public void Sample(InputState state, GameTime time)
    {
        if (_frame++ == 0)
        {
            if (_walk) state.SetKey(Key.W, true);
            state.PointerDown(3, _at);
            return;
        }
        // The counter has already advanced here: the second sample sees 2 and gives +6, the third
        // sees 3 and gives -6. Offsets are taken from the fixed start point, so the finger swings
        // without drifting.
        state.PointerMove(3, _at + new Vector2((_frame & 1) == 0 ? 6f : -6f, 0f));
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the worlds share
/// static registries.
/// </summary>
[Collection(Registries.Name)]
public sealed class PlayerAllocationTests
{
    [Theory]
    [InlineData(true)]  // sprinting across an open floor, the view swaying
    [InlineData(false)] // standing with the crosshair on an item, the pick-up button shown
    public void A_player_frame_allocates_nothing(bool walk)
    {
        Hollowlight.Game.Players.Crosshair? crosshair = null;
        using var w = new PlayerWorld(x =>
        {
            PlayerWorld.Box("Floor", new Vector3(-50f, -1f, -50f), new Vector3(50f, 0f, 80f), layer: Hollowlight.Game.Players.PlayerLayers.Ground);
            if (!walk) PlayerWorld.AddItem(new Vector3(0f, Hollowlight.Game.Players.PlayerRig.EyeHeight, 2.5f));
        });
        crosshair = w.Rig.Crosshair;
        // The footsteps go nowhere, so only the player's own work is measured.
        w.Audio.Enabled = false;
        Hollowlight.Game.Audio.AudioManager.ins = null;
        var r = RectTransform.Of(w.Hud.LookArea.GameObject).GetScreenRect();
        InputSystem.Of(w.Engine).Source = new WalkAndLookSource(new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.25f), walk);
        w.Controls.Sprint();
        // A huge sprint time keeps the sprint from running out during the 360 frames that follow.
        w.Rig.Controller.timeSprint = 1e6f;
        // Four seconds of warm-up let one-off allocations happen before the first reading.
        w.Tick(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Tick(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty pass: a player that stood still, or saw no item, would allocate
        // nothing too.
        if (walk) Assert.True(w.Rig.Movement.Velocity.Length() > 4f);
        else Assert.True(w.Hud.PickUpButton.GameObject.ActiveSelf);
    }
}

/// <summary>Flies the drone to and fro into a switch (W and S in turns) while a finger sways the view.</summary>
public sealed class ShuttleSource(Vector2 lookAt, int half) : IInputSource
{
    private int _frame;

    public void Sample(InputState state, GameTime time)
    {
        if (_frame++ == 0) state.PointerDown(3, lookAt);
        else state.PointerMove(3, lookAt + new Vector2((_frame & 1) == 0 ? 3f : -3f, 0f));
        // With half = 40, counts 1 to 39 fly forward, 40 to 79 back, 80 to 119 forward again. Both
        // keys are written on each sample, so exactly one is held.
        bool forward = _frame / half % 2 == 0;
        state.SetKey(Key.W, forward);
        state.SetKey(Key.S, !forward);
    }
}

[Collection(Registries.Name)]
public sealed class DroneAllocationTests
{
    [Fact]
    public void A_drone_frame_flying_into_a_switch_and_back_allocates_nothing()
    {
        Hollowlight.Game.Items.CheckCollisonDrone? sw = null;
        int touched = 0;
        using var w = new PlayerWorld(x =>
        {
            PlayerWorld.Box("Floor", new Vector3(-20f, -1f, -20f), new Vector3(20f, 0f, 20f), layer: Hollowlight.Game.Players.PlayerLayers.Ground);
            sw = new GameObject("Switch").AddComponent<Hollowlight.Game.Items.CheckCollisonDrone>();
            // The collider's near face is at z = 1.9, straight ahead of the drone's start at z =
            // 0.
            sw.Transform.Position = new Vector3(3f, 2f, 2.2f);
            PlayerWorld.Box("Collider", new Vector3(2.7f, 1.7f, 1.9f), new Vector3(3.3f, 2.3f, 2.5f), parent: sw.Transform);
            sw.success.AddListener(() => touched++);
        });
        w.Audio.Enabled = false;
        Hollowlight.Game.Audio.AudioManager.ins = null;
        w.Controls.DroneControllable();
        w.Player.DroneTeleport(new Vector3(3f, 2f, 0f), Quaternion.Identity);
        w.Controls.SetControl(Hollowlight.Game.Players.ControlState.DroneControl);
        var r = RectTransform.Of(w.Hud.LookArea.GameObject).GetScreenRect();
        InputSystem.Of(w.Engine).Source = new ShuttleSource(new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.25f), 40);
        w.Tick(320);
        int before = touched;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // 240 frames make three full 80-frame shuttles, so at least two touches must fall inside
        // the measurement.
        w.Tick(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, allocated);
        Assert.True(touched - before >= 2, $"touched {touched - before} times while measured");
    }
}
