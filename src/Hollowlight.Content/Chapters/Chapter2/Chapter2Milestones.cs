using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Game.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The analytics events that show where players of chapter 2 stop: its start, each checkpoint passed, each death
/// with the step it came in, and its end. Names are lower-case words and digits joined by underscores.
/// </summary>
public static class Chapter2Milestones
{
    public const string Start = "chapter2_start";
    public const string Complete = "chapter2_complete";

    public static string Checkpoint(int index) => "chapter2_checkpoint_" + index.ToString(CultureInfo.InvariantCulture);

    public static string Death(int step) => "chapter2_death_step" + step.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Logs <paramref name="name"/> through the scene's event logger. A chapter opened on its own (a test, a direct
    /// scene) has none: the event then goes straight to the same local analytics journal.
    /// </summary>
    public static void Log(string name, ILogger log)
    {
        var events = FirebaseLog.ins;
        if (EngineObject.Alive(events))
        {
            events!.LogEvent(name);
            return;
        }
        AnalyticsService.For(GameEngine.Current).LogEvent(name);
        log.LogInformation("{Milestone} (no event logger in the scene; written to the analytics journal)", name);
    }
}
