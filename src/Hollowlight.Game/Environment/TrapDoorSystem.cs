using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>A group of trap doors switched on and off together from scene event lists.</summary>
public class TrapDoorSystem : Behaviour
{
    public List<TrapDoor> trapDoors = new();

    /// <summary>True starts every trap in list order; false deactivates every trap's object, which ends its cycle.</summary>
    public void OnActive(bool isactive)
    {
        if (trapDoors is null) return;
        for (int i = 0; i < trapDoors.Count; i++)
        {
            var trap = trapDoors[i];
            if (!EngineObject.Alive(trap)) continue;
            if (isactive)
            {
                // Switching back on after an off must find the traps able to run again.
                if (!trap.GameObject.ActiveSelf) trap.GameObject.SetActive(true);
                trap.StartTrap();
            }
            else
            {
                trap.GameObject.SetActive(false);
            }
        }
    }
}
