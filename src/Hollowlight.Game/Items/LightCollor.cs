namespace Hollowlight.Game.Items;

/// <summary>A colour-lamp piece; it is collected exactly like a <see cref="Key"/>.</summary>
public class LightCollor : Key
{
}
