using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The engine's first scene: the hallway in the dark behind the game's name, a thin loading bar, and the ads
/// manager, which lives on from here. <see cref="LoadingScene"/> opens the menu when the bar is full.
/// </summary>
public static class LoadingScreenScene
{
    public const string Name = "Loading";

    /// <summary>How full the bar is when the screen appears.</summary>
    public const float StartFill = 0.04f;

    public static void Build(GameEngine engine, Scene scene)
    {
        MenuServices.Ensure(engine);
        MenuArt.RegisterAll(TextureLibrary.For(engine));
        MenuBackdrop.Build(engine, seed: 3);

        new GameObject("ManagerAds").AddComponent<ManagerAds>();
        // The music-box theme starts here and plays on into the menu.
        MenuMusic.Play(AudioClip.Load(Path.Combine(ContentPaths.Audio, "Music", MainMenuScene.ThemeFile), engine.CreateLogger(Name)), Name, MainMenuScene.Name);

        var canvas = MenuKit.Canvas("LoadingCanvas", 0);
        var root = canvas.Transform;
        var texts = canvas.GameObject.AddComponent<MenuTexts>();
        var smoke = MenuKit.Stretch("Smoke", root);
        var smokeImage = MenuKit.Fill(smoke, new Vector4(1f, 1f, 1f, 0.4f));
        smokeImage.Sprite = MenuArt.Smoke;

        var title = MenuKit.Label(root, "Title", "HOLLOWLIGHT", 150f, TextAnchor.MiddleCenter, MenuKit.Ink, display: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1600f, 200f), new Vector2(0f, 90f));
        var tagline = MenuKit.Label(root, "Tagline", "the light does not reach every room", 34f, TextAnchor.MiddleCenter, MenuKit.Dim);
        texts.Add(tagline, "Tagline");
        tagline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1400f, 60f), new Vector2(0f, -20f));

        var track = MenuKit.Node("LoadingBar", root);
        RectTransform.Of(track).Place(new Vector2(0.5f, 0f), new Vector2(900f, 10f), new Vector2(0f, 150f));
        MenuKit.Fill(track, new Vector4(1f, 1f, 1f, 0.08f));
        var fill = MenuKit.Stretch("Fill", track.Transform);
        var bar = MenuKit.Fill(fill, MenuKit.Blood);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigins.Left;
        bar.FillAmount = StartFill;
        var caption = MenuKit.Label(root, "Caption", "Loading…", 28f, TextAnchor.MiddleCenter, MenuKit.Dim);
        texts.Add(caption, "Loading");
        caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900f, 50f), new Vector2(0f, 100f));

        var loading = new GameObject("LoadingScene").AddComponent<LoadingScene>();
        loading.image = bar;
        loading.language = loading.GameObject.AddComponent<LanguegeManager>();
    }
}
