namespace Hollowlight.Game.Core;

/// <summary>A chapter script with a pointer object that the first-play tutorial shows and hides.</summary>
public interface IChapterIndicator
{
    /// <summary>Shows or hides the chapter's pointer.</summary>
    void OnIndicator(bool isActive);
}
