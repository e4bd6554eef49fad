using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Npc;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The deep wing's registry: the shared lists (item groups 0 to 2, card lock 0, elevator 0, sound object 0) plus
/// the wing's own mechanisms, all set by the level.
/// </summary>
public class ObjectChapter3 : ObjectManager
{
    /// <summary>The turntable span over the chasm; the script counts it when it stands at 180°.</summary>
    public SwingBridge? swingBridge;

    /// <summary>The fairground's shooting gallery.</summary>
    public ShootingRange? shootingRange;

    /// <summary>The four emitters of the laser room, by the index their <c>success</c> lists pass to the script.</summary>
    public List<LaserGun> laserGuns = new();

    /// <summary>The canal boat; a revive at the dock puts it back on its point 0.</summary>
    public BoatControl? boatControl;

    /// <summary>The gallery's rifle.</summary>
    public Gun? gun;
}
