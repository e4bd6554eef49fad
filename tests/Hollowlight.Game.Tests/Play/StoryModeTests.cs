/*
 * Runs a death with story mode on and off and checks which way back the player gets. With it on,
 * the screen fades to black, the chapter's revive runs behind it and neither the death panel nor a
 * reward video appears; with it off, the panel opens and its button asks for the video. Each test
 * hangs a recording ReviveManager on the chapter, gives it the point manager and sets StoryMode
 * before the player dies. ChaseRevive also puts a monster back, so a whole chase can be caught,
 * reset and run again.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Npc;
using Hollowlight.Game.Tests.Revive;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Play;

/// <summary>A chase's stretch as a chapter's revive resets it: the monster back on its waypoint 0, ready to chase again.</summary>
public sealed class ChaseRevive : ReviveManager
{
    /// <summary>
    /// May stay null, in which case the revive moves the player alone.
    /// </summary>
    public BanbigControl? monster;
    public readonly List<string> Calls = [];

    public void Revive0()
    {
        Calls.Add("Revive0");
        monster?.SetPosition(0);
        RespawnPlayer();
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// ManagerAds.ins is static.
/// </summary>
[Collection(Registries.Name)]
public sealed class StoryModeTests : IDisposable
{
    private static readonly Vector3 Respawn = new(0f, 0f, -20f);

    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so clearing the static here and
    /// in Dispose keeps one test's ads object from reaching the next.
    /// </summary>
    public StoryModeTests() => ManagerAds.ins = null;

    public void Dispose() => ManagerAds.ins = null;

    [Theory]
    [InlineData(false)] // a laser or a deadly zone: the death panel would show at once
    [InlineData(true)]  // a monster: the panel would wait 2.5 s
    public void A_death_fades_through_the_checkpoints_revive_with_no_death_panel_and_no_video(bool byMonster)
    {
        using var w = new GameWorld();
        var audio = new RecordingHudAudio();
        w.Engine.SetService<IHudAudio>(audio);
        var ads = new GameObject("Ads").AddComponent<ScriptedAds>();
        var revive = w.Chapter.GameObject.AddComponent<RecordingRevive>();
        revive.pointManager = w.Points;
        w.Chapter.reviveManager = revive;
        // The revive needs a respawn point to send the player to; this is the first in the list,
        // well away from the start so that the move shows.
        var point = new GameObject("Respawn0", w.Points.Transform);
        point.Transform.Position = Respawn;
        w.Points.respawnPoint.Add(point.Transform);
        DesktopSettings.Of(w.Engine).StoryMode = true;
        w.Run(0.1);
        var fade = w.Hud!.Play.Fade;

        if (byMonster) w.Player.IsDie(BanbigControl.DeathScreenDelay);
        else w.Player.IsDie();
        bool panelSeen = false;
        float darkest = 0f;
        // Stepped frame by frame because a panel that flashes up, or the moment of full black,
        // would be gone by the time the end state is checked.
        for (int i = 0; i < 60 * 5; i++)
        {
            w.Run(GameWorld.Frame);
            panelSeen |= w.Hud.DeadPanel.ActiveSelf;
            darkest = MathF.Max(darkest, fade.Alpha);
        }

        Assert.False(panelSeen);
        Assert.Equal(0, ads.RewardRequests);
        Assert.DoesNotContain("Music 2 1", audio.Calls); // no death music either
        Assert.Contains("Music 0 1", audio.Calls);       // the revive's own
        Assert.Equal(["Revive0"], revive.Calls);
        Assert.False(w.Player.isDie);
        Assert.Equal(Respawn, w.Player.Transform.Position);
        Assert.True(darkest > 0.99f, $"the screen went black ({darkest})");
        // The fade must be completely clear again, not just lighter, or the player would go on
        // behind a tinted screen.
        Assert.Equal(0f, fade.Alpha);
        Assert.False(w.Hud.Play.Story.Running);
        Assert.Equal(1, w.Hud.Play.Story.Count);
    }

    [Fact]
    public void Off_the_death_panel_and_its_video_are_the_way_back_as_before()
    {
        using var w = new GameWorld();
        var ads = new GameObject("Ads").AddComponent<ScriptedAds>();
        var revive = w.Chapter.GameObject.AddComponent<RecordingRevive>();
        revive.pointManager = w.Points;
        w.Chapter.reviveManager = revive;
        DesktopSettings.Of(w.Engine).StoryMode = false;
        w.Player.IsDie();
        // The panel has to be open before its button is used, so the test waits for it instead of
        // counting frames.
        w.RunUntil(() => w.Hud!.DeadPanel.ActiveSelf, 1);
        Assert.Equal(0f, w.Hud!.Play.Fade.Alpha);
        Assert.False(w.Hud.Play.Story.Running);
        w.Hud.ReviveButton.OnClick.Invoke();
        Assert.Equal(1, ads.RewardRequests);
    }

    [Fact]
    public void A_catch_in_a_chase_restores_that_stretch_as_the_revive_does_and_the_chase_can_run_again()
    {
        using var w = new NpcWorld(Vector3.Zero);
        var ads = new GameObject("Ads").AddComponent<ScriptedAds>();
        // The monster starts 12 m from the player and its one waypoint is at z 40, so the reset to
        // waypoint 0 cannot be mistaken for the monster simply staying where it was.
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 40f));
        var revive = w.Chapter.GameObject.AddComponent<ChaseRevive>();
        revive.pointManager = w.Chapter.pointManager;
        revive.monster = monster;
        w.Chapter.reviveManager = revive;
        var point = new GameObject("Respawn0", w.Chapter.pointManager!.Transform);
        point.Transform.Position = new Vector3(0f, 0f, -20f);
        w.Chapter.pointManager.respawnPoint.Add(point.Transform);
        DesktopSettings.Of(w.Engine).StoryMode = true;
        int kills = 0;
        monster.killed.AddListener(() => kills++);
        w.Tick();

        monster.Chase();
        Assert.True(w.RunUntil(() => w.Player.isDie, 5f), "the monster catches a standing player");
        bool panelSeen = false;
        // Stops as soon as the player is alive and the story fade has ended, with 300 ticks as the
        // limit. Waiting for both matters, since the player can be alive while the fade is still
        // running.
        for (int i = 0; i < 60 * 5 && (w.Player.isDie || w.World.Hud.Play.Story.Running); i++)
        {
            w.Tick();
            panelSeen |= w.World.Hud.DeadPanel.ActiveSelf;
        }

        // The kill event fires once per catch, even though the monster stands next to the dead
        // player for a while.
        Assert.Equal(1, kills);
        Assert.False(panelSeen);
        Assert.Equal(0, ads.RewardRequests);
        Assert.Equal(["Revive0"], revive.Calls);
        Assert.False(w.Player.isDie);
        Assert.True(w.Player.canControl);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -20f), w.Player.Transform.Position) < 0.05f, $"at the respawn point: {w.Player.Transform.Position}");
        Assert.Equal(40f, monster.Transform.Position.Z, 3);   // the stretch is reset: the monster on its waypoint
        Assert.False(monster.ChaseRunning);

        // The chapter sets the chase going again as it would after a paid revive; it catches again, and again no panel.
        monster.Chase();
        // The limit is longer than for the first catch: the monster now starts at z 40 and the
        // player at z -20, 60 m apart instead of 12.
        Assert.True(w.RunUntil(() => w.Player.isDie, 15f));
        Assert.True(w.RunUntil(() => !w.Player.isDie && !w.World.Hud.Play.Story.Running, 5f));
        Assert.False(w.World.Hud.DeadPanel.ActiveSelf);
        Assert.Equal(2, revive.Calls.Count);
    }
}
