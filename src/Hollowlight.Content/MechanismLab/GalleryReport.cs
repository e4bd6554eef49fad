using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// Logs each bay's mechanism the first time it works ("Gallery: CardBay works (door opened)."), so a walkthrough
/// played in a window can be checked from the log alone.
/// </summary>
public static class GalleryReport
{
    public const string Category = "Gallery";

    /// <summary>A callback for a scene event list that logs once.</summary>
    public static Action Worked(string bay, string what)
    {
        bool reported = false;
        return () =>
        {
            if (reported) return;
            reported = true;
            GameLog.For(Category).LogInformation("Gallery: {Bay} works ({What}).", bay, what);
        };
    }
}
