using Hollowlight.Engine;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>
/// On the death panel. It closes the panel once the player it was shown for is alive again (the revive clears the
/// death flag when the ads manager calls back), so a revive request with no video ready leaves it open.
/// </summary>
public class DeadUI : Behaviour
{
    private bool _sawDeath;

    /// <summary>Kept for the content; the revive itself is <see cref="UIManager.Revive"/>.</summary>
    public void Rivive()
    {
    }

    // Shown for a death, the panel counts it at once: a revive answered before the panel's first frame still closes it.
    protected override void OnEnable() => _sawDeath = Player.ins is { isDie: true };

    protected override void Update()
    {
        var player = Player.ins;
        if (player is null) return;
        if (player.isDie)
        {
            _sawDeath = true;
            return;
        }
        if (_sawDeath) GameObject.SetActive(false);
    }
}
