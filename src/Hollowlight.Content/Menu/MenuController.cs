using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The menu's panels: the main column, the settings card over it, and the intro over both. Escape closes the
/// settings, or skips the intro while it plays; the "MoreSettings" key opens the desktop settings screen when one is
/// hooked in.
/// </summary>
public sealed class MenuController : Behaviour
{
    public const string MoreSettingsAction = "MoreSettings";

    public GameObject? mainPanel;
    public GameObject? settingsPanel;
    public FocusNavigator? navigator;
    public Setting? setting;
    public LanguegeManager? languege;
    public Button? moreSettingsButton;
    public Button? settingsButton;
    public Intro? intro;

    private InputSystem? _input;

    protected override void Awake()
    {
        _input = InputSystem.Of(GameEngine.Current);
        if (!_input.Map.TryGetAction(MoreSettingsAction, out _)) _input.Map.Define(MoreSettingsAction, Key.M);
        navigator?.Cancelled.AddListener(Back);
        // Back from a chapter that held the mouse for looking: the menu wants the pointer.
        _input.State.CursorLock = CursorLockMode.None;
        _input.State.CursorVisible = true;
    }

    public void OpenSettings()
    {
        if (!EngineObject.Alive(settingsPanel)) return;
        settingsPanel!.SetActive(true);
        if (EngineObject.Alive(languege)) languege!.CheckLocalization();
    }

    public void CloseSettings()
    {
        if (!EngineObject.Alive(settingsPanel) || !settingsPanel!.ActiveSelf) return;
        settingsPanel.SetActive(false);
        // Back where the player left the column.
        if (EngineObject.Alive(navigator) && EngineObject.Alive(settingsButton)) navigator!.Focus(settingsButton);
    }

    /// <summary>Escape: closes the top panel; over the intro it is the Skip button, as a cutscene's Escape is.</summary>
    public void Back()
    {
        if (EngineObject.Alive(intro) && intro!.Playing) intro.LoadScene();
        else if (EngineObject.Alive(settingsPanel) && settingsPanel!.ActiveSelf) CloseSettings();
    }

    private Selectable? _focusBeforeMore;
    private bool _moreWasOpen;

    // The desktop settings screen covers the menu and takes the focus; when it closes, the focus goes back to the
    // control that opened it (More settings), not to the card's first row.
    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(navigator)) return;
        if (SettingsScreen.IsOpen)
        {
            // On the frame it opens the navigator still holds the control that opened it.
            if (!_moreWasOpen && navigator!.Current is { } opener) _focusBeforeMore = opener;
            _moreWasOpen = true;
            return;
        }
        if (_moreWasOpen)
        {
            _moreWasOpen = false;
            if (_focusBeforeMore is { IsDestroyed: false }) navigator!.Focus(_focusBeforeMore);
        }
        _focusBeforeMore = navigator!.Current;
    }

    protected override void Update()
    {
        bool hooked = Setting.openMoreSettings is not null;
        if (EngineObject.Alive(moreSettingsButton) && moreSettingsButton!.Interactable != hooked) moreSettingsButton.Interactable = hooked;
        if (hooked && EngineObject.Alive(setting) && _input!.Map.WasPressed(MoreSettingsAction, _input.State)) setting!.OpenMoreSettings();
    }
}

/// <summary>The caption under each intro picture, following the picture on display and the language.</summary>
public sealed class IntroCaptions : Behaviour
{
    public Intro? intro;
    public Text? text;
    public MenuTexts? texts;

    /// <summary>The caption's key in the menu table, one per picture.</summary>
    public string[] captions = [];
    private int _shown = -1, _version = -1;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(intro) || !EngineObject.Alive(text)) return;
        int i = intro!.index;
        int version = texts?.Version ?? 0;
        if (i == _shown && version == _version) return;
        _shown = i;
        _version = version;
        string key = (uint)i < (uint)captions.Length ? captions[i] : string.Empty;
        text!.Value = key.Length == 0 ? string.Empty : texts?.Get(key) ?? key;
    }
}

/// <summary>
/// Draws the clock hand: the canvas draws no rotated pictures, so the hand's z rotation picks one of the
/// pictures of the hand at each quarter turn.
/// </summary>
public sealed class ClockHandView : Behaviour
{
    public Image? image;

    /// <summary>The hand at 0, 90, 180 and 270 degrees about z.</summary>
    public string[] quarters = [];

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(image) || quarters.Length == 0) return;
        float z = Transform.LocalEulerAngles.Z % 360f;
        if (z < 0f) z += 360f;
        int q = (int)MathF.Round(z / 90f) % 4;
        var key = quarters[Math.Min(q, quarters.Length - 1)];
        if (!ReferenceEquals(image!.Sprite, key)) image.Sprite = key;
    }
}
