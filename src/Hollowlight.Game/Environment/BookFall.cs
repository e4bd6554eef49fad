using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A book the drone knocks over by flying along its forward direction. The end of its fall pushes a ceiling light,
/// once a second, until the light has come down below 15 m.
/// </summary>
public class BookFall : Behaviour, ICollisionDrone
{
    public SceneEvent success = new();

    /// <summary>The fall animation, disabled until the fall; its last frame calls <see cref="FinishAnim"/>.</summary>
    public Animator? animator;

    /// <summary>The light the book brings down.</summary>
    public Rigidbody? rb_Light;

    public Collider? m_collider;

    /// <summary>The force pushed onto the light.</summary>
    public Vector3 direction;

    /// <summary>Seconds of the stand-in fall (a 90° tip over) used when the book has no animator.</summary>
    public float fallTime = 0.6f;

    /// <summary>Height (world y) the light must come below before the pushes stop.</summary>
    public const float LightDownHeight = 15f;

    private bool _fallen;
    private static readonly WaitForSeconds s_checkDelay = new(1f);

    /// <summary>Pushes the light gets, counted for the chapter's checks and tests.</summary>
    public int Pushes { get; private set; }

    public bool HasFallen => _fallen;

    public void OnConllisonDrone(Vector3 direction)
    {
        if (Vector3.Dot(direction, Transform.Forward) < 0f) return;
        // A knocked book stays down: its collider is off, and a call by code after that does nothing either.
        if (_fallen) return;
        _fallen = true;
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
        success.Invoke();
        if (animator is not null) animator.Enabled = true;
        else if (IsActiveAndEnabled) StartCoroutine(TipOver());
    }

    /// <summary>The end of the fall: pushes the light and starts the light check.</summary>
    public void FinishAnim()
    {
        if (!EngineObject.Alive(rb_Light)) return;
        Push();
        if (IsActiveAndEnabled) StartCoroutine(LightCheck());
    }

    private void Push()
    {
        rb_Light!.AddForce(direction);
        Pushes++;
    }

    private IEnumerator LightCheck()
    {
        while (true)
        {
            yield return s_checkDelay;
            if (!EngineObject.Alive(rb_Light)) yield break;
            if (rb_Light!.GameObject.ActiveInHierarchy && rb_Light.Transform.Position.Y > LightDownHeight) Push();
            else yield break;
        }
    }

    private IEnumerator TipOver()
    {
        var t = Transform;
        var start = t.LocalRotation;
        var end = start * Quaternions.Euler(90f, 0f, 0f);
        float elapsed = 0f;
        while (elapsed < fallTime)
        {
            elapsed += Time.DeltaTime;
            t.LocalRotation = Quaternions.Slerp(start, end, elapsed / fallTime);
            yield return null;
        }
        t.LocalRotation = end;
        FinishAnim();
    }
}
