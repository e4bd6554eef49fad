using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.UI;

/// <summary>One caption on screen: its text, where the sound came from (if anywhere) and the seconds it has left.</summary>
public struct CaptionLine
{
    public string Text;
    public Vector3 Source;
    public bool HasSource;
    public float Remaining;
}

/// <summary>Where a caption's sound is, seen from the listener.</summary>
public enum CaptionDirection { None, Ahead, Left, Right, Behind }

/// <summary>
/// Captions of the sounds a player must not miss ("[heavy footsteps]", "[breathing]"), for players who play
/// without sound. Monsters and the audio code post a caption with <see cref="Show(string, Vector3, float)"/> when
/// they play a threat sound; the HUD's <see cref="CaptionView"/> shows the lines with an arrow toward the source.
/// A caption already on screen is refreshed instead of repeated, so posting it every step of a walk is fine and
/// allocates nothing. Lines count down in game time (a paused game keeps them) and go when their time is up.
/// Nothing is posted while the player has captions switched off.
/// </summary>
public sealed class Captions : IEngineSystem
{
    public const int MaxLines = 3;
    public const float DefaultSeconds = 3f;

    /// <summary>Captions of the game's named threat sounds.</summary>
    public const string Scream = "[scream]", MonsterAttack = "[monster attacks]", Giggle = "[bitter giggle]",
        HeavyFootsteps = "[heavy footsteps]", Breathing = "[breathing]", WaveWarning = "[warning siren]";

    private readonly CaptionLine[] _lines = new CaptionLine[MaxLines];
    private readonly GameEngine _engine;
    private int _count;

    private Captions(GameEngine engine) => _engine = engine;

    /// <summary>The captions of <paramref name="engine"/>, installed (service and countdown) on first use.</summary>
    public static Captions Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var c = engine.GetService<Captions>();
        if (c is not null) return c;
        c = new Captions(engine);
        engine.SetService(c);
        engine.AddSystem(c, SystemPhase.AfterUpdate, 500);
        return c;
    }

    /// <summary>Posts a caption for a sound at <paramref name="source"/> (world position) on the running engine.</summary>
    public static void Show(string text, Vector3 source, float seconds = DefaultSeconds)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is not null) Of(engine).Post(text, source, seconds);
    }

    /// <summary>Posts a caption for a sound with no place (music stings, the player's own body).</summary>
    public static void Show(string text, float seconds = DefaultSeconds)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is not null) Of(engine).Post(text, seconds);
    }

    /// <summary>The caption of a named sound of the game, or null for sounds that are no threat.</summary>
    public static string? ForNamedSound(string? name) => name switch
    {
        Constant.scream => Scream,
        Constant.killplayer => MonsterAttack,
        Constant.bittergiggleattack => Giggle,
        Constant.wavewarning => WaveWarning,
        _ => null,
    };

    /// <summary>Captions a named sound when it is a threat; the audio facade calls it for every named sound.</summary>
    public static void OnNamedSound(string? name)
    {
        var text = ForNamedSound(name);
        if (text is not null) Show(text);
    }

    /// <summary>Moves whenever a line comes, goes or changes text.</summary>
    public int Version { get; private set; }

    public int Count => _count;

    /// <summary>The players' switch; with none installed captions are on.</summary>
    public bool Enabled => _engine.GetService<DesktopSettings>()?.Captions ?? true;

    public ref readonly CaptionLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_count} captions.");
            return ref _lines[index];
        }
    }

    public void Post(string text, Vector3 source, float seconds = DefaultSeconds) => Add(text, source, true, seconds);

    public void Post(string text, float seconds = DefaultSeconds) => Add(text, default, false, seconds);

    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_lines);
        _count = 0;
        Version++;
    }

    /// <summary>Where line <paramref name="index"/>'s sound is relative to a listener at <paramref name="listener"/> facing <paramref name="forward"/>.</summary>
    public CaptionDirection DirectionOf(int index, Vector3 listener, Vector3 forward)
    {
        ref readonly var line = ref this[index];
        if (!line.HasSource) return CaptionDirection.None;
        var to = line.Source - listener;
        to.Y = 0f;
        forward.Y = 0f;
        if (to.LengthSquared() < 0.25f || forward.LengthSquared() < 1e-6f) return CaptionDirection.Ahead;
        to = Vector3.Normalize(to);
        forward = Vector3.Normalize(forward);
        float ahead = Vector3.Dot(to, forward);
        // Left-handed, Y up: the right of a forward (x, z) is (z, -x).
        float right = to.X * forward.Z - to.Z * forward.X;
        if (ahead > 0.7f) return CaptionDirection.Ahead;
        if (ahead < -0.7f) return CaptionDirection.Behind;
        return right > 0f ? CaptionDirection.Right : CaptionDirection.Left;
    }

    /// <summary>The direction of line <paramref name="index"/> from the live audio listener.</summary>
    public CaptionDirection DirectionFromListener(int index)
    {
        var listener = _engine.GetService<AudioSystem>()?.Listener;
        if (listener is null || listener.IsDestroyed) return this[index].HasSource ? CaptionDirection.Ahead : CaptionDirection.None;
        var t = listener.Transform;
        return DirectionOf(index, t.Position, t.Forward);
    }

    public void Run(SystemPhase phase, GameTime time)
    {
        float dt = time.DeltaTime;
        if (_count == 0 || dt <= 0f) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var line = _lines[r];
            line.Remaining -= dt;
            if (line.Remaining <= 0f) continue;
            _lines[w++] = line;
        }
        if (w != _count)
        {
            for (int i = w; i < _count; i++) _lines[i] = default;
            _count = w;
            Version++;
        }
    }

    private void Add(string text, Vector3 source, bool hasSource, float seconds)
    {
        if (string.IsNullOrEmpty(text) || !Enabled) return;
        if (!float.IsFinite(seconds) || seconds <= 0f) seconds = DefaultSeconds;
        if (hasSource && !(float.IsFinite(source.X) && float.IsFinite(source.Y) && float.IsFinite(source.Z))) hasSource = false;
        for (int i = 0; i < _count; i++)
        {
            ref var line = ref _lines[i];
            if (!string.Equals(line.Text, text, StringComparison.Ordinal)) continue;
            line.Remaining = MathF.Max(line.Remaining, seconds);
            line.Source = source;
            line.HasSource = hasSource;
            return;
        }
        if (_count == MaxLines)
        {
            // The line closest to leaving makes room.
            int oldest = 0;
            for (int i = 1; i < _count; i++) if (_lines[i].Remaining < _lines[oldest].Remaining) oldest = i;
            for (int i = oldest + 1; i < _count; i++) _lines[i - 1] = _lines[i];
            _count--;
        }
        _lines[_count++] = new CaptionLine { Text = text, Source = source, HasSource = hasSource, Remaining = seconds };
        Version++;
    }
}
