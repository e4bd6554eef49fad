using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>
/// A built HUD: the canvas, its hub and every panel and control, by role. The object names are stable (see
/// <see cref="HudNames"/>), so content and input code can also find them with <c>Transform.Find</c>.
/// </summary>
public sealed class Hud
{
    /// <summary>
    /// The properties are null until the builder assigns them, whatever their non-nullable types
    /// promise, so an instance is ready for use only once HudBuilder.Build has returned it.
    /// </summary>
    internal Hud() { }

    public GameObject Root { get; internal set; } = null!;
    public Canvas Canvas { get; internal set; } = null!;
    /// <summary>
    /// Assigned before any panel is built, because the panel steps take their button listeners from
    /// it.
    /// </summary>
    public UIManager Manager { get; internal set; } = null!;
    /// <summary>
    /// Assigned before the first button is made: HudBuilder.Bind adds an entry here for each button
    /// it binds.
    /// </summary>
    public KeyLabels KeyLabels { get; internal set; } = null!;

    // Touch controls
    public InputControl Controls { get; internal set; } = null!;
    public CameraInputHandle LookArea { get; internal set; } = null!;
    /// <summary>
    /// Typed as the general Joystick, though the builder puts a FixedJoystick here; InputControl
    /// gets the same instance and the hub gets its GameObject.
    /// </summary>
    public Joystick Joystick { get; internal set; } = null!;
    public Button JumpButton { get; internal set; } = null!;
    /// <summary>
    /// Sits on the same object as JumpButton and reports press and release apart, which one click
    /// event could not do.
    /// </summary>
    public PointerTrigger JumpTrigger { get; internal set; } = null!;
    public Button SprintButton { get; internal set; } = null!;
    /// <summary>
    /// The same image as InputControl.DissableSprint; its object is inactive after the build.
    /// </summary>
    public Image SprintGauge { get; internal set; } = null!;
    public GameObject SprintFx { get; internal set; } = null!;
    public Button PickUpButton { get; internal set; } = null!;

    /// <summary>The pick-up behaviour on <see cref="PickUpButton"/> (what a tap and the pick-up key select through).</summary>
    public Hollowlight.Game.Items.PickUp PickUp { get; internal set; } = null!;

    /// <summary>The ring at the view centre shown while the pick-up button is.</summary>
    public GameObject CrosshairSensor { get; internal set; } = null!;
    /// <summary>
    /// Hangs under Controls and not under PlayerControl, so hiding the walking panel does not hide
    /// it.
    /// </summary>
    public Button DroneButton { get; internal set; } = null!;
    public Button TeleportButton { get; internal set; } = null!;
    public Button PauseButton { get; internal set; } = null!;
    public Button HudToggleButton { get; internal set; } = null!;

    // Panels
    public Objective Objective { get; internal set; } = null!;
    public Conversation Conversation { get; internal set; } = null!;
    public ItemUiManager ItemBar { get; internal set; } = null!;
    public PopUp PopUp { get; internal set; } = null!;
    public Complete Complete { get; internal set; } = null!;
    /// <summary>
    /// Reached through Complete.popUp; it is a sibling of CompleteScreen and not its child.
    /// </summary>
    public GameObject EndPanel { get; internal set; } = null!;
    public GameObject DeadPanel { get; internal set; } = null!;
    public Pause PausePanel { get; internal set; } = null!;
    /// <summary>
    /// Lives on the HudToggleButton object, so it is active only while that button is.
    /// </summary>
    public Tool Tool { get; internal set; } = null!;
    public ControlPanel ControlPanel { get; internal set; } = null!;
    public GameObject TutorialDroneControl { get; internal set; } = null!;
    public Tutorial Tutorial { get; internal set; } = null!;
    public Button TutorialTeleportButton { get; internal set; } = null!;
    /// <summary>
    /// Its object also carries the Animator that the hub receives as blackSceneAnim.
    /// </summary>
    public CanvasFader BlackScreen { get; internal set; } = null!;
    public CanvasFader CompleteScreen { get; internal set; } = null!;

    // Panel buttons
    public Button ReviveButton { get; internal set; } = null!;
    public Button NoThankButton { get; internal set; } = null!;
    public Button ResumeButton { get; internal set; } = null!;
    /// <summary>
    /// Shares its object name with EndMainMenuButton, so use these properties, or search below the
    /// right panel, to tell the two apart.
    /// </summary>
    public Button PauseMainMenuButton { get; internal set; } = null!;

    /// <summary>The pause card's button that opens the full settings screen.</summary>
    public Button PauseSettingsButton { get; internal set; } = null!;

    /// <summary>Captions of threat sounds, over the subtitles.</summary>
    public CaptionView CaptionView { get; internal set; } = null!;

