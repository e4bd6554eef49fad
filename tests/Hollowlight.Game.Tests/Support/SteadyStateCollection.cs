namespace Hollowlight.Game.Tests.Support;

/// <summary>
/// Tests that assert zero allocations per frame run alone: shared pools can miss while other threads use them,
/// which shows up as a stray allocation.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyStateCollection
{
    public const string Name = "Steady-state allocation";
}
