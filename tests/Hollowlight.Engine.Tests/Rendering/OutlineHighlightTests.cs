/*
 * Checks that OutlineHighlight switches the outline on and off for the renderers on its object and
 * below it, copying its colour and width to them. Build makes a figure with a child and an
 * unrelated wall, and the tests then change Enabled or the active state and read the renderers at
 * once, with no frame run in between.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Engine.Tests.Rendering;

public sealed class OutlineHighlightTests
{
    /// <summary>
    /// The engine is handed back undisposed, so the caller has to own it; the tests do so with a
    /// using declaration.
    /// </summary>
    private static (GameEngine Engine, OutlineHighlight Outline, MeshRenderer Own, MeshRenderer Child, MeshRenderer Outside) Build(bool startEnabled)
    {
        var engine = new GameEngine();
        engine.BeginBuild();
        var root = new GameObject("Figure");
        var own = root.AddComponent<MeshRenderer>();
        var childGo = new GameObject("Head", root.Transform);
        var child = childGo.AddComponent<MeshRenderer>();
        var outside = new GameObject("Wall").AddComponent<MeshRenderer>();
        var outline = root.AddComponent<OutlineHighlight>();
        outline.Color = new Rgba(1f, 0f, 0f);
        outline.Width = 0.05f;
        // Set before EndBuild, so a highlight that starts disabled must leave no outline behind
        // when the build closes.
        outline.Enabled = startEnabled;
        engine.EndBuild();
        return (engine, outline, own, child, outside);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enabling_outlines_the_object_and_its_children_and_nothing_else(bool startEnabled)
    {
        var (engine, outline, own, child, outside) = Build(startEnabled);
        using var _ = engine;
        Assert.Equal(startEnabled, own.Outline);
        Assert.Equal(startEnabled, child.Outline);

        // A repeat when the highlight started on, a first enabling when it started off; both must
        // end in the same state.
        outline.Enabled = true;
        Assert.True(own.Outline && child.Outline);
        Assert.False(outside.Outline);
        Assert.Equal(new Rgba(1f, 0f, 0f), child.OutlineColor);
        Assert.Equal(0.05f, child.OutlineWidth);

        outline.Enabled = false;
        Assert.False(own.Outline || child.Outline);
    }

    [Fact]
    public void Deactivating_the_object_takes_the_rim_away_and_reactivating_brings_it_back()
    {
        var (engine, outline, own, child, _) = Build(startEnabled: true);
        using var e = engine;
        outline.GameObject.SetActive(false);
        Assert.False(own.Outline || child.Outline);
        outline.GameObject.SetActive(true);
        Assert.True(own.Outline && child.Outline);
    }

    [Fact]
    public void Refresh_picks_up_models_added_later_while_on()
    {
        var (engine, outline, _, _, _) = Build(startEnabled: true);
        using var e = engine;
        // Added after the highlight collected its renderers, so it stays plain until Refresh
        // collects them again. The count of 3 is the figure, the head and the hat.
        var late = new GameObject("Hat", outline.Transform).AddComponent<MeshRenderer>();
        Assert.False(late.Outline);
        outline.Refresh();
        Assert.True(late.Outline);
        Assert.Equal(3, outline.Renderers.Count);
    }
}