    /// <summary>The player's subtitle choices on the conversation panel.</summary>
    public SubtitleSettings SubtitleSettings { get; internal set; } = null!;
    public Button WatchAdsButton { get; internal set; } = null!;
    public Button ContinueButton { get; internal set; } = null!;
    public Button EndMainMenuButton { get; internal set; } = null!;
    public Button TutorialOkButton { get; internal set; } = null!;
    public Button ControlPanelButton { get; internal set; } = null!;

    /// <summary>The boat panel's move (G) and stop (B) buttons; the boat's content binds them.</summary>
    public Button BoatMoveButton { get; internal set; } = null!;
    public Button BoatStopButton { get; internal set; } = null!;

    /// <summary>Shows or hides the stick and the round buttons by the on-screen-controls setting.</summary>
    public TouchControlsVisibility TouchControls { get; internal set; } = null!;

    /// <summary>The key prompts shown in the corner while the round buttons are hidden.</summary>
    public KeyPromptStrip KeyPrompts { get; internal set; } = null!;

    /// <summary>The dot at the view's centre while the mouse is captured.</summary>
    public GameObject CrosshairDot { get; internal set; } = null!;

    /// <summary>Places the subtitle band for the screen and the touch controls.</summary>
    public SubtitleLayout SubtitleLayout { get; internal set; } = null!;

    /// <summary>The drone camera's frame and range line, on the drone control panel.</summary>
    public DroneView DroneView { get; internal set; } = null!;

    /// <summary>"Taken: ..." under the view's centre after a pick-up.</summary>
    public PickupToast PickupToast { get; internal set; } = null!;

    /// <summary>The drone's first-use callout and its watcher.</summary>
    public DroneHint DroneHint { get; internal set; } = null!;

    /// <summary>The play options' pieces: the veil, story mode, the hint tiers, the journal.</summary>
    public PlayHudParts Play { get; internal set; } = null!;

    /// <summary>Every button of the HUD, in build order.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>
    /// Buttons exposes this very list as a read-only view and not a copy, so a button that Bind
    /// appends shows up there at once.
    /// </summary>
    internal readonly List<Button> _buttons = new();
}

/// <summary>The names of the HUD's objects.</summary>
public static class HudNames
{
    public const string Root = "HUD";
    public const string Controls = "Controls";
    public const string CrosshairDot = "CrosshairDot";
    public const string DroneHint = "DroneHint";
    public const string LookArea = "LookArea";
    public const string Joystick = "Joystick";
    public const string JoystickHandle = "Handle";
    public const string PlayerControl = "PlayerControl";
    public const string DroneControl = "DroneControl";
    public const string BoatControl = "BoatControl";
    public const string JumpButton = "JumpButton";
    public const string SprintButton = "SprintButton";
    public const string SprintGauge = "SprintGauge";
    public const string SprintFx = "SprintFx";
    public const string PickUpButton = "PickUpButton";
    public const string DroneButton = "DroneButton";
    public const string TeleportButton = "TeleportButton";
    public const string PauseButton = "PauseButton";
    public const string HudToggle = "HudToggle";
    public const string ItemBar = "ItemBar";
    public const string Objective = "Objective";
    public const string ObjectiveLine = "ObjectiveLine";
    public const string Conversation = "Conversation";
    public const string Subtitle = "Subtitle";
    public const string PopUp = "PopUp";
    public const string PopUpNotice = "PopUpNotice";
    public const string PopUpPanel = "PopUpPanel";
    public const string WatchAdsButton = "WatchAdsButton";
    public const string ContinueButton = "ContinueButton";
    public const string ControlPanel = "ControlPanel";
    public const string ControlPanelButton = "ControlPanelButton";
    public const string TutorialDroneControl = "TutorialDroneControl";
    public const string TutorialOkButton = "TutorialOkButton";
    public const string TutorialTeleportButton = "TutorialTeleportButton";
    public const string CrosshairSensor = "CrosshairSensor";
    public const string CompleteScreen = "CompleteScreen";
    public const string DeadPanel = "DeadPanel";
    public const string ReviveButton = "ReviveButton";
    public const string NoThankButton = "NoThankButton";
    public const string PausePanel = "PausePanel";
    public const string ResumeButton = "ResumeButton";
    public const string PauseSettingsButton = "SettingsButton";
    public const string VideoNote = "VideoNote";
    /// <summary>
    /// Given to two buttons, one on the pause card and one on the end card.
    /// </summary>
    public const string MainMenuButton = "MainMenuButton";
    public const string EndPanel = "EndPanel";
    public const string BlackScreen = "BlackScreen";
    /// <summary>
    /// Each button made through HudBuilder.Bind has a child of this name, so search from the button
    /// and not from the HUD's root.
    /// </summary>
    public const string KeyLabel = "KeyLabel";
    public const string BoatMoveButton = "BoatMoveButton";
    public const string BoatStopButton = "BoatStopButton";
    public const string NeedleDial = "NeedleDial";
}
