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

    public void Growl()
    {
        if (source is not null && !source.IsDestroyed && growl is not null) source.PlayOneShot(growl, volume);
    }
}
