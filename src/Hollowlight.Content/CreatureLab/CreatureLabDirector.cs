using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using EngineKey = Hollowlight.Engine.Key;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// Plays the lab's characters the way chapter scripts would (every move by index, every trigger by name): the
/// route monster's round, the guide pacing and waving, the jester smashing its pane, the alien sitting and pressing
/// its button, the hanging alien, the green monster's lunges, and the chase. A death is undone after the panel has
/// shown: the player is back at the hub and the chasing monster back in its cage, ready for another try.
/// </summary>
public sealed class CreatureLabDirector : Behaviour
{
    public Hud? hud;
    public Vector3 respawn;
    public BanbigControl? routeMonster, chaseMonster;
    public DadadooControl? guide;
    public JesterControl? jester;
    public Glass? glass;
    public AlienControl? alien, hangingAlien;
    public MeshRenderer? button;
    public GreenMonster? green;
    public DroneController? drone;

    /// <summary>Stations the keys 1 to 9, 0, - and = jump the player to (position, yaw in degrees).</summary>
    public readonly List<(Vector3 Position, float Yaw)> stations = new();

    /// <summary>Runs after a death is undone, so the other areas can put their rides and games back.</summary>
    public SceneEvent Respawned { get; } = new();

    private static readonly EngineKey[] s_stationKeys =
    {
        EngineKey.Digit1, EngineKey.Digit2, EngineKey.Digit3, EngineKey.Digit4, EngineKey.Digit5, EngineKey.Digit6,
        EngineKey.Digit7, EngineKey.Digit8, EngineKey.Digit9, EngineKey.Digit0, EngineKey.Minus, EngineKey.Equals,
    };

    /// <summary>Seconds from a death to the respawn.</summary>
    public float respawnDelay = 5f;

    /// <summary>Seconds between the monster's scream and its first stride.</summary>
    public const float ChaseWindUp = 1.2f;

    private bool _chaseArmed = true, _respawning;
    private readonly Material _buttonLit = new("Button lit") { BaseColor = Rgba.FromHex("#9dffa0"), Emission = Rgba.FromHex("#9dffa0"), Unlit = true };
    private Material? _buttonOff;

    // The rounds loop for the whole scene: each pause is made once and reused.
    private static readonly Dictionary<float, WaitForSeconds> s_waits = new();

    private static WaitForSeconds Wait(float seconds)
    {
        lock (s_waits)
        {
            if (!s_waits.TryGetValue(seconds, out var w)) s_waits[seconds] = w = new WaitForSeconds(seconds);
            return w;
        }
    }

    /// <summary>Times the chase has started.</summary>
    public int Chases { get; private set; }

    protected override void Start()
    {
        drone?.StartEngine();
        UIManager.ins?.ReturnBackScene();
        _buttonOff = button?.Material;
        if (routeMonster is not null) StartCoroutine(Round(routeMonster, 1.5f, screamAt: 2));
        if (guide is not null) StartCoroutine(GuideRound(guide));
        if (jester is not null) StartCoroutine(JesterRound(jester));
        if (alien is not null) StartCoroutine(AlienRound(alien));
        if (hangingAlien is not null) StartCoroutine(HangRound(hangingAlien));
        if (green is not null)
        {
            green.Attack();
            StartCoroutine(GreenRound(green));
        }
    }

    protected override void Update()
    {
        if (Hollowlight.Engine.Input.GetKeyDown(EngineKey.C)) StartChase();
        var player = Player.ins;
        for (int i = 0; i < stations.Count && i < s_stationKeys.Length; i++)
        {
            if (!Hollowlight.Engine.Input.GetKeyDown(s_stationKeys[i]) || player is null || player.isDie) continue;
            player.PlayerTeleport(stations[i].Position, Quaternions.Euler(0f, stations[i].Yaw, 0f));
            player.SetVerticalValue(0f);
        }
        if (player is null || !player.isDie || _respawning) return;
        _respawning = true;
        StartCoroutine(Respawn(player));
    }

    /// <summary>Lets the monster out of its cage (once until the next respawn).</summary>
    public void StartChase()
    {
        if (!_chaseArmed || chaseMonster is null || Player.ins is { isDie: true }) return;
        _chaseArmed = false;
        Chases++;
        StartCoroutine(ChaseIntro(chaseMonster));
    }

