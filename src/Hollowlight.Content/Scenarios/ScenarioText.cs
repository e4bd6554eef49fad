/*
 * Formats points, times, lengths and angles as culture-independent text for the scenario's failure
 * and log messages.
 */
using System.Globalization;
using System.Numerics;

namespace Hollowlight.Content.Scenarios;

/// <summary>How scenario messages write numbers: invariant, short, the same on every machine.</summary>
internal static class ScenarioText
{
    /// <summary>
    /// A culture with decimal commas would blur the numbers into the separators between
    /// coordinates.
    /// </summary>
    public static string Point(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");

    public static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    public static string Metres(float m) => m.ToString("0.00", CultureInfo.InvariantCulture) + " m";

    public static string Degrees(float d) => d.ToString("0", CultureInfo.InvariantCulture) + "°";

    /// <summary>
    /// Drops trailing zeros, unlike Metres: 1.50 gives 1.5 and 2 gives 2.
    /// </summary>
    public static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
