using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The HUD's hub. For now it holds the objective and conversation panels and records the control switches; the
/// other panels, the black fader, pause and the death panel come with the HUD work.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>The HUD of the current gameplay scene, or null.</summary>
    public static UIManager? ins;

    public Objective? objective;
    public Conversation? conversation;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The last value passed to <see cref="OnControl"/>, or null before any call.</summary>
    public bool? ControlsShown { get; private set; }

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<UIManager>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Shows or hides the touch controls and the look area.</summary>
    public void OnControl(bool isActive)
    {
        ControlsShown = isActive;
        _log.LogInformation("Controls {State}.", isActive ? "on" : "off");
    }

    /// <summary>Hides the black screen.</summary>
    public void ReturnBackScene() => _log.LogInformation("Black screen hidden.");
}
