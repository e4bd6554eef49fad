using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The picture story played in the menu before chapter 1 while its content loads: one picture at a time behind a
/// short black fade, the clock hand moving a quarter turn back with every picture; after the last (or a skip) the
/// gameplay scene may open.
/// </summary>
public class Intro : Behaviour
{
    /// <summary>Seconds the black fader covers each change.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>The story pictures (texture keys), in order.</summary>
    public List<string> sprites = [];

    /// <summary>The picture widget.</summary>
    public Image? image;

    /// <summary>The caption widget.</summary>
    public Text? text;

    /// <summary>The picture on display.</summary>
    public int index;

    /// <summary>The black fader ("TurnOn").</summary>
    public Animator? blackSceneAnim;

    /// <summary>The intro's root object.</summary>
    public GameObject? intro;

    /// <summary>Plays "NextIntro" on every new picture.</summary>
    public Animator? introAnimator;

    /// <summary>The clock hand; turned by -90 degrees about its own z axis on every new picture.</summary>
    public RectTransform? timeKeeper;

    /// <summary>The animator state played when a new picture shows.</summary>
    public const string NextIntroState = "NextIntro";

    /// <summary>The intro's own quiet music bed: it starts with the first picture and fades out with the last.</summary>
    public AudioSource? music;

    /// <summary>Seconds the bed takes to fade out after the intro ends.</summary>
    public const float MusicFadeSeconds = 1.2f;

    private Coroutine? _sequence;
    private WaitForSeconds? _fade;

    /// <summary>True once the intro has ended (the last picture passed or skipped).</summary>
    public bool Ended { get; private set; }

    /// <summary>True from <see cref="StartIntro"/> until the intro has ended, its first black included.</summary>
    public bool Playing { get; private set; }

    /// <summary>Shows the first picture after a short black.</summary>
    public void StartIntro()
    {
        Ended = false;
        Playing = true;
        Black();
        index = 0;
        ShowPicture(0);
        _sequence = StartCoroutine(Opening());
        if (EngineObject.Alive(music))
        {
            music!.Volume = Prefs.GetInt(Constant.isMusic, 1) > 0 ? 1f : 0f;
            music.Play();
        }
    }

    /// <summary>The next picture, or the end of the intro after the last.</summary>
    public void NextIntro()
    {
        if (Ended) return;
        Black();
        index += 1;
        if (index < sprites.Count) _sequence = StartCoroutine(Turning());
        else LoadScene();
    }

    /// <summary>Ends the intro: black, then the gameplay scene may open.</summary>
    public void LoadScene()
    {
        if (Ended) return;
        Ended = true;
        Playing = false;
        Black();
        _sequence = StartCoroutine(Ending());
        if (EngineObject.Alive(music) && music!.IsPlaying) StartCoroutine(FadeMusic(music));
    }

    private static IEnumerator FadeMusic(AudioSource source)
    {
        float from = source.Volume;
        for (float t = 0f; t < MusicFadeSeconds; t += Time.UnscaledDeltaTime)
        {
            source.Volume = from * (1f - t / MusicFadeSeconds);
            yield return null;
        }
        source.Stop();
    }

    private IEnumerator Opening()
    {
        yield return Fade();
        Unblack();
        if (EngineObject.Alive(intro)) intro!.SetActive(true);
    }

    private IEnumerator Turning()
    {
        yield return Fade();
        if (EngineObject.Alive(timeKeeper))
        {
            var t = timeKeeper!.GameObject.Transform;
            var e = t.LocalEulerAngles;
            e = new Vector3(Positive(e.X), Positive(e.Y), Positive(e.Z) - 90f);
            t.LocalEulerAngles = e;
        }
        ShowPicture(index);
        if (EngineObject.Alive(introAnimator)) introAnimator!.Play(NextIntroState);
        Unblack();
    }

    private IEnumerator Ending()
    {
        yield return Fade();
        var loader = LoadChapter.ins;
        if (EngineObject.Alive(loader)) loader!.sceneAutoLoad = true;
    }

    private WaitForSeconds Fade() => _fade ??= new WaitForSeconds(FadeSeconds);

    private void ShowPicture(int i)
    {
        if (EngineObject.Alive(image) && (uint)i < (uint)sprites.Count) image!.Sprite = sprites[i];
    }

    private void Black()
    {
        if (!EngineObject.Alive(blackSceneAnim)) return;
        blackSceneAnim!.GameObject.SetActive(true);
        blackSceneAnim.Play(Constant.TurnOn);
    }

    private void Unblack()
    {
        if (EngineObject.Alive(blackSceneAnim)) blackSceneAnim!.GameObject.SetActive(false);
    }

    private static float Positive(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
