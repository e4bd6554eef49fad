using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Audio;

/// <summary>
/// The music-box theme of the loading screen and the menu: one looping source that lives across the change from
/// the loading screen to the menu (the tune goes on, it does not start over) and goes when any other scene opens,
/// which brings its own music. The player's music switch ("isMusic") silences it.
/// </summary>
public sealed class MenuMusic : Behaviour
{
    public const string ObjectName = "MenuMusic";

    public AudioSource? source;

    private readonly List<string> _scenes = new();
    private Action<Scene>? _onLoaded;

    /// <summary>The theme's source, started with <paramref name="clip"/> on the mixer's Music group if it is not playing already; it stays through <paramref name="scenes"/>.</summary>
    public static AudioSource? Play(AudioClip? clip, params string[] scenes)
    {
        var engine = GameEngine.Current;
        var existing = EngineObject.FindObjectOfType<MenuMusic>();
        var music = existing ?? Create(engine);
        foreach (var s in scenes)
            if (!music._scenes.Contains(s)) music._scenes.Add(s);
        var src = music.source!;
        if (src.Clip is null && clip is not null) src.Clip = clip;
        src.Volume = Prefs.GetInt(Constant.isMusic, 1) > 0 ? 1f : 0f;
        // Made inside a scene's build it starts when it wakes; an existing one picks up where it was.
        if (existing is null) src.PlayOnAwake = src.Clip is not null;
        else if (src.Clip is not null && src.IsActiveAndEnabled && !src.IsPlaying) src.Play();
        return src;
    }

    private static MenuMusic Create(GameEngine engine)
    {
        GameMix.Install(engine);
        var go = new GameObject(ObjectName);
        var src = go.AddComponent<AudioSource>();
        src.Loop = true;
        src.PlayOnAwake = false;
        src.Output = AudioSystem.For(engine).Mixer.FindGroup("Music");
        var music = go.AddComponent<MenuMusic>();
        music.source = src;
        DontDestroyOnLoad(go);
        return music;
    }

    protected override void OnEnable()
    {
        var scenes = GameEngine.Current.Scenes;
        scenes.SceneLoaded += _onLoaded ??= OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (_onLoaded is not null) GameEngine.Current.Scenes.SceneLoaded -= _onLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_scenes.Contains(scene.Name)) return;
        source?.Stop();
        Destroy(GameObject);
    }
}
