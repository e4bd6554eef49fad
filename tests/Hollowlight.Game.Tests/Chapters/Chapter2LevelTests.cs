using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Chapters;

using Player = Hollowlight.Game.Players.Player;

/// <summary>The chapter 2 level as the loader serves it, on the fixed 1/60 s clock.</summary>
public sealed class Chapter2Level : IDisposable
{
    public const float Frame = 1f / 60f;

    public Chapter2Level()
    {
        GameWorld.ClearRegistries();
        Engine = new GameEngine(Logs);
        SceneCatalog.RegisterAll(Engine);
        Engine.Scenes.LoadSceneNow(Chapter2Scene.Name);
        Chapter = EngineObject.FindObjectOfType<Chapter2>()!;
        Tick();
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public Chapter2 Chapter { get; }
    public ObjectChapter2 Registry => Chapter.objectChapter!;
    public PointManager Points => Chapter.pointManager!;
    public Player Player => Player.ins!;
    public UIManager Ui => UIManager.ins!;
    public IReadOnlyList<LogEntry> Problems => [.. Logs.Entries.Where(e => e.Level >= LogLevel.Warning)];

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < (int)(maxSeconds / Frame); i++)
        {
            if (condition()) return true;
            Engine.Tick(Frame);
        }
        return condition();
    }

    /// <summary>Walks the player through checkpoint gate <paramref name="index"/> the way it faces, as a player passing it would.</summary>
    public void Pass(int index)
    {
        var gate = Points.checkPoint[index].Transform;
        var foot = new Vector3(gate.Position.X, gate.Position.Y - 1.1f, gate.Position.Z);
        var forward = gate.Forward;
        Player.PlayerTeleport(foot - forward * 1.2f);
        Tick(3);
        Player.PlayerTeleport(foot);
        Tick(3);
        Player.PlayerTeleport(foot + forward * 1.2f);
        Tick(3);
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameWorld.ClearRegistries();
    }
}

[Collection(Registries.Name)]
public sealed class Chapter2LevelTests
{
    [Fact]
    public void The_level_loads_cleanly_with_every_index_the_script_revives_and_hints_address()
    {
        using var l = new Chapter2Level();
        l.Run(1f);
        Assert.Empty(l.Problems);
        var r = l.Registry;
        Assert.Equal([1, 0, 2, 5, 3, 3, 1], r.items.Select(g => g.items.Count).Take(7));
        Assert.True(r.locks.Count >= 6);
        Assert.IsType<Hollowlight.Game.MiniGames.CupTray>(r.locks[2]);
        Assert.All(r.locks.Skip(3).Take(3), spot => Assert.IsType<Hollowlight.Game.MiniGames.OrderRequest>(spot));
        Assert.True(r.doors.Count >= 4 && r.doors.Take(4).All(d => d is not null));
        Assert.IsAssignableFrom<Hollowlight.Game.Environment.SlidingDoor>(r.doors[2]);
        Assert.IsAssignableFrom<Hollowlight.Game.Environment.SlidingDoor>(r.doors[3]);
        Assert.NotEmpty(r.elevators);
        Assert.NotEmpty(r.cardLocks);
        Assert.True(r.clickLocks.Count >= 3);
        Assert.NotNull(r.guessColor);
        Assert.NotNull(r.laser);
        Assert.NotNull(r.JesterBoost);
        Assert.NotNull(r.orderRequestManager);
        Assert.NotNull(r.glass);
        var p = l.Points;
        Assert.True(p.playerTarget.Count >= 5);
        Assert.True(p.teleportPoint.Count > ReviveChapter2.ChaseTeleportPoint);
        Assert.True(p.respawnPoint.Count >= 3);
        Assert.True(p.checkPoint.Count >= 10);
        for (int i = 6; i <= 9; i++) Assert.NotNull(p.GetCheckPoint(i));
        var c = l.Chapter;
        Assert.True(c.jesterControl!.targetTransforms.Count >= 13);
        Assert.True(c.banbigControl!.targetTransforms.Count >= 2);
        Assert.NotEmpty(c.alienControl!.targetTransforms);
        Assert.NotEmpty(c.surgeonControl!.targetTransforms);
        Assert.NotEmpty(c.alienSit);
        Assert.IsType<ReviveChapter2>(c.reviveManager);
        Assert.IsType<PopUpChapter2>(c.popUpChapter);
        Assert.Equal("Conversation2", l.Ui.conversation!.tableReference.TableName);
        Assert.Equal(Chapter2.ReachedValue, Prefs.GetInt(PrefKeys.chapter2));
    }

    [Fact]
    public void The_chapter_opens_riding_the_lift_down_in_the_dark_and_the_controls_come_back_at_the_bottom()
    {
        using var l = new Chapter2Level();
        Assert.True(l.Player.Transform.Position.Y > 2.5f, $"player at {l.Player.Transform.Position}");
        Assert.False(l.Ui.ControlsShown);
        l.Run(Chapter2.RegainControlSeconds + 0.5f);
        Assert.True(l.Player.Transform.Position.Y < 0.3f, $"player at {l.Player.Transform.Position}");
        Assert.True(l.Ui.ControlsShown);
        Assert.True(l.Chapter.ControlsRegained);
        Assert.True(l.Registry.laser!.ActiveSelf);
        Assert.Equal(Chapter2Scene.Air.Ambient, EngineObject.FindObjectOfType<Hollowlight.Engine.Rendering.RenderSettings>()!.AmbientColor);
        Assert.Empty(l.Problems);
    }
}
