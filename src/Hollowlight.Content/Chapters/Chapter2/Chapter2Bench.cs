using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// Fixed spots of the show wing for <c>--bench</c>: the chapter as built, the player put at one view once the opening
/// (the lift ride, 5 s) is over, the hints off. "Chapter2BenchStart" stands at the foot of the lift looking up the
/// dark corridor to the Doctor; "Chapter2BenchBar" stands in the lit Starlight Bar with its guests at the tables and
/// the backbar in view (the busiest room); "Chapter2BenchChase" runs the chase through the tunnels looking back at
/// the monster, kept a dozen metres ahead of it all the way to the lift and round again.
/// </summary>
public static class Chapter2BenchScene
{
    public const string Start = "Chapter2BenchStart", Bar = "Chapter2BenchBar", Chase = "Chapter2BenchChase";

    public static void BuildStart(GameEngine engine, Scene scene) => Build(engine, scene, Chapter2BenchSpot.Spot.Start);

    public static void BuildBar(GameEngine engine, Scene scene) => Build(engine, scene, Chapter2BenchSpot.Spot.Bar);

    public static void BuildChase(GameEngine engine, Scene scene) => Build(engine, scene, Chapter2BenchSpot.Spot.Chase);

    private static void Build(GameEngine engine, Scene scene, Chapter2BenchSpot.Spot spot)
    {
        Chapter2Scene.Build(engine, scene);
        new GameObject("BenchSpot").AddComponent<Chapter2BenchSpot>().spot = spot;
    }
}

/// <summary>Puts the player at the bench's spot once the chapter's opening is over; in the chase, keeps it ahead of the monster, facing it.</summary>
public sealed class Chapter2BenchSpot : Behaviour
{
    public enum Spot { Start, Bar, Chase }

    /// <summary>Seconds from the first frame until the spot is taken (the opening is over).</summary>
    public const float At = 5.5f;

    /// <summary>How far ahead of the monster the chase keeps the player, metres.</summary>
    public const float Lead = 12f;

    public Spot spot;
    private float _clock;
    private bool _placed;
    private float _along;

    // The chase's way, from the exit corridor to the lift (the design's route).
    private static readonly Vector3[] s_route = [new(26f, 0f, 92f), new(28.6f, 0f, 90.25f), new(59.7f, 0f, 90.25f), new(59.7f, 0f, 127.7f), new(87.7f, 0f, 127.7f), new(87.7f, 0f, 141f)];

    private Chapter2? _script;

    protected override void Update()
    {
        // Found once: a search of the scene every frame would be the bench's own garbage.
        var script = _script ??= EngineObject.FindObjectOfType<Chapter2>();
        var player = Player.ins;
        if (script is null || player is null) return;
        // The ad network's consent dialog of a first run would hold the game at the lift: the bench agrees.
        if (Hollowlight.Game.Services.ManagerAds.ins is { Overlay.IsShowingConsent: true } ads) ads.Overlay.AnswerConsent(true);
        if (script.popUpChapter is { Enabled: true } hints)
        {
            hints.StopAllCoroutines();
            hints.Enabled = false;
        }
        _clock += Time.DeltaTime;
        if (_clock < At) return;
        if (!_placed) Place(script, player);
        if (spot == Spot.Chase) Run(script, player);
    }

    private void Place(Chapter2 script, Player player)
    {
        _placed = true;
        switch (spot)
        {
            case Spot.Start:
                player.PlayerTeleport(new Vector3(0f, 0f, 1f), Quaternions.Euler(0f, 0f, 0f));
                break;
            case Spot.Bar:
                Chapter2Tour.Stage(script);
                player.PlayerTeleport(new Vector3(20.6f, 0f, 33.4f), Quaternions.Euler(0f, -60f, 0f));
                break;
            default:
                Chapter2Tour.Stage(script);
                if (script.banbigControl is { } monster)
                {
                    monster.SetPosition(0);
                    monster.Chase();
                }
                break;
        }
    }

    // The player a lead ahead of where the monster is on the way, facing back at it; past the lift, round again.
    private void Run(Chapter2 script, Player player)
    {
        if (script.banbigControl is not { } monster) return;
        float monsterAlong = Nearest(monster.Transform.Position);
        _along = MathF.Max(_along, monsterAlong + Lead);
        if (_along >= Length)
        {
            monster.SetPosition(0);
            monster.Chase();
            _along = Lead;
        }
        var (at, forward) = OnRoute(_along);
        // Facing the monster where it can be seen, back down the way otherwise.
        var back = monster.Transform.Position - at;
        back.Y = 0f;
        var look = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : -forward;
        player.PlayerTeleport(at, Quaternions.LookRotation(look, Vector3.UnitY));
        player.isDie = false;
    }

    private static float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < s_route.Length; i++) sum += Vector3.Distance(s_route[i - 1], s_route[i]);
            return sum;
        }
    }

    private static float Nearest(Vector3 p)
    {
        float best = float.MaxValue, at = 0f, along = 0f;
        for (int i = 1; i < s_route.Length; i++)
        {
            var a = s_route[i - 1];
            var b = s_route[i];
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(new Vector3(p.X, 0f, p.Z) - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector3.Distance(new Vector3(p.X, 0f, p.Z), a + ab * t);
            if (d < best) { best = d; at = along + ab.Length() * t; }
            along += ab.Length();
        }
        return at;
    }

    private static (Vector3 At, Vector3 Forward) OnRoute(float distance)
    {
        for (int i = 1; i < s_route.Length; i++)
        {
            var leg = s_route[i] - s_route[i - 1];
            float length = leg.Length();
            if (distance <= length) return (s_route[i - 1] + leg * (distance / length), leg / length);
            distance -= length;
        }
        var last = s_route[^1] - s_route[^2];
        return (s_route[^1], Vector3.Normalize(last));
    }
}
