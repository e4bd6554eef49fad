/*
 * Kills the player by a fall, a laser and a direct IsDie call, and checks the controls, the
 * sounds, the recorded cause and the death panel that follow. Pit builds the ground for all the
 * tests, and the player's default start on the ledge is clear of both deadly volumes. The cause is
 * stored on the player at the moment of death and shown by the panel, which CauseLine reads back
 * as text. A delay given to IsDie marks a monster's kill: it holds the panel back and returns
 * control from the drone.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Players;

[Collection(Registries.Name)]
public sealed class DeathTests
{
    // A ledge ending at z = 2 over a pit with a deadly volume in it; a laser beam across the floor further left.
    private static void Pit(PlayerWorld w)
    {
        // The ledge's top is at y 0 and the deadly volume spans y -8 to -5, so a body walking off
        // at z 2 falls about 5 m before it dies.
        PlayerWorld.Box("Ledge", new Vector3(-6f, -1f, -3f), new Vector3(6f, 0f, 2f));
        PlayerWorld.Box("PitFloor", new Vector3(-6f, -9f, 2f), new Vector3(6f, -8f, 8f));
        PlayerWorld.Box("DeadZone", new Vector3(-6f, -8f, 2f), new Vector3(6f, -5f, 8f), tag: PlayerCollision.DeadZoneTag, trigger: true);
        // A thin beam at 0.8 to 0.9 m around x -4, which crosses a body standing there but not one
        // at x 0.
        PlayerWorld.Box("Laser", new Vector3(-4.2f, 0.8f, -3f), new Vector3(-3.8f, 0.9f, 2f), tag: PlayerCollision.LaserTag, trigger: true);
    }

    [Fact]
    public void Falling_into_the_DeadZone_kills_once_takes_the_controls_and_shows_the_death_panel()
    {
        using var w = new PlayerWorld(Pit);
        w.Key(Key.W, true);
        Assert.True(w.RunUntil(() => w.Player.isDie, 5f), $"at {w.Feet}");
        Assert.False(w.Player.canControl);
        Assert.False(w.Rig.Switcher.cancontrol);
        Assert.Equal(Vector3.Zero, w.Rig.Movement.MovementDirection);
        w.Tick(3);
        Assert.True(w.Hud.DeadPanel.ActiveSelf);
        // Both deadly volumes are triggers, so this makes sure the fall is not also taken for a
        // laser hit.
        Assert.Equal(0, w.Audio.Count(Constant.laserHit));
        Assert.Equal(DeathCause.Fall, w.Player.deathCause);
        Assert.Equal(DeathCauseText.Line(DeathCause.Fall), CauseLine(w));
    }

    /// <summary>
    /// Finds the label by its path under the panel, so renaming Card or Cause breaks the tests that
    /// use it.
    /// </summary>
    private static string CauseLine(PlayerWorld w) =>
        w.Hud.DeadPanel.Transform.Find("Card/Cause")!.GameObject.GetComponent<Hollowlight.Engine.UI.Text>()!.Value;

    [Fact]
    public void The_death_panel_names_what_killed_the_player()
    {
        // Each killer leaves its cause on the player; the panel reads it when it opens.
        Assert.Equal(5, Enum.GetValues<DeathCause>().Length);
        // Two causes sharing a line would make the panel ambiguous, so the lines must all differ.
        var lines = Enum.GetValues<DeathCause>().Select(DeathCauseText.Line).ToArray();
        Assert.Equal(lines.Length, lines.Distinct().Count());

        using var w = new PlayerWorld(Pit);
        w.Player.PlayerTeleport(new Vector3(-4f, 0f, -1f));
        w.Tick(3);
        Assert.Equal(DeathCause.Laser, w.Player.deathCause);
        Assert.True(w.Hud.DeadPanel.ActiveSelf);
        Assert.Equal(DeathCauseText.Line(DeathCause.Laser), CauseLine(w));
    }

    [Fact]
    public void A_laser_kills_with_one_laserHit_and_a_second_contact_while_dead_plays_nothing()
    {
        using var w = new PlayerWorld(Pit);
        w.Player.PlayerTeleport(new Vector3(-4f, 0f, -1f));
        w.Tick(3);
        Assert.True(w.Player.isDie);
        Assert.Equal(1, w.Audio.Count(Constant.laserHit));
        // The dead body is moved out of the beam and back, so the trigger sees a fresh contact and
        // not the same one continuing.
        w.Player.PlayerTeleport(new Vector3(0f, 0f, -1f));
        w.Tick(3);
        w.Player.PlayerTeleport(new Vector3(-4f, 0f, -1f));
        w.Tick(3);
        Assert.Equal(1, w.Audio.Count(Constant.laserHit));
    }

    [Theory]
    [InlineData(true)]  // a monster's kill brings the player's camera back
    [InlineData(false)] // a deadly zone leaves the controls where they are
    public void A_death_while_the_drone_flies_hands_back_to_the_player_only_for_a_kill(bool monsterKill)
    {
        using var w = new PlayerWorld(Pit);
        w.Controls.DroneControllable();
        // Q pressed and released hands control to the drone, which turns the player's eye off; a
        // failure prints the logged errors.
        w.Key(Key.Q, true);
        w.Key(Key.Q, false);
        Assert.Equal(ControlState.DroneControl, w.Player.controlState);
        Assert.False(w.Rig.Eye.Enabled, string.Join("\n", w.Logs.Errors.Select(e => e.Message)));
        if (monsterKill) w.Player.IsDie(1.5f); else w.Player.IsDie();
        var expected = monsterKill ? ControlState.PlayerControl : ControlState.DroneControl;
        Assert.Equal(expected, w.Player.controlState);
        Assert.Equal(expected, w.Controls.controlState);
        Assert.Equal(monsterKill, w.Rig.Eye.Enabled);
        Assert.Equal(monsterKill, w.Hud.Controls.playerControl!.ActiveSelf);
        Assert.True(w.Player.isDie);
        // With a delay of 1.5 s the panel must still be closed after 1.3 s and open after 1.7 s;
        // without a delay it is already open after 0.1 s.
        w.Run(monsterKill ? 1.3f : 0.1f);
        Assert.Equal(!monsterKill, w.Hud.DeadPanel.ActiveSelf);
        w.Run(0.4f);
        Assert.True(w.Hud.DeadPanel.ActiveSelf);
    }
}
