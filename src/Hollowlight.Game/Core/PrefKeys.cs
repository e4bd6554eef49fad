namespace Hollowlight.Game.Core;

/// <summary>What kind of value a preference key holds.</summary>
public enum PrefType
{
    Int,
    Float,
    String,
}

/// <summary>One key of the preference store: its type, the value a reader gets when it is absent, and who uses it.</summary>
public sealed record PrefKey(string Key, PrefType Type, string WhenAbsent, string WrittenBy, string ReadBy);

/// <summary>
/// Every key the game keeps in the preference store. The game never deletes a key; progress is only the chapter
/// reached, the tutorial flag and the two chapter-lock counters, everything else is a setting.
/// </summary>
public static class PrefKeys
{
    public const string isSound = Constant.isSound;
    public const string isMusic = Constant.isMusic;
    public const string sensitivity = Constant.sensitivity;
    public const string localizationID = Constant.localizationID;
    public const string currentChapter = Constant.currentChapter;
    public const string isTutorial = Constant.isTutorial;
    public const string chapter2 = nameof(chapter2);
    public const string chapter3 = nameof(chapter3);
    public const string dataGame = Constant.dataGame;
    public const string IsDroneActive = nameof(IsDroneActive);
    public const string IABTCF_AddtlConsent = nameof(IABTCF_AddtlConsent);

    public static readonly IReadOnlyList<PrefKey> All =
    [
        new(isSound, PrefType.Int, "sound on (1 on / 0 off)",
            "Setting.SetSound", "audio facade and voice player at start; Setting.CheckStart"),
        new(isMusic, PrefType.Int, "music on (1 on / 0 off)",
            "Setting.SetMusic", "audio facade at start; Setting.CheckStart"),
        new(sensitivity, PrefType.Float, "0.0 until the main menu's first frame writes the slider's value",
            "main menu start; SetSensitivity", "look camera at start; main menu start"),
        new(localizationID, PrefType.Int, "the localization system keeps its own locale (index into the available locales)",
            "language selection sequence", "main menu start"),
        new(currentChapter, PrefType.Int, "Continue starts chapter 1; CheckNextChapter reads 0 (values 1 to 3)",
            "main menu chapter start; GameManager.CheckNextChapter", "MainSceneManager.Continue; GameManager.CheckNextChapter"),
        new(isTutorial, PrefType.Int, "the tutorial runs at the start of chapter 1 (only presence is tested; always 1)",
            "end of the tutorial", "chapter 1 start and its regain-control sequence"),
        new(chapter2, PrefType.Int, "the menu's unlock display writes 0 (unlock advertisements watched)",
            "chapter 2 script writes 100 at start; the menu's unlock display", "the menu's unlock display"),
        new(chapter3, PrefType.Int, "the menu's unlock display writes 0 (unlock advertisements watched)",
            "chapter 3 script writes 100 at start; the menu's unlock display", "the menu's unlock display"),
        new(dataGame, PrefType.String, "SaveDataManager.GetData reports no record (the DataGame JSON)",
            "SaveDataManager.SaveData", "SaveDataManager.GetData"),
        new(IsDroneActive, PrefType.Int, "0 (> 0 means active)",
            "nothing", "drone at start"),
        new(IABTCF_AddtlConsent, PrefType.String, "empty",
            "the ad network's consent form", "consent check of the ads manager"),
    ];
}
