using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>Starts the analytics service and the social-platform SDK when it is created.</summary>
public class InitFirebase : Behaviour
{
    protected override void Awake()
    {
        var log = GameLog.For<InitFirebase>();
        _ = AnalyticsService.For(GameEngine.Current).CheckAndEnableAsync(log);
        SocialSdk.Start(log);
    }
}
