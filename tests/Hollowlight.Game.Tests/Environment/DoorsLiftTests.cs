/*
 * Drives the elevator through one-way trips, round trips, redirects, refusals and restarts,
 * reading the floor's position, the trip flags, the success event and the recorded sounds. A test
 * builds its lift through Lift, starts a trip, then advances the world by a set time with Run or
 * to the end of the trip with RunUntilIdle, the extension at the bottom. Gravity serves the
 * carrying test, where the character controller needs a downward move to find the floor. xUnit
 * makes a new instance of the class for each case, so no world or lift is shared between them.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

/// <summary>Keeps a character on the ground the way the player's movement does: a small fall every frame.</summary>
public sealed class Gravity : Behaviour
{
    /// <summary>
    /// Assigned after AddComponent returns, so Update has to cope with a null until then.
    /// </summary>
    public CharacterController? controller;
    private float _vy;

    protected override void Update()
    {
        if (controller is null) return;
        // On the ground the speed is held at -0.5 rather than zero, so the next Move still presses
        // down and can detect the floor. In the air it grows by about 0.16 m/s per 1/60 s frame,
        // and landing discards what has built up.
        _vy = controller.IsGrounded ? -0.5f : _vy - 9.81f * Time.DeltaTime;
        controller.Move(new Vector3(0f, _vy * Time.DeltaTime, 0f));
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because DoorsWorld clears
/// static registries when it is created and disposed.
/// </summary>
[Collection(Registries.Name)]
public sealed class DoorsLiftTests : IDisposable
{
    /// <summary>
    /// Length of one physics step in seconds, used to size the position tolerance.
    /// </summary>
    private const float Step = 0.02f;
    private readonly DoorsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// With no stops given, the lift gets three of them 4 m apart, so stop 1 is at 4 m and stop 2
    /// at 8 m. Build clears the sound log after its first frame, so sounds counted later come from
    /// the test's own calls.
    /// </summary>
    private Elevator Lift(float speed = 2f, float pause = 1f, params Vector3[] stops)
        => _w.Build(() => DoorVisuals.CreateElevator("Lift", stops.Length > 0 ? stops : [Vector3.Zero, new Vector3(0, 4, 0), new Vector3(0, 8, 0)], speed, pause));

    private static Vector3 Floor(Elevator e) => e.groundTrans!.Position;

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_one_way_trip_moves_at_its_speed_in_the_fixed_step_and_ends_once(float speed)
    {
        var lift = Lift(speed);
        int arrivals = 0;
        lift.success.AddListener(() => arrivals++);

        lift.MoveToTarget(1);
        Assert.Equal(["elevator"], _w.Audio.Sounds);
        Assert.True(lift.canmove);
        _w.Run(1f); // 50 fixed steps
        // The tolerance is one and a half physics steps of travel, because 60 frames and 50 fixed
        // steps do not line up exactly. At 2 m/s that allows 1.94 to 2.06 m.
        Assert.InRange(Floor(lift).Y, speed * 1f - speed * Step * 1.5f, speed * 1f + speed * Step * 1.5f);
        Assert.Equal(0, arrivals);

        // The 4 m trip takes 2 s at 2 m/s and 8 s at 0.5 m/s, both well within the 30 s limit.
        _w.RunUntilIdle(lift);
        Assert.Equal(1, arrivals);
        Assert.InRange(Floor(lift).Y, 3.9f, 4.0001f);
        _w.Run(1f);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void A_trip_freezes_at_time_scale_zero()
    {
        var lift = Lift(2f);
        lift.MoveToTarget(2);
        _w.Run(0.5f);
        var at = Floor(lift);
        _w.Engine.Time.TimeScale = 0f;
        // At normal speed these 3 s would carry the lift 6 m further, so an unchanged position
        // shows that game time governs the trip.
        _w.Run(3f);
        Assert.Equal(at, Floor(lift));
        _w.Engine.Time.TimeScale = 1f;
        _w.RunUntilIdle(lift);
        Assert.InRange(Floor(lift).Y, 7.9f, 8.0001f);
    }

    [Fact]
    public void A_round_trip_goes_out_pauses_and_comes_back_before_it_reports()
    {
        var lift = Lift(4f, pause: 1f);
        // Recording the height inside the listener checks both how often the event fires and where
        // the floor is at that moment.
        var reported = new List<float>();
        lift.success.AddListener(() => reported.Add(Floor(lift).Y));

        lift.MoveRoundTrip(1);
        Assert.True(lift.isReturn);
        _w.Run(1.1f); // 1 s out
        Assert.InRange(Floor(lift).Y, 3.9f, 4.0001f);
        // This brings the total to 1.9 s: 1 s of travel and most of the 1 s pause.
        _w.Run(0.8f); // still pausing
        Assert.InRange(Floor(lift).Y, 3.9f, 4.0001f);
        Assert.Empty(reported);
        _w.RunUntilIdle(lift);
        Assert.False(lift.isReturn);
        Assert.Single(reported);
        Assert.InRange(reported[0], -0.0001f, 0.1f);
    }

    [Fact]
    public void A_round_trip_asked_for_during_a_trip_is_ignored()
    {
        var lift = Lift(2f);
        lift.MoveToTarget(1);
        _w.Run(0.5f);
        // Unlike MoveToTarget, a round trip requested mid-trip changes nothing: target, return
        // flag and sound log all stay as the first call left them.
        lift.MoveRoundTrip(2);
        Assert.False(lift.isReturn);
        Assert.Equal(new Vector3(0, 4, 0), lift.TargetPosition);
        Assert.Equal(["elevator"], _w.Audio.Sounds);
    }

    [Fact]
    public void A_redirect_during_a_round_trip_keeps_the_return_pending()
    {
        var lift = Lift(4f, pause: 0.5f);
        lift.MoveRoundTrip(2);
        _w.Run(0.5f); // at about 2 m
        // A one-way request is accepted mid-trip and replaces the target, but the pending return
        // survives. About 2 m remain at 4 m/s, so the lift arrives after 0.5 s and is still in its
        // 0.5 s pause at the next check.
        lift.MoveToTarget(1);
        Assert.True(lift.isReturn);
        Assert.Equal(new Vector3(0, 4, 0), lift.TargetPosition);
        _w.Run(0.7f); // there after about half a second, then pausing
        Assert.InRange(Floor(lift).Y, 3.9f, 4.0001f);
        Assert.True(lift.isReturn);
        _w.RunUntilIdle(lift);
        // Back to where the redirect began, not to the first start.
        Assert.InRange(Floor(lift).Y, 1.9f, 2.1f);
        // One sound for each of the two calls; the return leg adds none.
        Assert.Equal(["elevator", "elevator"], _w.Audio.Sounds);
    }

    [Fact]
    public void A_trip_to_the_stop_it_stands_at_ends_on_the_next_physics_step()
    {
        var lift = Lift(2f);
        int arrivals = 0;
        lift.success.AddListener(() => arrivals++);
        lift.MoveToTarget(0);
        _w.Frames(2); // at 60 frames a second, the first fixed step falls within two frames
        Assert.Equal(1, arrivals);
        Assert.False(lift.canmove);
    }

    [Fact]
    public void Restart_stops_the_lift_and_puts_it_back_where_it_began()
    {
        var lift = Lift(2f, pause: 0.5f);
        var start = lift.InitialPosition;
        lift.MoveRoundTrip(2);
        _w.Run(1f);
        lift.ReStart();
        Assert.False(lift.canmove);
        Assert.False(lift.isReturn);
        Assert.Equal(start, Floor(lift));
        // Running on after the restart would expose a trip or pause that was still pending.
        _w.Run(1f);
        Assert.Equal(start, Floor(lift));

        // A one-way trip afterwards stays one-way.
        int arrivals = 0;
        lift.success.AddListener(() => arrivals++);
        lift.MoveToTarget(1);
        _w.RunUntilIdle(lift);
        // A return left over from the cancelled round trip would take the lift back to the bottom
        // and fail the height check below.
        Assert.Equal(1, arrivals);
        Assert.InRange(Floor(lift).Y, 3.9f, 4.0001f);
    }

    /// <summary>
    /// Stops 5 and -1 lie outside the three default stops. The last two cases name a real stop but
    /// give a speed that can never arrive; NaN needs its own case because every ordered comparison
    /// with it is false.
    /// </summary>
    [Theory]
    [InlineData(5, 2f)]
    [InlineData(-1, 2f)]
    [InlineData(1, 0f)]
    [InlineData(1, float.NaN)]
    public void A_trip_to_a_missing_stop_or_without_a_speed_is_refused_with_an_error(int stop, float speed)
    {
        var lift = Lift(speed);
        lift.MoveToTarget(stop);
        lift.MoveRoundTrip(stop);
        _w.Run(0.5f);
        Assert.False(lift.canmove);
        Assert.False(lift.isReturn);
        Assert.Equal(Vector3.Zero, Floor(lift));
        Assert.NotEmpty(_w.Logs.Errors);
    }

    [Fact]
    public void A_character_standing_in_the_cabin_is_carried_up()
    {
        var lift = Lift(1.5f, stops: [Vector3.Zero, new Vector3(0, 6, 0)]);
        var character = _w.Build(() =>
        {
            var go = new GameObject("Character");
            // Starts slightly above the floor so that it has to land, and off centre so that
            // sideways drift during the ride would show.
            go.Transform.Position = new Vector3(0.3f, 0.05f, 0.2f);
            var cc = go.AddComponent<CharacterController>();
            go.AddComponent<Gravity>().controller = cc;
            return cc;
        });
        _w.Run(0.5f);
        Assert.True(character.IsGrounded);

        lift.MoveToTarget(1);
        int airborne = 0;
        // The 6 m ride takes 4 s at 1.5 m/s; the loop gives up after 5 s so a stuck lift fails the
        // next assertion instead of hanging.
        for (int i = 0; i < 60 * 5 && lift.canmove; i++)
        {
            _w.Frames(1);
            if (!character.IsGrounded) airborne++;
        }
        Assert.False(lift.canmove);
        _w.Run(0.2f);
        var feet = character.Transform.Position;
        Assert.InRange(feet.Y - Floor(lift).Y, -0.01f, 0.05f);
        Assert.InRange(feet.X, 0.25f, 0.35f);
        // Up to two ungrounded frames are tolerated over the whole ride; more would mean the
        // character is hopping rather than being carried.
        Assert.True(airborne <= 2, $"airborne for {airborne} frames");
    }
}

public static class DoorsWorldLifts
{
    /// <summary>Runs frames until the lift's trip is over (at most 30 s).</summary>
    public static void RunUntilIdle(this DoorsWorld w, Elevator lift)
    {
        // An idle lift runs no frames at all. After 1800 frames the loop ends anyway, and the
        // assertion tells a timeout from a finished trip.
        for (int i = 0; i < 30 * 60 && lift.canmove; i++) w.Frames(1);
        Assert.False(lift.canmove, "the trip never ended");
    }
}
