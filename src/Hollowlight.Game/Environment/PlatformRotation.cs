using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>
/// Spins its own object about one of its local axes in the fixed step; with a kinematic body the riders turn with it.
/// </summary>
public class PlatformRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 30f;

    /// <summary>Local axis; shorter than 1e-5 gives no turn.</summary>
    public Vector3 rotationAxis = new(0f, 1f, 0f);

    public bool isActive;

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        float length = rotationAxis.Length();
        if (!(length >= 1e-5f) || !float.IsFinite(length)) return;
        var step = Quaternions.AngleAxis(rotationSpeed * Time.FixedDeltaTime, rotationAxis / length);
        var t = Transform;
        t.Rotation = Quaternion.Normalize(t.Rotation * step);
    }

    /// <summary>Pauses or resumes; the rotation stays as it was.</summary>
    public void SetActive(bool _isActive) => isActive = _isActive;
}
