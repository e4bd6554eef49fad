using Hollowlight.Game.Core;

namespace Hollowlight.Game.Scenes;

/// <summary>How hard one side of the game plays. Standard is the game as it is described, the others lean either way.</summary>
public enum PlayDifficulty { Calm, Standard, Tense }

/// <summary>
/// The "play your way" options: two difficulties set apart (the chasing monster's threat and the puzzles' help),
/// story mode, the free hint tiers, and three comfort switches. Each has a key of its own and defaults to the game
/// as described (Standard, off), so a player who never opens the Gameplay page plays the game unchanged.
/// </summary>
public sealed partial class DesktopSettings
{
    public const string ThreatKey = KeyPrefix + "threat";
    public const string PuzzlesKey = KeyPrefix + "puzzles";
    public const string FreeHintsKey = KeyPrefix + "freeHints";
    public const string StoryModeKey = KeyPrefix + "storyMode";
    public const string HorizonLockKey = KeyPrefix + "horizonLock";
    public const string FewerScaresKey = KeyPrefix + "fewerScares";
    public const string FlashLimitKey = KeyPrefix + "flashLimit";

    private PlayDifficulty _threat = PlayDifficulty.Standard, _puzzles = PlayDifficulty.Standard;
    private bool _freeHints, _storyMode, _horizonLock, _fewerScares, _flashLimit;

    /// <summary>How fast the chasing monster runs, how far it reaches and whether it grants a grace when it sees the player again.</summary>
    public PlayDifficulty Threat { get => _threat; set => Set(ref _threat, Enum.IsDefined(value) ? value : PlayDifficulty.Standard); }

    /// <summary>How soon the hint pop-up offers help.</summary>
    public PlayDifficulty Puzzles { get => _puzzles; set => Set(ref _puzzles, Enum.IsDefined(value) ? value : PlayDifficulty.Standard); }

    /// <summary>The two free hint tiers (a nudge, then an approach) before the rewarded hint.</summary>
    public bool FreeHints { get => _freeHints; set => Set(ref _freeHints, value); }

    /// <summary>A catch does not kill: the screen fades and the last checkpoint's revive runs, with no death panel and no video.</summary>
    public bool StoryMode { get => _storyMode; set => Set(ref _storyMode, value); }

    /// <summary>The camera's roll stays level (the drone, the boat, lifts, shakes).</summary>
    public bool HorizonLock { get => _horizonLock; set => Set(ref _horizonLock, value); }

    /// <summary>The kill's turn toward the monster becomes a fade to black.</summary>
    public bool FewerScares { get => _fewerScares; set => Set(ref _fewerScares, value); }

    /// <summary>Flashing lights (muzzle flashes, alarms, flickering tubes and lasers) stay below three flashes a second, dimmed.</summary>
    public bool FlashLimit { get => _flashLimit; set => Set(ref _flashLimit, value); }

    /// <summary>
    /// The puzzles preset as a whole: the hint interval, and the free tiers on for Calm and off otherwise (the player
    /// may switch them afterwards).
    /// </summary>
    public void ApplyPuzzlePreset(PlayDifficulty preset)
    {
        Puzzles = preset;
        FreeHints = Puzzles == PlayDifficulty.Calm;
    }

    private void CopyPlayFrom(DesktopSettings other)
    {
        Threat = other.Threat; Puzzles = other.Puzzles; FreeHints = other.FreeHints; StoryMode = other.StoryMode;
        HorizonLock = other.HorizonLock; FewerScares = other.FewerScares; FlashLimit = other.FlashLimit;
    }

    private void LoadPlay(Reader r)
    {
        _threat = r.Choice(ThreatKey, _threat);
        _puzzles = r.Choice(PuzzlesKey, _puzzles);
        _freeHints = r.Bool(FreeHintsKey, _freeHints);
        _storyMode = r.Bool(StoryModeKey, _storyMode);
        _horizonLock = r.Bool(HorizonLockKey, _horizonLock);
        _fewerScares = r.Bool(FewerScaresKey, _fewerScares);
        _flashLimit = r.Bool(FlashLimitKey, _flashLimit);
    }

    private void StorePlay()
    {
        Prefs.SetString(ThreatKey, _threat.ToString());
        Prefs.SetString(PuzzlesKey, _puzzles.ToString());
        Prefs.SetInt(FreeHintsKey, _freeHints ? 1 : 0);
        Prefs.SetInt(StoryModeKey, _storyMode ? 1 : 0);
        Prefs.SetInt(HorizonLockKey, _horizonLock ? 1 : 0);
        Prefs.SetInt(FewerScaresKey, _fewerScares ? 1 : 0);
        Prefs.SetInt(FlashLimitKey, _flashLimit ? 1 : 0);
    }
}
