namespace Hollowlight.Game.Tests.Support;

/// <summary>
/// Every test that creates game objects touches the static <c>ins</c> registries, so they all run in this one
/// collection, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Registries
{
    public const string Name = "Game registries";
}
