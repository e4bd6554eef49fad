using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.Players;

/// <summary>
/// The drag-to-look area. For now it only carries its output and its enable switch (the HUD turns it off with the
/// controls); the pointer tracking and smoothing come with the input work.
/// </summary>
public class CameraInputHandle : Behaviour
{
    /// <summary>The look vector consumed every frame.</summary>
    public Vector2 m_playerTouchVectorOutput;

    /// <summary>The look-speed slider of the settings.</summary>
    public Slider? slider;

    public Vector2 PlayerJoystickOutputVector() => m_playerTouchVectorOutput;

    protected override void OnDisable() => m_playerTouchVectorOutput = Vector2.Zero;
}
