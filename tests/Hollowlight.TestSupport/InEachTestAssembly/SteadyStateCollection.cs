namespace Hollowlight.TestSupport;

/// <summary>
/// Tests that assert zero allocations per frame run alone, after the parallel ones: shared pools
/// (ArrayPool.Shared's per-core stacks) can miss while other threads use them, which shows up as a stray allocation.
/// </summary>
/// <remarks>xunit reads collection definitions from the test assembly only, so each test project compiles its own copy of this file.</remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyStateCollection
{
    public const string Name = "Steady-state allocation";
}
