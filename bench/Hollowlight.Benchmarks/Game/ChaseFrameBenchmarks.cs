using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// Ten monsters chasing the player round a walled arena: each on its navigation agent, re-aiming every 0.2 s, with
/// the full primitive rig and animator the lab builds them with. The player circles the arena so the chase never
/// settles; the monsters are harmless so it never ends.
/// </summary>
[MemoryDiagnoser]
public class ChaseFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private GameEngine _engine = null!;
    private Transform _player = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        var nav = new NavBuildSources();
        nav.AddFloor(-30f, -30f, 30f, 30f, 0f);
        for (int i = 0; i < 6; i++)
        {
            float x = -15f + i * 6f;
            nav.AddBox(new Vector3(x - 0.6f, 0f, -8f), new Vector3(x + 0.6f, 3f, 8f));
        }
        NavWorld.Of(_engine).Bake(nav);
        _engine.BeginBuild();
        var player = new GameObject("Player").AddComponent<Player>();
        _player = player.Transform;
        _player.Position = new Vector3(0f, 0f, 20f);
        _engine.EndBuild();
        var monsters = new BanbigControl[10];
        for (int i = 0; i < monsters.Length; i++)
        {
            monsters[i] = CreatureKit.Monster("Monster" + i, new Vector3(-22f + i * 5f, 0f, -22f), 0f);
            monsters[i].speedRun = 5f;
        }
        _engine.Tick(Frame);
        foreach (var m in monsters)
        {
            m.Chase();
            m.canAttack = false;
        }
        for (int i = 0; i < 900; i++) Step();
    }

    private void Step()
    {
        _angle += 0.4f * Frame;
        _player.Position = new Vector3(MathF.Cos(_angle) * 22f, 0f, MathF.Sin(_angle) * 22f);
        _engine.Tick(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame_TenChasingMonsters() => Step();
}
