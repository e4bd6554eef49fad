/*
 * Checks a fence nailed shut by bars: each bar needs a tool to be knocked out, and the fence opens
 * the way once its last bar is gone. Build makes the fence and collects its bars by child name,
 * and the tests then select bars directly. State is read from two places, the fence's own count
 * and collider, and each bar's rigidbody, which stays kinematic while the bar is nailed.
 */
using System.Numerics;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Items;
using Hollowlight.Game.Tests.Support;
using Key = Hollowlight.Game.Items.Key;

namespace Hollowlight.Game.Tests.Locks;

[Collection(Registries.Name)]
public sealed class FenceTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The bars ask for a tool with id 7. With toolCount 0 no tool has to be held, which lets a
    /// test knock out a bar without making a key first.
    /// </summary>
    private (WoodenFence Fence, List<WoodenBar> Bars) Build(int bars, int toolCount = 1)
    {
        _f.Engine.BeginBuild();
        var fence = LockVisuals.Fence("Fence", new Vector3(0, 0, 3), bars, toolId: 7, toolCount: toolCount);
        _f.Engine.EndBuild();
        _f.Engine.Tick(GameWorld.Frame);
        var list = new List<WoodenBar>();
        for (int i = 0; i < bars; i++) list.Add(fence.Transform.Find("Bar" + i)!.GameObject.GetComponent<WoodenBar>()!);
        return (fence, list);
    }

    [Fact]
    public void Three_bars_open_the_way_on_the_third_and_each_bar_falls_once()
    {
        // The id must match the toolId that Build gives the fence, or the bars would refuse.
        _f.Make<Key>("Crowbar", configure: k => k.id = 7).Select(false);
        var (fence, bars) = Build(3);
        int barSuccesses = 0;
        foreach (var bar in bars) bar.success.AddListener(() => barSuccesses++);

        bars[0].Select(true);
        bars[0].Select(true); // knocking at a fallen bar again
        bars[1].Select(true);
        // Three selects have run but the count is 2, because the repeated one on the first bar
        // added nothing.
        Assert.Equal(2, fence.currenBAr);
        Assert.True(fence.m_collider!.Enabled);
        Assert.False(bars[0].rb!.IsKinematic);
        Assert.True(bars[2].rb!.IsKinematic);

        bars[2].Select(true);

        Assert.Equal(3, fence.currenBAr);
        Assert.False(fence.m_collider.Enabled);
        Assert.Equal(0, barSuccesses); // the bars report to the fence, not to the chapter
    }

    [Fact]
    public void Without_the_tool_a_bar_stays_nailed_and_runs_defeat()
    {
        var (fence, bars) = Build(1, toolCount: 1);
        int defeats = 0;
        bars[0].defeat.AddListener(() => defeats++);

        // Nothing was picked up, so the one tool required is missing.
        bars[0].Select(true);

        Assert.Equal(1, defeats);
        Assert.True(bars[0].rb!.IsKinematic);
        Assert.Equal(0, fence.currenBAr);
    }

    [Fact]
    public void A_knocked_out_bar_falls_under_physics()
    {
        var (_, bars) = Build(1, toolCount: 0);
        float before = bars[0].Transform.Position.Y;

        bars[0].Select(false);
        // Time has to pass before the bar, no longer kinematic, can drop. The 0.1 margin below
        // keeps a tiny settling movement from passing as a fall.
        _f.Engine.Run(30);

        Assert.True(bars[0].Transform.Position.Y < before - 0.1f);
    }
}
