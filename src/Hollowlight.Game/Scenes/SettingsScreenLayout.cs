/*
 * Creates the settings screen's whole object tree in code: canvas, title, tabs, five pages, bottom
 * buttons and the rebinding prompt. OpenScreen calls Build, which hands the new root to Layout,
 * and then Show leaves one page active. The row helpers give a control a getter and a setter on
 * the settings object and add a refresher to a shared list. A change by the player runs the setter
 * and then RefreshAll, which reads the stored values back into the controls, so the settings stay
 * the single source of what is displayed. The settings and input fields must be assigned before
 * Layout, because the page builders capture them.
 */
using System.Globalization;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.UI;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Scenes;

/// <summary>The settings screen's layout: a dark full-screen page in 1920x1080 canvas units.</summary>
public sealed partial class SettingsScreen
{
    public const string RootName = "SettingsScreen";
    public const int SortOrder = 200;

    /// <summary>
    /// Distances are canvas units from the top left corner, so y values are negative going down.
    /// ControlX is a page position; inside a row it becomes ControlX - Left = 540. Rows repeat
    /// every 72 units and are drawn 64 high, which leaves a gap of 8.
    /// </summary>
    private const float Left = 140f, LabelWidth = 520f, ControlX = 680f, ControlWidth = 700f, RowHeight = 72f, FirstRowY = -290f;
    private static readonly Vector4 PageColor = new(0.012f, 0.016f, 0.024f, 1f);
    /// <summary>
    /// White at low alpha lightens what lies beneath, so a control stands out from its row and a
    /// track from its control.
    /// </summary>
    private static readonly Vector4 RowColor = new(1f, 1f, 1f, 0.035f);
    private static readonly Vector4 ControlFill = new(1f, 1f, 1f, 0.10f);
    private static readonly Vector4 TrackColor = new(1f, 1f, 1f, 0.16f);

    /// <summary>Names of the tab buttons, in page order.</summary>
    public static readonly string[] TabNames = ["DisplayTab", "AudioTab", "ControlsTab", "AccessibilityTab", "GameplayTab"];

    /// <summary>The button of each rebindable action, by action name.</summary>
    public IReadOnlyDictionary<string, Button> BindingButtons => _bindingButtons;
    /// <summary>
    /// Filled by BuildControls with one entry per action; the ordinal comparer makes lookups
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Button> _bindingButtons = new(StringComparer.Ordinal);

    /// <summary>Controls by the name of the row they sit in ("FieldOfView", "InvertY"...).</summary>
    public IReadOnlyDictionary<string, Selectable> Controls => _controls;
    /// <summary>
    /// Filled by Choice, ToggleRow and SliderRow. The row name is the key across all pages, so a
    /// reused name would replace the earlier control here without an error.
    /// </summary>
    private readonly Dictionary<string, Selectable> _controls = new(StringComparer.Ordinal);

    /// <summary>The symbol of the brightness picture; its colour follows the brightness as the scene's would.</summary>
    public Image? CalibrationSymbol { get; private set; }

    /// <summary>
    /// Returns with all five pages still active on top of each other; the caller must call Show to
    /// leave just one visible and one tab marked.
    /// </summary>
    private static SettingsScreen Build(GameEngine engine)
    {
        engine.BeginBuild();
        try
        {
            var root = new GameObject(RootName);
            var canvas = root.AddComponent<Canvas>();
            // The page is laid out for the whole reference: on a narrow (4:3) or banner-shortened screen it shrinks
            // to fit rather than losing its right-hand columns.
            canvas.ScaleMode = CanvasScaleMode.FitReference;
            canvas.ReferenceResolution = new Vector2(1920f, 1080f);
            canvas.SortOrder = SortOrder;
            var screen = root.AddComponent<SettingsScreen>();
            // Awake has not run inside the build: the layout needs the settings now.
            screen._settings = DesktopSettings.Of(engine);
            // Awake later assigns both fields again from the same calls, while the lambdas made in
            // Layout keep the settings object captured here. Controls and Close work on the same
            // object only as long as Of returns one instance per engine.
            screen._input = InputSystem.Of(engine);
            screen.Layout(root.Transform);
            // Arrows and Enter walk the screen's own controls; the screen handles Escape itself.
            root.AddComponent<FocusNavigator>();
            return screen;
        }
        finally
        {
            // In a finally block, so the engine leaves build mode even when the layout throws.
            engine.EndBuild();
        }
    }

