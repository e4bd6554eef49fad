/*
 * Tests how the conversation panel shows lines asked for through the chapter. A request on a free
 * panel takes effect within the call: key, text and voice are set and the slide-in starts. When
 * the display time is over the key is emptied and the slide-out begins, but isDisplay stays true
 * for another 0.2 s until the panel is free. Requests made meanwhile wait for that moment, except
 * a repeat of the line on screen, which is dropped. Times are game seconds since the world was
 * ready, which is also when most tests make their first request.
 */
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class ConversationTests : IDisposable
{
    /// <summary>
    /// Two and a half frames, about 0.042 s: enough for rounding to whole frames, yet well below
    /// the 0.2 s slide-out that the tests must tell apart.
    /// </summary>
    private const double Slack = 2.5 * GameWorld.Frame;
    /// <summary>
    /// Localized, so that keys resolve to the English and French texts GameWorld writes.
    /// </summary>
    private readonly GameWorld _world = new(localized: true);
    private Conversation Panel => _world.Conversation!;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_line_slides_in_speaks_stays_its_display_time_from_the_slide_in_then_slides_out_and_frees_the_panel()
    {
        // The 3 s count from the start of the slide-in, not from its end: the key empties at 3 and
        // the panel is free at 3 + 0.2 = 3.2.
        Panel.timedelay = 3f;
        _world.Chapter.UpdateConversation("CC10");

        Assert.Equal("CC10", Panel.key);
        Assert.True(Panel.isDisplay);
        Assert.Equal("Where am I?", Panel.DisplayedText);
        Assert.Equal("CC10", _world.Voice!.LastVoice);
        Assert.Equal(PanelSlide.In, Panel.Sliding);

        _world.RunTo(0.5);
        Assert.InRange(Panel.SlideProgress, 0.1f, 0.99f);
        _world.RunTo(1.05);
        Assert.Equal(1f, Panel.SlideProgress);

        // An empty key marks the start of the slide-out, not its end; the tests below use it the
        // same way.
        double hideStart = _world.RunUntil(() => Panel.key.Length == 0);
        Assert.Equal(3, hideStart, Slack);
        Assert.True(Panel.isDisplay); // busy until the slide-out has ended
        Assert.Equal(PanelSlide.Out, Panel.Sliding);

        double free = _world.RunUntil(() => !Panel.isDisplay);
        Assert.Equal(3.2, free, Slack);
        Assert.Equal(0f, Panel.SlideProgress);
        Assert.Equal(1, _world.Voice.VoiceCount);
    }

    [Fact]
    public void Asking_for_the_line_on_screen_does_nothing_and_it_shows_again_once_it_has_slid_out()
    {
        Panel.timedelay = 3f;
        _world.Chapter.UpdateConversation("CC10");
        _world.RunTo(1);
        // Asked again at 1 s. Restarting the display time would move the slide-out to 4 s, and
        // queueing the line would bring it back after 3.2 s; the checks below rule out both.
        _world.Chapter.UpdateConversation("CC10");

        double hideStart = _world.RunUntil(() => Panel.key.Length == 0);
        Assert.Equal(3, hideStart, Slack); // not extended by the second request
        _world.RunUntil(() => !Panel.isDisplay);
        _world.Run(1);
        Assert.False(Panel.isDisplay); // and it did not come back
        Assert.Equal(1, _world.Voice!.VoiceCount);

        _world.Chapter.UpdateConversation("CC10");
        Assert.Equal("CC10", Panel.key);
        Assert.Equal(2, _world.Voice.VoiceCount);
    }

    [Fact]
    public void Another_line_waits_until_the_one_on_screen_has_slid_out()
    {
        Panel.timedelay = 3f;
        _world.Chapter.UpdateConversation("CC10");
        _world.RunTo(1);
        _world.Chapter.UpdateConversation("CC11");
        Assert.Equal("CC10", Panel.key);

        _world.RunTo(3.1); // CC10 is sliding out
        // The key is already empty while the old text is still sliding out, so the text must not
        // change yet.
        Assert.Equal("", Panel.key);
        Assert.Equal("Where am I?", Panel.DisplayedText);
        Assert.Equal("CC10", _world.Voice!.LastVoice);

        double shown = _world.RunUntil(() => Panel.key == "CC11");
        Assert.Equal(3.2, shown, Slack);
        Assert.Equal("Someone is here.", Panel.DisplayedText);
        Assert.Equal("CC11", _world.Voice.LastVoice);
        Assert.Equal(PanelSlide.In, Panel.Sliding);
    }

    [Fact]
    public void Lines_asked_for_in_one_frame_show_one_after_the_other_without_overlapping()
    {
        Panel.timedelay = 1f;
        _world.Chapter.UpdateConversation("CC10");
        _world.Chapter.UpdateConversation("CC11");
        _world.Chapter.UpdateConversation("CC12");

        var shown = new List<(string Key, double At)>();
        string last = Panel.key;
        // The first line shows inside its own call, before a frame has run, so it is entered by
        // hand at time 0.
        shown.Add((last, 0));
        // Three lines of 1.2 s are over by 3.6 s; running to 6 s would also catch a line that
        // showed up twice.
        while (_world.Elapsed < 6)
        {
            _world.Engine.Tick(GameWorld.Frame);
            if (Panel.key.Length > 0 && Panel.key != last) shown.Add((Panel.key, _world.Elapsed));
            // Empty keys are stored too, so the same line coming back after a gap would be
            // recorded again.
            last = Panel.key;
        }

        Assert.Equal(["CC10", "CC11", "CC12"], shown.Select(s => s.Key));
        // One second of display plus the 0.2 s slide-out gives 1.2 s per line, so the third starts
        // at 2.4 s.
        Assert.Equal(1.2, shown[1].At, Slack);
        Assert.Equal(2.4, shown[2].At, Slack);
    }

    [Fact]
    public void A_display_time_given_with_a_line_stays_for_the_lines_after_it()
    {
        Panel.timedelay = 2f;
        // The 4 s replace the panel's 2 s for good. CC11 brings no time of its own and must also
        // stay 4 s, measured from its own slide-in.
        _world.Chapter.UpdateConversation("CC10", 4f);
        _world.Chapter.UpdateConversation("CC11");

        double firstOut = _world.RunUntil(() => Panel.key.Length == 0);
        double secondIn = _world.RunUntil(() => Panel.key == "CC11");
        double secondOut = _world.RunUntil(() => Panel.key.Length == 0);

        Assert.Equal(4, firstOut, Slack);
        Assert.Equal(4, secondOut - secondIn, Slack);
        Assert.Equal(4f, Panel.timedelay);
    }

    [Fact]
    public void A_delayed_line_waits_in_game_time_then_sets_its_display_time()
    {
        // The display time comes first and the delay second: the line shows at 1.5 s and starts to
        // leave 2 s later, at 3.5 s.
        _world.Chapter.UpdateConversation("CC11", 2f, 1.5f);
        _world.RunTo(1.4);
        Assert.False(Panel.isDisplay);

        double shown = _world.RunUntil(() => Panel.key == "CC11");
        double gone = _world.RunUntil(() => Panel.key.Length == 0);

        Assert.Equal(1.5, shown, Slack);
        Assert.Equal(2, gone - shown, Slack);
    }

    [Fact]
    public void Lines_resolve_in_the_selected_locale_and_a_panel_without_a_table_keeps_its_text()
    {
        _world.Localization!.SelectedLocale = "fr";
        Panel.timedelay = 0.5f;
        _world.Chapter.UpdateConversation("CC10");
        Assert.Equal("Où suis-je ?", Panel.DisplayedText);
        _world.RunUntil(() => !Panel.isDisplay);

        // Without a table there is no text to look up, so the last French line stays, while the
        // key and the voice still move on to CC11.
        Panel.tableReference = default;
        _world.Chapter.UpdateConversation("CC11");

        Assert.Equal("CC11", Panel.key);
        Assert.Equal("Où suis-je ?", Panel.DisplayedText);
        Assert.Equal("CC11", _world.Voice!.LastVoice); // the voice clip is the same whatever the locale
    }

    [Fact]
    public void A_line_cut_off_by_hiding_the_panel_does_not_leave_it_busy()
    {
        Panel.timedelay = 3f;
        _world.Chapter.UpdateConversation("CC10");
        _world.RunTo(1);
        // Hidden 1 s into a 3 s line, so its normal slide-out does not get to free the panel.
        Panel.GameObject.SetActive(false);
        _world.Run(0.5);
        Panel.GameObject.SetActive(true);

        _world.Chapter.UpdateConversation("CC11");

        // Checked without running a frame: a panel still marked busy would have queued CC11
        // instead of showing it at once.
        Assert.Equal("CC11", Panel.key);
        Assert.Equal(PanelSlide.In, Panel.Sliding);
    }
}
