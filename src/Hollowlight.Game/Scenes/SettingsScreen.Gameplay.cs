/*
 * Builds the Gameplay page as seven rows, numbered 0 to 6, with two explanatory paragraphs
 * beneath. The row helpers tie each control to the shared settings object through a pair of
 * lambdas, one to read and one to write, and add a refresher that repaints it. A click writes the
 * setting and then runs the whole refresher list, so the page holds no copy of a value. Layout
 * calls the builder once and keeps the returned page for Show to switch on and off.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Scenes;

/// <summary>The settings screen's Gameplay page: the two difficulties, story mode, the free hints and the comfort switches.</summary>
public sealed partial class SettingsScreen
{
    /// <summary>What story mode does, as the page states it.</summary>
    public const string StoryModeLine =
        "Story mode: monsters, lasers, falls and the red light still catch you, but a catch fades to black and puts you " +
        "back at the last checkpoint as a revive would, with no death panel and no video.";

    /// <summary>
    /// Passed to UiText.Get as the default text beside the key of the same name.
    /// </summary>
    private const string ComfortLine =
        "Fewer jump scares: a kill fades to black instead of turning you to the monster. Flash limit: muzzle flashes, " +
        "alarms, tubes and lasers stay under three flashes a second, dimmed. Horizon lock: the view stays level on the " +
        "drone, the boat and lifts.";

    private GameObject BuildGameplay(Transform root)
    {
        var page = PageNode(root, "GameplayPage");
        var s = _settings;
        // Each click moves one step through the enum and wraps at its end; a value that is neither
        // Calm nor Tense reads as Standard.
        Choice(page, 0, "Threat", UiText.Get("RowThreat", "Threat"), () => s.Threat switch
        {
            PlayDifficulty.Calm => UiText.Get("ThreatCalm", "Calm: slower, shorter reach, a grace"),
            PlayDifficulty.Tense => UiText.Get("ThreatTense", "Tense: faster, longer reach"),
            _ => UiText.Get("Standard", "Standard (as designed)"),
        }, () => s.Threat = Next(s.Threat));
        // Goes through ApplyPuzzlePreset instead of a plain assignment; the refresh after the
        // click also repaints any other row whose setting the preset touches.
        Choice(page, 1, "Puzzles", UiText.Get("RowPuzzles", "Puzzles"), () => s.Puzzles switch
        {
            PlayDifficulty.Calm => UiText.Get("PuzzlesCalm", "Calm: hints twice as soon"),
            PlayDifficulty.Tense => UiText.Get("PuzzlesTense", "Tense: hints half as often"),
            _ => UiText.Get("Standard", "Standard (as designed)"),
        }, () => s.ApplyPuzzlePreset(Next(s.Puzzles)));
        ToggleRow(page, 2, "FreeHints", UiText.Get("RowFreeHints", "Free hints (nudge, approach)"), () => s.FreeHints, v => s.FreeHints = v);
        ToggleRow(page, 3, "StoryMode", UiText.Get("RowStoryMode", "Story mode"), () => s.StoryMode, v => s.StoryMode = v);
        ToggleRow(page, 4, "FewerScares", UiText.Get("RowFewerScares", "Fewer jump scares"), () => s.FewerScares, v => s.FewerScares = v);
        ToggleRow(page, 5, "FlashLimit", UiText.Get("RowFlashLimit", "Flash limit"), () => s.FlashLimit, v => s.FlashLimit = v);
        ToggleRow(page, 6, "HorizonLock", UiText.Get("RowHorizonLock", "Horizon lock"), () => s.HorizonLock, v => s.HorizonLock = v);

        // Two short paragraphs side by side under the rows, clear of the page's buttons.
        var story = Label(page.Transform, "StoryModeLine", UiText.Get("StoryModeLine", StoryModeLine), 25f, HudStyle.TextFont, TextAnchor.UpperLeft);
        // Hangs below the last row: RowY(7) is -290 - 7 * 72 = -794, less 8 gives -802. An eighth
        // row would land here, so move both paragraphs if one is added.
        story.RectTransform.Place(new Vector2(0f, 1f), new Vector2(700f, 130f), new Vector2(Left, RowY(7) - 8f));
        story.Wrap = true;
        var comfort = Label(page.Transform, "ComfortLine", UiText.Get("ComfortLine", ComfortLine), 25f, HudStyle.TextFont, TextAnchor.UpperLeft);
        // Starts at 870, which is 30 past the story text's end at 840, and ends at 1600, level
        // with the rows' right edge.
        comfort.RectTransform.Place(new Vector2(0f, 1f), new Vector2(730f, 130f), new Vector2(Left + 730f, RowY(7) - 8f));
        comfort.Wrap = true;
        comfort.Color = HudStyle.DimTextColor;
        // Lights the story paragraph while the mode is on; its first colour comes from the
        // RefreshAll that ends Layout.
        _refreshers.Add(() => story.Color = s.StoryMode ? HudStyle.Accent : HudStyle.DimTextColor);
        return page;
    }
}
