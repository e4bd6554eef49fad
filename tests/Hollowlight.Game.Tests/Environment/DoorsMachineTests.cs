/*
 * Checks the timed cycles of the lifting machine and the trap door by sampling them at moments
 * chosen to fall between phase changes. The machine tests follow the height, the isrun flag, the
 * start and end events and the sounds through rise, wait and descent. The trap tests follow the
 * body's position and the cancollision flag through wait, slam, pause and return, and use
 * DroneSentBack to probe what a touch does in a given phase. Successive Run calls add up, so
 * changing one duration shifts all the later samples in that test.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

[Collection(Registries.Name)]
public sealed class DoorsMachineTests : IDisposable
{
    private readonly DoorsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The duration applies to the rise and to the descent separately; the wait at the top comes on
    /// top of it.
    /// </summary>
    private LiftingMachine Machine(float duration = 2f) => _w.Build(() => DoorVisuals.CreateLiftingMachine("Machine", Vector3.Zero, duration));

    [Fact]
    public void Starts_down_and_places_pillar_and_platform_by_the_height()
    {
        var m = Machine();
        Assert.Equal(m.minHeight, m.height);
        // The platform sits at 3.17 times the height, so height 1 gives 3.17 and the maximum of 10
        // gives 31.7.
        Assert.Equal(3.17f, m.groundTrans!.LocalPosition.Y, 4);
        Assert.Equal(31.7f, m.GetHeight(m.maxheight), 4);
        m.height = 4f;
        // SetHeight applies the number to the scene: a height of 4 scales the pillar to 4 and puts
        // the platform at 12.68.
        m.SetHeight();
        Assert.Equal(new Vector3(1, 4, 1), m.pillarTrans!.LocalScale);
        Assert.Equal(new Vector3(0, 4 * 3.17f, 0), m.groundTrans.LocalPosition);
    }

    [Fact]
    public void A_run_rises_eased_waits_at_the_top_and_sinks_linearly()
    {
        var m = Machine(2f);
        var log = new List<string>();
        m.start.AddListener(() => log.Add("start"));
        m.end.AddListener(() => log.Add("end"));

        m.Run();
        Assert.Equal(["start"], log);
        Assert.Equal(["lift"], _w.Audio.Sounds);
        _w.Run(0.5f); // a quarter of the rise: smoothstep(0.25) = 0.15625
        // The height runs from 1 to 10, so the eased value here is about 2.41. A linear rise would
        // already be at 3.25, which the 2.75 limit below rules out.
        float eased = 1f + 9f * 0.15625f;
        Assert.InRange(m.height, eased - 0.15f, eased + 0.15f);
        Assert.True(m.height < 1f + 9f * 0.25f - 0.5f, "the rise eases in");
        // The total is now 2.1 s, just past the end of the 2 s rise.
        _w.Run(1.6f);
        Assert.Equal(10f, m.height, 4);
        Assert.Equal(31.7f, m.groundTrans!.LocalPosition.Y, 3);

        // At 4.0 s in total the machine is still up, and the descent's sound has not played yet.
        _w.Run(1.9f); // the wait at the top
        Assert.Equal(10f, m.height, 4);
        Assert.Single(_w.Audio.Sounds);
        _w.Run(0.6f); // about a quarter into the descent, linear
        Assert.Equal(["lift", "lift"], _w.Audio.Sounds);
        // A linear descent gives about 7.75 at this point, inside the range of 7.3 to 8.2. An
        // eased one would still be near 8.6 and fail.
        Assert.InRange(m.height, 10f - 9f * 0.3f, 10f - 9f * 0.2f);
        Assert.True(m.isrun);

        _w.Run(1.6f);
        Assert.False(m.isrun);
        Assert.Equal(["start", "end"], log);
        Assert.Equal(1f, m.height, 4);
    }

    [Fact]
    public void Run_during_a_run_is_ignored_and_time_scale_zero_freezes_it()
    {
        var m = Machine(1f);
        int starts = 0;
        m.start.AddListener(() => starts++);
        m.Run();
        _w.Run(0.5f);
        // The second call comes halfway up; it must neither raise start again nor play the sound
        // again.
        m.Run();
        Assert.Equal(1, starts);
        Assert.Single(_w.Audio.Sounds);

        float h = m.height;
        _w.Engine.Time.TimeScale = 0f;
        _w.Run(5f);
        Assert.Equal(h, m.height);
        _w.Engine.Time.TimeScale = 1f;
        // Long enough for the remaining half second of rise, the wait and the 1 s descent, after
        // which a new run is accepted.
        _w.Run(5f);
        Assert.False(m.isrun);
        m.Run();
        Assert.Equal(2, starts);
    }
}

[Collection(Registries.Name)]
public sealed class DoorsTrapTests : IDisposable
{
    /// <summary>
    /// The point the traps send a touched drone back to.
    /// </summary>
    private static readonly Vector3 Spawn = new(0, 2, -5);
    private readonly DoorsWorld _w = new();

    public void Dispose() => _w.Dispose();

    // wait 0.5, slam 0.5, pause 1, return 1: a 3 s cycle.
    private TrapDoor Trap(Vector3? at = null) => _w.Build(() =>
    {
        // The range of 2 places the drawn-back body at X = 2; the slammed position is the local
        // origin.
        var t = DoorVisuals.CreateTrapDoor("Trap", at ?? Vector3.Zero, Spawn, range: 2f);
        t.waittime = 0.5f;
        t.durationTrigger = 0.5f;
        t.timeDelay = 1f;
        t.durationReturn = 1f;
        return t;
    });

    private bool DroneSentBack(TrapDoor trap)
    {
        // Moving the drone away from Spawn first keeps an earlier send-back from counting as a new
        // one. The touch is then reported by a direct call, so no physical contact is needed.
        _w.Drone.Transform.Position = new Vector3(9, 9, 9);
        trap.OnConllisonDrone(Vector3.UnitZ);
        return _w.Drone.Transform.Position == Spawn;
    }

    [Fact]
    public void An_out_trap_slams_after_its_wait_then_draws_back_and_repeats()
    {
        var trap = Trap();
        var body = trap.body!;
        trap.StartTrap();
        _w.Run(0.45f);
        Assert.Equal(new Vector3(2, 0, 0), body.LocalPosition);
        Assert.False(trap.cancollision);
        // At 0.75 s in total the body is halfway from X = 2 to 0, so about 1, and a touch now
        // counts.
        _w.Run(0.3f); // halfway through the slam
        Assert.True(trap.cancollision);
        Assert.InRange(body.LocalPosition.X, 0.8f, 1.4f);
        _w.Run(0.3f);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.False(trap.cancollision);
        _w.Run(0.9f); // resting before the return
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        // At 3.05 s the return has finished and the body is drawn back again, in the wait of the
        // second cycle.
        _w.Run(1.1f);
        DoorsWorld.Near(new Vector3(2, 0, 0), body.LocalPosition, 1e-5f);
        _w.Run(0.8f); // the next slam is under way
        Assert.True(trap.cancollision);
    }

    [Fact]
    public void A_trap_at_rest_starts_with_the_return_phase()
    {
        var trap = Trap();
        // A body at the origin counts as already slammed, so the cycle opens with the 1 s pause
        // and the 1 s return instead of the wait and slam.
        trap.body!.LocalPosition = Vector3.Zero;
        trap.StartTrap();
        _w.Run(0.9f);
        Assert.Equal(Vector3.Zero, trap.body.LocalPosition);
        Assert.False(trap.cancollision);
        _w.Run(1.15f);
        DoorsWorld.Near(new Vector3(2, 0, 0), trap.body.LocalPosition, 1e-5f);
    }

    [Fact]
    public void Only_a_drone_touching_it_during_the_slam_is_sent_back()
    {
        var trap = Trap();
        Assert.False(DroneSentBack(trap)); // idle
        trap.StartTrap();
        _w.Run(0.25f);
        Assert.False(DroneSentBack(trap)); // waiting before the slam
        // The samples fall at 0.25, 0.75, 1.35 and 2.35 s, one in each of the four phases of the
        // cycle.
        _w.Run(0.5f);
        Assert.True(DroneSentBack(trap)); // slamming
        _w.Run(0.6f);
        Assert.False(DroneSentBack(trap)); // resting between phases
        _w.Run(1f);
        Assert.False(DroneSentBack(trap)); // drawing back
    }

    [Fact]
    public void The_system_starts_every_trap_and_switching_it_off_ends_their_cycles()
    {
        var a = Trap();
        var b = Trap(new Vector3(0, 0, 4));
        var system = _w.Build(() => DoorVisuals.CreateTrapDoorSystem("Traps", [a, b]));
        system.OnActive(true);
        _w.Run(0.75f);
        Assert.True(a.cancollision && b.cancollision);

        // The traps are switched off mid-slam, before the slam can end by itself, so the
        // deactivation has to clear cancollision; otherwise a touch would still send the drone
        // back.
        system.OnActive(false);
        Assert.False(a.GameObject.ActiveSelf || b.GameObject.ActiveSelf);
        Assert.False(a.cancollision || b.cancollision);
        Assert.False(DroneSentBack(a));

        // On again: the traps wake and run from where their bodies stopped.
        system.OnActive(true);
        Assert.True(a.GameObject.ActiveSelf && a.IsRunning && b.IsRunning);
        // One full cycle after waking, to show that the resumed traps run without logging an
        // error.
        _w.Run(3f);
        Assert.Empty(_w.Logs.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_trap_sounds_when_its_slam_starts_if_sound_effects_are_on(bool soundOn)
    {
        // DoorsWorld does not install the audio system, and this test needs a real source that can
        // report whether it is playing.
        Hollowlight.Engine.Audio.AudioSystem.Install(_w.Engine);
        var trap = Trap();
        _w.Engine.BeginBuild();
        var source = trap.GameObject.AddComponent<Hollowlight.Engine.Audio.AudioSource>();
        _w.Engine.EndBuild();
        // One second of mono silence, long enough to be still playing when checked shortly after
        // the slam starts at 0.5 s.
        source.Clip = Hollowlight.Engine.Audio.AudioClip.FromSamples("slam", new float[48000], 1, 48000);
        trap.audioSource = source;
        _w.Audio.canPlaySound = soundOn;

        trap.StartTrap();
        _w.Run(0.45f);
        Assert.False(source.IsPlaying);
        _w.Run(0.1f);
        Assert.Equal(soundOn, source.IsPlaying);
    }

    [Fact]
    public void A_second_start_replaces_the_running_cycle()
    {
        var trap = Trap();
        trap.StartTrap();
        _w.Run(0.2f);
        // If the first cycle went on running, its slam would begin at 0.5 s and have moved the
        // body about 0.4 m by the check at 0.6 s.
        trap.StartTrap();
        _w.Run(0.4f); // 0.6 s after the first start, 0.4 s after the second: still waiting
        Assert.Equal(new Vector3(2, 0, 0), trap.body!.LocalPosition);
        Assert.False(trap.cancollision);
    }
}
