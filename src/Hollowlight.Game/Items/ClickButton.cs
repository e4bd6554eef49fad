using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// A button of the nine-button panel; its inherited <see cref="Key.id"/> is its number 0-8. Its lit cap shows the
/// state: flashed, correct, wrong. Pressing it never enters the inventory.
/// </summary>
public class ClickButton : Key
{
    public NineButtonLock? nineButtonLock;

    /// <summary>The lit cap whose material shows the button's state.</summary>
    public MeshRenderer? meshRenderer;

    public Collider? m_collider;
    public float range;

    /// <summary>The cap's material on the first frame; every state returns to it.</summary>
    public Material? originalMaterial;
    public Material? prepareMaterial;
    public Material? correctMaterial;
    public Material? errorMaterial;

    /// <summary>The cap's materials as last read.</summary>
    public Material?[] materials = [];

    public bool canselect;

    /// <summary>A mark on the cap that names the state in shape as well as colour: "!" flashed, "O" correct, "X" wrong.</summary>
    public TextMesh? stateMark;

    private readonly WaitForSeconds _second = new(1f);
    private Coroutine? _back;

    protected override void Start()
    {
        if (meshRenderer is { IsDestroyed: false })
        {
            originalMaterial = meshRenderer.Material;
            materials = [meshRenderer.Material];
        }
        else GameLog.For<ClickButton>().LogError("Panel button '{Name}' has no cap renderer; its states are not shown.", Name);
    }

    public override void Select(bool isPlaySound)
    {
        if (!EngineObject.Alive(nineButtonLock))
        {
            GameLog.For<ClickButton>().LogError("Panel button '{Name}' has no panel.", Name);
            return;
        }
        if (!nineButtonLock!.HasPending) return;
        nineButtonLock.CheckLock(id);
        nineButtonLock.OnActive(false);
        if (isPlaySound) PlaySound(Constant.enter);
    }

    /// <summary>The panel shows this button in its pattern.</summary>
    public void Prepare()
    {
        SetCap(prepareMaterial, "!");
        PlaySound(Constant.enter);
        Later(reenable: false);
    }

    public void Correct()
    {
        SetCap(correctMaterial, "O");
        Later(reenable: true);
    }

    public void Error()
    {
        SetCap(errorMaterial, "X");
        Later(reenable: false);
    }

    public void Success()
    {
        if (_back is not null) StopCoroutine(_back);
        _back = null;
        SetCap(correctMaterial, "O");
    }

    public virtual void OnActive(bool isActive)
    {
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = isActive;
    }

    /// <summary>The material the cap shows now.</summary>
    public Material? CurrentMaterial => meshRenderer is { IsDestroyed: false } ? meshRenderer.Material : null;

    private void Later(bool reenable)
    {
        // One pending return per button: a newer state's second replaces an older one.
        if (_back is not null) StopCoroutine(_back);
        _back = IsActiveAndEnabled ? StartCoroutine(Back(reenable)) : null;
    }

    private System.Collections.IEnumerator Back(bool reenable)
    {
        yield return _second;
        _back = null;
        // A solved panel keeps its correct colour and its buttons off.
        if (EngineObject.Alive(nineButtonLock) && nineButtonLock!.IsSolved) yield break;
        SetCap(originalMaterial, string.Empty);
        if (reenable && EngineObject.Alive(nineButtonLock)) nineButtonLock!.OnActive(true);
    }

    private void SetCap(Material? material, string mark)
    {
        if (stateMark is { IsDestroyed: false }) stateMark.Text = mark;
        if (meshRenderer is not { IsDestroyed: false } || material is null) return;
        meshRenderer.Material = material;
        if (materials.Length == 1) materials[0] = material;
    }
}
