using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.Npc;

/// <summary>
/// Whether a chasing monster can see the player, checked at the chase's own beat, and the grace a Calm threat gives
/// when the player comes back into sight after being hidden (round a corner, behind crates): the monster must see
/// the player again for a moment before it can catch. Only consulted when the preset has a grace, so the game as
/// described casts no rays for it.
/// </summary>
internal sealed class ChaseSight
{
    /// <summary>Height of the eyes a monster sees from when it has no head height of its own, and of the player's eyes.</summary>
    public const float DefaultEyeHeight = 1.6f;

    // Room for the monster's and the player's own colliders and a few props before the ray's first wall.
    private readonly RaycastHit[] _hits = new RaycastHit[12];
    private bool _seenBefore;
    private bool _known;
    private double _graceUntil = double.NegativeInfinity;

    public bool InGrace => GameEngine.CurrentOrNull is { } e && e.Time.TimeAsDouble < _graceUntil;

    /// <summary>A new chase: the first sight of the player counts as seeing it, not as seeing it again.</summary>
    public void Reset()
    {
        _known = false;
        _seenBefore = false;
        _graceUntil = double.NegativeInfinity;
    }

    /// <summary>True while the grace holds back the catch: looks once, and starts a grace when the player reappears.</summary>
    public bool Graced(NpcControl monster, Player player, float graceSeconds)
    {
        var now = GameEngine.Current.Time.TimeAsDouble;
        bool seen = Sees(monster, player);
        if (seen && _known && !_seenBefore) _graceUntil = now + graceSeconds;
        _seenBefore = seen;
        _known = true;
        return !seen || now < _graceUntil;
    }

    /// <summary>Nothing solid between the monster's eyes and the player's.</summary>
    public bool Sees(NpcControl monster, Player player)
    {
        float eyes = monster.height > 0.1f ? monster.height : DefaultEyeHeight;
        var from = monster.Transform.Position + new Vector3(0f, eyes, 0f);
        var to = player.Transform.Position + new Vector3(0f, DefaultEyeHeight, 0f);
        var d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return true;
        int count = Physics.RaycastNonAlloc(from, d / length, _hits, length, -1, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            var t = _hits[i].Transform;
            if (t.IsChildOf(monster.Transform) || t.IsChildOf(player.Transform)) continue;
            return false;
        }
        return true;
    }
}
