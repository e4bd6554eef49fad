using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>
/// The words of the game's own screens (the HUD's buttons and cards, the tutorial's hints, the key prompts, the
/// settings screen, the ad cards) in the selected language: by key in the "Hud" table, with the English a scene
/// without that table shows. Read when a screen is built: the HUD with the gameplay scene and the settings screen
/// each time it opens, both after the menu has chosen the language.
/// </summary>
public static class UiText
{
    public const string Table = "Hud";

    /// <summary>The text of <paramref name="key"/> in the selected language, <paramref name="english"/> when the table lacks it.</summary>
    public static string Get(string key, string english) => LocalizedText.Find(Table, key, english);
}
