using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Revive;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Tutorials;

/// <summary>A chapter script that records its first step and its pointer.</summary>
public sealed class TutorialChapter : ChapterManager, IChapterIndicator
{
    public readonly List<string> Calls = [];
    public void Step1() => Calls.Add("Step1");
    public int PointerCalls;

    // The tutorial asks every frame while the remote is aimed at; a repeat of the last call is only counted.
    public void OnIndicator(bool isActive)
    {
        PointerCalls++;
        string call = isActive ? "pointer on" : "pointer off";
        if (Calls.Count == 0 || Calls[^1] != call) Calls.Add(call);
    }
}

/// <summary>
/// The real player rig, HUD and crosshair on a floor, the tutorial template under the HUD, a chapter script with a
/// disabled hint pop-up and the remote on a stand ahead of the player (or an item of another name).
/// </summary>
public sealed class TutorialWorld : IDisposable
{
    public static readonly Vector3 RemoteAt = new(0f, PlayerRig.EyeHeight, 4f);

    public TutorialWorld(string itemName = Constant.Remote, Vector3? remoteAt = null, Action? level = null)
    {
        World = new PlayerWorld(w =>
        {
            PlayerWorld.Box("Floor", new Vector3(-8f, -1f, -12f), new Vector3(8f, 0f, 12f), PlayerLayers.Ground);
            level?.Invoke();
            var item = new GameObject(itemName).AddComponent<Remote>();
            item.Transform.Position = remoteAt ?? RemoteAt;
            var shape = new GameObject("Collider", item.Transform) { Layer = PlayerLayers.Item };
            shape.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            Item = item;
            var chapterObject = new GameObject("Chapter");
            Chapter = chapterObject.AddComponent<TutorialChapter>();
            Hints = chapterObject.AddComponent<RecordingHints>();
            Hints.Enabled = false;
            Chapter.popUpChapter = Hints;
        });
        UISystem.Of(Engine).ScreenSize = new Vector2(1280, 720);
        Parts = TutorialBuilder.Build(World.Hud.Root.Transform);
        World.Tick();
        // What the chapter does on a first play: the whole HUD away, then the tutorial's first step.
        World.Hud.Manager.OnUI(false);
        Tutorial.Step0();
        Tutorial.chapter1 = Chapter;
    }

    public PlayerWorld World { get; }
    public GameEngine Engine => World.Engine;
    public TutorialParts Parts { get; }
    public Hollowlight.Game.UI.Tutorial Tutorial => Parts.Tutorial;
    public TutorialChapter Chapter { get; private set; } = null!;
    public RecordingHints Hints { get; private set; } = null!;
    public Item Item { get; private set; } = null!;

    /// <summary>Replays <paramref name="script"/> through the input system, as a window's keys would arrive.</summary>
    public ScriptedInputSource Play(InputScript script)
    {
        var source = new ScriptedInputSource(script);
        InputSystem.Of(Engine).Source = source;
        return source;
    }

    public void Dispose() => World.Dispose();
}
