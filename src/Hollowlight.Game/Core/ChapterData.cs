namespace Hollowlight.Game.Core;

/// <summary>
/// A chapter's data asset: its objective and conversation tables and its voice clips. Content may carry one;
/// nothing in the game reads it.
/// </summary>
public sealed class ChapterData
{
    public TableReference objectiveTable;
    public TableReference conversationTable;

    /// <summary>Asset keys of the chapter's audio clips.</summary>
    public List<string> audioClips = [];
}
