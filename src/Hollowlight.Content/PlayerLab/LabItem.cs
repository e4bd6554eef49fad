using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.PlayerLab;

/// <summary>A stand-in pick-up for the lab: selecting it plays the pick-up sound and puts it away.</summary>
public sealed class LabItem : Item
{
    public Light? glow;

    /// <summary>The glow while nothing points at it, and while the crosshair rests on it.</summary>
    public float idleGlow = 0.25f, aimedGlow = 0.9f;

    public int Selections { get; private set; }

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake() => _log = GameLog.For<LabItem>();

    protected override void Update()
    {
        if (glow is null) return;
        var crosshair = Game.Players.Crosshair.ins;
        bool aimed = crosshair is not null && ReferenceEquals(crosshair.Item, GameObject) && UIManager.ins?.inputControl?.pickUp is { GameObject.ActiveSelf: true };
        glow.Intensity = aimed ? aimedGlow : idleGlow;
    }

    public override void Select(bool isPlaySound)
    {
        Selections++;
        // The one trace a walkthrough outside the process has that the pick-up really happened.
        _log.LogInformation("Picked up '{Item}' at ({X:0.00}, {Y:0.00}, {Z:0.00}).", Name, Transform.Position.X, Transform.Position.Y, Transform.Position.Z);
        if (isPlaySound) AudioManager.ins?.PLaySound(Constant.pickup);
        GameObject.SetActive(false);
    }
}
