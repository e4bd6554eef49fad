/*
 * Builds the main menu in code: the audio sources, one canvas with its controller components, then
 * the button column, the settings card, the intro and the black fader. Build makes the components
 * first and passes them to helpers, which create the widgets and put them into the components'
 * fields. From there clicks run through MainSceneManager, MenuController, Setting,
 * LanguegeManager, CheckChapter and Intro, while labels are registered under their keys with one
 * shared MenuTexts. Order matters: services and textures come before the widgets, a chapter button
 * before its lock, and the fader last. The settings, intro and fader panels start inactive.
 */
using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The main menu: the game's name over the dark hallway, the column of buttons (continue, the three chapters with
/// the locks of chapters 2 and 3, settings, quit), the settings card, the picture-story intro of chapter 1 and the
/// black fader. Works with the mouse and the keyboard (arrows, Enter, Escape).
/// </summary>
public static class MainMenuScene
{
    public const string Name = Constant.MainScene;

    /// <summary>The music-box theme of the loading screen and the menu, and the intro's own bed (files under Audio/Music).</summary>
    public const string ThemeFile = "musicbox.ogg", IntroBedFile = "intro_bed.ogg";

    /// <summary>Rewarded advertisements that open chapter 2 and chapter 3 before they are reached.</summary>
    public const int Chapter2Ads = 3, Chapter3Ads = 5;

    /// <summary>The look sensitivity slider's range and first value.</summary>
    public const float SensitivityMin = 0.02f, SensitivityMax = 0.5f, SensitivityDefault = 0.15f;

    /// <summary>The intro's captions in the menu table, one per picture.</summary>
    public static readonly string[] IntroCaptionKeys = ["Intro1", "Intro2", "Intro3", "Intro4"];

    /// <summary>The captions as they read before the texts have loaded.</summary>
    public static readonly string[] IntroCaptions =
    [
        "Hollowlight was dug into the hill: a hotel, a theatre, rides under the rock.",
        "On its last night my little sister Mai went inside. She never came out.",
        "They closed it that same night and never opened it again.",
        "Twelve years later, a light came on in the entrance wing.",
    ];

    private static readonly Vector2 ColumnButton = new(560f, 78f);
    /// <summary>
    /// Offsets from the top left corner, with y negative downwards. Row n sits at ColumnTop - n *
    /// ColumnStep, so row 0 is at -340 and row 5 at -810; a step of 94 with buttons 78 high leaves
    /// a gap of 16.
    /// </summary>
    private const float ColumnX = 140f, ColumnTop = -340f, ColumnStep = 94f;
    /// <summary>
    /// The size of one row on the settings card. BuildSettings has a local function of the same
    /// name, so it must write MainMenuScene.Row to reach this field.
    /// </summary>
    private static readonly Vector2 Row = new(760f, 64f);

