using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

/// <summary>
/// A chapter names its tables once, in its <see cref="ChapterData"/>: the HUD's panels and the chapter script both
/// take them from there; and the panels rewrite the line they show when the language changes, with no script's help.
/// </summary>
[Collection(Registries.Name)]
public sealed class ChapterTablesTests
{
    [Fact]
    public void The_hud_and_the_chapter_script_take_their_tables_from_the_chapters_data()
    {
        using var w = new GameWorld(hud: false);
        var data = new ChapterData { objectiveTable = new TableReference("ObjectivesN"), conversationTable = new TableReference("ConversationN") };
        w.Engine.BeginBuild();
        // The options' own tables give way to the chapter's.
        var hud = HudBuilder.Build(options: new HudOptions { Chapter = data, ObjectiveTable = new TableReference("Other"), ConversationTable = new TableReference("Other") });
        var script = new GameObject("Script").AddComponent<ChapterManager>();
        script.chapterData = data;
        var named = new GameObject("Named").AddComponent<ChapterManager>();
        named.chapterData = data;
        named.tableReference = new TableReference("OwnTable");
        w.Engine.EndBuild();
        w.Engine.Tick(GameWorld.Frame);

        Assert.Equal("ObjectivesN", hud.Objective.tableReference.TableName);
        Assert.Equal("ConversationN", hud.Conversation.tableReference.TableName);
        Assert.Equal("ConversationN", script.tableReference.TableName);
        // A script that names its own table keeps it.
        Assert.Equal("OwnTable", named.tableReference.TableName);
    }

    [Fact]
    public void Lines_on_screen_are_rewritten_in_a_newly_chosen_language_by_the_panels_themselves()
    {
        using var w = new GameWorld(localized: true);
        w.Localization!.SelectedLocale = "en";
        w.Objective!.OnDisplay("OC1");
        w.Conversation!.OnDisplay("CC10", 5f);
        w.Run(0.5);
        Assert.Equal("Find the key", w.Objective.DisplayedText);
        Assert.Equal("Where am I?", w.Conversation.DisplayedText);

        // The test chapter has no language handling of its own.
        w.Localization.SelectedLocale = "fr";
        Assert.Equal("Trouvez la clé", w.Objective.DisplayedText);
        Assert.Equal("Où suis-je ?", w.Conversation.DisplayedText);

        // A line whose time is up keeps the text it went out with.
        w.Run(6);
        w.Localization.SelectedLocale = "en";
        Assert.Equal("Où suis-je ?", w.Conversation.DisplayedText);
        Assert.Equal("Find the key", w.Objective.DisplayedText);

        // A panel taken off the HUD stops listening.
        w.Objective.Enabled = false;
        w.Localization.SelectedLocale = "fr";
        Assert.Equal("Find the key", w.Objective.DisplayedText);
    }
}
