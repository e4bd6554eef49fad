using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>A toggle that hides or shows the whole HUD (a clean screen for screenshots).</summary>
public class Tool : Behaviour
{
    public UIManager? UI;

    /// <summary>The check mark shown while the HUD is on.</summary>
    public GameObject? checkUI;

    public bool isUi;

    public void OnUi()
    {
        isUi = !isUi;
        if (checkUI is { IsDestroyed: false }) checkUI.SetActive(isUi);
        if (EngineObject.Alive(UI)) UI!.OnUI(isUi);
        else GameLog.For<Tool>().LogError("The HUD toggle has no HUD to switch.");
    }
}
