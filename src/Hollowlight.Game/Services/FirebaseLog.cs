using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>A one-call analytics event logger for scene event lists.</summary>
public class FirebaseLog : Behaviour
{
    public static FirebaseLog? ins;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<FirebaseLog>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Logs the analytics event named <paramref name="content"/> (no parameters) and writes the name to the log.</summary>
    public void LogEvent(string content)
    {
        AnalyticsService.For(GameEngine.Current).LogEvent(content);
        _log.LogInformation("{Content}", content);
    }
}
