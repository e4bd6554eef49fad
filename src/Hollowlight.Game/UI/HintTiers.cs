using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>
/// The layered hints: before the rewarded hint answers a puzzle the player may ask, for free, for a nudge (where to
/// look) and then an approach (what to do there); after both, the hint's own text. The tiers belong to the current
/// hint offer (its title key) and start again when the chapter sets a new one. The pause card and the hint card
/// both show them (<see cref="HintTierView"/>); the rewarded button of the hint card works at every tier. Off
/// unless the player switched the free hints on.
/// </summary>
public sealed class HintTiers : Behaviour
{
    public const int None = 0, Nudge = 1, Approach = 2, Full = 3;

    /// <summary>The HUD's hint panel: its hint source names the current offer.</summary>
    public PopUp? popUp;

    private string _title = string.Empty;
    private int _level;

    /// <summary>Moves on every change of the title or the level, so views refresh only then.</summary>
    public int Version { get; private set; }

    /// <summary>Tiers asked for in this scene.</summary>
    public int Asked { get; private set; }

    /// <summary>The current hint offer's title key, or empty when there is none.</summary>
    public string Title
    {
        get
        {
            Sync();
            return _title;
        }
    }

    /// <summary>How far the player has asked for the current offer: <see cref="None"/> to <see cref="Full"/>.</summary>
    public int Level
    {
        get
        {
            Sync();
            return _level;
        }
    }

    /// <summary>The free tiers are on and there is an offer to give them for.</summary>
    public bool Available => PlayOptions.FreeHints && Title.Length > 0;

    /// <summary>Reveals the next tier; false when the tiers are off, there is no offer, or everything is shown.</summary>
    public bool Reveal()
    {
        if (!Available || _level >= Full) return false;
        _level++;
        Asked++;
        Version++;
        return true;
    }

    /// <summary>The text of tier <paramref name="level"/> for the current offer.</summary>
    public string Text(int level)
    {
        string title = Title;
        return level switch
        {
            Nudge => LocalizedText.Find(PlayTexts.NudgeTable, title, PlayTexts.Get(PlayTexts.NudgeFallback)),
            Approach => LocalizedText.Find(PlayTexts.ApproachTable, title, PlayTexts.Get(PlayTexts.ApproachFallback)),
            Full => FullText(title),
            _ => title.Length > 0 ? PlayTexts.Get(PlayTexts.HintPrompt) : PlayTexts.Get(PlayTexts.HintNone),
        };
    }

    /// <summary>The label of the button that asks for the next tier.</summary>
    public string NextButtonText() => Level switch
    {
        None => PlayTexts.Get(PlayTexts.NudgeButton),
        Nudge => PlayTexts.Get(PlayTexts.ApproachButton),
        _ => PlayTexts.Get(PlayTexts.FullHintButton),
    };

    private string FullText(string title)
    {
        var table = EngineObject.Alive(popUp) ? popUp!.hintTable : default;
        return table.IsConfigured && LocalizedText.TryGet(table, title, out var text) ? text : title;
    }

    private void Sync()
    {
        string title = CurrentTitle();
        if (string.Equals(title, _title, StringComparison.Ordinal)) return;
        _title = title;
        _level = None;
        Version++;
    }

    private string CurrentTitle()
    {
        var source = EngineObject.Alive(popUp) && EngineObject.Alive(popUp!.popUpChapter) ? popUp.popUpChapter : null;
        if (source is null)
        {
            var chapter = GameManager.ins?.chapterManager;
            source = EngineObject.Alive(chapter) && EngineObject.Alive(chapter!.popUpChapter) ? chapter.popUpChapter : null;
        }
        return source?.title ?? string.Empty;
    }
}
