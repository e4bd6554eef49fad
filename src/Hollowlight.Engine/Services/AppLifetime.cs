namespace Hollowlight.Engine.Services;

/// <summary>
/// Lets game code ask the host to end the application (a menu's quit button). The host registers one on the engine
/// and stops its frame loop once <see cref="QuitRequested"/> is set; without a host nothing happens.
/// </summary>
public sealed class AppLifetime
{
    /// <summary>True once someone asked the application to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, on the first <see cref="Quit"/>.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to stop after the current frame. Later calls do nothing.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }
}
