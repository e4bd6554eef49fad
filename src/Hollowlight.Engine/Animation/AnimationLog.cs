using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Animation;

/// <summary>Errors of animation data built outside any component (clips, curves, controllers) go to the running engine's log.</summary>
internal static class AnimationLog
{
    public static void Error(string message, params object?[] args)
    {
        var log = GameEngine.CurrentOrNull?.Log;
#pragma warning disable CA2254 // the templates are constants at every call site
        log?.LogError(message, args);
#pragma warning restore CA2254
    }

    public static void Warning(string message, params object?[] args)
    {
        var log = GameEngine.CurrentOrNull?.Log;
#pragma warning disable CA2254
        log?.LogWarning(message, args);
#pragma warning restore CA2254
    }
}
