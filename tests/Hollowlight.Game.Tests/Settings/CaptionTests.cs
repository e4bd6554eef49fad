/*
 * Checks the on-screen captions for sounds and the styling of conversation subtitles. CaptionTests
 * posts captions to the engine's Captions object, moves the world on, and reads either that list
 * or the rows the HUD's CaptionView shows; the view follows the list only after a tick. The
 * direction tests place a sound around a listener and compare the side it is on. The second class
 * runs the same path for hundreds of frames and requires that it allocates no memory, in a
 * separate collection of its own.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Settings;

[Collection(Registries.Name)]
public sealed class CaptionTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory case, so every one gets a fresh
    /// world and Dispose ends it.
    /// </summary>
    private readonly GameWorld _world = new();
    private Captions Captions => Hollowlight.Game.UI.Captions.Of(_world.Engine);
    private CaptionView View => _world.Hud!.CaptionView;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the text of the visible rows from the top, so comparisons cover their order as well.
    /// </summary>
    private string[] Shown() => Enumerable.Range(0, View.Shown).Select(i => View.RowText(i)!.Value).ToArray();

    [Fact]
    public void A_caption_shows_until_its_time_is_up_a_repeat_refreshes_it_and_a_paused_game_holds_it()
    {
        Captions.Post(Hollowlight.Game.UI.Captions.HeavyFootsteps, new Vector3(3f, 0f, 0f), seconds: 1f);
        _world.Run(0.5);
        Assert.Equal([Hollowlight.Game.UI.Captions.HeavyFootsteps], Shown());

        // Every step of a walk posts it again: one line, its time renewed.
        Captions.Post(Hollowlight.Game.UI.Captions.HeavyFootsteps, new Vector3(4f, 0f, 0f), seconds: 1f);
        // The repeat came at 0.5 seconds with one second to run, so it ends at 1.5. Now, at 1.3,
        // the first post alone would already have expired.
        _world.Run(0.8);
        Assert.Equal(1, Captions.Count);

        _world.Engine.Time.TimeScale = 0f;
        // Five seconds at time scale zero take nothing off the caption, which still has 0.2
        // seconds left; the 0.3 run after the pause then ends it.
        _world.Run(5);
        Assert.Equal(1, Captions.Count);
        _world.Engine.Time.TimeScale = 1f;
        _world.Run(0.3);
        Assert.Equal(0, Captions.Count);
        Assert.Empty(Shown());
    }

    [Fact]
    public void At_most_three_lines_show_and_the_one_closest_to_leaving_makes_room()
    {
        Captions.Post("[a]", 3f);
        Captions.Post("[b]", 1f);
        Captions.Post("[c]", 2f);
        // The fourth line needs a place, and [b] has the least time left, 1 second against 3 and
        // 2, so it goes. The others keep the order in which they were posted.
        Captions.Post("[d]", 2f);
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(["[a]", "[c]", "[d]"], Shown());
    }

    [Fact]
    public void With_captions_switched_off_nothing_is_posted()
    {
        DesktopSettings.Of(_world.Engine).Captions = false;
        Hollowlight.Game.UI.Captions.Show(Hollowlight.Game.UI.Captions.Breathing, Vector3.Zero);
        _world.Engine.Tick(GameWorld.Frame);
        // Looks at the list and not the view, so a caption that was stored but merely hidden would
        // fail.
        Assert.Equal(0, Captions.Count);
    }

    /// <summary>
    /// The listener stands at the origin facing +Z, so positive x is right. The larger offset
    /// decides: (5, 1) is right and (0.5, -5) is behind. At (0.1, 0.1) the sound is almost on the
    /// listener and counts as ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, CaptionDirection.Ahead)]
    [InlineData(5f, 1f, CaptionDirection.Right)]
    [InlineData(-5f, 1f, CaptionDirection.Left)]
    [InlineData(0.5f, -5f, CaptionDirection.Behind)]
    [InlineData(0.1f, 0.1f, CaptionDirection.Ahead)]
    public void The_arrow_points_to_the_side_the_sound_is_on(float x, float z, CaptionDirection expected)
    {
        Captions.Post("[noise]", new Vector3(x, 1.6f, z));
        Assert.Equal(expected, Captions.DirectionOf(0, Vector3.Zero, Vector3.UnitZ));
        // The same sound seen by a listener turned round is on the other side.
        var flipped = expected switch { CaptionDirection.Left => CaptionDirection.Right, CaptionDirection.Right => CaptionDirection.Left, CaptionDirection.Ahead when z > 1f => CaptionDirection.Behind, CaptionDirection.Behind => CaptionDirection.Ahead, _ => expected };
        // Facing -Z, (0, 5) turns from ahead to behind. The near case stays ahead both ways, which
        // is why the switch flips Ahead only when z is above 1.
        Assert.Equal(flipped, Captions.DirectionOf(0, Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void The_view_draws_the_arrow_from_the_live_listener()
    {
        var ear = new GameObject("Ear").AddComponent<AudioListener>();
        AudioSystem.Install(_world.Engine);
        Captions.Post(Hollowlight.Game.UI.Captions.HeavyFootsteps, new Vector3(-6f, 0f, 1f));
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal("<", View.RowLeftArrow(0)!.Value);
        Assert.Equal(string.Empty, View.RowRightArrow(0)!.Value);
        // Only the listener turns; the caption is not posted again. The arrow must therefore be
        // worked out afresh from the listener on each tick.
        ear.Transform.Rotation = Quaternions.Euler(0f, 180f, 0f);
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(">", View.RowRightArrow(0)!.Value);
    }

    /// <summary>
    /// A null caption marks a sound that plays without one, so ordinary noises do not fill the few
    /// lines there are.
    /// </summary>
    [Theory]
    [InlineData(Constant.scream, Hollowlight.Game.UI.Captions.Scream)]
    [InlineData(Constant.killplayer, Hollowlight.Game.UI.Captions.MonsterAttack)]
    [InlineData(Constant.bittergiggleattack, Hollowlight.Game.UI.Captions.Giggle)]
    [InlineData(Constant.wavewarning, Hollowlight.Game.UI.Captions.WaveWarning)]
    [InlineData(Constant.opendoor, null)]
    [InlineData(Constant.footstep, null)]
    public void The_games_threat_sounds_are_captioned_when_played_even_with_sound_off(string sound, string? caption)
    {
        // Sound is switched off before the call, so the caption has to be posted whether or not
        // anything is heard.
        _world.Audio.canPlaySound = false;
        _world.Audio.PLaySound(sound);
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(caption is null ? [] : [caption], Shown());
    }

    [Fact]
    public void Subtitle_choices_restyle_the_conversation_panel_at_once()
    {
        var s = DesktopSettings.Of(_world.Engine);
        var hud = _world.Hud!;
        var text = hud.Conversation.objectiveTxt!;
        s.SubtitleSize = SubtitleSize.Large;
        s.SubtitleBackground = SubtitleBackground.None;
        s.Subtitles = false;
        // A single tick must apply all three choices. Switching subtitles off shows as a group
        // alpha of zero, and having no background as a band whose colour has zero alpha.
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(50f, text.FontSize);
        Assert.Equal(0f, hud.SubtitleSettings.band!.Color.W);
        Assert.Equal(0f, hud.SubtitleSettings.group!.Alpha);
        s.Subtitles = true;
        s.SubtitleBackground = SubtitleBackground.Opaque;
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(1f, hud.SubtitleSettings.group.Alpha);
        Assert.True(hud.SubtitleSettings.band.Color.W > 0.9f);
    }
}

/// <summary>
/// Kept apart from the other caption tests because it measures memory and builds its own localized
/// world.
/// </summary>
[Collection(SteadyStateCollection.Name)]
public sealed class CaptionSteadyStateTests
{
    [Fact]
    public void Posting_a_caption_every_frame_with_the_view_and_subtitles_drawn_allocates_nothing()
    {
        using var world = new GameWorld(localized: true);
        var ui = Hollowlight.Engine.UI.UISystem.Of(world.Engine);
        ui.ScreenSize = new Vector2(1280, 720);
        var settings = DesktopSettings.Of(world.Engine);
        new GameObject("Ear").AddComponent<AudioListener>();
        AudioSystem.Install(world.Engine);
        // The very long duration keeps the conversation on screen through both passes, so its
        // drawing is part of what is measured.
        world.Hud!.Conversation.durationDisplay = 1e6f;
        world.Chapter.UpdateConversation("CC10", 1e6f);
        var captions = Captions.Of(world.Engine);
        var list = new Hollowlight.Engine.UI.UIDrawList();
        int frame = 0;
        // One frame of steady play: post, tick, then collect the draw list, which is reused so
        // that it can keep its storage between frames.
        void Frame()
        {
            // A walking monster: its steps every frame from a moving place, breathing now and then.
            captions.Post(Captions.HeavyFootsteps, new Vector3(MathF.Sin(frame * 0.05f) * 6f, 0f, 2f), 0.5f);
            if (frame % 90 == 0) captions.Post(Captions.Breathing, new Vector3(0f, 1.5f, -4f), 1f);
            // Frames 0 and 200 fall in the first pass and 400 and 600 in the second, so both sizes
            // have been laid out once before the measuring starts.
            if (frame % 200 == 0) settings.SubtitleSize = settings.SubtitleSize == SubtitleSize.Small ? SubtitleSize.Large : SubtitleSize.Small;
            frame++;
            world.Engine.Tick(GameWorld.Frame);
            ui.Collect(list);
        }
        // The warm-up lets code be compiled and buffers and caches grow to their working size;
        // without it those one-time allocations would be counted.
        for (int i = 0; i < 400; i++) Frame();
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result, nor would it be noticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: zero bytes would mean little if no caption had been on
        // screen.
        Assert.True(world.Hud.CaptionView.Shown >= 1);
    }
}
