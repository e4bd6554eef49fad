using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>
/// Keeps a centre-anchored widget (the crosshair dot, the reach ring, a gun's reticle) on the centre of the 3D view,
/// which is the whole window's centre, while its canvas lays itself out in a safe area that the banner shortens.
/// </summary>
public sealed class ViewCentred : Behaviour
{
    private RectTransform? _rect;
    private Vector2 _applied = new(float.NaN);

    protected override void OnEnable()
    {
        _rect = RectTransform.Of(GameObject);
        _applied = new Vector2(float.NaN);
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var rect = _rect;
        var canvas = rect?.RootCanvas;
        if (rect is null || canvas is null) return;
        var ui = UISystem.Of(GameEngine.Current);
        // Where the window's centre falls in the canvas, from the canvas's own centre.
        var offset = canvas.ScreenToCanvas(ui.ScreenSize * 0.5f) - canvas.Size * 0.5f;
        if (offset == _applied) return;
        _applied = offset;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.AnchoredPosition = offset;
    }
}
