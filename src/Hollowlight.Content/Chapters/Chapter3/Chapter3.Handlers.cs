using Hollowlight.Engine;
using Hollowlight.Game.Environment;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

// What the level's event lists call besides the steps: the bridge, the laser locks, the lift, the boat and the climb.
public partial class Chapter3
{
    /// <summary>The bridge's <c>success</c> list after each turn: the first time it stands at 180°, step 6.</summary>
    public void SwingBridge()
    {
        var bridge = Registry()?.swingBridge;
        if (!EngineObject.Alive(bridge))
        {
            _log.LogError("Chapter 3 was told the bridge turned, but has no bridge.");
            return;
        }
        if (isRightSwingBridge || !IsBridgeOpen(bridge!)) return;
        isRightSwingBridge = true;
        step = 6;
        StepManager();
    }

    /// <summary>
    /// True when the bridge's root stands at yaw 180° (within <see cref="BridgeYawTolerance"/>). Read as the twist
    /// about the vertical, which for a turntable is its yaw and does not flip the way an Euler reading can at 180°.
    /// </summary>
    public static bool IsBridgeOpen(SwingBridge bridge)
    {
        var root = bridge.rootTrans is { IsDestroyed: false } r ? r : bridge.Transform;
        float yaw = BridgeYaw(root);
        return MathF.Abs(EngineMath.DeltaAngle(yaw, BridgeOpenYaw)) <= BridgeYawTolerance;
    }

    /// <summary>The world yaw of <paramref name="root"/>, 0 to 360.</summary>
    public static float BridgeYaw(Transform root) => Hollowlight.Game.Environment.SwingBridge.AngleAbout(root.Rotation, Direction.Y);

    /// <summary>A laser lock lit (+1) or went dark (−1); counted only when the player leaves an emitter.</summary>
    public void ShootLaser(int i) => currentHitLaser += i;

    /// <summary>
    /// Tested when the player leaves an emitter: two locks lit show the encouraging line once; four or more free
    /// the alien (step 19); three do nothing.
    /// </summary>
    public void CheckLaser()
    {
        if (currentHitLaser == 2 && !isGotTwoHitLaser)
        {
            isGotTwoHitLaser = true;
            UpdateConversation("CC319", 1.9f);
        }
        if (currentHitLaser >= 4)
        {
            step = 19;
            StepManager();
        }
    }

    /// <summary>
    /// The lift's trigger. The lift leaves when both this and step 23 have happened, in either order; a second
    /// report enters step 24 whatever the step is.
    /// </summary>
    public void GoToElevator()
    {
        if (isGoToElevator)
        {
            step = 24;
            StepManager();
        }
        else isGoToElevator = true;
    }

    /// <summary>Boarding the boat: the canal's music and the player's reminder of the rule.</summary>
    public void DriverBoat()
    {
        PlayMusic(BoatMusic, SectionMusicVolume);
        UpdateConversation("CC311", 2.1f);
    }

    /// <summary>Landing: the music fades back to the wing's drone.</summary>
    public void FinishBoat() => ResetMusic();

    /// <summary>The foot of the scaffolding: the climb's music.</summary>
    public void StartParkour() => PlayMusic(ParkourMusic, SectionMusicVolume);

    /// <summary>The top of the scaffolding: the music fades back, and the next hint offers a sprint.</summary>
    public void FinishParkour()
    {
        ResetMusic();
        SetPopUp(4, "H36", "CB0", "Callback0");
    }

    private void PlayMusic(int track, float volume)
    {
        if (EngineObject.Alive(audioManager)) audioManager!.PlayMusic(track, volume);
        else _log.LogError("Chapter 3 has no audio facade; music track {Track} is not played.", track);
    }

    private void ResetMusic()
    {
        if (EngineObject.Alive(audioManager)) audioManager!.ResetMusic();
        else _log.LogError("Chapter 3 has no audio facade; the music is not reset.");
    }
}
