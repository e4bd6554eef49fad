using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.Core;

/// <summary>What a threat preset does to a chasing monster.</summary>
/// <param name="SpeedFactor">Multiplies the monster's running speed.</param>
/// <param name="ReachFactor">Multiplies the distance at which a check catches the player.</param>
/// <param name="GraceSeconds">After the player comes back into the monster's sight, no catch for this long.</param>
public readonly record struct ThreatTuning(float SpeedFactor, float ReachFactor, float GraceSeconds)
{
    /// <summary>The game as described: full speed and reach, no grace.</summary>
    public static readonly ThreatTuning Standard = new(1f, 1f, 0f);

    public static readonly ThreatTuning Calm = new(0.9f, 0.75f, 1.5f);

    public static readonly ThreatTuning Tense = new(1.04f, 1.1f, 0f);

    public static ThreatTuning For(PlayDifficulty preset) => preset switch
    {
        PlayDifficulty.Calm => Calm,
        PlayDifficulty.Tense => Tense,
        _ => Standard,
    };
}

/// <summary>
/// The "play your way" options as the game systems read them: the running engine's desktop settings, or the game
/// as described when there are none (tests, tools, a headless host without settings). Reading allocates nothing.
/// </summary>
public static class PlayOptions
{
    /// <summary>The threat tuning of the chasing monster.</summary>
    public static ThreatTuning Threat => ThreatTuning.For(DesktopSettings.Current?.Threat ?? PlayDifficulty.Standard);

    /// <summary>Multiplies the seconds between two hint offers: Calm offers help twice as soon, Tense half as often.</summary>
    public static float HintDelayFactor => HintDelayFactorFor(DesktopSettings.Current?.Puzzles ?? PlayDifficulty.Standard);

    public static float HintDelayFactorFor(PlayDifficulty preset) => preset switch
    {
        PlayDifficulty.Calm => 0.5f,
        PlayDifficulty.Tense => 2f,
        _ => 1f,
    };

    public static bool FreeHints => DesktopSettings.Current is { FreeHints: true };

    public static bool StoryMode => DesktopSettings.Current is { StoryMode: true };

    public static bool HorizonLock => DesktopSettings.Current is { HorizonLock: true };

    public static bool FewerScares => DesktopSettings.Current is { FewerScares: true };

    public static bool FlashLimit => DesktopSettings.Current is { FlashLimit: true };
}
