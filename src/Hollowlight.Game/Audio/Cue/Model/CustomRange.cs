namespace Bemla.Model;

/// <summary>A closed range of floats that a sound draws its random pitch or volume from.</summary>
public sealed class CustomRange
{
    public float min = 1f;
    public float max = 1f;

    public CustomRange() { }

    public CustomRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A uniform random value between <see cref="min"/> and <see cref="max"/> (either order).</summary>
    public float GetRandomRange() => GetRandomRange(Random.Shared);

    /// <summary>The same, from <paramref name="random"/> (tests pass a seeded one).</summary>
    public float GetRandomRange(Random random) => min + (max - min) * random.NextSingle();

    public override string ToString() => $"{min}..{max}";
}
