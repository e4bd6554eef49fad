/*
 * Boots scenes in an in-process engine without a window and fails on whatever the log capture
 * reports as a problem. The catalog's names feed the theory, so a scene added there is covered
 * without a change here, and the last test keeps that list equal to what the engine has
 * registered.
 */
using Hollowlight.Content;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Window.Tests;

/// <summary>Every registered scene boots headless and runs a few hundred frames without a warning or an error.</summary>
public sealed class SmokeTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var n in SceneCatalog.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_boots_headless_without_warnings(string scene)
    {
        var sink = new CapturingLoggerProvider();
        using var loggers = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(sink));
        // The loggers go in at construction, so problems during registration and loading are
        // captured too.
        using var engine = new GameEngine(loggers);
        SceneCatalog.RegisterAll(engine);
        InputSystem.Of(engine).Source = null;
        engine.Scenes.LoadSceneNow(scene);
        var world = RenderWorld.For(engine);
        Assert.NotEmpty(world.Renderers);
        Assert.NotNull(world.MainCamera);
        engine.Run(400);
        var bad = sink.All.Problems.Select(e => $"{e.Level} {e.Category}: {e.Message}{(e.Exception is null ? "" : " " + e.Exception)}").ToList();
        Assert.True(bad.Count == 0, string.Join(Environment.NewLine, bad));
    }

    [Fact]
    public void Every_scene_in_the_catalog_is_registered()
    {
        using var engine = new GameEngine();
        SceneCatalog.RegisterAll(engine);
        // Sorting ignores order, but a name missing or extra on either side fails.
        Assert.Equal(SceneCatalog.Names.OrderBy(n => n), engine.Scenes.RegisteredNames.OrderBy(n => n));
    }
}
