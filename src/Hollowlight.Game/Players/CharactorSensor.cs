using Hollowlight.Engine;

namespace Hollowlight.Game.Players;

/// <summary>Marks a body for sensor volumes: they compare this id with the ids they accept.</summary>
public class CharactorSensor : Behaviour
{
    public int id;
}
