using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;

namespace Hollowlight.Benchmarks.Animation;

/// <summary>
/// 200 characters on 12-bone primitive rigs, one frame of animation. A third stand idle (one clip), a third walk
/// at a blend between walk and run (two clips), a third walk; every character carries a footstep event.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const int Characters = 200;
    private GameEngine _engine = null!;
    private AnimationSystem _system = null!;
    private readonly List<Animator> _animators = new(Characters);
    private Transform _churn = null!, _holderA = null!, _holderB = null!;
    private static readonly int Locomotion = Animator.StringToHash("Locomotion");
    private static readonly int Creep = Animator.StringToHash("Creep");

    private static readonly PrimitiveRig Rig = PrimitiveRig.Default with
    {
        ForearmLeft = "Body/ArmL/ForearmL",
        ForearmRight = "Body/ArmR/ForearmR",
        ShinLeft = "LegL/ShinL",
        ShinRight = "LegR/ShinR",
    };

    private sealed class Footsteps : Behaviour
    {
        public int Count;
        private void Step() => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        var walk = RigClips.Walk(Rig);
        walk.AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        var ctrl = new AnimatorController("npc").AddFloat("Forward").AddTrigger("IsAttack");
        var loco = ctrl.AddBlendState("Locomotion", "Forward",
            new BlendChild(0f, RigClips.Idle(Rig)), new BlendChild(1f, walk), new BlendChild(2f, RigClips.Run(Rig)));
        var attack = ctrl.AddState("Attack", RigClips.Attack(Rig));
        // A second locomotion state to fade to and fro: a fade between two blends samples four clips.
        ctrl.AddBlendState("Creep", "Forward", new BlendChild(0f, RigClips.Sit(Rig)), new BlendChild(1f, RigClips.Walk(Rig, cycle: 1.4f)));
        ctrl.AddAnyStateTransition(attack).WhenTrigger("IsAttack").WithDuration(0.1f);
        attack.AddExitTransition(loco, 0.2f);

        for (int i = 0; i < Characters; i++)
        {
            var root = BuildRig($"Npc{i}");
            root.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            root.AddComponent<Footsteps>();
            var a = root.AddComponent<Animator>();
            a.Controller = ctrl;
            a.SetFloat("Forward", (i % 3) switch { 0 => 0f, 1 => 1.5f, _ => 1f });
            _animators.Add(a);
        }
        _holderA = new GameObject("HolderA").Transform;
        _holderB = new GameObject("HolderB").Transform;
        _churn = new GameObject("Item", _holderA).Transform;
        _system = AnimationSystem.Of(_engine);
        for (int i = 0; i < 120; i++) _engine.Tick(1f / 60f);
    }

    /// <summary>Root plus 12 bones: body, head, both arms with forearm and hand, both legs with shin.</summary>
    private static GameObject BuildRig(string name)
    {
        var root = new GameObject(name);
        var body = Child(root.Transform, "Body", new Vector3(0f, 1f, 0f));
        Child(body, "Head", new Vector3(0f, 0.6f, 0f));
        foreach (var (side, x) in new[] { ("L", -0.3f), ("R", 0.3f) })
        {
            var arm = Child(body, "Arm" + side, new Vector3(x, 0.4f, 0f));
            var fore = Child(arm, "Forearm" + side, new Vector3(0f, -0.3f, 0f));
            Child(fore, "Hand" + side, new Vector3(0f, -0.3f, 0f));
            var leg = Child(root.Transform, "Leg" + side, new Vector3(x * 0.5f, 0.9f, 0f));
            Child(leg, "Shin" + side, new Vector3(0f, -0.45f, 0f));
        }
        return root;
    }

    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>The animation pass alone: 200 animators advance 1/60 s (state machines, sampling, blending, writing 12-bone poses, events).</summary>
    [Benchmark]
    public void AnimatorPass_200()
    {
        _engine.MakeCurrent();
        _system.Run(SystemPhase.AfterUpdate, _engine.Time);
    }

    /// <summary>Worst case: every animator in a cross-fade between two blend states (four clips each), one frame.</summary>
    [Benchmark]
    public void AnimatorPass_200_AllCrossFading()
    {
        _engine.MakeCurrent();
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsInTransition) a.CrossFade(a.IsPlaying(Creep) ? Locomotion : Creep, 5f);
        }
        _system.Run(SystemPhase.AfterUpdate, _engine.Time);
    }

    /// <summary>An unrelated object changes parent every frame (an item picked up, an effect spawned), so every animator checks its paths again.</summary>
    [Benchmark]
    public void AnimatorPass_200_HierarchyChangedEachFrame()
    {
        _engine.MakeCurrent();
        _churn.SetParent(_churn.Parent == _holderA ? _holderB : _holderA, false);
        _system.Run(SystemPhase.AfterUpdate, _engine.Time);
    }

    /// <summary>A whole engine frame with the 200 animators in it.</summary>
    [Benchmark]
    public void EngineTick_200Animators()
    {
        _engine.Tick(1f / 60f);
    }
}
