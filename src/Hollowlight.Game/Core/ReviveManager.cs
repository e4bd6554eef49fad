using Hollowlight.Engine;

namespace Hollowlight.Game.Core;

/// <summary>A chapter's revive handler; each chapter derives its own with its "Revive" routines.</summary>
public class ReviveManager : Behaviour
{
}
