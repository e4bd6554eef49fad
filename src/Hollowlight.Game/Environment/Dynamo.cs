using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>The dynamo: selecting it opens the HUD's needle panel, whose win runs the dynamo's own <see cref="Item.success"/>.</summary>
public class Dynamo : Items.Item
{
    public ControlPanel? controlPanel;
    public Collider? m_collider;

    private Action? _succeed;

    public override void Select(bool isPlaySound)
    {
        var ui = UIManager.ins;
        controlPanel = EngineObject.Alive(ui) ? ui!.controlPanel : null;
        if (isPlaySound) PlaySound(Constant.click);
        if (!EngineObject.Alive(controlPanel))
        {
            GameLog.For<Dynamo>().LogError("Dynamo '{Name}' found no control panel on the HUD; it stays selectable.", Name);
            return;
        }
        controlPanel!.GameObject.SetActive(true);
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
        // The panel's win list becomes this dynamo's: whatever was bound before belongs to another opener.
        _succeed ??= success.Invoke;
        controlPanel.done.RemoveAllListeners();
        controlPanel.done.AddListener(_succeed);
    }

    /// <summary>Makes the dynamo selectable again (or not).</summary>
    public void SetActive(bool active)
    {
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = active;
    }
}
