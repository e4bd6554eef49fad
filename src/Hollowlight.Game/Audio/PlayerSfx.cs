using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.Audio;

/// <summary>Turns the player model's footstep and jump animation events into named sounds.</summary>
public class PlayerSfx : Behaviour
{
    public AudioManager? audioManager;

    /// <summary>The player the events belong to.</summary>
    public Player? playerController;

    protected override void Start() => TakeReferences();

    /// <summary>Animation event: a foot touches the ground.</summary>
    public void SfxFootStep()
    {
        TakeReferences();
        if (EngineObject.Alive(audioManager)) audioManager!.PLaySound(Constant.footstep);
    }

    /// <summary>Animation event: the player leaves the ground.</summary>
    public void SfxJump()
    {
        if (!EngineObject.Alive(audioManager)) audioManager = AudioManager.ins;
        if (EngineObject.Alive(audioManager)) audioManager!.PLaySound(Constant.jump);
    }

    private void TakeReferences()
    {
        if (!EngineObject.Alive(audioManager)) audioManager = AudioManager.ins;
        if (!EngineObject.Alive(playerController)) playerController = Player.ins;
    }
}
