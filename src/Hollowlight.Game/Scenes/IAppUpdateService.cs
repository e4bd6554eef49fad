namespace Hollowlight.Game.Scenes;

/// <summary>
/// The platform's in-app update service as the menu sees it: one notification that an update is available. The
/// host registers it as an engine service where the platform has one; the desktop build has none.
/// </summary>
public interface IAppUpdateService
{
    /// <summary>Raised on the main thread when an update is available.</summary>
    event Action? UpdateAvailable;
}
