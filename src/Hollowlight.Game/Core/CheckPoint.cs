using Hollowlight.Engine;

namespace Hollowlight.Game.Core;

/// <summary>
/// A one-way gate on a trigger volume. Leaving the volume on its forward side (+Z of the gate) runs
/// <see cref="enter"/>, and the first such pass also runs <see cref="done"/>; leaving it back the way the player
/// came runs <see cref="exit"/>. Entering the volume does nothing: only the side the player leaves by counts, so a
/// player who steps in and turns back has not passed.
/// </summary>
public class CheckPoint : Behaviour
{
    /// <summary>The tag of the body that passes gates.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Run once, the first time the player passes forwards (until re-armed).</summary>
    public SceneEvent done { get; } = new();

    /// <summary>Run on every forward pass.</summary>
    public SceneEvent enter { get; } = new();

    /// <summary>Run when the player leaves backwards.</summary>
    public SceneEvent exit { get; } = new();

    /// <summary>True once <see cref="done"/> has run; false re-arms the gate.</summary>
    public bool isdone;

    /// <summary>Arms (false) or spends (true) the gate's <see cref="done"/> list.</summary>
    public void SetDone(bool _isdone) => isdone = _isdone;

    protected override void OnTriggerExit(Collider other)
    {
        var body = other.GameObject;
        if (body.Tag != PlayerTag) return;
        var local = Transform.InverseTransformPoint(body.Transform.Position);
        if (local.Z > 0f)
        {
            enter.Invoke();
            if (isdone) return;
            isdone = true;
            done.Invoke();
        }
        else
        {
            exit.Invoke();
        }
    }
}
