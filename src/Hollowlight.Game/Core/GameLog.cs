using Hollowlight.Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Game.Core;

/// <summary>Loggers of the game code, from the running engine's logger factory (silent when no engine runs).</summary>
public static class GameLog
{
    public static ILogger For<T>() => (ILogger?)GameEngine.CurrentOrNull?.LoggerFactory.CreateLogger<T>() ?? NullLogger.Instance;

    public static ILogger For(string category) => GameEngine.CurrentOrNull?.LoggerFactory.CreateLogger(category) ?? NullLogger.Instance;
}
