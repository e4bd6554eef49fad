namespace Hollowlight.Game.Core;

/// <summary>
/// The fixed strings every part of the game shares. Each string's value is its own name, so a scene, an animator
/// parameter, a preference key or a named sound is spelled exactly once.
/// </summary>
public static class Constant
{
    /// <summary>The last chapter; finishing it ends the game instead of loading another.</summary>
    public const int maxChapter = 3;

    // Scene names
    public const string MainScene = nameof(MainScene);
    public const string GamePlay = nameof(GamePlay);

    // Input axis names (kept for the content; the touch input does not read them)
    public const string Vertical = nameof(Vertical);
    public const string Horizontal = nameof(Horizontal);

    // Animator float parameter
    public const string Forward = nameof(Forward);

    // Animator bool parameters
    public const string IsSit = nameof(IsSit);
    public const string IsBoost = nameof(IsBoost);
    public const string IsTakeKey = nameof(IsTakeKey);
    public const string OnGround = nameof(OnGround);

    // Animator triggers
    public const string TurnOff = nameof(TurnOff);
    public const string IsAttack = nameof(IsAttack);
    public const string IsClick = nameof(IsClick);
    public const string IsClimb = nameof(IsClimb);
    public const string IsWakeUp = nameof(IsWakeUp);
    public const string BreakGlass = nameof(BreakGlass);
    public const string IsScream = nameof(IsScream);
    public const string IsShake = nameof(IsShake);
    public const string isActive = nameof(isActive);

    // Animator states played by name
    public const string TurnOn = nameof(TurnOn);
    public const string Hang = nameof(Hang);
    public const string HangToIdle = nameof(HangToIdle);
    public const string Gun_Shootting = nameof(Gun_Shootting);

    // Animator name nothing reads
    public const string IsJump = nameof(IsJump);

    // Layer and object names
    public const string Item = nameof(Item);
    public const string Charactor = nameof(Charactor);
    public const string Remote = nameof(Remote);

    // Preference keys (types and defaults: PrefKeys)
    public const string isSound = nameof(isSound);
    public const string isMusic = nameof(isMusic);
    public const string sensitivity = nameof(sensitivity);
    public const string dataGame = nameof(dataGame);
    public const string localizationID = nameof(localizationID);
    public const string currentChapter = nameof(currentChapter);
    public const string isTutorial = nameof(isTutorial);

    // Named sounds, played through AudioManager.PLaySound
    public const string click = nameof(click);
    public const string footstep = nameof(footstep);
    public const string jump = nameof(jump);
    public const string opendoor = nameof(opendoor);
    public const string pickup = nameof(pickup);
    public const string unlock = nameof(unlock);
    public const string scream = nameof(scream);
    public const string opensingledoor = nameof(opensingledoor);
    public const string rotate = nameof(rotate);
    public const string success = nameof(success);
    public const string enter = nameof(enter);
    public const string error = nameof(error);
    public const string breakglass = nameof(breakglass);
    public const string booktap = nameof(booktap);
    public const string elevator = nameof(elevator);
    public const string killplayer = nameof(killplayer);
    public const string laserHit = nameof(laserHit);
    public const string interact = nameof(interact);
    public const string coin = nameof(coin);
    public const string trapdoor = nameof(trapdoor);
    public const string lightturnon = nameof(lightturnon);
    public const string lift = nameof(lift);
    public const string bittergiggleattack = nameof(bittergiggleattack);
    public const string bridgemove = nameof(bridgemove);
    public const string rifleshot = nameof(rifleshot);
    public const string correct = nameof(correct);
    public const string wavewarning = nameof(wavewarning);

    /// <summary>The 27 named sounds, in table order, for content that checks its sound definitions against them.</summary>
    public static readonly IReadOnlyList<string> Sounds =
    [
        click, footstep, jump, opendoor, pickup, unlock, scream, opensingledoor, rotate, success, enter, error,
        breakglass, booktap, elevator, killplayer, laserHit, interact, coin, trapdoor, lightturnon, lift,
        bittergiggleattack, bridgemove, rifleshot, correct, wavewarning,
    ];
}
