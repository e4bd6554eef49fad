using Hollowlight.Engine;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>
/// The registry of one gameplay scene: its layer masks, camera switcher, inventory, lighting and running chapter
/// script. Created with the scene; when created it places the chapter content the loader holds into the scene.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The registry of the running gameplay scene, or null.</summary>
    public static GameManager? ins;

    public LayerData layerData = new();
    public CameraControllerManager? cameraController;
    public ItemManager? itemManager;
    public LightManager? lightManager;

    /// <summary>The running chapter script; it registers itself on its first frame.</summary>
    public ChapterManager? chapterManager;

    /// <summary>The chapter number last read from (and written to) "currentChapter".</summary>
    public int currentChapter;

    protected override void Awake()
    {
        ins = this;
        // The content goes in now, while the scene is still being woken, so it runs its first frame with the scene.
        var loader = LoadChapter.ins;
        if (EngineObject.Alive(loader)) loader!.LoadMap();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>
    /// Moves "currentChapter" on by one and starts loading that chapter. False, with nothing written, when the
    /// stored chapter is already the last one.
    /// </summary>
    public bool CheckNextChapter()
    {
        currentChapter = Prefs.GetInt(Constant.currentChapter, 0);
        if (currentChapter >= Constant.maxChapter) return false;
        currentChapter += 1;
        Prefs.SetInt(Constant.currentChapter, currentChapter);
        var loader = LoadChapter.ins;
        if (EngineObject.Alive(loader)) loader!.Loadchapter(currentChapter);
        else GameLog.For<GameManager>().LogError("No chapter loader exists; chapter {Chapter} is recorded but cannot be loaded.", currentChapter);
        return true;
    }
}
