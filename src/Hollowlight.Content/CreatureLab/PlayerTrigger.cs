using Hollowlight.Engine;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.CreatureLab;

/// <summary>A trigger volume that tells its listeners when the player's body walks in.</summary>
public sealed class PlayerTrigger : Behaviour
{
    public readonly SceneEvent entered = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponentInParent<Player>() is not null) entered.Invoke();
    }
}
