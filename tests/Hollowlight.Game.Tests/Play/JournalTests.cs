/*
 * Checks what the journal writes down and how its page opens and closes. Code notes and panel
 * flashes must really have been seen by the player, so those tests turn the player with Face and
 * let time pass before reading the journal. Objectives and spoken lines are recorded as they are
 * displayed, with no looking needed. The last test covers the page's keys and how it shares the
 * stopped clock with the pause card.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Play;

using Key = Hollowlight.Engine.Key;

[Collection(Registries.Name)]
public sealed class JournalTests
{
    // The player stands at the origin facing +Z, eyes 1.6 m up; the notes hang at eye height.
    private static readonly Vector3 NoteRight = new(2.5f, 1.6f, 2.5f), NoteLeft = new(-2.5f, 1.6f, 2.5f), NoteBehindWall = new(0f, 1.6f, 9f), NoteFar = new(0f, 1.6f, -14f);

    /// <summary>
    /// Build makes this object first because the keypad is created inside the world's constructor
    /// callback, where the world itself can't be used yet.
    /// </summary>
    private sealed class Rig
    {
        public PlayerWorld World = null!;
        public ElectricLock Keypad = null!;
        public Journal Journal => World.Hud.Play.Journal;
    }

    private static Rig Build()
    {
        var rig = new Rig();
        rig.World = new PlayerWorld(w =>
        {
            PlayerWorld.Box("Floor", new Vector3(-20f, -1f, -20f), new Vector3(20f, 0f, 20f));
            PlayerWorld.Box("Wall", new Vector3(-3f, 0f, 7f), new Vector3(3f, 3f, 7.3f));
            var places = new List<Transform>();
            // The order of the places is the order of the digits: right is the first, left the
            // second, behind the wall the third, far the fourth.
            foreach (var at in new[] { NoteRight, NoteLeft, NoteBehindWall, NoteFar })
            {
                var place = new GameObject("Place");
                place.Transform.Position = at;
                places.Add(place.Transform);
            }
            rig.Keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(0f, 1.4f, -6f), Quaternion.Identity, places);
            // A fixed seed makes the code the same on each run; it is set during the build, before
            // the first tick.
            rig.Keypad.random = new Random(3);
        });
        rig.World.Tick(2);
        return rig;
    }

    private static void Face(PlayerWorld w, Vector3 point)
    {
        // Yaw 0 looks along +Z, so the angle is Atan2(X, Z) and not the usual Atan2(Y, X): the
        // right note at (2.5, 2.5) gives 45 degrees, the left one -45. Height is ignored, which is
        // why the notes hang at eye level.
        var d = point - w.Player.Transform.Position;
        w.Player.Transform.Rotation = Hollowlight.Engine.Quaternions.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
    }

    [Fact]
    public void A_code_note_is_written_only_once_the_player_has_looked_at_it_near_and_in_the_clear()
    {
        var rig = Build();
        using var w = rig.World;
        var code = rig.Keypad.password;
        Assert.Equal(4, code.Length);

        // Looking down the room (+Z): the notes are off to the sides, behind a wall or far behind.
        w.Run(1f);
        // With nothing noticed the result is an empty string, not four question marks.
        Assert.Equal(string.Empty, rig.Journal.NoticedCode(rig.Keypad));
        var noticed = new List<string>();
        rig.Journal.NoticedLines(noticed);
        Assert.Empty(noticed);

        // The view swept past the right-hand note for one look only: not read yet.
        Face(w, NoteRight);
        w.Tick();
        Face(w, new Vector3(0f, 1.6f, 5f));
        // Half a second spent looking elsewhere shows that a single glance doesn't ripen into a
        // reading later.
        w.Run(0.5f);
        Assert.Equal(string.Empty, rig.Journal.NoticedCode(rig.Keypad));

        // Held on it: the first digit, and only that one.
        Face(w, NoteRight);
        w.Run(0.3f);
        // Digits keep their places and unread ones show as question marks, so a code of 4711 would
        // read 4??? here.
        Assert.Equal(code[0] + "???", rig.Journal.NoticedCode(rig.Keypad));

        // The note behind the wall stays unread however long the view rests on it; the far one is out of reach.
        Face(w, NoteBehindWall);
        // A full second, over three times the 0.3 s that was enough for the right-hand note, so
        // time is not what keeps these two unread.
        w.Run(1f);
        Face(w, NoteFar);
        w.Run(1f);
        Assert.Equal(code[0] + "???", rig.Journal.NoticedCode(rig.Keypad));

        Face(w, NoteLeft);
        w.Run(0.3f);
        Assert.Equal(code.Substring(0, 2) + "??", rig.Journal.NoticedCode(rig.Keypad));
        rig.Journal.NoticedLines(noticed);
        Assert.Equal([$"Keypad code: {code[0]} \u00b7 {code[1]} \u00b7 ? \u00b7 ?"], noticed);
    }

    [Fact]
    public void The_panels_flash_order_is_written_only_when_every_flash_of_the_turn_was_watched()
    {
        foreach (bool watching in new[] { true, false })
        {
            NineButtonLock panel = null!;
            using var w = new PlayerWorld(p =>
            {
                PlayerWorld.Box("Floor", new Vector3(-20f, -1f, -20f), new Vector3(20f, 0f, 20f));
                panel = PuzzleVisuals.BuildNineButtonPanel("Panel", new Vector3(0f, 1.5f, 3f), Quaternion.Identity);
                panel.random = new Random(5);
            });
            w.Tick(2);
            var journal = w.Hud.Play.Journal;
            // Turned away before InitPuzzle starts the flashes, so not one of them is in view.
            if (!watching) Face(w, new Vector3(0f, 1.6f, -5f));
            panel.InitPuzzle();
            // Waits for the turn to finish, then runs one more frame so the journal can take note
            // of it.
            Assert.True(w.RunUntil(() => panel.totalButton == 0, 10f));
            w.Tick();
            string pattern = panel.password;
            Assert.Equal(2, pattern.Length);
            // An unwatched turn gives null rather than a partial pattern.
            Assert.Equal(watching ? pattern : null, journal.WatchedPattern(panel));
        }
    }

    [Fact]
    public void Objectives_and_every_line_with_its_speaker_are_kept_and_the_page_shows_them()
    {
        using var world = new GameWorld(localized: true);
        var journal = world.Hud!.Play.Journal;
        world.Objective!.OnDisplay("OC1");
        world.Conversation!.OnDisplay("CC10");
        world.Run(0.2);
        world.Objective.OnDisplay("OC2");
        // Waits out the first line's own display time plus half a second, so the second line does
        // not cut into it.
        world.Run(world.Conversation.timedelay + 0.5);
        world.Conversation.OnDisplay("CC11");
        world.Run(0.2);
        // Shown again later, an objective keeps its first place.
        world.Objective.OnDisplay("OC1");
        world.Run(0.2);

        // The journal keeps the keys, while the page below is checked for the displayed texts.
        Assert.Equal(["OC1", "OC2"], journal.Objectives.Select(o => o.Key));
        Assert.Equal(["CC10", "CC11"], journal.Lines.Select(l => l.Key));

        var page = world.Hud.Play.JournalPage;
        page.Open();
        // Opening stops the clock at once, with no tick in between, and closing starts it again.
        Assert.Equal(0f, world.Engine.Time.TimeScale);
        Assert.Contains("Find the key", page.ObjectivesShown);
        Assert.Contains("Open the door", page.ObjectivesShown);
        Assert.Contains("Where am I?", page.HeardShown);
        Assert.Contains("Someone is here.", page.HeardShown);
        page.Close();
        Assert.Equal(1f, world.Engine.Time.TimeScale);
    }

    [Fact]
    public void J_opens_the_page_in_play_and_closes_it_and_the_game_waits_behind_it()
    {
        using var w = new PlayerWorld(p => PlayerWorld.Box("Floor", new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f)));
        var page = w.Hud.Play.JournalPage;
        w.Key(Key.J, true);
        w.Key(Key.J, false);
        Assert.True(page.IsOpen);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        // Game time stands still while the page is open, so the key that closes it must be handled
        // without it.
        w.Key(Key.J, true);
        w.Key(Key.J, false);
        Assert.False(page.IsOpen);
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        // From the pause card its button (and J on it) opens the page; closing it leaves the game paused.
        w.Hud.Manager.OnPause(true);
        w.Tick();
        w.Key(Key.J, true);
        w.Key(Key.J, false);
        Assert.True(page.IsOpen);
        // Escape closes only the page on top. The pause underneath still holds the clock, so the
        // time scale stays 0 instead of going back to 1 as it did above.
        w.Key(Key.Escape, true);
        w.Key(Key.Escape, false);
        Assert.False(page.IsOpen);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(w.Hud.PausePanel.GameObject.ActiveSelf);
    }
}
