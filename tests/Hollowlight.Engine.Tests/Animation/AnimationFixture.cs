using System.Numerics;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Tests.Support;

namespace Hollowlight.Engine.Tests.Animation;

/// <summary>A fresh engine whose log is captured, and a small primitive rig to animate.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public AnimationFixture()
    {
        var logs = new ListLoggerFactory();
        Log = logs.All;
        Engine = new GameEngine(logs);
    }

    public GameEngine Engine { get; }
    public ListLogger Log { get; }

    /// <summary>Root "Npc" with Body (at 1 m), Body/Head, Body/ArmL, Body/ArmR, LegL, LegR.</summary>
    public GameObject Rig(string name = "Npc")
    {
        var root = new GameObject(name);
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        new GameObject("Head", body.Transform).Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        new GameObject("ArmL", body.Transform).Transform.LocalPosition = new Vector3(-0.3f, 0.4f, 0f);
        new GameObject("ArmR", body.Transform).Transform.LocalPosition = new Vector3(0.3f, 0.4f, 0f);
        // The legs hang from the root, not from Body, so a clip that moves Body leaves them where
        // they are.
        new GameObject("LegL", root.Transform).Transform.LocalPosition = new Vector3(-0.15f, 0.9f, 0f);
        new GameObject("LegR", root.Transform).Transform.LocalPosition = new Vector3(0.15f, 0.9f, 0f);
        return root;
    }

    /// <summary>
    /// Throws with the path when the part is missing, so a mistyped path fails here and not later
    /// as a null reference.
    /// </summary>
    public static Transform Part(GameObject rig, string path) => rig.Transform.Find(path) ?? throw new InvalidOperationException(path);

    /// <summary>A clip that holds the body at local position (0, 0, z) for its whole length.</summary>
    public static AnimationClip Hold(string name, float z, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        // Two equal keys make the pose the same at any time in the clip, so a test can read blend
        // weights straight from Z. The curve also sets Y to 0, although Body rests at 1.
        clip.Position("Body").Add(0f, new Vector3(0f, 0f, z), KeyInterpolation.Linear).Add(length, new Vector3(0f, 0f, z), KeyInterpolation.Linear);
        return clip;
    }

    public Animator Animate(GameObject rig, AnimatorController controller)
    {
        var a = rig.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    public void Run(float seconds, float frame = Frame)
    {
        // Rounds to the nearest whole frame, since plain truncation could lose one to float error:
        // 0.45 s at 1/60 gives 27 frames. Less than half a frame gives none.
        int frames = (int)MathF.Round(seconds / frame);
        Engine.Run(frames, frame);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts the animation events and timeline markers it receives, with the game time of each.</summary>
internal sealed class EventReceiver : Behaviour
{
    public readonly List<(string Method, float Time)> Calls = new();

    public int Count(string method) => Calls.Count(c => c.Method == method);

    /// <summary>
    /// Called by name from clip events, so renaming it breaks the clips that use 'Step'. Step and
    /// Hit are private and Ring is public, which shows that events reach both kinds.
    /// </summary>
    private void Step() => Calls.Add((nameof(Step), Time.CurrentTime));
    private void Hit() => Calls.Add((nameof(Hit), Time.CurrentTime));
    public void Ring() => Calls.Add((nameof(Ring), Time.CurrentTime));
}
