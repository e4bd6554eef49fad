using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing, built on the level kit from <see cref="Chapter1Layout"/>: the rooms of the plan, their doors
/// and lifts, every mechanism the script addresses (at the registry indices of <see cref="Chapter1Index"/>), the
/// three characters and their waypoints, the checkpoints and respawn points, the walkable area the characters use,
/// the lights and the dressing; then the script, its revives and hints, joined by <see cref="Chapter1Wiring"/>.
/// </summary>
public static partial class Chapter1Scene
{
    public const string Name = "Chapter1";

    /// <summary>The chapter's tables, named once for the HUD and the script.</summary>
    public static readonly ChapterData Data = new() { conversationTable = new TableReference("Conversation1") };

    /// <summary>The Porter's and the guide's running speeds in this wing (docs/levels/chapter1.md, the chase).</summary>
    public const float PorterRun = 5.8f, GuideRun = 6.5f, GuideWalk = 2.2f;

    /// <summary>Key kinds of the wing's inventory: the staff card and the fuses.</summary>
    public const int KeyCardKind = 1, FuseKind = 2;

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Chapter = Data, Atmosphere = Atmosphere.Entrance, Items = true });
        OnItsOwn(engine);
        var wing = new Wing(game.Level);
        wing.BuildRooms();
        game.Complete();
        wing.BakeWalkableArea(engine);

        var chapter = game.AddScript<Chapter1>();
        var chapterObject = chapter.GameObject;
        var registry = chapterObject.AddComponent<ObjectChapter1>();
        wing.FillRegistry(registry);
        wing.FillPoints(game.Points);
        chapter.objectChapter = registry;
        chapter.dadadooControl = wing.Guide;
        chapter.banbigControl = wing.Porter;
        chapter.surgeonControl = wing.Doctor;
        chapter.indicator = wing.Indicator;

        var revive = chapterObject.AddComponent<ReviveChapter1>();
        revive.pointManager = game.Points;
        revive.chapter1 = chapter;
        chapter.reviveManager = revive;
        var hints = chapterObject.AddComponent<PopUpChapter1>();
        hints.chapter1 = chapter;
        hints.Enabled = false;
        hints.sprites.AddRange(Art.HintPictures.Register(engine, 1, Wing.HintViews, engine.CreateLogger("Chapter1")));
        chapter.popUpChapter = hints;
        var milestones = chapterObject.AddComponent<ChapterMilestones>();
        milestones.chapter = 1;

        Chapter1Wiring.Bind(new Chapter1Parts
        {
            Chapter = chapter,
            Registry = registry,
            Points = game.Points,
            Remote = wing.Remote,
            KeyCard = wing.KeyCard,
            AtriumPanel = wing.AtriumPanel,
            OfficeWindow = wing.OfficeWindow,
            Plate = wing.Plate,
            Milestones = milestones,
        });
        wing.WireLevelOnly(chapter, registry);
    }

    // The game makes its ads manager at launch and the menu its chapter loader. Opened on its own (--scene Chapter1,
    // a walkthrough) the wing makes both, so a revive and a hint's reward show the real card and the completion
    // screen loads chapter 2 (the loader reads the chapter that runs from the store). A host that brought its own
    // keeps them.
    private static void OnItsOwn(GameEngine engine)
    {
        if (engine.GetService<IAdvertising>() is null && !EngineObject.Alive(ManagerAds.ins)) new GameObject("ManagerAds").AddComponent<ManagerAds>();
        if (EngineObject.Alive(LoadChapter.ins)) return;
        new GameObject("LoadChapter").AddComponent<LoadChapter>();
        Prefs.SetInt(Constant.currentChapter, 1);
    }
}
