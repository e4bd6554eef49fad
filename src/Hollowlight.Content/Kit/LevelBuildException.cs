namespace Hollowlight.Content.Kit;

/// <summary>
/// A level that cannot be built as written: a missing anchor, a doorway between rooms that do not meet, an opening
/// wider than its wall. Thrown while the scene is built, so the scene fails to load with this message instead of
/// starting with wiring that points at nothing.
/// </summary>
public sealed class LevelBuildException(string message) : Exception(message);
