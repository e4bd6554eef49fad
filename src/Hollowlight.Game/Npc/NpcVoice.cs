using Hollowlight.Engine;
using Hollowlight.Engine.Audio;

namespace Hollowlight.Game.Npc;

/// <summary>
/// A character's voice in 3D: the scream and attack animations call <see cref="Growl"/> by name, so the growl comes
/// from where the character stands. Without a source or a clip it stays silent (and still receives the call).
/// </summary>
public sealed class NpcVoice : Behaviour
{
    public AudioSource? source;
    public AudioClip? growl;
    public float volume = 1f;

    /// <summary>Caption posted with the growl when the player can hear it (null: none).</summary>
    public string? caption;

    public void Growl()
    {
        if (source is null || source.IsDestroyed || growl is null) return;
        source.PlayOneShot(growl, volume);
        if (caption is not null) NpcCaption.Post(caption, Transform.Position, source.MaxDistance);
    }
}
