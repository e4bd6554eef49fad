namespace Hollowlight.Engine.Tests;

/// <summary>
/// Tests that assert zero allocations per frame run alone, after the parallel ones: shared pools
/// (ArrayPool.Shared's per-core stacks) can miss while other threads use them, which shows up as a stray allocation.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyStateCollection
{
    public const string Name = "Steady-state allocation";
}
