using Hollowlight.Game.Core;

namespace Hollowlight.Game.Environment;

/// <summary>
/// The flash-limit comfort option for one light source: flashes (a flare, a tube's dip and return) may start at
/// most <see cref="MaxRate"/> times a second, and their swing from the resting level is cut to <see cref="Dim"/>.
/// A source asks <see cref="Allow"/> before it starts a flash and passes its levels through <see cref="Soften"/>;
/// with the option off both let everything through unchanged. Allocation-free, one per source.
/// </summary>
public sealed class FlashLimiter
{
    /// <summary>Flashes a second a limited source never reaches (photosensitivity guidance asks for fewer than three).</summary>
    public const float MaxRate = 2.9f;

    /// <summary>Seconds that must pass between two flash onsets.</summary>
    public const float MinGap = 1f / MaxRate;

    /// <summary>Share of a flash's swing from the resting level that is kept.</summary>
    public const float Dim = 0.45f;

    private double _last = double.NegativeInfinity;

    /// <summary>Onsets refused since the source started.</summary>
    public int Refused { get; private set; }

    /// <summary>The limit applies (the player's flash-limit switch).</summary>
    public static bool On => PlayOptions.FlashLimit;

    /// <summary>
    /// May a flash start at <paramref name="now"/> (seconds)? Always while the limit is off; with it on, only once
    /// <see cref="MinGap"/> has passed since the last allowed one. An allowed onset is remembered.
    /// </summary>
    public bool Allow(double now) => Allow(now, On);

    public bool Allow(double now, bool limited)
    {
        if (limited && now - _last < MinGap)
        {
            Refused++;
            return false;
        }
        _last = now;
        return true;
    }

    /// <summary>A level with its swing away from <paramref name="rest"/> cut to <see cref="Dim"/> while the limit is on.</summary>
    public static float Soften(float level, float rest) => Soften(level, rest, On);

    public static float Soften(float level, float rest, bool limited) => limited ? rest + (level - rest) * Dim : level;

    /// <summary>Forgets the last onset (a source that starts over).</summary>
    public void Reset() => _last = double.NegativeInfinity;
}
