/*
 * Exercises two full-screen HUD effects on a GameWorld that the tests step by hand: what follows
 * OnComplete, and the black that covers a scene as it opens. The completion tests store a current
 * chapter in the in-memory preferences, call OnComplete and advance the world; chapters 1 and 2
 * must move on to the next one, while 3 must end on a paused end panel. The black-screen tests
 * need no such set-up, as the fade is under way once the world exists. xUnit creates a new
 * instance, and so a new world, for each test case.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class CompletionTests : IDisposable
{
    /// <summary>
    /// Two and a half frames of tolerance, because RunUntil notices the panel at a frame step, not
    /// at exactly 5 s.
    /// </summary>
    private const double Slack = 2.5 * GameWorld.Frame;
    private readonly GameWorld _world = new();
    private readonly RecordingHudAudio _audio = new();
    private readonly MemoryPreferences _prefs = new();
    private Hud Hud => _world.Hud!;

    public CompletionTests()
    {
        _world.Engine.SetService<IHudAudio>(_audio);
        _world.Engine.SetService(_prefs);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Finishing_chapter_1_or_2_loads_the_next_chapter_after_5_s(int chapter)
    {
        // Stored before OnComplete because the chapter decides the outcome: a stored 1 must become
        // 2 and leave the loader holding "Chapter2".
        _prefs.SetInt(Constant.currentChapter, chapter);
        var loader = new GameObject("Loader").AddComponent<LoadChapter>();
        _world.Engine.Scenes.Register(Constant.GamePlay, _ => { });

        _world.Ui!.OnComplete();
        Assert.True(Hud.Complete.animator!.Enabled);
        // The stops at 4.9 and 5.1 bracket the five-second wait, so advancing too early fails the
        // first check and too late the second.
        _world.RunTo(4.9);
        Assert.Equal(chapter, _prefs.GetInt(Constant.currentChapter));

        _world.RunTo(5.1);
        Assert.Equal(chapter + 1, _prefs.GetInt(Constant.currentChapter));
        Assert.Equal("Chapter" + (chapter + 1), loader.chaptername);
        Assert.False(Hud.EndPanel.ActiveSelf);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
    }

    [Fact]
    public void Finishing_chapter_3_shows_the_end_panel_after_5_s_with_the_game_paused()
    {
        _prefs.SetInt(Constant.currentChapter, 3);
        _world.Ui!.OnComplete();

        double shown = _world.RunUntil(() => Hud.EndPanel.ActiveSelf);

        Assert.Equal(5, shown, Slack);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.True(_audio.Paused);
        Assert.False(Hud.Complete.animator!.Enabled);
        Assert.Equal(3, _prefs.GetInt(Constant.currentChapter));
    }

    [Fact]
    public void The_completion_screen_fades_in_over_its_animation()
    {
        _prefs.SetInt(Constant.currentChapter, 3);
        Assert.Equal(0f, Hud.CompleteScreen.Alpha);
        _world.Ui!.OnComplete();

        // Half a second in, the fade must be near its middle; at 1.5 s in total it must be 1 to
        // three decimals.
        _world.Run(0.5);
        Assert.InRange(Hud.CompleteScreen.Alpha, 0.35f, 0.65f);
        _world.Run(1);
        Assert.Equal(1f, Hud.CompleteScreen.Alpha, 3);
    }

    [Fact]
    public void The_completion_screen_takes_the_last_objective_and_the_corner_buttons_away_and_keeps_the_subtitles()
    {
        _prefs.SetInt(Constant.currentChapter, 3);
        // Both lines are switched on first, so the different states they end in come from
        // completing the chapter.
        Hud.Objective.GameObject.SetActive(true);
        Hud.Conversation.GameObject.SetActive(true);
        _world.Ui!.OnComplete();
        _world.Run(0.2);

        Assert.False(Hud.Objective.GameObject.ActiveSelf);
        Assert.False(Hud.PauseButton.GameObject.ActiveSelf);
        Assert.False(Hud.HudToggleButton.GameObject.ActiveSelf);
        Assert.False(Hud.Controls.GameObject.ActiveSelf);
        Assert.True(Hud.Conversation.GameObject.ActiveSelf);
        // The end panel still comes, and answers.
        Assert.True(_world.RunUntil(() => Hud.EndPanel.ActiveSelf) > 0);
        Assert.True(Hud.EndMainMenuButton.IsInteractable());
    }
}

[Collection(Registries.Name)]
public sealed class BlackScreenTests : IDisposable
{
    private readonly GameWorld _world = new();
    private Hud Hud => _world.Hud!;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_scene_opens_black_the_black_clears_over_one_second_and_ReturnBackScene_removes_it()
    {
        // The world has run the HUD's first frame: the black is on and told to clear.
        Assert.True(Hud.BlackScreen.GameObject.ActiveSelf);
        Assert.InRange(Hud.BlackScreen.Alpha, 0.95f, 1f);

        _world.RunTo(0.5);
        Assert.InRange(Hud.BlackScreen.Alpha, 0.4f, 0.6f);
        _world.RunTo(1.1);
        Assert.Equal(0f, Hud.BlackScreen.Alpha);
        _world.Run(2);
        Assert.Equal(0f, Hud.BlackScreen.Alpha); // and it stays clear

        // Alpha is already 0 here, so only ActiveSelf can tell that the black was removed.
        _world.Ui!.ReturnBackScene();
        Assert.False(Hud.BlackScreen.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_black_keeps_clearing_while_the_game_is_paused()
    {
        _world.Ui!.OnPause(true);
        _world.Engine.Run(70);

        Assert.Equal(0f, Hud.BlackScreen.Alpha);
    }
}
