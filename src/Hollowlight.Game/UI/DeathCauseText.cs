using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>The death panel's first line: what killed the player, read from the player when the panel opens.</summary>
public sealed class DeathCauseText : Behaviour
{
    public Text? text;

    /// <summary>The line for <paramref name="cause"/>.</summary>
    public static string Line(DeathCause cause) => cause switch
    {
        DeathCause.Monster => UiText.Get("DeathMonster", "Something caught you in the dark."),
        DeathCause.Laser => UiText.Get("DeathLaser", "The laser burned through you."),
        DeathCause.Fall => UiText.Get("DeathFall", "You fell."),
        DeathCause.RedLight => UiText.Get("DeathRedLight", "You moved the boat on a red light."),
        _ => UiText.Get("DeathOther", "You died."),
    };

    protected override void OnEnable()
    {
        if (text is null || text.IsDestroyed) return;
        var player = Player.ins;
        text.Value = Line(EngineObject.Alive(player) ? player!.deathCause : DeathCause.Unknown);
    }
}
