using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Npc;

/// <summary>
/// Binds the HUD's boat panel buttons (move, stop) to one boat on the first frame, whichever of the HUD and the
/// boat was built first. The bindings are the content's: the HUD knows no boat.
/// </summary>
public class BoatPanelBinding : Behaviour
{
    public BoatControl? boat;

    private Button? _move, _stop;
    private Action? _onMove, _onStop;

    protected override void Start()
    {
        var ui = UIManager.ins;
        var panel = EngineObject.Alive(ui) && EngineObject.Alive(ui!.inputControl) ? ui.inputControl!.boatControl : null;
        if (!EngineObject.Alive(boat) || !EngineObject.Alive(panel))
        {
            GameLog.For<BoatPanelBinding>().LogError("Boat panel binding '{Name}' found no {Missing}; the boat buttons do nothing.", Name, EngineObject.Alive(boat) ? "HUD boat panel" : "boat");
            return;
        }
        _move = panel!.Transform.Find(HudNames.BoatMoveButton)?.GameObject.GetComponent<Button>();
        _stop = panel.Transform.Find(HudNames.BoatStopButton)?.GameObject.GetComponent<Button>();
        _onMove = boat!.Move;
        _onStop = boat.Stop;
        _move?.OnClick.AddListener(_onMove);
        _stop?.OnClick.AddListener(_onStop);
    }

    protected override void OnDestroy()
    {
        if (_onMove is not null && EngineObject.Alive(_move)) _move!.OnClick.RemoveListener(_onMove);
        if (_onStop is not null && EngineObject.Alive(_stop)) _stop!.OnClick.RemoveListener(_onStop);
    }
}
