namespace Hollowlight.Game.Npc;

/// <summary>
/// The guide of the entrance wing. Everything it does is the base walking plus the animator parameters the
/// chapter sets on it ("IsTakeKey" and friends); the type exists so the chapter can name it.
/// </summary>
public class DadadooControl : NpcControl
{
}
