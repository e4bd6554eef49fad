using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Npc;

/// <summary>The boat monster: a character whose attack animation calls <see cref="PLaySoundKillPlayer"/> by name.</summary>
public class BittleGiggleControl : NpcControl
{
    /// <summary>Plays the monster's attack giggle through the game's audio.</summary>
    public void PLaySoundKillPlayer() => AudioManager.ins?.PLaySound(Constant.bittergiggleattack);
}
