using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>Counts the pressed plates of a group; wants all of them pressed at once.</summary>
public class PressurePlateSystem : Behaviour
{
    public SceneEvent Success = new();
    public SceneEvent Defeat = new();
    public int totalPlate;

    /// <summary>Plates pressed now.</summary>
    public int currentPlate;

    /// <summary>
    /// One plate pressed (+1) or released (−1); the count stays within 0…<see cref="totalPlate"/>. Runs
    /// <see cref="Success"/> when every plate is pressed and <see cref="Defeat"/> on every other change.
    /// </summary>
    public void CheckLock(int value)
    {
        currentPlate = Math.Clamp(currentPlate + value, 0, Math.Max(0, totalPlate));
        if (currentPlate == totalPlate) Success.Invoke();
        else Defeat.Invoke();
    }

    /// <summary>Wires a plate's lists to this counter (+1 on press, −1 on release).</summary>
    public void Attach(PressurePlate plate)
    {
        plate.success.AddListener(() => CheckLock(1));
        plate.defeat.AddListener(() => CheckLock(-1));
    }
}
