using Bemla;
using Bemla.Model;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;

namespace Hollowlight.Game.Audio;

/// <summary>Builds the gameplay scene's audio object: the facade, its music source and the sound-cue controller with its pool.</summary>
public static class GameAudioRig
{
    /// <summary>
    /// Adds the facade to <paramref name="root"/> with a "Music" child source on the mixer's Music group and a
    /// <see cref="SoundController"/> (with its <see cref="ObjectPool"/>) reading <paramref name="database"/>. Call it
    /// inside a build (<see cref="GameEngine.BeginBuild"/>) or a template so everything is wired before it wakes.
    /// <paramref name="manager"/>, when given, is the facade to wire (a subclass already on <paramref name="root"/>).
    /// </summary>
    public static AudioManager Build(GameObject root, SoundControllerData database, IReadOnlyList<AudioClip?> music,
        AudioMixer? mixer = null, ConversationAudio? voice = null, Random? random = null, AudioManager? manager = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(database);
        GameMix.Install(GameEngine.Current);
        root.AddComponent<ObjectPool>();
        var controller = root.AddComponent<SoundController>();
        controller.database = database;
        controller.random = random;
        var musicObject = new GameObject("Music", root.Transform);
        var source = musicObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Output = mixer?.FindGroup("Music");
        manager ??= root.AddComponent<AudioManager>();
        manager.musicAudio = source;
        manager.soundController = controller;
        manager.conversationAudio = voice;
        manager.clips = [.. music];
        return manager;
    }
}
