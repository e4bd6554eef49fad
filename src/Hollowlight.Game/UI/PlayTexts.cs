using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>
/// The shared texts of the play options (the hint tiers' buttons, the journal's headings) by key in the "Play"
/// table, each with its English text as the fallback a scene without that table shows. The tier texts themselves
/// live in the tables <see cref="NudgeTable"/> and <see cref="ApproachTable"/>, keyed by the hint's title key.
/// </summary>
public static class PlayTexts
{
    public const string Table = "Play";

    /// <summary>Tier 1 (where to look) and tier 2 (what to do there), keyed by hint title ("H0", ...).</summary>
    public const string NudgeTable = "HintNudge";
    public const string ApproachTable = "HintApproach";

    /// <summary>Who said a conversation line (line key to speaker id) and each speaker's name (id to name).</summary>
    public const string SpeakersTable = "Speakers";
    public const string SpeakerNamesTable = "SpeakerNames";

    /// <summary>The journal's notes of what was seen (templates with {0}, {1}).</summary>
    public const string CluesTable = "JournalClues";

    public static readonly (string Key, string English) HintPrompt = ("HintPrompt", "Stuck? Ask for a free nudge first, or watch a video and it is done for you.");
    public static readonly (string Key, string English) HintNone = ("HintNone", "Nothing to hint at right now.");
    public static readonly (string Key, string English) NudgeButton = ("NudgeButton", "Free nudge");
    public static readonly (string Key, string English) ApproachButton = ("ApproachButton", "Free approach");
    public static readonly (string Key, string English) FullHintButton = ("FullHintButton", "Full hint");
    public static readonly (string Key, string English) HintButton = ("HintButton", "Hint");
    public static readonly (string Key, string English) NudgeLabel = ("NudgeLabel", "Nudge");
    public static readonly (string Key, string English) ApproachLabel = ("ApproachLabel", "Approach");
    public static readonly (string Key, string English) NudgeFallback = ("NudgeFallback", "Look around for what glows cyan: that is what you can use here.");
    public static readonly (string Key, string English) ApproachFallback = ("ApproachFallback", "Try what you carry on what you found, or fly the drone where you cannot reach.");

    public static readonly (string Key, string English) JournalTitle = ("JournalTitle", "JOURNAL");
    public static readonly (string Key, string English) JournalButton = ("JournalButton", "Journal");
    public static readonly (string Key, string English) JournalClose = ("JournalClose", "Close");
    public static readonly (string Key, string English) Objectives = ("Objectives", "Objectives");
    public static readonly (string Key, string English) Heard = ("Heard", "Heard");
    public static readonly (string Key, string English) Noticed = ("Noticed", "Noticed");
    public static readonly (string Key, string English) NothingYet = ("NothingYet", "Nothing yet.");
    public static readonly (string Key, string English) JournalKeys = ("JournalKeys", "{Journal} or {Pause} close      \u2191 \u2193 scroll");

    public static readonly (string Key, string English) KeypadCode = ("KeypadCode", "Keypad code: {0}");
    public static readonly (string Key, string English) PanelOrder = ("PanelOrder", "Panel, turn {0}: {1} (buttons counted like a page, 1 top left)");

    /// <summary>The text of <paramref name="entry"/> in the selected language, English when the table lacks it.</summary>
    public static string Get((string Key, string English) entry) => LocalizedText.Find(Table, entry.Key, entry.English);
}
