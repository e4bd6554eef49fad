namespace Hollowlight.Game.Core;

/// <summary>
/// The save record. Its stored form is the compact JSON object
/// <c>{"chapter":0,"step":0,"indexRespawn":0,"items":[]}</c>, members in this order.
/// </summary>
public sealed class DataGame
{
    public int chapter;
    public int step;
    public int indexRespawn;
    public List<int> items = [];
}
