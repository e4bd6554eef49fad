using Hollowlight.Engine;

namespace Hollowlight.Game.Core;

/// <summary>A chapter's periodic hint pop-up; each chapter derives its own with its hint callbacks.</summary>
public class PopUpChapter : Behaviour
{
}