    /// <summary>
    /// Makes the whole scene in one pass. The canvas children are created from back to front:
    /// shade, side strip, column, settings, intro, fader. A new panel therefore belongs at the
    /// place in this order where it should be drawn.
    /// </summary>
    public static void Build(GameEngine engine, Scene scene)
    {
        MenuServices.Ensure(engine);
        // Both texture sets are registered before any widget takes a sprite from them: the circles
        // and the ring come from the first, the story pictures and the clock hand from the second.
        ProceduralTextures.RegisterAll(TextureLibrary.For(engine));
        MenuArt.RegisterAll(TextureLibrary.For(engine));
        MenuBackdrop.Build(engine, seed: 5);
        var log = engine.CreateLogger("MainScene");

        // The chapter loader is made with the menu; when the menu opens again, the first one stays.
        new GameObject("LoadChapter").AddComponent<LoadChapter>();

        var audio = AudioSystem.For(engine);
        var audioRoot = new GameObject("MenuAudio");
        // The loading screen's theme plays on; opened on its own (or back from a chapter) the menu starts it.
        var music = MenuMusic.Play(AudioClip.Load(Path.Combine(ContentPaths.Audio, "Music", ThemeFile), log), LoadingScreenScene.Name, Name)!;
        // The intro's music has a source of its own, so it can start and stop apart from the
        // theme. It loops because the player decides how long each picture stays, and it doesn't
        // play on awake because the menu opens without the intro.
        var bed = new GameObject("IntroMusic", audioRoot.Transform).AddComponent<AudioSource>();
        bed.Clip = AudioClip.Load(Path.Combine(ContentPaths.Audio, "Music", IntroBedFile), log);
        bed.Loop = true;
        bed.PlayOnAwake = false;
        bed.Output = audio.Mixer.FindGroup("Music");
        // One source plays the menu's clicks through the UI mixer group. It is also the source
        // handed to Setting as its sound audio, so the two uses affect each other.
        var sfxObject = new GameObject("MenuSfx", audioRoot.Transform);
        var sfx = sfxObject.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        sfx.Output = audio.Mixer.FindGroup("UI");
        var click = AudioClip.Load(Path.Combine(ContentPaths.Audio, "Sfx", "click_1.ogg"), log);

        var canvas = MenuKit.Canvas("MenuCanvas", 0);
        var root = canvas.Transform;
        // The controllers sit on the canvas object and not on the panels they switch. Deactivating
        // a panel therefore leaves its controller active and able to open the panel again.
        var navigator = canvas.GameObject.AddComponent<FocusNavigator>();
        var menu = canvas.GameObject.AddComponent<MainSceneManager>();
        var controller = canvas.GameObject.AddComponent<MenuController>();
        var setting = canvas.GameObject.AddComponent<Setting>();
        var languege = canvas.GameObject.AddComponent<LanguegeManager>();
        var intro = canvas.GameObject.AddComponent<Intro>();
        var texts = canvas.GameObject.AddComponent<MenuTexts>();
        menu.setting = setting;
        menu.languegeManager = languege;
        menu.intro = intro;
        // The menu and the settings share the theme's source, while the intro gets only its own
        // bed.
        menu.audioSource = music;
        intro.music = bed;
        setting.musicAudio = music;
        setting.soundAudio = sfx;
        controller.navigator = navigator;
        controller.intro = intro;
        controller.setting = setting;
        controller.languege = languege;
        // The click sound shared by the column, the locks and the settings. The clip can be null,
        // in which case the buttons still work and just stay silent.
        Action tap = () => { if (click is not null) sfx.PlayOneShot(click); };

        // The hallway shows through; the left side darkens under the column.
        MenuKit.Fill(MenuKit.Stretch("Shade", root), new Vector4(0f, 0f, 0f, 0.25f));
        // A strip down the left edge. The anchors span the full height, so a SizeDelta y of 0 adds
        // nothing to it, and x is the plain width of 860. The column, from 140 to 700, lies inside
        // it.
        var side = MenuKit.Node("Side", root);
        var sideRect = RectTransform.Of(side);
        sideRect.AnchorMin = Vector2.Zero; sideRect.AnchorMax = new Vector2(0f, 1f); sideRect.Pivot = Vector2.Zero;
        sideRect.SizeDelta = new Vector2(860f, 0f);
        MenuKit.Fill(side, new Vector4(0f, 0f, 0f, 0.55f));

        // ----- the main column -----
        var main = MenuKit.Stretch("Main", root);
        controller.mainPanel = main;
        var title = MenuKit.Label(main.Transform, "Title", "HOLLOWLIGHT", 124f, TextAnchor.MiddleLeft, MenuKit.Ink, display: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1200f, 160f), new Vector2(ColumnX, -90f));
        var tagline = MenuKit.Label(main.Transform, "Tagline", "the light does not reach every room", 32f, TextAnchor.MiddleLeft, MenuKit.Blood);
        texts.Add(tagline, "Tagline");
        tagline.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1200f, 50f), new Vector2(ColumnX + 6f, -245f));

        // Adds one button to the column. The name serves twice, as the object's name and as the
        // key of its text, so renaming a button also changes which text it looks up. Row 2, for
        // example, lands at -340 - 2 * 94 = -528.
        Button Column(string name, string label, int row, Action onClick)
        {
            var b = MenuKit.Button(main.Transform, name, label, new Vector2(0f, 1f), ColumnButton, new Vector2(ColumnX, ColumnTop - row * ColumnStep), onClick);
            b.OnClick.AddListener(tap);
            texts.Add(MenuKit.LabelOf(b), name);
            return b;
        }
        // Continue takes row 0, which is why the rows below start at 1.
        var continueButton = ContinueButton(main.Transform, menu, tap, texts);
        Column("Chapter1", "Chapter 1", 1, () => menu.Loadchapter(1));
        var chapter2 = Column("Chapter2", "Chapter 2", 2, () => menu.Loadchapter(2));
        var chapter3 = Column("Chapter3", "Chapter 3", 3, () => menu.Loadchapter(3));
        var settingsButton = Column("Settings", "Settings", 4, controller.OpenSettings);
        Column("Quit", "Quit", 5, menu.QuitGame);
        controller.settingsButton = settingsButton;
        // The locks are added once their buttons exist, since each cover is a child of its button.
        // Chapter 1 gets none and can be started from the first visit.
        ChapterLock(chapter2, "Chapter 2", PrefKeys.chapter2, Chapter2Ads, tap, texts);
        ChapterLock(chapter3, "Chapter 3", PrefKeys.chapter3, Chapter3Ads, tap, texts);
        navigator.Focus(continueButton);

        // The notice dot is a child of the Settings button, so it moves and hides with it. It
        // starts inactive, and MainSceneManager holds it through its circle field.
        var circle = MenuKit.Node("UpdateNotice", settingsButton.Transform);
        RectTransform.Of(circle).Place(new Vector2(1f, 0.5f), new Vector2(22f, 22f), new Vector2(-24f, 0f));
        var dot = MenuKit.Fill(circle, MenuKit.Blood);
        dot.Sprite = ProceduralTextures.UiCircle;
        circle.SetActive(false);
        menu.circle = circle;

        var hint = MenuKit.Label(main.Transform, "Keys", "Arrows move   Enter selects   Esc goes back", 24f, TextAnchor.MiddleLeft, MenuKit.Dim);
        texts.Add(hint, "Keys");
        hint.RectTransform.Place(new Vector2(0f, 0f), new Vector2(900f, 40f), new Vector2(ColumnX, 125f)); // above the banner strip

        BuildSettings(root, controller, setting, languege, menu, tap, texts);
        BuildIntro(root, intro, texts);

        // The black fader over everything: "TurnOn" is full black; it stays hidden until a chapter starts.
        var black = MenuKit.Stretch("BlackScreen", root);
        // Opaque and blocking, so that while the black is up the pointer can't press the buttons
        // beneath it.
        MenuKit.Fill(black, new Vector4(0f, 0f, 0f, 1f), blocks: true);
        // The fader's animation drives this group's alpha through CanvasFader, so the group, the
        // CanvasFader and the Animator must stay together on one object.
        black.AddComponent<CanvasGroup>().Alpha = 1f;
        black.AddComponent<CanvasFader>();
        var blackAnimator = black.AddComponent<Animator>();
        blackAnimator.Controller = HudAnimations.BlackFader();
        // Unscaled time keeps the fade running even when the game's time scale is zero.
        blackAnimator.UpdateMode = AnimatorUpdateMode.Unscaled;
        var loading = MenuKit.Label(black.Transform, "Loading", "Loading…", 28f, TextAnchor.MiddleCenter, MenuKit.Dim);
        texts.Add(loading, "Loading");
        loading.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900f, 50f), new Vector2(0f, 150f)); // above the banner strip
        loading.GameObject.SetActive(false);
        // This component sits on the black screen and not on the caption it switches: on the
        // caption, its first hide would deactivate the component too, and its LateUpdate could no
        // longer show the text again.
        var loadingCaption = black.AddComponent<ChapterLoadingCaption>();
        loadingCaption.caption = loading.GameObject;
        loadingCaption.intro = intro;
        black.SetActive(false);
        // The menu and the intro drive the same animator, so a state played by one replaces what
        // the other was playing.
        menu.blackSceneAnim = blackAnimator;
        intro.blackSceneAnim = blackAnimator;
    }

    // Continue names the chapter it goes on with, once one is stored ("Continue  ·  Chapter 2").
    private static Button ContinueButton(Transform parent, MainSceneManager menu, Action tap, MenuTexts texts)
    {
        // Zero stands for no stored chapter. The value is read once, while the scene is built, so
        // the label shows the progress as it was when the menu opened.
        int stored = Prefs.HasKey(Constant.currentChapter) ? Prefs.GetInt(Constant.currentChapter, 0) : 0;
        // Only a number from 1 to maxChapter is named. Zero, or a stored number beyond the last
        // chapter, falls back to plain "Continue".
        bool named = stored >= 1 && stored <= Constant.maxChapter;
        // The invariant culture keeps the digits plain, so the key matches the one the chapter's
        // own button uses: a stored 2 gives "Chapter2".
        string chapterKey = "Chapter" + stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var b = MenuKit.Button(parent, "Continue", named ? "Continue  ·  Chapter " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Continue",
            new Vector2(0f, 1f), ColumnButton, new Vector2(ColumnX, ColumnTop), menu.Continue);
        b.OnClick.AddListener(tap);
        // The first argument is the separator and the rest are keys, so the translated label is
        // put together just as the starting label above: "Continue", the dot, then the chapter.
        if (named) texts.Add(MenuKit.LabelOf(b), "  ·  ", "Continue", chapterKey);
        else texts.Add(MenuKit.LabelOf(b), "Continue");
        return b;
    }

    // A dark cover over the chapter button with the counter and the button that watches one advertisement.
    private static void ChapterLock(Button chapter, string label, string key, int totalAds, Action tap, MenuTexts texts)
    {
        // The cover fills the button and blocks the pointer, so a click on a locked chapter lands
        // on the cover and doesn't start the chapter.
        var cover = MenuKit.Stretch("Lock", chapter.Transform);
        MenuKit.Fill(cover, MenuKit.LockFill, blocks: true);
        var text = MenuKit.Label(cover.Transform, "Label", label + "  ·  locked", 28f, TextAnchor.MiddleLeft, MenuKit.Dim);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(28f, 0f);
        // The chapter button's name is the text key here as well, so the lock and the button
        // beneath it show the same translated chapter name.
        texts.Add(text, "  ·  ", chapter.Name, "Locked");
        // Placed on the chapter button and not on the cover, so it stays active when the cover is
        // hidden. It is added before the watch button, whose click calls its WatchAds.
        var lockChapter = chapter.GameObject.AddComponent<CheckChapter>();
        var watch = MenuKit.Button(cover.Transform, "WatchAds", "Watch ad", new Vector2(1f, 0.5f), new Vector2(250f, 60f), new Vector2(-9f, 0f), lockChapter.WatchAds, 26f);
        watch.OnClick.AddListener(tap);
        texts.Add(MenuKit.LabelOf(watch), "WatchAd");
        // Starts at zero watched, for example "0/3" for chapter 2. CheckChapter receives this
        // label, the preference key and the total below.
        var counter = MenuKit.Label(watch.Transform, "Counter", "0/" + totalAds, 26f, TextAnchor.MiddleRight, MenuKit.Pale);
        counter.RectTransform.Stretch();
        counter.RectTransform.OffsetMax = new Vector2(-16f, 0f);
        lockChapter.lockObj = cover;
        lockChapter.border = chapter.GetComponent<Image>();
        lockChapter.unlockSprite = null;
        lockChapter.text = counter;
        lockChapter.key = key;
        lockChapter.totalAds = totalAds;
    }

    /// <summary>
    /// Lays the card out from top to bottom with a running offset y, which the local functions Row
    /// and Check read and then lower. The order of the calls is thus the order on screen, and a row
    /// inserted in the middle pushes down all that follow.
    /// </summary>
    private static void BuildSettings(Transform root, MenuController controller, Setting setting, LanguegeManager languege, MainSceneManager menu, Action tap, MenuTexts texts)
    {
        var panel = MenuKit.Stretch("SettingsPanel", root);
        MenuKit.Fill(panel, new Vector4(0f, 0f, 0f, 0.72f), blocks: true);
        var card = MenuKit.Node("Card", panel.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f), new Vector2(880f, 980f), Vector2.Zero);
        MenuKit.Fill(card, new Vector4(0.03f, 0.035f, 0.045f, 0.96f), blocks: true);
        var title = MenuKit.Label(card.Transform, "Title", "Settings", 56f, TextAnchor.MiddleCenter, MenuKit.Ink, display: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760f, 90f), new Vector2(0f, -20f));
        texts.Add(title, "Settings");

        float y = -120f;
        // Adds a button row at the current y and moves y down by 76: the row's 64 plus a gap of
        // 12. Unlike in Check, the text key is passed apart from the object's name.
        Button Row(string name, string label, string key, Action onClick)
        {
            var b = MenuKit.Button(card.Transform, name, label, new Vector2(0.5f, 1f), MainMenuScene.Row, new Vector2(0f, y), onClick, 32f);
            b.OnClick.AddListener(tap);
            texts.Add(MenuKit.LabelOf(b), key);
            y -= 76f;
            return b;
        }
        // Adds a row with a check mark and returns the mark, not the button, because Setting and
        // LanguegeManager show and hide the mark. When the row is localized, its name is also its
        // text key.
        GameObject Check(string name, string label, Action onClick, bool localized = false)
        {
            var (b, check) = MenuKit.CheckRow(card.Transform, name, label, new Vector2(0f, y), MainMenuScene.Row, onClick);
            b.OnClick.AddListener(tap);
            // Each language keeps its own name whatever the language chosen.
            if (localized) texts.Add(MenuKit.LabelOf(b), name);
            y -= 76f;
            return check;
        }

        var english = Check("LanguageEnglish", "English", () => languege.SetLanguege(0));
        var vietnamese = Check("LanguageVietnamese", "Tiếng Việt", () => languege.SetLanguege(1));
        english.SetActive(false);
        vietnamese.SetActive(false);
        // The marks stand in the order of the numbers passed to SetLanguege: 0 for English, 1 for
        // Vietnamese. A new language needs the same position in both. Both marks start hidden, so
        // none looks chosen before LanguegeManager sets one.
        languege.icons = [english, vietnamese];
        setting.iconCheckSound = Check("Sound", "Sound", () => setting.SetSound(true), localized: true);
        setting.iconCheckMusic = Check("Music", "Music", () => setting.SetMusic(true), localized: true);

        var label = MenuKit.Label(card.Transform, "SensitivityLabel", "Look sensitivity", 32f, TextAnchor.MiddleLeft, MenuKit.Ink);
        texts.Add(label, "Sensitivity");
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760f, 50f), new Vector2(0f, y));
        y -= 52f;
        setting.slider = SensitivitySlider(card.Transform, y);
        // The slider's new value is dropped here, as SetSensitivity takes no argument. The
        // listener is added after the slider has its starting value, so building the card doesn't
        // trigger it.
        setting.slider.OnValueChanged.AddListener(_ => menu.SetSensitivity());
        y -= 70f;

        Row("RateGame", "Rate the game", "RateGame", () => setting.OpenStore());
        // A line for the store's address, empty and hidden at first. With y at -622 after the rate
        // row, it sits at -614, and the extra 24 below moves the next row to -646, so the space is
        // kept even while the line is hidden.
        var address = MenuKit.Label(card.Transform, "StoreAddress", string.Empty, 22f, TextAnchor.MiddleCenter, MenuKit.Pale);
        address.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 30f), new Vector2(0f, y + 8f));
        address.GameObject.SetActive(false);
        setting.storeAddressText = address;
        y -= 24f;
        controller.moreSettingsButton = Row("MoreSettings", "More settings  (M)", "MoreSettings", () => setting.OpenMoreSettings());
        Row("Back", "Back  (Esc)", "Back", controller.CloseSettings);
        // Last, so the hidden button leaves no gap between the others.
        var update = Row("UpdateGame", "Update available", "Update", () => setting.OpenStore());
        update.GameObject.SetActive(false);
        setting.Update = update.GameObject;

        // The panel is handed over and then deactivated once its contents are complete;
        // MenuController opens and closes it from here on.
        controller.settingsPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the slider from plain nodes: a track, a fill and a handle, each of the moving parts
    /// inside a stretched area of its own. The Slider component gets the rectangles of the fill and
    /// the handle and positions them from its value.
    /// </summary>
    private static Slider SensitivitySlider(Transform card, float y)
    {
        var go = MenuKit.Node("Sensitivity", card);
        RectTransform.Of(go).Place(new Vector2(0.5f, 1f), new Vector2(760f, 22f), new Vector2(0f, y - 10f));
        MenuKit.Fill(go, new Vector4(1f, 1f, 1f, 0.12f), blocks: true);
        var area = MenuKit.Stretch("Fill Area", go.Transform);
        var fill = MenuKit.Stretch("Fill", area.Transform);
        MenuKit.Fill(fill, MenuKit.Blood);
        var handleArea = MenuKit.Stretch("Handle Area", go.Transform);
        var handle = MenuKit.Node("Handle", handleArea.Transform);
        // The handle is 44 high on a track of 22, so it stands out above and below and is easier
        // to grab.
        RectTransform.Of(handle).Place(new Vector2(0f, 0.5f), new Vector2(30f, 44f), Vector2.Zero);
        MenuKit.Fill(handle, MenuKit.Ink);
        var slider = go.AddComponent<Slider>();
        slider.MinValue = SensitivityMin;
        slider.MaxValue = SensitivityMax;
        slider.FillRect = RectTransform.Of(fill);
        slider.HandleRect = RectTransform.Of(handle);
        // Set after the range, and without raising OnValueChanged, so the starting value doesn't
        // count as a change by the player. The value 0.15 on 0.02 to 0.5 puts the handle about 27
        // percent along.
        slider.SetValueWithoutNotify(SensitivityDefault);
        return slider;
    }

    /// <summary>
    /// Builds the intro panel and fills the fields of Intro, IntroCaptions and ClockHandView. The
    /// panel is opaque black, so the menu doesn't show through while a picture fades or where a
    /// picture leaves the edges free.
    /// </summary>
    private static void BuildIntro(Transform root, Intro intro, MenuTexts texts)
    {
        var panel = MenuKit.Stretch("Intro", root);
        MenuKit.Fill(panel, new Vector4(0f, 0f, 0f, 1f), blocks: true);
        var picture = MenuKit.Stretch("Picture", panel.Transform);
        var image = MenuKit.Fill(picture, Vector4.One);
        image.Sprite = MenuArt.Story[0];
        // Keeps the picture's proportions on any window shape; the panel's black fills what is
        // left over.
        image.PreserveAspect = true;
        // The clips of PictureFade address the alpha with an empty path, meaning the animator's
        // own object, so the group and the CanvasFader must stay beside the Animator.
        picture.AddComponent<CanvasGroup>().Alpha = 1f;
        picture.AddComponent<CanvasFader>();
        var animator = picture.AddComponent<Animator>();
        animator.Controller = PictureFade();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;

        var band = MenuKit.Node("CaptionBand", panel.Transform);
        var bandRect = RectTransform.Of(band);
        bandRect.AnchorMin = Vector2.Zero; bandRect.AnchorMax = new Vector2(1f, 0f); bandRect.Pivot = new Vector2(0.5f, 0f);
        bandRect.SizeDelta = new Vector2(0f, 170f);
        MenuKit.Fill(band, new Vector4(0f, 0f, 0f, 0.65f));
        var caption = MenuKit.Label(band.Transform, "Caption", MainMenuScene.IntroCaptions[0], 40f, TextAnchor.MiddleCenter, MenuKit.Ink);
        caption.RectTransform.Stretch();
        // Insets of 320 on both sides keep the text centred and clear of the Next button, which
        // takes up 240 plus a margin of 60 at the right, leaving 20 between them.
        caption.RectTransform.OffsetMax = new Vector2(-320f, 0f);
        caption.RectTransform.OffsetMin = new Vector2(320f, 0f);
        // Gets the same label that Intro holds as its text, along with the keys and the table to
        // translate them. The keys must stay in the order of the pictures.
        var captions = panel.AddComponent<IntroCaptions>();
        captions.intro = intro;
        captions.text = caption;
        captions.captions = MainMenuScene.IntroCaptionKeys;
        captions.texts = texts;

        // The clock in the corner; its hand turns a quarter back with every picture.
        var face = MenuKit.Node("Clock", panel.Transform);
        RectTransform.Of(face).Place(new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(60f, -60f));
        MenuKit.Fill(face, new Vector4(0.05f, 0.04f, 0.04f, 0.85f)).Sprite = ProceduralTextures.UiCircle;
        var rim = MenuKit.Stretch("Rim", face.Transform);
        MenuKit.Fill(rim, new Vector4(0.7f, 0.66f, 0.58f, 0.9f)).Sprite = ProceduralTextures.UiRing;
        var hand = MenuKit.Stretch("TimeKeeper", face.Transform);
        var handImage = MenuKit.Fill(hand, Vector4.One);
        handImage.Sprite = MenuArt.Hand[0];
        // The view holds the hand's image and its set of sprites, while Intro gets the same
        // object's rectangle as its timeKeeper.
        var view = hand.AddComponent<ClockHandView>();
        view.image = handImage;
        view.quarters = MenuArt.Hand;

        var next = MenuKit.Button(panel.Transform, "Next", "Next  (Enter)", new Vector2(1f, 0f), new Vector2(240f, 74f), new Vector2(-60f, 48f), intro.NextIntro);
        // Skip goes straight to LoadScene, leaving out the remaining pictures.
        var skip = MenuKit.Button(panel.Transform, "Skip", "Skip  (Esc)", new Vector2(1f, 1f), new Vector2(200f, 64f), new Vector2(-60f, -60f), intro.LoadScene, 30f);
        texts.Add(MenuKit.LabelOf(next), "Next");
        texts.Add(MenuKit.LabelOf(skip), "Skip");

        // The spread makes a new collection, so a change to the intro's list of pictures doesn't
        // reach the shared one in MenuArt.
        intro.sprites = [.. MenuArt.Story];
        intro.image = image;
        intro.text = caption;
        intro.intro = panel;
        intro.introAnimator = animator;
        intro.timeKeeper = RectTransform.Of(hand);
        panel.SetActive(false);
    }

    // "NextIntro": the new picture comes up out of the black.
    private static AnimatorController PictureFade()
    {
        const float seconds = 0.8f;
        // Holds full alpha in a loop, so the picture stays visible for as long as the player looks
        // at it.
        var shown = new AnimationClip("Shown", 0.1f, loop: true);
        shown.Float("", CanvasFader.AlphaProperty).Add(0f, 1f, KeyInterpolation.Linear).Add(0.1f, 1f, KeyInterpolation.Linear);
        // The clip and its state take their name from Intro.NextIntroState, so the name is kept in
        // one place. Alpha rises evenly from 0 to 1, reaching 0.5 after 0.4 seconds.
        var fade = new AnimationClip(Intro.NextIntroState, seconds);
        fade.Float("", CanvasFader.AlphaProperty).Add(0f, 0f, KeyInterpolation.Linear).Add(seconds, 1f, KeyInterpolation.Linear);
        var c = new AnimatorController("IntroPicture");
        var shownState = c.AddState("Shown", shown);
        var fadeState = c.AddState(Intro.NextIntroState, fade);
        // The first picture starts in this state, fully visible and without a fade.
        c.DefaultState = shownState;
        // An exit time of 1 waits for the whole fade, and a duration of 0 switches without
        // blending. The fade ends at alpha 1 and Shown begins at 1, so the change can't be seen.
        fadeState.AddTransition(shownState).WithExitTime(1f).WithDuration(0f);
        return c;
    }
}
