/*
 * Checks that a busy HUD frame, ticked and collected into a draw list, allocates no managed
 * memory. The setup keeps several waits and lines alive at once, then a warm-up loop runs before
 * the measured one, using the same list.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class HudAllocationTests : IDisposable
{
    private readonly GameWorld _world = new(localized: true);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_HUD_frame_with_lines_sliding_a_line_waiting_and_the_draw_list_filled_allocates_nothing()
    {
        var ui = UISystem.Of(_world.Engine);
        ui.ScreenSize = new Vector2(1280, 720);
        var input = new ManualInputSource();
        InputSystem.Of(_world.Engine).Source = input;
        var hud = _world.Hud!;
        // A million seconds outlasts the 420 frames run here, so no line ends midway.
        hud.Objective.durationDisplay = 1e6f;
        hud.Conversation.durationDisplay = 1e6f;
        _world.Chapter.UpdateConversation("CC10", 1e6f);
        _world.Chapter.UpdateConversation("CC11"); // waits for the panel
        _world.Chapter.UpdateObjective("OC1");
        _world.Ui!.OnDead(true, 1e6f);
        input.Next(s => s.SetKey(Key.W, true)); // keyboard play: the key labels are shown
        var list = new UIDrawList();

        // Warm-up: one-time costs such as buffer growth must fall here, outside the measurement.
        for (int i = 0; i < 300; i++)
        {
            _world.Engine.Tick(GameWorld.Frame);
            ui.Collect(list);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            _world.Engine.Tick(GameWorld.Frame);
            ui.Collect(list);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Together with the item count this proves the zero was not measured on an empty HUD.
        Assert.True(hud.KeyLabels.Shown);
        Assert.True(list.Count > 20);
    }
}
