using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.Environment;

/// <summary>A book pulled out of a shelf; the shelf counts it once the book has finished moving.</summary>
public class BookWithdrawn : Item
{
    /// <summary>The book model, slid to its local origin.</summary>
    public Transform? book;

    public BookShelf? bookShelf;
    public Collider? m_collider;

    /// <summary>Seconds the pull takes.</summary>
    public const float PullTime = 1f;

    private bool _pulled;

    public override void Select(bool isPlaySound)
    {
        // A book is pulled once: its collider goes off when pulled.
        if (EngineObject.Alive(m_collider) ? !m_collider!.Enabled : _pulled) return;
        _pulled = true;
        if (IsActiveAndEnabled) StartCoroutine(Pull());
        success.Invoke();
        if (isPlaySound) PlaySound(Constant.booktap);
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
    }

    private IEnumerator Pull()
    {
        var t = book ?? Transform;
        var from = t.LocalPosition;
        float elapsed = 0f;
        while (elapsed < PullTime)
        {
            elapsed += Time.DeltaTime;
            t.LocalPosition = Vector3.Lerp(from, Vector3.Zero, Math.Clamp(elapsed / PullTime, 0f, 1f));
            if (elapsed < PullTime) yield return null;
        }
        t.LocalPosition = Vector3.Zero;
        if (EngineObject.Alive(bookShelf)) bookShelf!.CheckLock();
    }
}
