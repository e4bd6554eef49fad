/*
 * Proves that a frame allocates no managed memory with the play options on, in three states: in
 * play, with the journal page open and with the pause card open. One busy scene keeps the costly
 * paths running, and the other checks make sure that they did run. Each state is entered first and
 * measured after a warm-up.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Play;

[Collection(SteadyStateCollection.Name)]
public sealed class PlayOptionsSteadyStateTests
{
    [Fact]
    public void With_every_option_on_play_the_journal_page_and_the_pause_card_allocate_nothing_per_frame()
    {
        using var w = new NpcWorld(new Vector3(0f, 0f, 20f), wall: true);
        // Sound is switched off, which leaves it out of the measurement.
        w.World.Audio.Enabled = false;
        Hollowlight.Game.Audio.AudioManager.ins = null;
        var s = DesktopSettings.Of(w.Engine);
        s.Threat = PlayDifficulty.Calm;          // the grace looks at the player every check
        s.ApplyPuzzlePreset(PlayDifficulty.Calm); // and the free hints come on with it
        s.StoryMode = true;
        s.HorizonLock = true;
        s.FewerScares = true;
        s.FlashLimit = true;

        // Monsters chasing without catching, one behind the wall; tubes stuttering; a keypad whose note is in view.
        var chasers = new BanbigControl[4];
        for (int i = 0; i < chasers.Length; i++)
        {
            chasers[i] = w.Spawn<BanbigControl>(new Vector3(-9f + 6f * i, 0f, i == 0 ? 12f : -20f));
            // Slow and unable to attack, the monsters keep chasing through the measured frames
            // instead of ending the scene with a kill.
            chasers[i].speedRun = 0.5f;
            chasers[i].Chase();
            chasers[i].canAttack = false;
        }
        for (int i = 0; i < 3; i++)
        {
            var light = new GameObject("Tube" + i).AddComponent<Light>();
            light.Intensity = 1f;
            FlickeringLight.Wire(light, null, seed: (uint)(i + 3), burstInterval: 0.5f);
        }
        w.Engine.BeginBuild();
        var place = new GameObject("NotePlace");
        // Two metres straight ahead of the player, who stands at z = 20.
        place.Transform.Position = new Vector3(0f, 1.6f, 22f);
        var keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(3f, 1.4f, 24f), Quaternion.Identity, [place.Transform]);
        w.Engine.EndBuild();
        var source = new GameObject("Hints").AddComponent<HintTierTests.HintSource>();
        source.SetPopUp(0, "H13", "CB0", "Callback3");
        // The player rides the boat panel, so the horizon lock works every frame.
        w.World.Controls.SetControl(ControlState.BoatControl);
        var hud = w.World.Hud;

        w.Run(3f);
        // One digit read shows that the journal's looking code was active before the measuring
        // starts.
        Assert.Equal(1, hud.Play.Journal.NoticedCode(keypad).Count(c => c != '?'));
        long Measure(int frames)
        {
            // Sixty frames first, so that one-time allocations after a change of state are not
            // counted. The counter covers this thread only.
            w.Tick(60);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Tick(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, Measure(300));
        // Had a chase ended, the zero above would have left out its cost.
        Assert.All(chasers, c => Assert.True(c.isChase));

        hud.Play.JournalPage.Open();
        Assert.Equal(0, Measure(120));
        hud.Play.JournalPage.Close();

        hud.Manager.OnPause(true);
        hud.Play.PauseTiers.Ask();
        Assert.Equal(0, Measure(120));
        hud.Manager.OnPause(false);
    }
}
