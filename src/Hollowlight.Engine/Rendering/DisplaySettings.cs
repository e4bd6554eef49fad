namespace Hollowlight.Engine.Rendering;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed,
    /// <summary>A window without decorations covering the whole monitor.</summary>
    Borderless,
    /// <summary>The monitor switched to the game's resolution.</summary>
    Fullscreen,
}

/// <summary>The renderer's quality presets, by the names the command line uses.</summary>
public enum DisplayQuality
{
    Auto,
    Low,
    Medium,
    High,
}

/// <summary>
/// The player's display choices as the host and the renderer read them. <see cref="Version"/> moves on every
/// change, so readers compare one int per frame and apply only when it moved.
/// </summary>
public interface IDisplaySettings
{
    int Version { get; }
    WindowMode WindowMode { get; }
    int Width { get; }
    int Height { get; }
    DisplayQuality Quality { get; }

    /// <summary>Vertical field of view of the player's own eye, degrees.</summary>
    float FieldOfView { get; }

    /// <summary>Multiplies the scene's exposure; 1 leaves the scene as lit.</summary>
    float Brightness { get; }
}
