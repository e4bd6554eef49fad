using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Players;

using Key = Hollowlight.Engine.Key;

/// <summary>The audio facade, keeping every named sound asked for.</summary>
public sealed class SoundLog : AudioManager
{
    public readonly List<string> Sounds = new();
    public override void PLaySound(string name)
    {
        // The name is noted before the base call, so it is logged whatever the base class then
        // does with it.
        Sounds.Add(name);
        base.PLaySound(name);
    }
    public int Count(string name) => Sounds.Count(s => s == name);
}

/// <summary>An item that counts its selections.</summary>
public sealed class CountingItem : Item
{
    public int Selections;
    /// <summary>
    /// Leaves out the base call, so a selection is only counted; highlighting below does pass
    /// through to the base.
    /// </summary>
    public override void Select(bool isPlaySound) => Selections++;
    public bool Lit;
    public override void SetHighlighted(bool highlighted) { Lit = highlighted; base.SetHighlighted(highlighted); }
}

/// <summary>
/// A fresh engine with the gameplay scene's registry and layers, the real HUD, the audio facade and the player rig,
/// on level geometry the test adds. Input goes through a <see cref="ManualInputSource"/>, like a window's would.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public PlayerWorld(Action<PlayerWorld>? level = null, float? sensitivity = 0.2f, Vector3? start = null, float yaw = 0f, Hollowlight.Engine.Services.PreferenceStore? store = null)
    {
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        Engine = new GameEngine(Logs);
        if (store is not null) Engine.SetService(store);
        else Engine.SetService(Prefs);
        if (sensitivity is { } s) Prefs.SetFloat(Constant.sensitivity, s);
        InputSystem.Of(Engine).Source = Input;
        // The gameplay scenes' own start-up, without the sound files: this host notes named sounds, it plays none.
        Engine.BeginBuild();
        Scene = GameplayScene.Begin(Engine, new GameplaySetup
        {
            Name = "PlayerWorld",
            LoadSounds = false,
            DefaultSensitivity = null,
            AudioFacade = go => go.AddComponent<SoundLog>(),
        });
        Game = Scene.Registry;
        Audio = (SoundLog)Scene.Audio;
        level?.Invoke(this);
        Scene.Level.AddAnchor(GameplayScene.PlayerStart, start ?? Vector3.Zero, yaw);
        Scene.Complete();
        Hud = Scene.Hud;
        Rig = Scene.Rig;
        Engine.EndBuild();
        Engine.Tick(Frame);
    }

    public ListLoggerFactory Logs { get; } = new();
    public MemoryPreferences Prefs { get; } = new();
    public ManualInputSource Input { get; } = new();
    public GameEngine Engine { get; }

    /// <summary>The start-up that built the world (its level, points, atmosphere).</summary>
    public GameplayScene Scene { get; }
    public GameManager Game { get; }
    public SoundLog Audio { get; }
    public Hud Hud { get; }
    public PlayerRigParts Rig { get; }
    public Player Player => Rig.Player;
    public InputControl Controls => Hud.Controls;
    public Vector3 Feet => Player.Transform.Position;

    /// <summary>
    /// Takes two opposite corners in world space, with min below max on each axis. From (-5, -1,
    /// -5) to (5, 0, 3) gives centre (0, -0.5, -1) and size (10, 1, 8).
    /// </summary>
    public static GameObject Box(string name, Vector3 min, Vector3 max, int layer = 0, string? tag = null, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A selectable item: the behaviour on the parent, its collider on a child on <paramref name="colliderLayer"/>.</summary>
    public static CountingItem AddItem(Vector3 at, int colliderLayer = PlayerLayers.Item)
    {
        var item = new GameObject("Key").AddComponent<CountingItem>();
        item.Transform.Position = at;
        var child = new GameObject("Collider", item.Transform) { Layer = colliderLayer };
        child.Transform.LocalPosition = Vector3.Zero;
        child.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        return item;
    }

    public void Key(Key key, bool down)
    {
        Input.Next(s => s.SetKey(key, down));
        Tick();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.5 s is 30 frames and a float quotient just under a whole number
    /// does not lose one.
    /// </summary>
    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Engine.Tick(Frame);
        }
        // Checks the state left by the last frame, which the loop has not seen; with a limit of
        // zero this is the only check.
        return condition();
    }

    public static Vector2 Centre(Component c) => RectTransform.Of(c.GameObject).GetScreenRect().Center;

    public void Dispose()
    {
        Engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }
}
