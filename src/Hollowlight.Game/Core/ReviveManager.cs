using Hollowlight.Engine;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>A chapter's revive handler; each chapter derives its own with its "Revive" routines.</summary>
public class ReviveManager : Behaviour
{
    /// <summary>
    /// Starts a revive (the death panel's revive button). The rewarded-advertisement flow and the "Revive" routines
    /// come with the revive work; until then the request is only logged.
    /// </summary>
    public virtual void RespawmManager() => GameLog.For<ReviveManager>().LogInformation("Revive requested.");
}
