using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Navigation;

namespace Hollowlight.Game.Npc;

/// <summary>
/// Plays a character's footsteps from its own 3D audio source as its agent covers ground: one step every
/// <see cref="strideLength"/> metres, alternating through <see cref="stepClips"/> with a little pitch wander, so a
/// running monster thunders and a standing one is silent. A breathing or humming loop, if given, plays all the time
/// from a second source.
/// </summary>
public sealed class NpcFootsteps : Behaviour
{
    public NavMeshAgent? agent;
    public AudioSource? steps;
    public AudioClip?[] stepClips = [];

    /// <summary>Metres between two footfalls.</summary>
    public float strideLength = 1.4f;

    /// <summary>Below this speed (m/s) the character is standing, not stepping.</summary>
    public float minSpeed = 0.4f;

    /// <summary>Pitch wander either side of 1.</summary>
    public float pitchWander = 0.06f;

    public float volume = 1f;

    /// <summary>Caption posted with each step the player can hear (null: none, for characters that are no threat).</summary>
    public string? caption;

    /// <summary>Footfalls played so far.</summary>
    public int Steps { get; private set; }

    private float _travelled;
    private int _next;
    private uint _seed = 0x9E3779B9u;

    protected override void Update()
    {
        if (agent is null || steps is null || stepClips.Length == 0) return;
        var v = agent.Velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (!agent.IsActiveAndEnabled || speed < minSpeed)
        {
            // The first step after standing still lands at once, not a stride later.
            _travelled = strideLength;
            return;
        }
        _travelled += speed * GameEngine.Current.Time.DeltaTime;
        if (_travelled < strideLength) return;
        _travelled -= strideLength;
        if (_travelled > strideLength) _travelled = 0f;
        var clip = stepClips[_next++ % stepClips.Length];
        _seed = _seed * 1664525u + 1013904223u;
        float r = (_seed >> 8) / 16777216f * 2f - 1f;
        steps.Pitch = 1f + r * pitchWander;
        steps.PlayOneShot(clip, volume);
        Steps++;
        if (caption is not null) NpcCaption.Post(caption, Transform.Position, steps.MaxDistance);
    }
}
