/*
 * Builds a small world for the boat and traffic light tests: a baked canal, a light, a boat wired
 * to it, and a monster whose animator goes from Idle to Attack on a trigger. The constructor bakes
 * the navigation data first, creates and links the objects between BeginBuild and EndBuild, and
 * ticks once before a test gets hold of them. Tests then advance the clock with Run and read the
 * outcome from Dead, Arrivals and the exposed objects.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Players;

namespace Hollowlight.Game.Tests.Boat;

/// <summary>
/// The real player rig and HUD, a 4 m wide canal 40 m long baked for navigation, a boat on it with its dock at
/// z = 0 and its landing at z = 30, and a traffic light whose phases last 2 s green, 1 s yellow and 2 s red.
/// </summary>
public sealed class BoatFixture : IDisposable
{
    public const float Green = 2f, Yellow = 1f, Red = 2f;
    public static readonly Vector3 Landing = new(0f, 0f, 30f);

    public PlayerWorld World { get; }
    public BoatControl Boat { get; }
    public TrafficLightSystem Light { get; }
    public Engine.Rendering.Light Lamp { get; }
    public GameObject Monster { get; }
    public Animator MonsterAnimator { get; }
    /// <summary>
    /// Raised by the boat's success event, so a test can tell one arrival from none or from a
    /// repeat.
    /// </summary>
    public int Arrivals;

    public BoatFixture(Vector3? landing = null, float landingYaw = 90f)
    {
        // The player stands at x = 10, outside the canal floor, which spans x from -2 to 2.
        World = new PlayerWorld(start: new Vector3(10f, 0f, 0f));
        var engine = World.Engine;
        var canal = new NavBuildSources();
        canal.AddFloor(-2f, -3f, 2f, 40f, 0f);
        // The bake and the agent below use the same 0.4 radius; change them together.
        NavWorld.Of(engine).Bake(canal, new NavBuildSettings { AgentRadius = 0.4f, CellSize = 0.2f });

        engine.BeginBuild();
        Light = new GameObject("TrafficLight").AddComponent<TrafficLightSystem>();
        Lamp = new GameObject("Lamp", Light.Transform).AddComponent<Engine.Rendering.Light>();
        Light.lights.Add(Lamp);
        Light.greenLightTime = Green;
        Light.yellowLightTime = Yellow;
        Light.redLightTime = Red;

        var boatGo = new GameObject("Boat");
        var agent = boatGo.AddComponent<NavMeshAgent>();
        agent.Acceleration = 20f;
        agent.Radius = 0.4f;
        Boat = boatGo.AddComponent<BoatControl>();
        Boat.agent = agent;
        Boat.lightSystem = Light;
        var dock = new GameObject("Dock").Transform;
        var land = new GameObject("Landing").Transform;
        land.Position = landing ?? Landing;
        land.Rotation = Quaternions.Euler(0f, landingYaw, 0f);
        // Order matters: index 0 is the dock, which SetPosition(0) returns to, and index 1 the
        // landing.
        Boat.targetTransforms.Add(dock);
        Boat.targetTransforms.Add(land);
        Monster = new GameObject("BittleGiggle");
        MonsterAnimator = Monster.AddComponent<Animator>();
        var attack = new AnimationClip("Attack", 1f);
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var c = new AnimatorController("Monster").AddTrigger(Constant.IsAttack);
        var idleState = c.AddState("Idle", idle);
        var attackState = c.AddState("Attack", attack);
        c.DefaultState = idleState;
        idleState.AddTransition(attackState).WhenTrigger(Constant.IsAttack).WithDuration(0f);
        MonsterAnimator.Controller = c;
        Boat.BittleGiggle = Monster;
        Boat.animator = MonsterAnimator;
        // Hidden from the start, so that an active monster means a kill.
        Monster.SetActive(false);
        Boat.success.AddListener(() => Arrivals++);
        engine.EndBuild();
        World.Tick();
    }

    public bool Dead => World.Player.isDie;

    public void Run(float seconds) => World.Run(seconds);

    public void Dispose() => World.Dispose();
}
