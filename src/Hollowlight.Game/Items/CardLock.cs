using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Items;

/// <summary>
/// A card reader: a key lock whose face shows whether it is armed, refused a card or opened. It opens once: the
/// opening switches its collider off, so the crosshair can no longer offer it.
/// </summary>
public class CardLock : Lock
{
    /// <summary>Seconds each step of the refusal blink lasts.</summary>
    public const float BlinkStep = 0.2f;

    public Material? materialDone, materialOn, materialOff, materialError;

    /// <summary>The reader's renderer; its face (slot 1) shows the state.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>The renderer's materials as last read: slot 0 the body, slot 1 the face.</summary>
    public Material?[] materials = new Material?[2];

    private static readonly WaitForSeconds s_blinkStep = new(BlinkStep);
    private Coroutine? _blink;

    /// <summary>True once the reader has opened.</summary>
    public bool IsOpen { get; private set; }

    /// <remarks>A reader that has opened ignores further selections: the chapter has already moved on.</remarks>
    public override void Select(bool isPlaySound)
    {
        if (IsOpen) return;
        base.Select(isPlaySound);
    }

    public override void OnActive(bool isActive)
    {
        base.OnActive(isActive);
        LockFace.Show(meshRenderer, isActive ? materialOn : materialOff, materials);
    }

    public override void Success()
    {
        IsOpen = true;
        StopBlink();
        success.Invoke();
        PlaySound(Constant.success);
        base.OnActive(false);
        LockFace.Show(meshRenderer, materialDone, materials);
    }

    /// <remarks>No card: the reader refuses with a sound and a blink; the <see cref="Lock.defeat"/> list is not run.</remarks>
    public override void Defeat()
    {
        PlaySound(Constant.error);
        StopBlink();
        if (IsActiveAndEnabled) _blink = StartCoroutine(Blink());
    }

    private IEnumerator Blink()
    {
        LockFace.Show(meshRenderer, materialError, materials);
        yield return s_blinkStep;
        LockFace.Show(meshRenderer, materialOn, materials);
        yield return s_blinkStep;
        LockFace.Show(meshRenderer, materialError, materials);
        yield return s_blinkStep;
        LockFace.Show(meshRenderer, materialOn, materials);
        _blink = null;
    }

    private void StopBlink()
    {
        if (_blink is null) return;
        StopCoroutine(_blink);
        _blink = null;
    }
}
