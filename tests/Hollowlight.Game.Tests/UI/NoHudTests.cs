/*
 * Runs a chapter in a world built without a HUD. Requests for lines must pass silently while steps
 * go on, whereas hiding an objective logs an error.
 */
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class NoHudTests : IDisposable
{
    private readonly GameWorld _world = new(hud: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_a_HUD_line_requests_are_skipped_quietly_and_the_chapter_keeps_running()
    {
        var chapter = _world.Chapter;
        chapter.UpdateConversation("CC10");
        chapter.UpdateConversation("CC10", 4f);
        chapter.UpdateConversation("CC11", 4f, 0.5f);
        chapter.UpdateObjective("OC1");
        chapter.UpdateObjective("OC2", 0.5f);
        chapter.CheckStep(1f);

        // Longer than the half-second delays and the one-second step, so the delayed work has run
        // before the checks.
        _world.Run(1.5);

        Assert.Empty(_world.Logs.Errors);
        Assert.Equal(1, chapter.step);
        Assert.Equal(["Step1"], chapter.Calls);
    }

    [Fact]
    public void HideObjective_without_a_HUD_is_logged_not_thrown()
    {
        _world.Chapter.HideObjective(0f);
        _world.Chapter.HideObjective(0.5f);
        _world.Run(1);

        // One error comes from the immediate call and one from the delayed call.
        Assert.Equal(2, _world.Logs.Errors.Count);
        Assert.All(_world.Logs.Errors, e => Assert.Null(e.Exception));
    }
}
