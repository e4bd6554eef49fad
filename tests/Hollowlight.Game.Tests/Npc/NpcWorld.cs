using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Npc;

/// <summary>
/// The player rig and HUD of <see cref="PlayerWorld"/> on a 60 x 90 m floor with a baked walkable area, optionally a
/// wall across the middle (z = 10, x from -8 to 8) that walkers must go around, and a chapter that records its steps.
/// </summary>
public sealed class NpcWorld : IDisposable
{
    public const float Frame = PlayerWorld.Frame;
    public static readonly Vector3 WallMin = new(-8f, 0f, 9.8f), WallMax = new(8f, 3f, 10.2f);

    public NpcWorld(Vector3 playerStart, bool wall = false)
    {
        World = new PlayerWorld(w =>
        {
            var nav = new NavBuildSources();
            PlayerWorld.Box("Floor", new Vector3(-30f, -1f, -30f), new Vector3(30f, 0f, 60f), layer: PlayerLayers.Ground);
            nav.AddFloor(-30f, -30f, 30f, 60f, 0f);
            if (wall)
            {
                PlayerWorld.Box("Wall", WallMin, WallMax);
                nav.AddBox(WallMin, WallMax);
            }
            NavWorld.Of(GameEngine.Current).Bake(nav);
            var chapterObject = new GameObject("Chapter");
            Chapter = chapterObject.AddComponent<TestChapter>();
            Chapter.pointManager = chapterObject.AddComponent<PointManager>();
        }, start: playerStart);
        Tick();
    }

    public PlayerWorld World { get; }
    public TestChapter Chapter { get; private set; } = null!;
    public GameEngine Engine => World.Engine;
    public Player Player => World.Player;

    /// <summary>The animator every test character gets: "Forward", the scripted triggers, and states that show a fired trigger.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("TestNpc")
            .AddFloat(Constant.Forward)
            .AddTrigger(Constant.IsAttack)
            .AddTrigger(Constant.IsClick)
            .AddTrigger(Constant.BreakGlass);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.DefaultState = idle;
        foreach (var (state, trigger) in new[] { ("Attack", Constant.IsAttack), ("Click", Constant.IsClick), ("Break", Constant.BreakGlass) })
        {
            var s = c.AddState(state, new AnimationClip(state, 5f, loop: true));
            c.AddAnyStateTransition(s).WhenTrigger(trigger).WithDuration(0f);
        }
        c.AddState(GreenMonster.AttackState, new AnimationClip("Lunge", 5f, loop: true));
        return c;
    }

    /// <summary>A character of type <typeparamref name="T"/> standing at <paramref name="at"/> facing +Z, with waypoints at the given points (each facing +X).</summary>
    public T Spawn<T>(Vector3 at, params Vector3[] waypoints) where T : NpcControl, new()
    {
        Engine.BeginBuild();
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller();
        var npc = go.AddComponent<T>();
        npc.agent = agent;
        npc.animator = animator;
        npc.height = 2.4f;
        for (int i = 0; i < waypoints.Length; i++)
        {
            var wp = new GameObject("Waypoint" + i);
            wp.Transform.Position = waypoints[i];
            wp.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
            npc.targetTransforms.Add(wp.Transform);
        }
        Engine.EndBuild();
        return npc;
    }

    public static float Forward(NpcControl npc) => npc.animator!.GetFloat(Constant.Forward);

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Tick(int frames = 1) => World.Tick(frames);

    public void Run(float seconds) => World.Run(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, maxSeconds);

    public void Dispose() => World.Dispose();
}
