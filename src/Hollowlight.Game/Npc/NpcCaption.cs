using System.Numerics;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Npc;

/// <summary>Captions a character's sound only while the player is within its audible range, so a far-off walker does not fill the screen.</summary>
internal static class NpcCaption
{
    public static void Post(string text, Vector3 source, float audibleRange)
    {
        var player = Player.ins;
        if (player is null || player.IsDestroyed) return;
        if (Vector3.DistanceSquared(player.Transform.Position, source) > audibleRange * audibleRange) return;
        Captions.Show(text, source);
    }
}
