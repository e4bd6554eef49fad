namespace Hollowlight.Engine.Rendering;

/// <summary>Draws the render world once per frame. The null backend lets the same scenes run with no window.</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Draws the current state of <paramref name="world"/> (after the frame's simulation).</summary>
    void Render(RenderWorld world, GameTime time);
}

/// <summary>Draws nothing: headless runs, tests, walkthrough bots.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(RenderWorld world, GameTime time) { }
    public void Dispose() { }
}
