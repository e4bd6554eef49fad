using Hollowlight.Game.Items;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing's registry: the shared lists, plus the wing's three puzzles that the script and the hints
/// reach by name rather than by index.
/// </summary>
public class ObjectChapter1 : ObjectManager
{
    /// <summary>The security door's keypad; its code notes lie in the guards' office.</summary>
    public ElectricLock? electricLock;

    /// <summary>The lift control panel of the control room.</summary>
    public NineButtonLock? nineButtonLock;

    /// <summary>The volume on the chase route that tells the guide the player has caught up; off until the chase.</summary>
    public Sensor? sensor;
}
