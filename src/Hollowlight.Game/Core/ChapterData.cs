namespace Hollowlight.Game.Core;

/// <summary>
/// A chapter's data asset: its objective and conversation tables and its voice clips. The HUD's panels and the
/// chapter script both take their tables from it, so a chapter names them once.
/// </summary>
public sealed class ChapterData
{
    /// <summary>The objective table every chapter shares unless it names its own.</summary>
    public const string DefaultObjectiveTable = "Objectives";

    public TableReference objectiveTable = new(DefaultObjectiveTable);
    public TableReference conversationTable;

    /// <summary>Asset keys of the chapter's audio clips.</summary>
    public List<string> audioClips = [];
}
