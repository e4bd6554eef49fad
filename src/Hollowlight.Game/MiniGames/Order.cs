using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

/// <summary>A press-button item that can be pressed again after a cool-down of <see cref="timeDelay"/> seconds.</summary>
public class Order : Item
{
    public float timeDelay = 1f;

    /// <summary>The collider the player selects.</summary>
    public Collider? m_collider;

    private WaitForSeconds? _coolDown;

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.click);
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
        success.Invoke();
        StartCoroutine(CoolDown());
    }

    private IEnumerator CoolDown()
    {
        float seconds = float.IsFinite(timeDelay) && timeDelay > 0f ? timeDelay : 0f;
        if (_coolDown is null || _coolDown.Seconds != seconds) _coolDown = new WaitForSeconds(seconds);
        yield return _coolDown;
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = true;
    }
}
