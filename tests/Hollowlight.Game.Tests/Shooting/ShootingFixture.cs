using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Shooting;

/// <summary>A random source that always picks the same index (for the stand swap).</summary>
public sealed class FixedRandom(int value) : Random
{
    public override int Next(int minValue, int maxValue) => Math.Clamp(value, minValue, maxValue - 1);
}

/// <summary>
/// A gallery on real physics: six stands in a row 10 m ahead of an eye camera with the crosshair (30 m reach), a
/// back wall behind them, the rifle and its fire control. Waves are given per test; frames are 1/60 s.
/// </summary>
public sealed class ShootingFixture : IDisposable
{
    public const float StandZ = 10f, WallZ = 12f, EyeHeight = 1.6f;
    public static readonly Vector3 Eye = new(0f, EyeHeight, 0f);

    public ShootingFixture(params Wave[] waves) : this(6, waves) { }

    public ShootingFixture(int stands, params Wave[] waves)
    {
        World = new GameWorld(hud: false);
        PlayerLayers.Install(Engine, World.Game.layerData);
        Engine.BeginBuild();
        var rangeGo = new GameObject("ShootingRange");
        Range = rangeGo.AddComponent<ShootingRange>();
        Range.random = new FixedRandom(0);
        for (int i = 0; i < stands; i++)
        {
            var stand = new GameObject("Stand" + i, rangeGo.Transform);
            stand.Transform.Position = new Vector3(-3.75f + i * 1.5f, 0f, StandZ);
            Range.targetShootings.Add(stand.Transform);
        }
        Range.waves.AddRange(waves);
        Range.humanTarget = ShootingVisuals.Target(Range, isMonster: false);
        Range.mosterTarget = ShootingVisuals.Target(Range, isMonster: true);
        Range.waveTxt = ShootingVisuals.Sign("WaveText", rangeGo.Transform, new Vector3(-2f, 3f, WallZ - 0.1f), 0.4f, Rgba.White);
        Range.timeTxt = ShootingVisuals.Sign("TimeText", rangeGo.Transform, new Vector3(2f, 3f, WallZ - 0.1f), 0.4f, Rgba.White);
        Range.success.AddListener(() => Successes++);
        Range.defeat.AddListener(() => Defeats++);

        var wall = new GameObject("BackWall");
        wall.Transform.Position = new Vector3(0f, 2f, WallZ);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.4f);

        var eye = new GameObject("Eye");
        eye.Transform.Position = Eye;
        Camera = eye.AddComponent<Camera>();
        Crosshair = new GameObject("Crosshair").AddComponent<Crosshair>();
        Crosshair._camera = Camera;
        Crosshair.maxdis = 30f;

        Gun = ShootingVisuals.BuildRifle("Rifle", new Vector3(0.3f, 1.3f, 0.4f), Quaternions.Euler(0f, 70f, 85f));
        Gun.duration = 0.1f;
        Fire = new GameObject("FireButton").AddComponent<FireControl>();
        Fire.gun = Gun;
        Engine.EndBuild();
        Engine.Tick(GameWorld.Frame);
    }

    public GameWorld World { get; }
    public GameEngine Engine => World.Engine;
    public ShootingRange Range { get; }
    public Camera Camera { get; }
    public Crosshair Crosshair { get; }
    public Gun Gun { get; }
    public FireControl Fire { get; }
    public int Successes { get; private set; }
    public int Defeats { get; private set; }

    public string WaveText => Range.waveTxt!.Text;
    public string TimeText => Range.timeTxt!.Text;

    public void Run(double seconds) => World.Run(seconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Tick(GameWorld.Frame);
    }

    /// <summary>Turns the view to <paramref name="point"/> and lets the crosshair's ray settle.</summary>
    public void AimAt(Vector3 point)
    {
        Camera.Transform.LookAt(point);
        Frames(1);
    }

    /// <summary>A target's chest height.</summary>
    public static Vector3 Chest(TargetShooting t) => t.Transform.Position + new Vector3(0f, 0.9f, 0f);

    public IEnumerable<TargetShooting> Standing(List<TargetShooting> pool) => pool.Where(t => t.GameObject.ActiveSelf && !t.IsFalling);

    public TargetShooting StandingMonster() => Standing(Range.monsterTargetPool).First();
    public TargetShooting StandingHuman() => Standing(Range.humanTargetPool).First();

    /// <summary>The figure is hit (as the player's selection does) and given time to drop and report.</summary>
    public void Hit(TargetShooting t)
    {
        t.Select(true);
        Run(0.15);
    }

    public void Dispose()
    {
        World.Dispose();
        Crosshair.ins = null;
    }
}
