namespace Hollowlight.Engine;

/// <summary>
/// A counter bumped whenever an object is re-parented, detached for destruction or renamed, so components that
/// cache paths into a hierarchy (animators) can tell with one compare per frame whether to look them up again.
/// Shared by all engines of the process: a change elsewhere only costs a spurious re-check.
/// </summary>
internal static class HierarchyChanges
{
    private static int s_version;

    public static int Version => Volatile.Read(ref s_version);

    public static void Bump() => Interlocked.Increment(ref s_version);
}
