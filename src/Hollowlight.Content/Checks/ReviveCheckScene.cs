using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Services;

namespace Hollowlight.Content.Checks;

/// <summary>
/// Death, checkpoint and revive in one corridor: the player starts at respawn point 0, passes a checkpoint gate
/// (its first forward pass records respawn point 1) and walks into a laser that kills. The death panel's revive
/// asks the ads manager for a rewarded video and the answer puts the player back at respawn point 1. A hint pop-up
/// comes every <see cref="HintSeconds"/> seconds and grants a sprint.
/// </summary>
public static class ReviveCheckScene
{
    public const string Name = "ReviveCheck";

    public static readonly Vector3 PlayerStart = new(0f, 0f, -2f);
    public static readonly Vector3 RespawnAfterGate = new(0f, 0f, 8f);
    public const float GateZ = 5f, LaserZ = 12f, Front = 18f;

    /// <summary>The hint interval the check sets on the ads manager (the game's default is 30 s).</summary>
    public const float HintSeconds = 16f;

    private static readonly Material s_housing = new("Laser housing") { BaseColor = Rgba.FromHex("#202428"), Emission = Rgba.FromHex("#ff2010") * 0.3f, Roughness = 0.3f };
    private static readonly Material s_gate = new("Checkpoint") { BaseColor = Rgba.FromHex("#1a3a44"), Emission = Rgba.FromHex("#40e0ff") * 0.5f, Roughness = 0.3f };
    private static readonly Material s_gateLit = new("Checkpoint passed") { BaseColor = Rgba.FromHex("#9dffa0"), Emission = Rgba.FromHex("#9dffa0") * 0.8f, Unlit = true };
    private static readonly Mesh s_cube = Mesh.CreateCube();

    public static void Build(GameEngine engine, Scene scene)
    {
        var (game, hall) = CheckHall.Begin(engine, Name, Front, PlayerStart);
        var kit = hall.Kit;
        var p = game.Palette;
        game.Level.AddAnchor("Respawn0", PlayerStart);
        game.Level.AddAnchor("Respawn1", RespawnAfterGate);

        // The ads manager the game makes at launch; opened on its own the check makes one, so a revive shows the real card.
        // (Awake waits for the end of the build, so the new manager is held here rather than read back from ins.)
        var ads = EngineObject.Alive(ManagerAds.ins) ? ManagerAds.ins! : new GameObject("ManagerAds").AddComponent<ManagerAds>();
        ads.timeShowAds = HintSeconds;

        // The checkpoint gate: a trigger across the corridor, framed by two posts whose lamps turn green once passed.
        var gateGo = new GameObject("CheckPoint0", hall.Root.Transform);
        gateGo.Transform.Position = new Vector3(0f, 1.2f, GateZ);
        var volume = gateGo.AddComponent<BoxCollider>();
        volume.Size = new Vector3(CheckHall.HalfWidth * 2f, 2.4f, 1f);
        volume.IsTrigger = true;
        var gate = gateGo.AddComponent<CheckPoint>();
        var lamps = new List<MeshRenderer>();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (CheckHall.HalfWidth - 0.15f);
            kit.Box(p.Metal, new Vector3(x - 0.08f, 0f, GateZ - 0.08f), new Vector3(x + 0.08f, 2.4f, GateZ + 0.08f));
            lamps.Add(kit.Prop("Gate lamp", s_cube, s_gate, new Vector3(x, 2.5f, GateZ), Quaternion.Identity, new Vector3(0.22f)));
        }
        kit.Box(p.Hazard, new Vector3(-CheckHall.HalfWidth, 0f, GateZ - 0.1f), new Vector3(CheckHall.HalfWidth, 0.01f, GateZ + 0.1f));
        // Its light turns green once passed: a lamp with a group of its own.
        var gateLight = hall.Lamp("Gate glow", hall.Frame.ToLocal(new Vector3(0f, 2.4f, GateZ)), Rgba.FromHex("#40e0ff"), 0.6f, 5f, game.Level.NewBakeGroup());

        // The laser: a beam across the corridor at chest height; its trigger is tagged "Laser".
        float y = 1.1f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (CheckHall.HalfWidth - 0.15f);
            kit.Box(s_housing, new Vector3(x - 0.15f, 0f, LaserZ - 0.15f), new Vector3(x + 0.15f, y + 0.2f, LaserZ + 0.15f));
        }
        float length = CheckHall.HalfWidth * 2f - 0.6f;
        kit.Prop("Laser beam", s_cube, p.LaserGlow, new Vector3(0f, y, LaserZ), Quaternion.Identity, new Vector3(length, 0.03f, 0.03f)).CastShadows = false;
        for (int i = 1; i <= 2; i++)
            kit.Prop("Laser beam " + i, s_cube, p.LaserGlow, new Vector3(0f, y - 0.45f * i, LaserZ), Quaternion.Identity, new Vector3(length, 0.02f, 0.02f)).CastShadows = false;
        var laser = new GameObject("Laser", hall.Root.Transform) { Tag = PlayerCollision.LaserTag };
        laser.Transform.Position = new Vector3(0f, 0.7f, LaserZ);
        var trigger = laser.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(length, 1.4f, 0.1f);
        trigger.IsTrigger = true;
        hall.Lamp("Laser glow", hall.Frame.ToLocal(new Vector3(0f, y, LaserZ - 0.4f)), Palette.Danger, 0.9f, 4f);

        game.Complete();
        var points = game.Points;
        points.respawnPoint.AddRange(game.Level.Points("Respawn0", "Respawn1"));
        points.checkPoint.Add(gateGo);
        var script = game.AddScript<ReviveCheckChapter>();
        var chapterObject = points.GameObject;
        var revive = chapterObject.AddComponent<ReviveCheckRevive>();
        revive.pointManager = points;
        revive.gate = gate;
        script.reviveManager = revive;
        var hints = chapterObject.AddComponent<ReviveCheckHints>();
        hints.Enabled = false;
        script.popUpChapter = hints;

        var lit = s_gateLit;
        gate.done.AddListener(() => script.SaveData(1));
        gate.done.AddListener(() =>
        {
            foreach (var lamp in lamps) lamp.Material = lit;
            gateLight.Color = Rgba.FromHex("#9dffa0");
        });
    }

}

/// <summary>The check's chapter: controls on at once, the black screen away, the hint offer set and started.</summary>
public sealed class ReviveCheckChapter : ChapterManager
{
    protected override void Start()
    {
        base.Start();
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnControl(true);
            uiManager.ReturnBackScene();
        }
        if (EngineObject.Alive(popUpChapter))
        {
            popUpChapter!.SetPopUp(0, "H7", "CB0", "Callback0");
            popUpChapter.Enabled = true;
        }
    }
}

/// <summary>
/// The check's revive handler. A death before the gate re-arms it (the player is put back behind it, so the next
/// forward pass counts again); respawn point 1 lies past the gate, which stays spent.
/// </summary>
public sealed class ReviveCheckRevive : ReviveManager
{
    public CheckPoint? gate;

    public void Revive0()
    {
        gate?.SetDone(false);
        RespawnPlayer();
    }

    public void Revive1() => RespawnPlayer();
}

/// <summary>The check's hint pop-up: its one hint is a sprint.</summary>
public sealed class ReviveCheckHints : PopUpChapter
{
    public void Callback0() => Player.ins?.X2Speed();
}
