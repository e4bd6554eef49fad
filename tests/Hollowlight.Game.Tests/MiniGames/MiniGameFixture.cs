/*
 * Sets up a game world with an inventory and builds the colour test or the cup tray inside it on
 * request. Objects are created between BeginBuild and EndBuild, and one frame is then run before
 * they are handed to a test. Their success and defeat events feed the two counters here, and
 * disposing the fixture disposes the world.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.MiniGames;

/// <summary>A game world with an inventory, plus the mini-games built the way content builds them, with counters on their lists.</summary>
public sealed class MiniGameFixture : IDisposable
{
    public GameWorld World { get; }
    public GameEngine Engine => World.Engine;
    public ItemManager Inventory { get; }
    /// <summary>
    /// Shared by whatever this fixture builds, so a test that builds two mini-games cannot tell
    /// their reports apart.
    /// </summary>
    public int Successes, Defeats;

    public MiniGameFixture(bool hud = false)
    {
        World = new GameWorld(hud);
        Engine.BeginBuild();
        Inventory = new GameObject("Inventory").AddComponent<ItemManager>();
        World.Game.itemManager = Inventory;
        Engine.EndBuild();
        Engine.Tick(GameWorld.Frame);
    }

    /// <summary>
    /// Single shared instances, so tests can check by reference which material a screen shows.
    /// </summary>
    public static readonly Material Right = new("right"), Wrong = new("wrong"), Black = new("black");

    public GuessColor Guess(int seed = 3, int colours = 8)
    {
        Engine.BeginBuild();
        var g = new GameObject("GuessColor").AddComponent<GuessColor>();
        // Set before the build ends so that the shuffle is repeatable for a given seed.
        g.random = new Random(seed);
        for (int i = 0; i < colours; i++)
        {
            // The colour runs with the index: i = 2 gives 0.25, 0.5, 0.75. Materials and names are
            // added in step, so index i means the same colour in both lists.
            g.materials.Add(new Material("c" + i) { BaseColor = new Rgba(i / 8f, 0.5f, 1f - i / 8f) });
            g.keyColor.Add("C" + i);
        }
        g.materialsSuccess = Right; g.materialsDefeat = Wrong; g.materialsBlack = Black;
        g.sceneLeft = new GameObject("Left").AddComponent<MeshRenderer>();
        g.sceneRight = new GameObject("Right").AddComponent<MeshRenderer>();
        g.spotLightLeft = new GameObject("LeftLight").AddComponent<Light>();
        g.spotLightRight = new GameObject("RightLight").AddComponent<Light>();
        g.sceneLeftTxt = new GameObject("LeftText").AddComponent<TextMesh>();
        g.sceneRightTxt = new GameObject("RightText").AddComponent<TextMesh>();
        g.success.AddListener(() => Successes++);
        Engine.EndBuild();
        Engine.Tick(GameWorld.Frame);
        return g;
    }

    public CupTray Tray(int cupKind = 2, int cups = 5)
    {
        Engine.BeginBuild();
        var tray = new GameObject("CupTray").AddComponent<CupTray>();
        tray.id = cupKind;
        tray.totalKey = cups;
        var shape = new GameObject("Collider", tray.Transform);
        tray.m_collider = shape.AddComponent<BoxCollider>();
        tray.success.AddListener(() => Successes++);
        tray.defeat.AddListener(() => Defeats++);
        Engine.EndBuild();
        Engine.Tick(GameWorld.Frame);
        return tray;
    }

    public void Give(int kind, int count)
    {
        for (int i = 0; i < count; i++) Inventory.AddItem(kind);
    }

    /// <summary>
    /// Counts only sounds started inside act itself, as no frame is run here. Last is null when
    /// there were none, so an older sound is not mistaken for a new one.
    /// </summary>
    public (int Count, string? Last) SoundsDuring(Action act)
    {
        var audio = World.Audio;
        int before = audio.SoundCount;
        act();
        return (audio.SoundCount - before, audio.SoundCount > before ? audio.LastSound : null);
    }

    public void Run(double seconds) => World.Run(seconds);

    public void Dispose() => World.Dispose();
}