    /// <summary>
    /// Runs once per screen. Tabs, pages and marks are matched by index, and the refreshers the
    /// builders add must all be in place before the closing RefreshAll.
    /// </summary>
    private void Layout(Transform root)
    {
        // The page takes every tap, so nothing under it (the HUD, the pause card) reacts while it is open.
        var page = Node("Page", root);
        RectTransform.Of(page).Stretch();
        // This image stays a raycast target, unlike those made by Panel, and that is how the page
        // takes the taps.
        page.AddComponent<Image>().Color = PageColor;

        var title = Label(root, "Title", UiText.Get("SettingsTitle", "SETTINGS"), HudStyle.TitleSize, HudStyle.DisplayFont, TextAnchor.MiddleLeft);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(800f, 100f), new Vector2(Left, -60f));

        // Must keep the order of TabNames and SettingsSection, since one index picks the name, the
        // label, the mark and the section to show. A new page needs an entry in all three and its
        // own _pages assignment below.
        string[] tabLabels = [UiText.Get("TabDisplay", "Display"), UiText.Get("TabAudio", "Audio"), UiText.Get("TabControls", "Controls"), UiText.Get("TabAccessibility", "Accessibility"), UiText.Get("TabGameplay", "Gameplay")];
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A lambda captures the loop variable itself, not its value. Without this copy every
            // tab would call Show with 5 after the loop, which is not a defined section and would
            // fall back to Display.
            int index = i;
            // Tabs are 330 wide and step by 350, leaving 20 between them; the fifth runs from 1540
            // to 1870, so a sixth would not fit in 1920.
            var tab = MakeButton(root, TabNames[i], tabLabels[i], new Vector2(0f, 1f), new Vector2(330f, 76f), new Vector2(Left + i * 350f, -180f), HudStyle.ButtonFill);
            tab.OnClick.AddListener(() => Show((SettingsSection)index));
            var mark = Node("Selected", tab.Transform);
            RectTransform.Of(mark).Place(new Vector2(0.5f, 0f), new Vector2(330f, 6f), Vector2.Zero);
            RectTransform.Of(mark).Pivot = new Vector2(0.5f, 0f);
            var markImage = mark.AddComponent<Image>();
            markImage.Color = HudStyle.Accent;
            // The mark lies on the tab button, so it must let taps through to it.
            markImage.RaycastTarget = false;
            // Show enables the mark of the current section and disables the others.
            _tabMarks[i] = markImage;
        }

        // The slots follow the numeric values of SettingsSection, because Show activates the page
        // whose index equals the section's value.
        _pages[0] = BuildDisplay(root);
        _pages[1] = BuildAudio(root);
        _pages[2] = BuildControls(root);
        _pages[3] = BuildAccessibility(root);
        _pages[4] = BuildGameplay(root);

        // Starts empty and is written by SetMessage with the result of a rebinding or a reset. It
        // sits outside the pages, so the text stays when the player changes tab.
        _message = Label(root, "Message", string.Empty, 28f, HudStyle.TextFont, TextAnchor.MiddleLeft);
        _message.RectTransform.Place(new Vector2(0f, 0f), new Vector2(640f, 84f), new Vector2(Left, 60f));
        _message.Wrap = true;
        _message.Color = HudStyle.Accent;

        var reset = MakeButton(root, "ResetButton", UiText.Get("ResetAll", "Reset all"), new Vector2(1f, 0f), new Vector2(300f, 84f), new Vector2(-480f, 60f), HudStyle.ButtonFill);
        reset.OnClick.AddListener(ResetAll);
        var back = MakeButton(root, "BackButton", UiText.Get("Back", "Back  (Esc)"), new Vector2(1f, 0f), new Vector2(300f, 84f), new Vector2(-140f, 60f), HudStyle.PrimaryButtonFill);
        back.OnClick.AddListener(Close);

        // Built last so that it covers the tabs, pages and buttons while a key is awaited.
        BuildPrompt(root);
        // Fills the value texts, switches, sliders and key names for the first time; the row
        // helpers create those texts empty.
        RefreshAll();
    }

    // ----- pages -----

    private GameObject BuildDisplay(Transform root)
    {
        var page = PageNode(root, "DisplayPage");
        var s = _settings;
        int row = 0;
        Choice(page, row++, "WindowMode", UiText.Get("RowWindow", "Window"), () => Describe(s.WindowMode), () => s.WindowMode = Next(s.WindowMode));
        Choice(page, row++, "Resolution", UiText.Get("RowResolution", "Resolution"), () => s.Width.ToString(CultureInfo.InvariantCulture) + " x " + s.Height.ToString(CultureInfo.InvariantCulture), () =>
        {
            var list = DesktopSettings.Resolutions;
            // A size that is not in the list gives -1, so the next step is entry 0; from the last
            // entry the remainder also wraps to 0. With four entries, index 3 leads to (3 + 1) % 4
            // = 0.
            int at = Array.FindIndex(list, r => r.Width == s.Width && r.Height == s.Height);
            var next = list[(at + 1) % list.Length];
            s.Width = next.Width;
            s.Height = next.Height;
        });
        Choice(page, row++, "Quality", UiText.Get("RowQuality", "Quality (next start)"), () => DescribeQuality(s.Quality), () => s.Quality = Next(s.Quality));
        SliderRow(page, row++, "FieldOfView", UiText.Get("RowFieldOfView", "Field of view"), DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, true,
            () => s.FieldOfView, v => s.FieldOfView = v, v => v.ToString("0", CultureInfo.InvariantCulture) + UiText.Get("Degrees", " deg"));
        // The setter rounds to steps of 0.05: 0.87 * 20 = 17.4, rounded to 17, is stored as 0.85.
        // The refresh that follows moves the handle to the stored value.
        SliderRow(page, row++, "Brightness", UiText.Get("RowBrightness", "Brightness"), DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness, false,
            () => s.Brightness, v => s.Brightness = MathF.Round(v * 20f) / 20f, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        // After five rows the counter is 5, so the picture takes the place right below Brightness.
        BuildCalibration(page.Transform, row);
        return page;
    }

    /// <summary>
    /// Places a black box and its hint side by side from the given row's position. For row 5 that
    /// is -290 - 360 - 4 = -654, and the 190 height takes the space of more than two rows.
    /// </summary>
    private void BuildCalibration(Transform page, int row)
    {
        var box = Node("Calibration", page);
        RectTransform.Of(box).Place(new Vector2(0f, 1f), new Vector2(420f, 190f), new Vector2(Left, RowY(row) - 4f));
        var black = box.AddComponent<Image>();
        black.Color = new Vector4(0f, 0f, 0f, 1f);
        black.RaycastTarget = false;
        var symbol = Node("Symbol", box.Transform);
        RectTransform.Of(symbol).Place(new Vector2(0.5f), new Vector2(120f), Vector2.Zero);
        RectTransform.Of(symbol).Pivot = new Vector2(0.5f);
        var disc = symbol.AddComponent<Image>();
        disc.Type = ImageType.Filled;
        disc.FillMethod = FillMethod.Radial360;
        disc.FillAmount = 0.75f;
        disc.RaycastTarget = false;
        CalibrationSymbol = disc;
        var hint = Label(page, "CalibrationHint", UiText.Get("CalibrationHint", "Raise the brightness until the symbol in the black box is barely visible, no further."), 30f, HudStyle.TextFont, TextAnchor.MiddleLeft);
        hint.RectTransform.Place(new Vector2(0f, 1f), new Vector2(760f, 190f), new Vector2(Left + 460f, RowY(row) - 4f));
        hint.Wrap = true;
        hint.Color = HudStyle.DimTextColor;
        // Equal red, green and blue keep the symbol grey at the level CalibrationLevel gives. As a
        // refresher it follows the brightness slider while it is dragged.
        _refreshers.Add(() =>
        {
            float level = DesktopSettings.CalibrationLevel(_settings.Brightness);
            disc.Color = new Vector4(level, level, level, 1f);
        });
    }

    private GameObject BuildAudio(Transform root)
    {
        var page = PageNode(root, "AudioPage");
        var s = _settings;
        // Volumes are stored just as the slider gives them, from 0 to 1; only the shown text is
        // rounded to a whole percentage.
        SliderRow(page, 0, "MasterVolume", UiText.Get("RowMasterVolume", "Master volume"), 0f, 1f, false, () => s.MasterVolume, v => s.MasterVolume = v, Percent);
        SliderRow(page, 1, "MusicVolume", UiText.Get("RowMusic", "Music"), 0f, 1f, false, () => s.MusicVolume, v => s.MusicVolume = v, Percent);
        SliderRow(page, 2, "SoundVolume", UiText.Get("RowSoundEffects", "Sound effects"), 0f, 1f, false, () => s.SoundVolume, v => s.SoundVolume = v, Percent);
        SliderRow(page, 3, "VoiceVolume", UiText.Get("RowVoices", "Voices"), 0f, 1f, false, () => s.VoiceVolume, v => s.VoiceVolume = v, Percent);
        return page;
    }

    private GameObject BuildControls(Transform root)
    {
        var page = PageNode(root, "ControlsPage");
        var s = _settings;
        // Stored in steps of 0.05, rounded the same way as the brightness.
        SliderRow(page, 0, "MouseSensitivity", UiText.Get("RowMouseSensitivity", "Mouse sensitivity"), DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, false,
            () => s.MouseSensitivity, v => s.MouseSensitivity = MathF.Round(v * 20f) / 20f, v => v.ToString("0.00", CultureInfo.InvariantCulture) + "x");
        ToggleRow(page, 1, "InvertY", UiText.Get("RowInvertY", "Invert mouse Y"), () => s.InvertY, v => s.InvertY = v);
        Choice(page, 2, "SprintMode", UiText.Get("RowSprintKey", "Sprint key"), () => s.SprintMode switch { SprintMode.Hold => UiText.Get("SprintHold", "Hold"), SprintMode.Toggle => UiText.Get("SprintToggle", "Toggle"), _ => UiText.Get("SprintTimed", "Timed sprint") }, () => s.SprintMode = Next(s.SprintMode));
        // Reads and writes through the ConflictPolicy property, which PressKey also consults, so a
        // change applies to the very next rebinding. Any value other than Swap reads as Refuse.
        Choice(page, 3, "KeyConflicts", UiText.Get("RowKeyInUse", "Key already in use"), () => ConflictPolicy == KeyConflictPolicy.Swap ? UiText.Get("KeySwap", "Swap keys") : UiText.Get("KeyRefuse", "Refuse"), () =>
            ConflictPolicy = ConflictPolicy == KeyConflictPolicy.Swap ? KeyConflictPolicy.Refuse : KeyConflictPolicy.Swap);

        // The actions in three columns of narrow rows under the options (room for every action the game and its
        // scenes define, with the buttons of the page still clear below them).
        var actions = _input.Map.Actions;
        // Clears the four option rows above: -290 - 4 * 72 - 12 = -590. Adding an option means
        // raising the 4.
        const float top = FirstRowY - 4 * RowHeight - 12f;
        const int columns = 3;
        const float columnWidth = 545f, gap = 25f, rowH = 48f, keyWidth = 255f;
        // Division rounded up: 20 actions give (20 + 2) / 3 = 7, so the columns hold 7, 7 and 6.
        // With no actions this is 0, but the loop that divides by it does not run.
        int perColumn = (actions.Count + columns - 1) / columns;
        for (int i = 0; i < actions.Count; i++)
        {
            // Declared inside the loop, so the click handler and the refresher below each keep
            // their own action's name.
            var action = actions[i].Name;
            // Fills one column from top to bottom before the next. With 7 per column, action 9
            // goes to column 1, row 2, at x = 140 + 570 = 710 and y = -590 - 96 = -686.
            int col = i / perColumn;
            int r = i - col * perColumn;
            var rowGo = Node("Bind" + action, page.Transform);
            RectTransform.Of(rowGo).Place(new Vector2(0f, 1f), new Vector2(columnWidth, rowH - 6f), new Vector2(Left + col * (columnWidth + gap), top - r * rowH));
            Panel(rowGo, RowColor);
            var label = Label(rowGo.Transform, "Label", DesktopSettingsKeys.DisplayName(action), 26f, HudStyle.TextFont, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch();
            label.RectTransform.OffsetMin = new Vector2(18f, 0f);
            var button = MakeButton(rowGo.Transform, "Key", string.Empty, new Vector2(1f, 0.5f), new Vector2(keyWidth, rowH - 14f), new Vector2(-8f, 0f), ControlFill);
            RectTransform.Of(button.GameObject).Pivot = new Vector2(1f, 0.5f);
            var text = button.GetComponentInChildren<Text>()!;
            // Two keys ("Enter / Num Enter") stay on one line.
            text.Wrap = false;
            text.FontSize = 26f;
            // Only starts the capture; the screen's Update picks up the key on a later frame and
            // passes it to PressKey.
            button.OnClick.AddListener(() => BeginRebind(action));
            _bindingButtons[action] = button;
            // Reads the bindings from the input map on each refresh, so a swap that changes two
            // actions updates both buttons.
            _refreshers.Add(() => text.Value = KeysText(action));
        }
        // Continues the bottom row, whose buttons stand 340 apart at -140, -480 and -820. Its
        // parent is this page, so it disappears with it.
        var resetKeys = MakeButton(page.Transform, "ResetKeysButton", UiText.Get("DefaultKeys", "Default keys"), new Vector2(1f, 0f), new Vector2(300f, 84f), new Vector2(-820f, 60f), HudStyle.ButtonFill);
        resetKeys.OnClick.AddListener(ResetKeys);
        return page;
    }

    private GameObject BuildAccessibility(Transform root)
    {
        var page = PageNode(root, "AccessibilityPage");
        var s = _settings;
        ToggleRow(page, 0, "Subtitles", UiText.Get("RowSubtitles", "Subtitles"), () => s.Subtitles, v => s.Subtitles = v);
        // The text key is built from the enum member's name, which is also the default text, so
        // renaming a member changes the key that is looked up. The background row below works the
        // same way.
        Choice(page, 1, "SubtitleSize", UiText.Get("RowSubtitleSize", "Subtitle size"), () => UiText.Get("Size" + s.SubtitleSize, s.SubtitleSize.ToString()), () => s.SubtitleSize = Next(s.SubtitleSize));
        Choice(page, 2, "SubtitleBackground", UiText.Get("RowSubtitleBackground", "Subtitle background"), () => UiText.Get("Band" + s.SubtitleBackground, s.SubtitleBackground.ToString()), () => s.SubtitleBackground = Next(s.SubtitleBackground));
        ToggleRow(page, 3, "Captions", UiText.Get("RowCaptions", "Captions of threat sounds"), () => s.Captions, v => s.Captions = v);
        ToggleRow(page, 4, "CameraShake", UiText.Get("RowCameraShake", "Camera shake"), () => s.CameraShake, v => s.CameraShake = v);
        ToggleRow(page, 5, "HeadBob", UiText.Get("RowHeadBob", "Head bob"), () => s.HeadBob, v => s.HeadBob = v);
        Choice(page, 6, "OnScreenControls", UiText.Get("RowOnScreenControls", "On-screen controls"), () => s.OnScreenControls switch
        {
            OnScreenControlsMode.Always => UiText.Get("ControlsAlways", "Always"),
            OnScreenControlsMode.Never => UiText.Get("ControlsNever", "Never"),
            _ => UiText.Get("ControlsAuto", "Auto (shown after a touch)"),
        }, () => s.OnScreenControls = Next(s.OnScreenControls));

        // A sample line in the chosen style.
        var band = Node("SubtitleSample", page.Transform);
        // The bottom edge at 150 keeps the sample just above the bottom buttons, which reach 60 +
        // 84 = 144.
        RectTransform.Of(band).Place(new Vector2(0.5f, 0f), new Vector2(1100f, 110f), new Vector2(0f, 150f));
        RectTransform.Of(band).Pivot = new Vector2(0.5f, 0f);
        var bandImage = Panel(band, HudStyle.Band);
        var sample = Label(band.Transform, "Text", UiText.Get("SubtitleSample", "Subtitles look like this."), HudStyle.SubtitleSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        sample.RectTransform.Stretch(16f);
        // Replaces the band's alpha and the text's size with the current settings, so the sample
        // previews a choice at once. With subtitles off the line stays but fades to 0.35 alpha.
        _refreshers.Add(() =>
        {
            bandImage.Color = HudStyle.Band with { W = s.SubtitleBandAlpha };
            sample.FontSize = s.SubtitleFontSize;
            sample.Color = s.Subtitles ? HudStyle.TextColor : HudStyle.DimTextColor with { W = 0.35f };
        });
        return page;
    }

    /// <summary>
    /// Creates the overlay once and leaves it hidden; BeginRebind writes its text and shows it, and
    /// PressKey or CancelCapture hides it again.
    /// </summary>
    private void BuildPrompt(Transform root)
    {
        var prompt = Node("RebindPrompt", root);
        RectTransform.Of(prompt).Stretch();
        // Covers the full screen and stays a raycast target, so the mouse cannot reach the
        // controls behind it during a capture.
        prompt.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.7f);
        var card = Node("Card", prompt.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f), new Vector2(900f, 300f), Vector2.Zero);
        RectTransform.Of(card).Pivot = new Vector2(0.5f);
        Panel(card, HudStyle.Card);
        var edge = Node("Accent", card.Transform);
        RectTransform.Of(edge).Place(new Vector2(0.5f, 1f), new Vector2(900f, 6f), Vector2.Zero);
        RectTransform.Of(edge).Pivot = new Vector2(0.5f, 1f);
        Panel(edge, HudStyle.Accent);
        _promptText = Label(card.Transform, "Text", string.Empty, HudStyle.BodySize + 6f, HudStyle.TextFont, TextAnchor.MiddleCenter);
        _promptText.RectTransform.Stretch(24f);
        _promptText.Wrap = true;
        prompt.SetActive(false);
        _prompt = prompt;
    }

    // ----- rows -----

    private static float RowY(int row) => FirstRowY - row * RowHeight;

    /// <summary>
    /// Makes the strip and caption shared by the three kinds of row; the caller adds its control to
    /// the returned object. The name becomes the object's name, and the callers also use it as the
    /// key in _controls.
    /// </summary>
    private GameObject RowNode(GameObject page, int row, string name, string label)
    {
        var go = Node(name, page.Transform);
        // The width is 540 + 700 + 220 = 1460, so a row spans 140 to 1600.
        RectTransform.Of(go).Place(new Vector2(0f, 1f), new Vector2(ControlX - Left + ControlWidth + 220f, RowHeight - 8f), new Vector2(Left, RowY(row)));
        Panel(go, RowColor);
        var text = Label(go.Transform, "Label", label, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleLeft);
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(LabelWidth, RowHeight - 8f), new Vector2(24f, 0f));
        text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        return go;
    }

    /// <summary>
    /// A row whose button steps through a list of values. The next action changes the setting and
    /// value turns it into text, so the row needs no knowledge of the type behind it.
    /// </summary>
    private void Choice(GameObject page, int row, string name, string label, Func<string> value, Action next)
    {
        var go = RowNode(page, row, name, label);
        var button = MakeButton(go.Transform, "Value", string.Empty, new Vector2(0f, 0.5f), new Vector2(ControlWidth, RowHeight - 20f), new Vector2(ControlX - Left, 0f), ControlFill);
        RectTransform.Of(button.GameObject).Pivot = new Vector2(0f, 0.5f);
        var text = button.GetComponentInChildren<Text>()!;
        // The setting must change before the refresh, or the button would show the old value. All
        // rows are refreshed because one setting can alter what another displays.
        button.OnClick.AddListener(() => { next(); RefreshAll(); });
        _controls[name] = button;
        _refreshers.Add(() => text.Value = "<   " + value() + "   >");
    }

    /// <summary>
    /// An on/off row. The Toggle sits on the 700 wide strip rather than on the small box, so a
    /// press anywhere along the strip flips it.
    /// </summary>
    private void ToggleRow(GameObject page, int row, string name, string label, Func<bool> get, Action<bool> set)
    {
        var go = RowNode(page, row, name, label);
        var box = Node("Toggle", go.Transform);
        RectTransform.Of(box).Place(new Vector2(0f, 0.5f), new Vector2(ControlWidth, RowHeight - 20f), new Vector2(ControlX - Left, 0f));
        RectTransform.Of(box).Pivot = new Vector2(0f, 0.5f);
        box.AddComponent<Image>().Color = ControlFill;
        var frame = Node("Box", box.Transform);
        RectTransform.Of(frame).Place(new Vector2(0f, 0.5f), new Vector2(44f), new Vector2(14f, 0f));
        RectTransform.Of(frame).Pivot = new Vector2(0f, 0.5f);
        Panel(frame, TrackColor);
        var check = Node("Check", box.Transform);
        // Centred in the frame: the 44 wide frame starts at 14 and the 32 wide mark at 14 + (44 -
        // 32) / 2 = 20.
        RectTransform.Of(check).Place(new Vector2(0f, 0.5f), new Vector2(32f), new Vector2(20f, 0f));
        RectTransform.Of(check).Pivot = new Vector2(0f, 0.5f);
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = HudStyle.Accent;
        checkImage.RaycastTarget = false;
        var state = Label(box.Transform, "State", string.Empty, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleLeft);
        state.RectTransform.Stretch();
        state.RectTransform.OffsetMin = new Vector2(80f, 0f);
        var toggle = box.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        toggle.OnValueChanged.AddListener(v => { set(v); RefreshAll(); });
        _controls[name] = toggle;
        _refreshers.Add(() =>
        {
            bool on = get();
            // Set without notifying, because the listener above calls RefreshAll and would
            // otherwise be triggered from within a refresh.
            toggle.SetIsOnWithoutNotify(on);
            checkImage.Enabled = on;
            state.Value = on ? UiText.Get("On", "On") : UiText.Get("Off", "Off");
        });
    }

    /// <summary>
    /// A row with a slider and its value as text. The min, max and whole arguments limit what the
    /// slider yields, set may round further, and format affects only the text.
    /// </summary>
    private void SliderRow(GameObject page, int row, string name, string label, float min, float max, bool whole, Func<float> get, Action<float> set, Func<float, string> format)
    {
        var go = RowNode(page, row, name, label);
        var area = Node("Slider", go.Transform);
        RectTransform.Of(area).Place(new Vector2(0f, 0.5f), new Vector2(ControlWidth - 180f, RowHeight - 20f), new Vector2(ControlX - Left, 0f));
        RectTransform.Of(area).Pivot = new Vector2(0f, 0.5f);
        var hit = area.AddComponent<Image>();
        // Fully transparent but still a raycast target: it catches presses over the full 52 units
        // of height, not just on the thin track.
        hit.Color = new Vector4(0f, 0f, 0f, 0f);
        var track = Node("Track", area.Transform);
        var trackRect = RectTransform.Of(track).Stretch();
        // Cuts 19 from the bottom and 19 from the top of the 52 high area, leaving a track 14
        // high.
        trackRect.OffsetMin = new Vector2(0f, 19f);
        trackRect.OffsetMax = new Vector2(0f, -19f);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = TrackColor;
        trackImage.RaycastTarget = false;
        var fill = Node("Fill", track.Transform);
        RectTransform.Of(fill).Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = HudStyle.Accent with { W = 0.8f };
        fillImage.RaycastTarget = false;
        var handle = Node("Handle", track.Transform);
        var handleRect = RectTransform.Of(handle);
        handleRect.SizeDelta = new Vector2(22f, 36f);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = HudStyle.TextColor;
        handleImage.RaycastTarget = false;
        var slider = area.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // The slider moves these two rectangles itself, so neither gets a fixed position here.
        slider.FillRect = RectTransform.Of(fill);
        slider.HandleRect = handleRect;
        var value = Label(go.Transform, "Value", string.Empty, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleRight);
        value.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200f, RowHeight - 8f), new Vector2(ControlX - Left + ControlWidth - 190f, 0f));
        value.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // Attached after the range is set, so configuring the slider cannot write a value into the
        // settings.
        slider.OnValueChanged.AddListener(v => { set(v); RefreshAll(); });
        _controls[name] = slider;
        _refreshers.Add(() =>
        {
            float v = get();
            // Shows what was stored, not what was dragged, so a rounding setter makes the handle
            // snap. Not notifying keeps the refresh from calling the setter again.
            slider.SetValueWithoutNotify(v);
            value.Value = format(v);
        });
    }

    // ----- pieces -----

    private string KeysText(string action)
    {
        if (_capturing == action) return "...";
        // An action missing from the map and one without bindings read the same; the order of the
        // tests means a is used only when it was found.
        if (!_input.Map.TryGetAction(action, out var a) || a.Bindings.Length == 0) return UiText.Get("NoKey", "no key");
        // At most two bindings are shown, and the length is tested before the second is read, so a
        // single binding is fine.
        var b = a.Bindings;
        string first = Keys.Label(b[0]);
        // Left and right Shift read the same; one label says it.
        return b.Length == 1 || Keys.Label(b[1]) == first ? first : first + "  /  " + Keys.Label(b[1]);
    }

    /// <summary>
    /// Rounds before the cast because a cast to int drops the fraction: 0.456 becomes 45.6, then
    /// 46%, where the cast alone would give 45%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Describe(WindowMode m) => m switch
    {
        WindowMode.Borderless => UiText.Get("WindowBorderless", "Borderless"),
        WindowMode.Fullscreen => UiText.Get("WindowFullscreen", "Fullscreen"),
        _ => UiText.Get("WindowWindowed", "Window"),
    };

    private static string DescribeQuality(Hollowlight.Engine.Rendering.DisplayQuality q) => UiText.Get("Quality" + q, q.ToString());

    /// <summary>
    /// Returns the following member in numeric order and wraps after the last: Gameplay, index 4 of
    /// 5, leads to 5 % 5 = 0, Display. An undefined value has index -1 and so yields the first
    /// member.
    /// </summary>
    private static T Next<T>(T value) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int at = Array.IndexOf(all, value);
        return all[(at + 1) % all.Length];
    }

    /// <summary>
    /// A bare full-size container with no image of its own, so it blocks no taps and Show can hide
    /// a page's whole content by deactivating one object.
    /// </summary>
    private static GameObject PageNode(Transform root, string name)
    {
        var page = Node(name, root);
        RectTransform.Of(page).Stretch();
        return page;
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        // Called for its effect on the new object, since the result is dropped; the callers go on
        // to place every node through its RectTransform.
        RectTransform.Of(go);
        return go;
    }

    /// <summary>
    /// For decoration only: with raycasts off, a panel lying over a control does not take its
    /// presses. Surfaces that must react add their Image directly instead.
    /// </summary>
    private static Image Panel(GameObject go, Vector4 color)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, string value, float size, string font, TextAnchor alignment)
        => HudBuilder.Label(parent, name, value, size, font, alignment);

    /// <summary>
    /// Leaves the click handler to the caller. The image stays a raycast target so the button can
    /// be pressed, and callers that change the caption find it with GetComponentInChildren, so keep
    /// a single Text inside.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Vector4 fill)
    {
        var go = Node(name, parent);
        RectTransform.Of(go).Place(anchor, size, position);
        go.AddComponent<Image>().Color = fill;
        var text = Label(go.Transform, "Label", label, HudStyle.ButtonTextSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(8f);
        return go.AddComponent<Button>();
    }
}
