using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Npc;

/// <summary>The jester: walks its waypoints like any character and smashes a glass pane on cue.</summary>
public class JesterControl : NpcControl
{
    /// <summary>Seconds from the swing to the pane breaking.</summary>
    public const float BreakDelay = 1f;

    private WaitForSeconds? _breakWait;

    /// <summary>Swings at <paramref name="glass"/>; the pane breaks 1 s later, wherever the jester has gone by then.</summary>
    public void BreakGlass(Glass glass)
    {
        Trigger(Constant.BreakGlass);
        if (glass is null)
        {
            Log.LogError("'{Jester}' was told to break a glass pane that is not there.", Name);
            return;
        }
        StartCoroutine(BreakLater(glass));
    }

    private IEnumerator BreakLater(Glass glass)
    {
        yield return _breakWait ??= new WaitForSeconds(BreakDelay);
        if (EngineObject.Alive(glass)) glass.BreakIt();
    }
}
