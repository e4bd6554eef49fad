using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>The answer of an update check.</summary>
public enum UpdateAvailability { Unknown, UpdateNotAvailable, UpdateAvailable }

/// <summary>
/// The in-app update service. There is no store on this machine, so every check answers "no update"; the answer
/// arrives on the main thread on a later frame, as the real service's does. The main menu subscribes to
/// <see cref="Checked"/> (every answer) or <see cref="updateAvailable"/> (only when there is an update).
/// </summary>
public class InAppUpdate : Behaviour
{
    public static InAppUpdate? ins;

    /// <summary>Fired when a check finds an update (never, here).</summary>
    public SceneEvent updateAvailable { get; } = new();

    /// <summary>Every check's answer.</summary>
    public event Action<UpdateAvailability>? Checked;

    public UpdateAvailability LastResult { get; private set; }

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<InAppUpdate>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    public void CheckForUpdate()
    {
        var dispatcher = GameEngine.Current.Dispatcher;
        Task.Run(() => UpdateAvailability.UpdateNotAvailable).ContinueWith(t => dispatcher.Post(() =>
        {
            if (!EngineObject.Alive(this)) return;
            LastResult = t.Result;
            _log.LogInformation("Update check: {Result}.", t.Result == UpdateAvailability.UpdateAvailable ? "an update is available" : "no update");
            Checked?.Invoke(t.Result);
            if (t.Result == UpdateAvailability.UpdateAvailable) updateAvailable.Invoke();
        }), TaskScheduler.Default);
    }
}
