using System.Globalization;

namespace Hollowlight.Game.MiniGames;

/// <summary>Cached decimal strings for small counts, so a countdown that rewrites its sign every second allocates nothing.</summary>
internal static class NumberText
{
    private const int Cached = 1000;
    private static readonly string?[] s_numbers = new string?[Cached];
    private static readonly string?[] s_waves = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return s_numbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Wave" followed directly by the number.</summary>
    public static string Wave(int number)
    {
        if ((uint)number >= Cached) return "Wave" + number.ToString(CultureInfo.InvariantCulture);
        return s_waves[number] ??= "Wave" + number.ToString(CultureInfo.InvariantCulture);
    }
}
