using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.Players;

/// <summary>
/// The movement joystick. Its background stays where the HUD puts it; a touch moves the handle at once and the
/// release centres it. While no thumb holds it, the movement keys of the action map stand in for the thumb, so
/// keyboard play walks through the same joystick the touch screen uses.
/// </summary>
public class FixedJoystick : Joystick
{
    /// <summary>Reads the movement keys while no thumb holds the stick.</summary>
    public bool useKeyboard = true;

    /// <summary>The output: the thumb's when it holds the stick, else the movement keys'.</summary>
    public new float Horizontal => Output().X;

    public new float Vertical => Output().Y;

    public new Vector2 Direction => Output();

    private Vector2 Output()
    {
        var touch = base.Direction;
        if (IsHeld || touch != Vector2.Zero || !useKeyboard || !IsActiveAndEnabled) return touch;
        var map = Input.Map;
        var state = Input.Current.State;
        return map.Vector(InputActions.MoveLeft, InputActions.MoveRight, InputActions.MoveBack, InputActions.MoveForward, state);
    }
}
