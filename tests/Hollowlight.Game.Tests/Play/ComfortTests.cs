/*
 * Checks the comfort options by running small worlds frame by frame, in most tests once with the
 * option off and once with it on. The flash limit is tested first on a bare FlashLimiter with
 * made-up times, then through a flickering tube and through gun and impact effects. Horizon lock
 * and fewer scares are tested on the real camera, during a boat turn and during a kill. The
 * unlimited runs matter as much as the limited ones: they prove that the scene really stutters,
 * rolls or turns the view, so that a limited run can't pass on a quiet scene.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Play;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because code under
/// test reaches its engine through the static GameEngine.Current.
/// </summary>
[Collection(Registries.Name)]
public sealed class ComfortTests
{
    /// <summary>
    /// The rates pin the shortest gap allowed between two flashes to more than 1/3 s and at most
    /// 0.35 s. Asked 60 times a second, the 20th frame after a flash (0.333 s) is refused and the
    /// 21st (0.35 s) passes, which gives 1 / 0.35 = 2.86. Asked 5 times, 0.2 s is refused and 0.4 s
    /// passes, which gives 2.5.
    /// </summary>
    [Theory]
    // flashes asked for a second, limited: how many a second are let through
    [InlineData(1.0, 1.0)]
    [InlineData(2.0, 2.0)]
    [InlineData(2.5, 2.5)]
    [InlineData(3.0, 1.5)]   // every other one: no gap of a third of a second is left between them
    [InlineData(5.0, 2.5)]
    [InlineData(10.0, 2.5)]
    [InlineData(30.0, 2.73)]
    [InlineData(60.0, 2.86)]
    public void The_limiter_lets_fewer_than_three_flashes_a_second_through_and_slower_ones_untouched(double asked, double expected)
    {
        var limiter = new FlashLimiter();
        const double seconds = 30;
        int allowed = 0, total = 0;
        // A refused request must not restart the gap, or at 60 a second nothing would pass after
        // the first flash. The flash at t = 0 adds at most 1/30 to the rate, which the 0.05
        // tolerance below absorbs.
        for (double t = 0; t < seconds; t += 1.0 / asked, total++)
            if (limiter.Allow(t, limited: true)) allowed++;
        double rate = allowed / seconds;
        Assert.True(rate < 3.0, $"{rate:0.00} a second got through");
        Assert.Equal(expected, rate, 0.05);

        var free = new FlashLimiter();
        int unlimited = 0;
        for (double t = 0; t < seconds; t += 1.0 / asked)
            if (free.Allow(t, limited: false)) unlimited++;
        Assert.Equal(total, unlimited);
        Assert.Equal(FlashLimiter.Dim, 1f - FlashLimiter.Soften(0f, 1f, limited: true), 3); // a dip to black keeps 45 % of its depth
        Assert.Equal(0f, FlashLimiter.Soften(0f, 1f, limited: false));
    }

    /// <summary>The most onsets seen in any one second (a change of the light by more than a tenth of its level).</summary>
    private static int BusiestSecond(List<(double T, float Level)> samples, float baseLevel)
    {
        // An onset is a jump between two neighbouring samples, so a slow fade, however deep,
        // counts as none. The list must hold at least one sample and be in time order.
        var onsets = new List<double>();
        float last = samples[0].Level;
        foreach (var (t, level) in samples)
        {
            if (MathF.Abs(level - last) > 0.1f * baseLevel) onsets.Add(t);
            last = level;
        }
        // Tries a window of one second from each onset and keeps the fullest. Onsets at 0, 0.1,
        // 0.5, 0.6 and 0.9 give 5 changes, which the rounding up below turns into 3 flashes; 4
        // changes would give 2.
        int best = 0;
        for (int i = 0; i < onsets.Count; i++)
        {
            // The window is half open: an onset exactly one second after the first belongs to the
            // next window.
            int j = i;
            while (j < onsets.Count && onsets[j] - onsets[i] < 1.0) j++;
            best = Math.Max(best, j - i);
        }
        // A flash is a pair of opposing changes.
        return (best + 1) / 2;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stuttering_tube_stays_under_three_flashes_a_second_and_dims_its_dips_with_the_limit(bool limit)
    {
        using var w = new GameWorld(hud: false);
        DesktopSettings.Of(w.Engine).FlashLimit = limit;
        var lightGo = new GameObject("Tube");
        var light = lightGo.AddComponent<Light>();
        light.Intensity = 2f;
        var tube = FlickeringLight.Wire(light, null, seed: 11, burstInterval: 0.6f);
        var samples = new List<(double, float)>();
        float lowest = float.MaxValue;
        // 3600 frames give the seeded tube time for many bursts; the light is read after each
        // tick, as that frame would show it.
        for (int i = 0; i < 60 * 60; i++)
        {
            w.Engine.Tick(GameWorld.Frame);
            samples.Add((w.Engine.Time.TimeAsDouble, light.Intensity));
            lowest = MathF.Min(lowest, light.Intensity);
        }
        int busiest = BusiestSecond(samples, 2f);
        if (limit)
        {
            Assert.True(busiest < 3, $"{busiest} flashes in the busiest second");
            // With the limit a dip to black keeps 45 % of its depth, so from 2 it should stop near
            // 1.1; the bound of 1.0 leaves a little room.
            Assert.True(lowest > 2f * 0.5f, $"a dip went down to {lowest}");
            // Without a refusal the limiter had nothing to do, and the two checks above would
            // prove nothing.
            Assert.True(tube.Limiter.Refused > 0);
        }
        else
        {
            Assert.True(busiest >= 3, $"the tube as designed stutters fast ({busiest} in its busiest second)");
            Assert.True(lowest < 2f * 0.3f);
        }
    }

    [Fact]
    public void Rapid_fire_flares_the_muzzle_a_few_times_a_second_dimmer_and_an_impact_still_goes_back_to_its_pool()
    {
        foreach (bool limit in new[] { false, true })
        {
            // Declared inside the loop, so each world is disposed before the next pass builds its
            // own.
            using var w = new GameWorld(hud: false);
            DesktopSettings.Of(w.Engine).FlashLimit = limit;
            var fx = new GameObject("Muzzle").AddComponent<ShotFx>();
            fx.flash = fx.GameObject.AddComponent<Light>();
            fx.flashIntensity = 3f;
            int flares = 0;
            float peak = 0f;
            // Ten shots a second for two seconds.
            for (int frame = 0; frame < 120; frame++)
            {
                // The flash is read straight after Play and before the tick, at its brightest. It
                // must have gone out again within six frames, or a refused shot would be counted
                // by the glow of an earlier one.
                if (frame % 6 == 0)
                {
                    fx.Play();
                    if (fx.flash.Intensity > 0f) { flares++; peak = MathF.Max(peak, fx.flash.Intensity); }
                }
                w.Engine.Tick(GameWorld.Frame);
            }
            if (limit)
            {
                // Shots come 0.1 s apart and the gap needs more than 1/3 s, so every fourth one
                // flares: shots 0, 4, 8, 12 and 16 of the twenty. The range leaves room for one
                // more.
                Assert.InRange(flares, 5, 6);
                Assert.Equal(3f * FlashLimiter.Dim, peak, 3);
            }
            else
            {
                Assert.Equal(20, flares);
                Assert.Equal(3f, peak);
            }

            var impact = new GameObject("Impact").AddComponent<ShotFx>();
            impact.flash = impact.GameObject.AddComponent<Light>();
            impact.deactivateOnStop = true;
            impact.Play();
            impact.Play(); // refused under the limit: the effect still runs out
            w.Engine.Tick(GameWorld.Frame);
            // With the tick above, about half a second: enough for the effect to end and, through
            // deactivateOnStop, to switch its object off. This must hold in both passes, also when
            // the flash was refused.
            for (int i = 0; i < 30; i++) w.Engine.Tick(GameWorld.Frame);
            Assert.False(impact.GameObject.ActiveSelf);
        }
    }

    /// <summary>A deck that turns a quarter round over <see cref="Seconds"/>, carrying whoever stands on it, as the boat does at the landing.</summary>
    private sealed class TurningDeck : Behaviour
    {
        public const float Seconds = 1.5f;
        private float _t;
        protected override void Update()
        {
            // The clamp stops the deck at exactly 90 degrees, so the final yaw doesn't depend on
            // how many frames follow. Halfway, at 0.75 s, it stands at 45.
            _t = MathF.Min(Seconds, _t + GameEngine.Current.Time.DeltaTime);
            Transform.Rotation = Quaternions.Euler(0f, 90f * _t / Seconds, 0f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Horizon_lock_holds_the_roll_at_zero_through_a_boat_turn(bool locked)
    {
        // Filled in by the build callback, which has to run inside the PlayerWorld constructor
        // because the deck is used right after it.
        GameObject deck = null!;
        using var w = new PlayerWorld(p =>
        {
            PlayerWorld.Box("Water", new Vector3(-20f, -3f, -20f), new Vector3(20f, -2f, 20f));
            deck = PlayerWorld.Box("Deck", new Vector3(-3f, -0.3f, -3f), new Vector3(3f, 0f, 3f), layer: PlayerLayers.Ground);
        }, start: new Vector3(1f, 0f, 0.5f));
        DesktopSettings.Of(w.Engine).HorizonLock = locked;
        w.Tick(10);
        w.Controls.SetControl(ControlState.BoatControl);
        // Added only after the player has had ten frames on the still deck, so the whole quarter
        // turn is carried over to the player.
        deck.AddComponent<TurningDeck>();
        // The hull's knock as it swings round: the view's shake leans it sideways.
        w.Rig.Camera.CameShake(new Vector3(15f, 0f, 15f), 2f, 10);
        float worstRoll = 0f;
        // Two seconds outlast the turn of 1.5 s. The worst roll over all frames is kept, since the
        // shake swings and a single reading could catch it upright.
        for (int i = 0; i < 60 * 2; i++)
        {
            w.Tick();
            worstRoll = MathF.Max(worstRoll, MathF.Abs(HorizonLock.RollDegrees(w.Rig.Camera.Transform.Rotation)));
        }
        // Checked with the lock on and off: locking the roll must not stop the player from turning
        // with the deck.
        float yaw = w.Player.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(yaw - 90f) < 3f, $"the player turned with the deck (yaw {yaw})");
        if (locked) Assert.True(worstRoll < 0.01f, $"roll reached {worstRoll} degrees");
        else Assert.True(worstRoll > 1f, $"the shake leans the view ({worstRoll} degrees)");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_fewer_scares_a_kill_fades_to_black_instead_of_turning_the_view_to_the_monster(bool fewer)
    {
        using var w = new Hollowlight.Game.Tests.Npc.NpcWorld(Vector3.Zero);
        DesktopSettings.Of(w.Engine).FewerScares = fewer;
        var monster = w.Spawn<Hollowlight.Game.Npc.BanbigControl>(new Vector3(6f, 0f, 6f));
        w.Tick();
        var eye = w.World.Rig.Camera.Transform;
        // Taken before the chase starts, as the reference for a view that has not been turned.
        var before = eye.Forward;
        monster.Chase();
        Assert.True(w.RunUntil(() => w.Player.isDie, 5f));
        w.Tick();
        // Worked out only after the kill, because the monster has moved by then. A dot product of
        // 0.95 allows about 18 degrees off the head; the 0.99 below allows about 8 degrees off the
        // old view.
        var toHead = Vector3.Normalize(monster.Transform.Position + new Vector3(0f, monster.height, 0f) - eye.Position);
        var fade = w.World.Hud.Play.Fade;
        if (fewer)
        {
            Assert.True(Vector3.Dot(eye.Forward, before) > 0.99f, "the view stays where it looked");
            Assert.True(w.RunUntil(() => fade.Alpha >= Hollowlight.Game.UI.ScreenFade.DeathVeil - 1e-3f, 1f), $"veil at {fade.Alpha}");
        }
        else
        {
            Assert.True(Vector3.Dot(eye.Forward, toHead) > 0.95f, "the view is turned to the monster's head");
            Assert.Equal(0f, fade.Alpha);
        }
        // The death panel follows either way; once the player lives again the veil lifts.
        Assert.True(w.RunUntil(() => w.World.Hud.DeadPanel.ActiveSelf, 4f));
        // Clearing the flag stands for the revive here; no ad or panel button is involved.
        w.Player.isDie = false;
        Assert.True(w.RunUntil(() => fade.Alpha == 0f, 2f));
    }
}
