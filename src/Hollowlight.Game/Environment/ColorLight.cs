using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>
/// What a colour lamp needs from its lock: the colour cycle and the counter of lamps on their colour. The lock
/// puzzle implements it.
/// </summary>
public interface IColorLightLock
{
    /// <summary>The colours the lamps cycle through, in order.</summary>
    IReadOnlyList<Material> materials { get; }

    /// <summary>A lamp came onto its colour (+1) or left it (−1).</summary>
    void CheckLight(int value);
}

/// <summary>
/// A lamp of the colour-light lock: each selection shows the next colour of the lock's cycle. A symbol beside the
/// colour (one per colour) lets players who cannot tell the colours apart solve it too.
/// </summary>
public class ColorLight : Item
{
    /// <summary>Index of the lamp's target colour.</summary>
    public int id;

    public IColorLightLock? colorLightLock;

    /// <summary>Index of the colour shown.</summary>
    public int currentId;

    public MeshRenderer? meshRenderer;
    public Collider? m_collider;

    /// <summary>The lamp shows its target colour.</summary>
    public bool isDone;

    /// <summary>Shows the symbol of the colour shown; optional.</summary>
    public TextMesh? symbol;

    /// <summary>One symbol per colour index, in the lock's colour order; repeats past the end.</summary>
    public static readonly string[] Symbols = ["O", "X", "#", "+", "=", "^", "%", "&"];

    /// <summary>The symbol shown for colour <paramref name="index"/>.</summary>
    public static string SymbolFor(int index) => index < 0 ? string.Empty : Symbols[index % Symbols.Length];

    protected override void Start() => GetLight();

    /// <summary>Next colour.</summary>
    public override void Select(bool isPlaySound)
    {
        currentId += 1;
        if (isPlaySound) PlaySound(Constant.enter);
        if (currentId >= ColourCount) currentId = 0;
        GetLight();
    }

    /// <summary>Shows the current colour and checks it.</summary>
    public void GetLight()
    {
        var colours = colorLightLock?.materials;
        if (colours is null || colours.Count == 0)
        {
            GameLog.For<ColorLight>().LogError("ColorLight '{Name}' has no lock colours; it shows nothing.", Name);
            return;
        }
        if ((uint)currentId >= (uint)colours.Count) currentId = 0;
        if (meshRenderer is not null) meshRenderer.Material = colours[currentId];
        if (symbol is not null) symbol.Text = SymbolFor(currentId);
        CheckLight();
    }

    /// <summary>Reports to the lock when the lamp comes onto or leaves its target colour.</summary>
    public void CheckLight()
    {
        if (currentId == id)
        {
            isDone = true;
            colorLightLock?.CheckLight(1);
        }
        else if (isDone)
        {
            colorLightLock?.CheckLight(-1);
            isDone = false;
        }
    }

    /// <summary>Lets the crosshair select the lamp (or not).</summary>
    public void OnActive(bool isActive)
    {
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = isActive;
    }

    private int ColourCount => colorLightLock?.materials.Count ?? 0;
}