    private IEnumerator ChaseIntro(BanbigControl monster)
    {
        monster.animator?.SetTrigger(Constant.IsScream);
        var audio = AudioManager.ins;
        audio?.PLaySound("chase_sting");
        if (audio is { musicAudio: not null, clips.Count: > 1 }) audio.PlayMusic(1, 0.8f);
        yield return Wait(ChaseWindUp);
        monster.Chase();
    }

    private IEnumerator Respawn(Player player)
    {
        yield return Wait(respawnDelay);
        if (hud is not null) hud.DeadPanel.SetActive(false);
        HudAudio.Current.ResumeSound();
        if (chaseMonster is not null)
        {
            chaseMonster.isChase = false;
            chaseMonster.SetPosition(0);
        }
        player.isDie = false;
        player.PlayerTeleport(respawn, Quaternion.Identity);
        player.SetVerticalValue(0f);
        player.IsControl(true);
        var audio = AudioManager.ins;
        if (audio is { musicAudio: not null, clips.Count: > 0 }) audio.PlayMusic(0, 0.6f);
        _chaseArmed = true;
        _respawning = false;
        Respawned.Invoke();
    }

    private static IEnumerator Arrive(NpcControl npc)
    {
        while (npc.IsMoving) yield return null;
        yield return Wait(npc.turnCalmVelocity);
    }

    private static IEnumerator Round(NpcControl npc, float pause, int screamAt)
    {
        int count = npc.targetTransforms.Count;
        for (int i = 1; ; i = (i + 1) % count)
        {
            npc.MoveToTarget(i, true);
            yield return Arrive(npc);
            if (i == screamAt) npc.animator?.SetTrigger(Constant.IsScream);
            yield return Wait(pause);
        }
    }

    private static IEnumerator GuideRound(DadadooControl npc)
    {
        for (int i = 1; ; i ^= 1)
        {
            npc.MoveToTarget(i, true);
            yield return Arrive(npc);
            npc.animator?.SetBool(Constant.IsTakeKey, true);
            yield return Wait(2.5f);
            npc.animator?.SetBool(Constant.IsTakeKey, false);
            yield return Wait(2f);
        }
    }

    private IEnumerator JesterRound(JesterControl npc)
    {
        while (true)
        {
            npc.MoveToTarget(1, true);
            yield return Arrive(npc);
            if (glass is not null) npc.BreakGlass(glass);
            yield return Wait(3f);
            npc.isRun = true;
            npc.MoveToTarget(0, true);
            npc.isRun = false;
            yield return Arrive(npc);
            if (glass is not null) glass.GameObject.SetActive(true);
            yield return Wait(2f);
        }
    }

    private IEnumerator AlienRound(AlienControl npc)
    {
        while (true)
        {
            npc.animator?.SetBool(Constant.IsSit, true);
            yield return Wait(4f);
            npc.animator?.SetBool(Constant.IsSit, false);
            yield return Wait(1f);
            npc.MoveToTarget(1, true);
            yield return Arrive(npc);
            npc.OpenDoor();
            yield return Wait(0.4f);
            if (button is not null) button.Material = _buttonLit;
            yield return Wait(2f);
            if (button is not null && _buttonOff is not null) button.Material = _buttonOff;
            npc.MoveToTarget(0, true);
            yield return Arrive(npc);
        }
    }

    private static IEnumerator HangRound(AlienControl npc)
    {
        var ground = npc.Transform.Position;
        while (true)
        {
            npc.Transform.Position = ground + new Vector3(0f, 0.95f, 0f);
            npc.animator?.Play(Constant.Hang);
            yield return Wait(5f);
            // Letting go: the body falls the last metre while the clip bends the knees for the landing.
            npc.Transform.DoMove(ground, 0.4f).SetEase(Ease.InQuad);
            npc.animator?.Play(Constant.HangToIdle);
            yield return Wait(4f);
        }
    }

    private static IEnumerator GreenRound(GreenMonster monster)
    {
        while (true)
        {
            yield return Wait(6f);
            monster.OnConllisonDrone(Vector3.Zero);
        }
    }
}
