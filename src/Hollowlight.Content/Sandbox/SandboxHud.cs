using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Platform;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Sandbox;

/// <summary>The quiet overlay: a crosshair, the objective line, and how to play until the mouse is captured.</summary>
public sealed class SandboxHud : Behaviour
{
    private const string Objective = "Find out what happened in the service wing";
    private const string Hint = "Click to look around  ·  WASD move  ·  Space jump  ·  Shift run  ·  F torch  ·  Esc release";
    private HudText? _hud;
    private IRawInput? _input;

    protected override void Start()
    {
        _hud = HudText.For(GameEngine.Current);
        _input = GameEngine.Current.GetService<IRawInput>();
    }

    protected override void LateUpdate()
    {
        var hud = _hud!;
        var size = hud.ScreenSize;
        if (size.X <= 0) return;
        hud.Rect(new Vector2(size.X * 0.5f - 2f, size.Y * 0.5f - 2f), new Vector2(4f, 4f), new Rgba(1f, 1f, 1f, 0.55f));
        hud.Rect(new Vector2(16f, 14f), new Vector2(430f, 34f), new Rgba(0f, 0f, 0f, 0.35f));
        hud.Text(Objective, new Vector2(26f, 20f), 20f, new Rgba(0.92f, 0.92f, 0.9f, 0.9f));
        if (_input is { CursorLocked: false })
            hud.Text(Hint, new Vector2(26f, size.Y - 40f), 18f, new Rgba(0.8f, 0.82f, 0.85f, 0.75f));
    }
}
