/*
 * Builds the gameplay HUD as a tree of objects under one canvas and returns a Hud that holds
 * references to its parts. Build settles the options and runs BuildTree between the engine's
 * BeginBuild and EndBuild. BuildTree calls one builder per section; they share the Hud, storing
 * what they make on it and reading what earlier ones left there, so their order matters. Links
 * that need several finished sections, above all the hub's fields, are set once the sections
 * exist. The small helpers at the end make the nodes, labels, cards and buttons, and Bind and
 * CardButton also record the buttons in the Hud's list.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>What a scene may choose about its HUD; the defaults suit the gameplay scene.</summary>
public sealed record HudOptions
{
    /// <summary>
    /// The chapter whose tables the panels resolve in; when given, its objective and conversation tables replace
    /// <see cref="ObjectiveTable"/> and <see cref="ConversationTable"/>, so the chapter names them once.
    /// </summary>
    public ChapterData? Chapter { get; init; }

    /// <summary>
    /// Has a default of its own, so a HUD built without a chapter still gets an objective table;
    /// ConversationTable is left at its type's default value instead.
    /// </summary>
    public TableReference ObjectiveTable { get; init; } = new(ChapterData.DefaultObjectiveTable);

    /// <summary>The conversation table until the chapter puts its own in.</summary>
    public TableReference ConversationTable { get; init; }
    /// <summary>
    /// Passed to the pop-up together with CallbackTable. Build does not take these two from the
    /// chapter, so a chapter with its own hints has to have them set here.
    /// </summary>
    public TableReference HintTable { get; init; } = new("Hints");
    public TableReference CallbackTable { get; init; } = new("HintButtons");

    /// <summary>Seconds a conversation line stays until a chapter changes it.</summary>
    public float ConversationSeconds { get; init; } = 3f;

    /// <summary>Counters of the item bar (one per counter id the chapter uses).</summary>
    public int ItemSlots { get; init; } = HudLayout.DefaultItemSlots;

    /// <summary>The voice player of the conversation panel; one is added to the panel when none is given.</summary>
    public ConversationAudio? Voice { get; init; }

    /// <summary>
    /// Applies to the one canvas that carries the HUD, so panels, touch controls and the black
    /// fader move together against other canvases when it changes.
    /// </summary>
    public int SortOrder { get; init; } = 10;
}

/// <summary>
/// Builds the gameplay HUD in one call: a canvas with the hub (<see cref="UIManager"/>), the touch controls, the
/// objective line, the subtitles, the item bar and every panel, laid out for a landscape screen (see
/// <see cref="HudLayout"/>), with every button bound to its input action and wired to the hub.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Needs a running engine, since it works on GameEngine.Current. With a null parent the HUD
    /// root is created without one.
    /// </summary>
    public static Hud Build(Transform? parent = null, HudOptions? options = null)
    {
        // Null options mean the defaults of HudOptions throughout.
        options ??= new HudOptions();
        // The chapter wins even if the caller set the two tables as well: options with a Chapter
        // and an ObjectiveTable of "X" are built with the chapter's table, not "X". The with
        // expression makes a copy, so the caller's record keeps its values.
        if (options.Chapter is { } chapter)
            options = options with { ObjectiveTable = chapter.objectiveTable, ConversationTable = chapter.conversationTable };
        // Kept in a local so that BeginBuild and EndBuild go to the same engine, whatever Current
        // returns by the time the build ends.
        var engine = GameEngine.Current;
        // Stands before the try: if opening the build fails, EndBuild is not called for a build
        // that never began.
        engine.BeginBuild();
        try
        {
            return BuildTree(parent, options);
        }
        finally
        {
            // Runs when a section builder throws too, so the engine is not left inside an open
            // build; the exception still reaches the caller.
            engine.EndBuild();
        }
    }

    /// <summary>
    /// Makes the root and its components, runs the section builders in the order their inputs need,
    /// then joins the sections to each other. A new section belongs after whatever it reads from
    /// hud and before the wiring that uses it.
    /// </summary>
    private static Hud BuildTree(Transform? parent, HudOptions o)
    {
        var hud = new Hud();
        var root = new GameObject(HudNames.Root, parent);
        hud.Root = root;
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The sizes and positions in HudLayout are in units of this reference canvas, which the
        // scale mode fits to the real screen.
        canvas.ReferenceResolution = HudLayout.ReferenceResolution;
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = o.SortOrder;
        hud.Canvas = canvas;
        // Has to exist before the first button is built, because Bind registers every key chip
        // with hud.KeyLabels.
        hud.KeyLabels = root.AddComponent<KeyLabels>();
        // Created early because the panel builders hook their buttons to it, but its fields are
        // filled in further down. Until then its methods must not be called, only handed out as
        // listeners.
        var ui = root.AddComponent<UIManager>();
        hud.Manager = ui;

        // Comes first: the conversation needs TouchControls, the prompts need the thumb buttons,
        // and the drone tutorial needs the InputControl made here.
        BuildControls(hud, root.Transform);
        // A negative slot count is taken as zero, which gives a bar without counters.
        BuildItemBar(hud, root.Transform, Math.Max(0, o.ItemSlots));
        BuildObjective(hud, root.Transform, o);
        // Leaves a SubtitleLayout on hud that BuildPrompts completes with the caption view made on
        // the next line; the three calls have to stay in this order.
        BuildConversation(hud, root.Transform, o);
        hud.CaptionView = CaptionView.Build(root.Transform, HudStyle.TextFont, HudStyle.BodySize);
        BuildPrompts(hud, root.Transform);
        hud.PickupToast = PickupToast.Build(root.Transform);
        BuildTopRight(hud, root.Transform);
        BuildPopUp(hud, root.Transform, o);
        BuildControlPanel(hud, root.Transform);
        BuildTutorialDrone(hud, root.Transform);
        BuildComplete(hud, root.Transform);
        BuildDeadPanel(hud, root.Transform);
        BuildPausePanel(hud, root.Transform);
        BuildBlackScreen(hud, root.Transform);

        // From here on the hub receives its parts. The assignments copy references as they stand,
        // so one moved above its builder would store null or fail on a missing button.
        ui.inputControl = hud.Controls;
        ui.cameraInputHandle = hud.LookArea;
        ui.joystick = hud.Joystick.GameObject;
        ui.itemUiManager = hud.ItemBar;
        ui.objective = hud.Objective;
        ui.conversation = hud.Conversation;
        ui.pauseIcon = hud.PauseButton.GameObject;
        ui.pause = hud.PausePanel;
        ui.popUp = hud.PopUp;
        ui.deadUI = hud.DeadPanel;
        ui.noThank = hud.NoThankButton.GameObject;
        ui.complete = hud.Complete;
        ui.tutorialDroneControl = hud.TutorialDroneControl;
        ui.controlPanel = hud.ControlPanel;
        // The Animator is found through the fader because BuildBlackScreen puts both on the same
        // object; splitting them would break this lookup.
        ui.blackSceneAnim = hud.BlackScreen.GetComponent<Animator>();
        // The callout's watcher is made in BuildPrompts, before the tutorial overlay exists, so
        // this link has to wait until now.
        hud.DroneHint.overlay = hud.TutorialDroneControl;
        hud.Complete.uIManager = ui;
        // Gathers pieces from three builders, hence its place here. The list is fixed: a new HUD
        // element that should vanish behind the completion screen has to be added to it. The
        // subtitles and captions are not in it.
        hud.Complete.hideWhileShown = [hud.Controls.GameObject, hud.Objective.GameObject, hud.ItemBar.GameObject, hud.PauseButton.GameObject,
            hud.HudToggleButton.GameObject, hud.KeyPrompts.GameObject];
        hud.Tool.UI = ui;
        // Receives the finished hud, so it runs after the sections are built and joined.
        hud.Play = PlayHud.Build(hud);
        return hud;
    }

    // ----- touch controls -----

    private static void BuildControls(Hud hud, Transform parent)
    {
        // The common parent of the look area, the joystick, the three mode panels, the shared
        // drone and teleport buttons and the crosshair pieces.
        var controlsGo = Stretch(HudNames.Controls, parent);
        var controls = controlsGo.AddComponent<InputControl>();
        hud.Controls = controls;
        var touch = controlsGo.AddComponent<TouchControlsVisibility>();
        hud.TouchControls = touch;

        // The look area lies under the right thumb's buttons: a drag that misses them turns the view.
        var look = Node(HudNames.LookArea, controlsGo.Transform);
        var lookRect = RectTransform.Of(look);
        // Anchors from the middle of the bottom edge to the top right corner, with no extra size,
        // cover the right half: on a canvas 1920 wide that is x from 960 to 1920, at any height.
        lookRect.AnchorMin = new Vector2(0.5f, 0f);
        lookRect.AnchorMax = Vector2.One;
        lookRect.SizeDelta = Vector2.Zero;
        lookRect.AnchoredPosition = Vector2.Zero;
        var lookImage = look.AddComponent<Image>();
        // Alpha 0 makes the image invisible, but it has to be there to catch the drags. That is
        // why RaycastTarget is not switched off here as it is on the decorative images.
        lookImage.Color = new Vector4(0f, 0f, 0f, 0f);
        hud.LookArea = look.AddComponent<CameraInputHandle>();

        var stick = Node(HudNames.Joystick, controlsGo.Transform);
        RectTransform.Of(stick).Place(Vector2.Zero, new Vector2(HudLayout.JoystickSize), HudLayout.JoystickCentre);
        Round(stick.AddComponent<Image>(), HudStyle.ThumbFill);
        var handle = Node(HudNames.JoystickHandle, stick.Transform);
        RectTransform.Of(handle).Place(new Vector2(0.5f), new Vector2(HudLayout.JoystickHandleSize), Vector2.Zero);
        var handleImage = Round(handle.AddComponent<Image>(), new Vector4(1f, 1f, 1f, 0.45f));
        // The handle must not take the touch itself: it lies over the stick, and the stick's
        // object is the one that carries the FixedJoystick.
        handleImage.RaycastTarget = false;
        var joystick = stick.AddComponent<FixedJoystick>();
        joystick.Handle = RectTransform.Of(handle);
        joystick.HandleRange = 0.8f;
        joystick.DeadZone = 0.08f;
        hud.Joystick = joystick;
        controls.joystick = joystick;

        // One full-size panel for each way of moving. They hold the buttons that belong to that
        // mode alone, so switching a panel switches its whole set.
        var playerPanel = Stretch(HudNames.PlayerControl, controlsGo.Transform);
        var dronePanel = Stretch(HudNames.DroneControl, controlsGo.Transform);
        var boatPanel = Stretch(HudNames.BoatControl, controlsGo.Transform);
        controls.playerControl = playerPanel;
        controls.droneControl = dronePanel;
        controls.boatControl = boatPanel;
        Badge(dronePanel.Transform, "DroneBadge", UiText.Get("DroneBadge", "DRONE"));
        // The 56 matches the height that Badge gives the label placed at the same BadgeTop; change
        // the two together.
        hud.DroneView = DroneView.Build(dronePanel.Transform, HudLayout.BadgeTop, 56f);
        Badge(boatPanel.Transform, "BoatBadge", UiText.Get("BoatBadge", "BOAT"));
        // The boat buttons get their input actions but no click listener in this class. Other code
        // reaches them through hud, as BuildPrompts does for the key prompts.
        hud.BoatMoveButton = Thumb(hud, boatPanel.Transform, HudNames.BoatMoveButton, UiText.Get("BoatGo", "GO"), InputActions.BoatGo, new Vector2(1f, 0f), HudLayout.BoatMoveCentre, HudLayout.BoatButtonSize);
        hud.BoatStopButton = Thumb(hud, boatPanel.Transform, HudNames.BoatStopButton, UiText.Get("BoatStop", "STOP"), InputActions.BoatStop, new Vector2(1f, 0f), HudLayout.BoatStopCentre, HudLayout.BoatButtonSize);
        // The HUD starts in walking mode: the player's panel stays active while the drone's and
        // the boat's wait switched off.
        dronePanel.SetActive(false);
        boatPanel.SetActive(false);

        // Shared anchor of the thumbs, so the centres in HudLayout count from the bottom right
        // corner and the buttons keep their distance from it on wider screens.
        var bottomRight = new Vector2(1f, 0f);
        hud.JumpButton = Thumb(hud, playerPanel.Transform, HudNames.JumpButton, UiText.Get("Jump", "JUMP"), InputActions.Jump, bottomRight, HudLayout.JumpCentre, HudLayout.JumpSize);
        // Jumping needs both the press and the release, which a click cannot tell apart, so a
        // PointerTrigger reports them as OnJump(true) and OnJump(false).
        hud.JumpTrigger = hud.JumpButton.GameObject.AddComponent<PointerTrigger>();
        hud.JumpTrigger.Down.AddListener(_ => controls.OnJump(true));
        hud.JumpTrigger.Up.AddListener(_ => controls.OnJump(false));
        controls.jump = hud.JumpButton.GameObject;

        hud.SprintButton = Thumb(hud, playerPanel.Transform, HudNames.SprintButton, UiText.Get("Sprint", "SPRINT"), InputActions.Sprint, bottomRight, HudLayout.SprintCentre, HudLayout.SprintSize);
        controls.sprint = hud.SprintButton.GameObject;
        hud.SprintButton.OnClick.AddListener(controls.OnSprint);
        var gauge = Node(HudNames.SprintGauge, hud.SprintButton.Transform);
        // A negative inset pushes the gauge out past the button by 8 on every side, so it shows as
        // a ring: a button 150 across gets a gauge 166 across.
        RectTransform.Of(gauge).Stretch(-8f);
        var gaugeImage = gauge.AddComponent<Image>();
        gaugeImage.Color = HudStyle.Accent with { W = 0.55f };
        // A radial fill starting at the top. Its amount is not set here; the image goes to the
        // controls as DissableSprint and begins hidden.
        gaugeImage.Type = ImageType.Filled;
        gaugeImage.FillMethod = FillMethod.Radial360;
        gaugeImage.FillOrigin = FillOrigins.RadialTop;
        gaugeImage.RaycastTarget = false;
        gauge.SetActive(false);
        hud.SprintGauge = gaugeImage;
        controls.DissableSprint = gaugeImage;
        var fx = Node(HudNames.SprintFx, hud.SprintButton.Transform);
        // Reaches 10 units further out than the gauge, so the glow still shows around it when both
        // are on.
        RectTransform.Of(fx).Stretch(-18f);
        Round(fx.AddComponent<Image>(), HudStyle.Accent with { W = 0.2f }).RaycastTarget = false;
        fx.SetActive(false);
        hud.SprintFx = fx;
        controls.sprintFx = fx;

        // The pick-up key is read by the walking player itself (while this button is shown), so the button is not
        // bound to it as well: one press, one pick-up. The chip still names the key.
        hud.PickUpButton = Thumb(hud, playerPanel.Transform, HudNames.PickUpButton, UiText.Get("PickUp", "PICK UP"), InputActions.PickUp, bottomRight, HudLayout.PickUpCentre, HudLayout.PickUpSize, pressedByKey: false);
        // The component sits on the button's own object, and the controls and hud share this one
        // instance.
        var pickUp = hud.PickUpButton.GameObject.AddComponent<Hollowlight.Game.Items.PickUp>();
        hud.PickUp = pickUp;
        controls.pickUp = pickUp;
        // This is the path of a tap. The key does not come through here, because the button was
        // built with pressedByKey false.
        hud.PickUpButton.OnClick.AddListener(pickUp.PickUpItem);
        var sensor = Node(HudNames.CrosshairSensor, controlsGo.Transform);
        RectTransform.Of(sensor).Place(new Vector2(0.5f), new Vector2(HudLayout.CrosshairSensorSize), Vector2.Zero);
        RectTransform.Of(sensor).Pivot = new Vector2(0.5f);
        Round(sensor.AddComponent<Image>(), HudStyle.Accent with { W = 0.35f }).RaycastTarget = false;
        // Follows the centre of the 3D view rather than that of the canvas, for the same reason as
        // the crosshair dot further down.
        sensor.AddComponent<ViewCentred>();
        sensor.SetActive(false);
        pickUp.CrosshairSensor = sensor;
        hud.CrosshairSensor = sensor;
        // Hidden from the start, after its listener and sensor are set; the references kept on hud
        // and the controls stay valid while it is off.
        hud.PickUpButton.GameObject.SetActive(false);

        // Hangs from the controls object and not from the player's panel, so it survives the
        // change of mode: the same button starts the flight and brings the player back. The
        // teleport button is placed the same way.
        hud.DroneButton = Thumb(hud, controlsGo.Transform, HudNames.DroneButton, UiText.Get("Drone", "DRONE"), InputActions.Drone, bottomRight, HudLayout.DroneCentre, HudLayout.DroneSize);
        hud.DroneButton.GameObject.SetActive(false);
        controls.drone = hud.DroneButton.GameObject;
        hud.DroneButton.OnClick.AddListener(controls.ToggleDrone);

        hud.TeleportButton = Thumb(hud, controlsGo.Transform, HudNames.TeleportButton, UiText.Get("Teleport", "TELEPORT"), InputActions.Teleport, bottomRight, HudLayout.TeleportCentre, HudLayout.TeleportSize);
        hud.TeleportButton.GameObject.SetActive(false);
        // Added to the button's own object, like PickUp, and handed to the controls as a component
        // rather than as an object.
        var teleport = hud.TeleportButton.GameObject.AddComponent<Teleport>();
        controls.teleport = teleport;
        hud.TeleportButton.OnClick.AddListener(teleport.OnTeleport);
        // The dot at the view's centre while the mouse looks (the banner shortens the canvas, not the 3D view).
        var dotHolder = Node(HudNames.CrosshairDot, controlsGo.Transform);
        RectTransform.Of(dotHolder).Place(new Vector2(0.5f), new Vector2(HudLayout.CrosshairDotSize), Vector2.Zero);
        RectTransform.Of(dotHolder).Pivot = new Vector2(0.5f);
        dotHolder.AddComponent<ViewCentred>();
        // The visible dot is a child, so that it can be switched off while the holder with
        // CrosshairDot and ViewCentred stays active. With the script on the dot itself, hiding the
        // dot would switch off the script as well.
        var dot = Node("Dot", dotHolder.Transform);
        RectTransform.Of(dot).Stretch();
        Round(dot.AddComponent<Image>(), HudStyle.TextColor with { W = 0.75f }).RaycastTarget = false;
        dot.SetActive(false);
        dotHolder.AddComponent<CrosshairDot>().dot = dot;
        hud.CrosshairDot = dot;

        // The thumbs that TouchControlsVisibility manages. Pause and the HUD toggle are built
        // later and are not in the list, nor is the look area; a new touch button has to be added
        // here to follow the others.
        foreach (var thumb in new GameObject[] { stick, hud.JumpButton.GameObject, hud.SprintButton.GameObject, hud.PickUpButton.GameObject,
            hud.DroneButton.GameObject, hud.TeleportButton.GameObject, hud.BoatMoveButton.GameObject, hud.BoatStopButton.GameObject })
            touch.Add(thumb);
        controlsGo.AddComponent<DesktopControls>().lookArea = hud.LookArea;
        var sprintKey = controlsGo.AddComponent<DesktopSprint>();
        sprintKey.inputControl = controls;
        sprintKey.sprintButton = hud.SprintButton;
    }

    // ----- item bar, objective, subtitles -----

    private static void BuildItemBar(Hud hud, Transform parent, int slots)
    {
        var bar = Node(HudNames.ItemBar, parent);
        var rect = RectTransform.Of(bar);
        // The bar is as tall as its slots, but never less than one: 3 slots give 3 steps, and 0
        // slots still give 1, so the rectangle does not collapse.
        rect.Place(Vector2.One, new Vector2(HudLayout.ItemSlotSize.X, Math.Max(1, slots) * HudLayout.ItemSlotStep), HudLayout.ItemBarTopRight);
        var manager = bar.AddComponent<ItemUiManager>();
        for (int i = 0; i < slots; i++)
        {
            // Invariant formatting keeps the names Item0, Item1 and so on the same under every
            // locale.
            var slot = Node("Item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Transform);
            var slotRect = RectTransform.Of(slot);
            // Slots hang from the bar's top right corner and run downwards, because y grows
            // upwards: slot 0 at 0, slot 2 at minus two steps.
            slotRect.Place(Vector2.One, HudLayout.ItemSlotSize, new Vector2(0f, -i * HudLayout.ItemSlotStep));
            var slotBand = Panel(slot, HudStyle.Band);
            var icon = Node("Icon", slot.Transform);
            RectTransform.Of(icon).Place(new Vector2(0f, 0.5f), new Vector2(56f), new Vector2(14f, 0f));
            var iconImage = icon.AddComponent<Image>();
            iconImage.PreserveAspect = true;
            iconImage.RaycastTarget = false;
            var count = Label(slot.Transform, "Count", "0/0", HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleRight);
            count.RectTransform.Stretch();
            // The text starts 84 from the left, clear of the icon, which begins at 14 and is 56
            // wide: it ends at 70, leaving a gap of 14.
            count.RectTransform.OffsetMin = new Vector2(84f, 0f);
            count.RectTransform.OffsetMax = new Vector2(-18f, 0f);
            var display = slot.AddComponent<ItemDisplay>();
            display.image = iconImage;
            display.text = count;
            // Made after the ItemDisplay because it refers to it, and given the band's image so
            // that it has the slot's background at hand.
            var flash = slot.AddComponent<ItemSlotFlash>();
            flash.display = display;
            flash.band = slotBand;
            // Slots begin hidden, so a chapter that uses fewer counters than there are slots does
            // not show empty ones at the start.
            slot.SetActive(false);
        }
        hud.ItemBar = manager;
    }

    private static void BuildObjective(Hud hud, Transform parent, HudOptions o)
    {
        // Two layers: a full-size panel that carries the Objective component and stays put, and
        // inside it the line that moves between the hidden and the shown position.
        var panelGo = Stretch(HudNames.Objective, parent);
        var line = Node(HudNames.ObjectiveLine, panelGo.Transform);
        var rect = RectTransform.Of(line);
        // Starts at the same position that is passed as hidePos below. If the two differed, the
        // line would jump on its first move.
        rect.Place(new Vector2(0f, 1f), HudLayout.ObjectiveSize, HudLayout.ObjectiveHidden);
        Panel(line, HudStyle.Band);
        var accent = Node("Accent", line.Transform);
        var accentRect = RectTransform.Of(accent);
        accentRect.AnchorMin = Vector2.Zero;
        accentRect.AnchorMax = new Vector2(0f, 1f);
        accentRect.Pivot = new Vector2(0f, 0.5f);
        // The anchors span the line's full height, so a height of -16 means the line's height less
        // 16, or 8 free above and below. With its left edge at 10 and a width of 6 the accent ends
        // at 16, and the text starts at 32.
        accentRect.SizeDelta = new Vector2(6f, -16f);
        accentRect.AnchoredPosition = new Vector2(10f, 0f);
        var accentImage = accent.AddComponent<Image>();
        accentImage.Color = HudStyle.Accent with { W = 0.8f };
        accentImage.RaycastTarget = false;
        var text = Label(line.Transform, "Text", string.Empty, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(32f, 8f);
        text.RectTransform.OffsetMax = new Vector2(-20f, -8f);
        var objective = panelGo.AddComponent<Objective>();
        objective.objectiveTxt = text;
        objective.txtTrans = rect;
        objective.hidePos = HudLayout.ObjectiveHidden;
        objective.displayPos = HudLayout.ObjectiveShown;
        // By now this is the chapter's table if a chapter was given, since Build has already
        // replaced it.
        objective.tableReference = o.ObjectiveTable;
        hud.Objective = objective;
    }

    private static void BuildConversation(Hud hud, Transform parent, HudOptions o)
    {
        var panelGo = Stretch(HudNames.Conversation, parent);
        // The panel's side offsets are the band's insets (set by the subtitle layout); the band spans the panel.
        var panelRect = RectTransform.Of(panelGo);
        panelRect.OffsetMin = new Vector2(HudLayout.SubtitleLeftInset, 0f);
        // Offsets count from the anchors, so the right inset has to be negative to move the edge
        // inwards. Insets of 300 and 200 on a canvas 1920 wide leave a panel of 1420.
        panelRect.OffsetMax = new Vector2(-HudLayout.SubtitleRightInset, 0f);
        var band = Node(HudNames.Subtitle, panelGo.Transform);
        var rect = RectTransform.Of(band);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // Width 0 between anchors at both sides means exactly the panel's width, so the band
        // follows when the layout changes the panel's insets. The height is fixed.
        rect.SizeDelta = new Vector2(0f, HudLayout.SubtitleHeight);
        rect.AnchoredPosition = HudLayout.SubtitleHidden;
        var bandImage = Panel(band, HudStyle.Band);
        var text = Label(band.Transform, "Text", string.Empty, HudStyle.SubtitleSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(20f);
        var subtitles = panelGo.AddComponent<SubtitleSettings>();
        subtitles.group = panelGo.AddComponent<CanvasGroup>();
        subtitles.band = bandImage;
        subtitles.text = text;
        hud.SubtitleSettings = subtitles;
        var conversation = panelGo.AddComponent<Conversation>();
        // The field is called objectiveTxt, as in Objective, but here it receives the subtitle's
        // text.
        conversation.objectiveTxt = text;
        conversation.txtTrans = rect;
        conversation.hidePos = HudLayout.SubtitleHidden;
        conversation.displayPos = HudLayout.SubtitleShown;
        conversation.tableReference = o.ConversationTable;
        conversation.timedelay = o.ConversationSeconds;
        conversation.conversationAudio = o.Voice ?? panelGo.AddComponent<ConversationAudio>();
        hud.Conversation = conversation;
        var layout = panelGo.AddComponent<SubtitleLayout>();
        // The layout is given the panel, not the band, because it works through the panel's side
        // offsets. Its captionPanel is still unset and is filled in by BuildPrompts.
        layout.subtitlePanel = panelRect;
        layout.touchControls = hud.TouchControls;
        hud.SubtitleLayout = layout;
    }

    // The key prompts in the corner, and the drone's first-use callout over its buttons.
    private static void BuildPrompts(Hud hud, Transform parent)
    {
        // Finishes the SubtitleLayout from BuildConversation. The caption view did not exist at
        // that point, which is why the link is made here.
        hud.SubtitleLayout.captionPanel = RectTransform.Of(hud.CaptionView.GameObject);
        var strip = KeyPromptStrip.Build(parent);
        strip.touchControls = hud.TouchControls;
        // Entries are tied to a button's object, with the action whose key is named and the words
        // beside it. Jump and sprint have no entry.
        strip.Add(hud.PickUpButton.GameObject, InputActions.PickUp, UiText.Get("PromptPickUp", "Pick up"));
        strip.Add(hud.BoatMoveButton.GameObject, InputActions.BoatGo, UiText.Get("PromptGo", "Go"));
        strip.Add(hud.BoatStopButton.GameObject, InputActions.BoatStop, UiText.Get("PromptStop", "Stop"));
        strip.Add(hud.DroneButton.GameObject, InputActions.Drone, UiText.Get("PromptDrone", "Drone"));
        strip.Add(hud.TeleportButton.GameObject, InputActions.Teleport, UiText.Get("PromptTeleport", "Teleport drone"));
        hud.KeyPrompts = strip;

        var callout = TutorialBuilder.Callout(parent, HudNames.DroneHint, new Vector2(1f, 0f), HudLayout.DroneHintCorner, UiText.Get("DroneHintTitle", "THE DRONE"),
            string.Empty, HudLayout.DroneHintSize);
        // The callout is made with an empty body and gets two wordings here, one for touch and one
        // for keys. The key wording puts action names in braces, taken from the InputActions
        // constants so that they stay in step with the bindings.
        TutorialBuilder.Wording(callout, UiText.Get("DroneHintTouch", "DRONE flies it and brings you back; TELEPORT sends the parked drone to its pad."),
            UiText.Get("DroneHintKeys", "{" + InputActions.Drone + "} flies it and brings you back; {" + InputActions.Teleport + "} sends the parked drone to its pad."));
        callout.SetActive(false);
        // Sits on the HUD root and not on the callout: the callout begins switched off, so
        // something that stays active has to watch for the moment to show it.
        var watcher = parent.GameObject.AddComponent<DroneHint>();
        watcher.droneButton = hud.DroneButton.GameObject;
        watcher.hint = callout;
        hud.DroneHint = watcher;
    }

    private static void BuildTopRight(Hud hud, Transform parent)
    {
        var ui = hud.Manager;
        var topRight = Vector2.One;
        // The empty label makes Thumb leave out the text node; the two bars below draw the pause
        // sign instead. The key chip goes under the button, where it does not cover them.
        hud.PauseButton = Thumb(hud, parent, HudNames.PauseButton, string.Empty, InputActions.Pause, topRight, HudLayout.PauseCentre, HudLayout.PauseSize, chipBelow: true);
        for (int i = 0; i < 2; i++)
        {
            var bar = Node(i == 0 ? "BarLeft" : "BarRight", hud.PauseButton.Transform);
            // Bars 12 wide with centres at -12 and 12 cover -18 to -6 and 6 to 18, which leaves a
            // gap of 12 between them.
            RectTransform.Of(bar).Place(new Vector2(0.5f), new Vector2(12f, 44f), new Vector2(i == 0 ? -12f : 12f, 0f));
            var img = bar.AddComponent<Image>();
            img.Color = HudStyle.TextColor;
            // The bars let the tap through to the round button behind them.
            img.RaycastTarget = false;
        }
        hud.PauseButton.OnClick.AddListener(ui.PlaySound);
        // The lambda is needed to pass true; the Resume button makes the matching call with false.
        hud.PauseButton.OnClick.AddListener(() => ui.OnPause(true));

        hud.HudToggleButton = Thumb(hud, parent, HudNames.HudToggle, string.Empty, InputActions.HudToggle, topRight, HudLayout.HudToggleCentre, HudLayout.HudToggleSize, chipBelow: true);
        var check = Node("Check", hud.HudToggleButton.Transform);
        RectTransform.Of(check).Place(new Vector2(0.5f), new Vector2(30f), Vector2.Zero);
        var checkImage = Round(check.AddComponent<Image>(), HudStyle.Accent);
        checkImage.RaycastTarget = false;
        var tool = hud.HudToggleButton.GameObject.AddComponent<Tool>();
        tool.checkUI = check;
        // Has to agree with the check mark, which is left active: the HUD starts out shown. The
        // tool gets its hub at the end of BuildTree.
        tool.isUi = true;
        hud.Tool = tool;
        hud.HudToggleButton.OnClick.AddListener(tool.OnUi);
    }

    // ----- panels -----

    private const float HintButtonX = 230f;
    /// <summary>
    /// With centres at -230 and 230, two buttons 420 wide cover -440 to -20 and 20 to 440, so 40
    /// stays free between them. Widening them means raising HintButtonX as well.
    /// </summary>
    private static readonly Vector2 HintButtonSize = new(420f, 96f);

    private static void BuildPopUp(Hud hud, Transform parent, HudOptions o)
    {
        var ui = hud.Manager;
        // The PopUp component sits on this host, which stays active; the notice and the card below
        // it are switched on and off separately.
        var host = Stretch(HudNames.PopUp, parent);
        var popUp = host.AddComponent<PopUp>();
        popUp.hintTable = o.HintTable;
        popUp.callbackTable = o.CallbackTable;
        hud.PopUp = popUp;

        var notice = Node(HudNames.PopUpNotice, host.Transform);
        RectTransform.Of(notice).Place(new Vector2(0.5f, 1f), HudLayout.NoticeSize, HudLayout.NoticeCentre);
        Panel(notice, HudStyle.Card);
        Label(notice.Transform, "Text", UiText.Get("HintNotice", "Need a hint?"), HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleCenter).RectTransform.Stretch();
        notice.SetActive(false);
        popUp.popupnotice = notice;

        var (panel, card) = Card(host.Transform, HudNames.PopUpPanel, HudLayout.WideCardSize);
        var picture = Node("Picture", card.Transform);
        RectTransform.Of(picture).Place(new Vector2(0.5f, 1f), new Vector2(420f, 236f), new Vector2(0f, -HudLayout.CardPadding));
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.PreserveAspect = true;
        pictureImage.RaycastTarget = false;
        popUp.image = pictureImage;
        // Without a picture the card's heading stands at its top and the offer's text right under it.
        var heading = Title(card.Transform, UiText.Get("HintTitle", "NEED A HINT?"));
        var title = Label(card.Transform, "Title", string.Empty, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.UpperCenter);
        // With a picture the text starts under the picture's 236 and one padding above and one
        // below it: a padding of 30 gives 296. Without one it starts at 150, the same height as
        // the body text on the other cards.
        const float withPicture = 236f + 2f * HudLayout.CardPadding, withoutPicture = 150f;
        // The bottom edge is the buttons' lower edge plus their height plus a gap of 24, so the
        // text ends above them. The top set here is the one for a card with a picture; PopUpLayout
        // holds both.
        PlaceBody(title.RectTransform, top: withPicture, bottom: HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 24f);
        popUp.title = title;
        var layout = panel.AddComponent<PopUpLayout>();
        layout.picture = pictureImage;
        layout.heading = heading.GameObject;
        layout.body = title.RectTransform;
        layout.topWithPicture = withPicture;
        layout.topWithoutPicture = withoutPicture;
        // Wider buttons than other cards': the offers' words ("Serve the tables for me") stay on one line over the
        // reward button's note that it plays a video.
        hud.WatchAdsButton = CardButton(hud, card.Transform, HudNames.WatchAdsButton, UiText.Get("WatchVideo", "Watch a video"), null, -HintButtonX, primary: true);
        // Replaces the size that CardButton set. The pivot is at the bottom centre, so the button
        // grows upwards and to both sides and keeps its foot line.
        RectTransform.Of(hud.WatchAdsButton.GameObject).SizeDelta = HintButtonSize;
        // Must run before the video note is added: at this point the label is the one Text under
        // the button, so the search cannot pick the wrong one. Passing null as the key also keeps
        // a chip's text out of the way.
        popUp.callbackTxt = hud.WatchAdsButton.GetComponentInChildren<Text>();
        // Raises the label's lower edge to 30 to make room for the note; its upper edge keeps the
        // inset of 8 from CardButton.
        popUp.callbackTxt!.RectTransform.OffsetMin = new Vector2(8f, 30f);
        var videoNote = Label(hud.WatchAdsButton.Transform, HudNames.VideoNote, UiText.Get("VideoNote", "plays a short video"), HudStyle.KeyLabelSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        videoNote.RectTransform.Stretch();
        videoNote.RectTransform.OffsetMin = new Vector2(8f, 6f);
        // The top offset is 30 - 96 = -66, counted from the button's upper edge, so the note fills
        // 6 to 30 from the bottom and the label begins right above it.
        videoNote.RectTransform.OffsetMax = new Vector2(-8f, 30f - HintButtonSize.Y);
        videoNote.Color = HudStyle.Accent with { W = 0.9f };
        hud.WatchAdsButton.OnClick.AddListener(ui.PlaySound);
        hud.WatchAdsButton.OnClick.AddListener(popUp.WatchAds);
        hud.ContinueButton = CardButton(hud, card.Transform, HudNames.ContinueButton, UiText.Get("NoThanks", "No thanks"), null, HintButtonX, primary: false);
        RectTransform.Of(hud.ContinueButton.GameObject).SizeDelta = HintButtonSize;
        hud.ContinueButton.OnClick.AddListener(ui.PlaySound);
        hud.ContinueButton.OnClick.AddListener(popUp.Coutinue);
        var noThanks = hud.ContinueButton;
        // Cancelling invokes the No thanks button's own click, so Esc runs the same listeners as a
        // tap, the sound included.
        CardKeys(panel, card, hud.WatchAdsButton, UiText.Get("HintCardKeys", "{Submit} choose      \u2190 \u2192 move      {Pause} no thanks")).Cancelled
            .AddListener(() => noThanks.OnClick.Invoke());
        panel.SetActive(false);
        popUp.popUpObj = panel;
    }

    private static void BuildControlPanel(Hud hud, Transform parent)
    {
        var (panel, card) = Card(parent, HudNames.ControlPanel, HudLayout.CardSize);
        Title(card.Transform, UiText.Get("NeedleTitle", "Stop the needle in the zone"));
        hud.ControlPanelButton = CardButton(hud, card.Transform, HudNames.ControlPanelButton, UiText.Get("NeedleStop", "STOP"), null, 0f, primary: true);
        // The returned navigator is dropped, so cancelling has no listener from here: this card is
        // not closed by Esc.
        CardKeys(panel, card, hud.ControlPanelButton, UiText.Get("NeedleKeys", "{Submit} stop the needle"));
        // The component sits on the panel, which is switched off at the end of this method, once
        // the dial and the button are joined to it.
        var control = panel.AddComponent<ControlPanel>();
        hud.ControlPanel = control;
        BuildNeedleDial(control, card.Transform);
        hud.ControlPanelButton.OnClick.AddListener(control.Select);
        panel.SetActive(false);
    }

    // The dial: a half disc whose rim flashes (the panel's rotationImg), the target zone marked by a row of green
    // dots between two white brackets, tick dots over the swing, and the needle as a row of dots from the hub.
    private static void BuildNeedleDial(ControlPanel control, Transform card)
    {
        // A tiny node whose position is the centre of the dial; what hangs under it is placed
        // around zero. Moving NeedlePivot moves the whole dial, and the progress texts too, since
        // they are placed from the same value.
        var pivot = Node(HudNames.NeedleDial, card);
        RectTransform.Of(pivot).Place(new Vector2(0.5f), new Vector2(2f), HudLayout.NeedlePivot);
        var rim = Node("Rim", pivot.Transform);
        RectTransform.Of(rim).Place(new Vector2(0.5f), new Vector2(2f * HudLayout.NeedleDialRadius), Vector2.Zero);
        var rimImage = HalfDisc(rim.AddComponent<Image>(), Vector4.One);
        var face = Node("Face", rim.Transform);
        // The face is 16 smaller across than the rim disc beneath it, so the rim shows as an arc 8
        // wide. A radius of 200 gives discs of 400 and 384.
        RectTransform.Of(face).Place(new Vector2(0.5f), new Vector2(2f * HudLayout.NeedleDialRadius - 16f), Vector2.Zero);
        HalfDisc(face.AddComponent<Image>(), HudStyle.Card with { W = 1f });
        // Seventeen ticks, a little wider than the needle's swing of 72 degrees to either side.
        // Those at -80, -40, 0, 40 and 80 are larger.
        for (int deg = -80; deg <= 80; deg += 10)
        {
            var tick = Node("Tick", rim.Transform);
            float rad = deg * (MathF.PI / 180f);
            // Angle 0 points straight up and positive angles go left, the way a positive turn
            // about z does: 0 gives (0, 1), and 40 gives about (-0.64, 0.77), times a radius 22
            // inside the rim.
            RectTransform.Of(tick).Place(new Vector2(0.5f), new Vector2(deg % 40 == 0 ? 10f : 6f), new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * (HudLayout.NeedleDialRadius - 22f));
            Round(tick.AddComponent<Image>(), HudStyle.DimTextColor).RaycastTarget = false;
        }
        control.zoneRadius = HudLayout.NeedleDialRadius - 40f;
        for (int i = 0; i < 9; i++)
        {
            var dot = Node("Zone", rim.Transform);
            bool bracket = i == 0 || i == 8;
            // The marks are all created at the centre. The panel receives them in zoneDots, with
            // zoneRadius as their distance, and they go there in order, so the two brackets have
            // to stay first and last.
            RectTransform.Of(dot).Place(new Vector2(0.5f), bracket ? new Vector2(14f, 30f) : new Vector2(16f), Vector2.Zero);
            var img = dot.AddComponent<Image>();
            if (bracket) img.Color = Vector4.One;
            else Round(img, new Vector4(0.35f, 1f, 0.55f, 1f));
            img.RaycastTarget = false;
            control.zoneDots.Add(RectTransform.Of(dot));
        }
        // This node draws nothing: it is what the Animator turns. The visible dots are children of
        // the rim, not of this node, so they do not turn with it and reach the panel as a separate
        // list.
        var needle = Node("Needle", rim.Transform);
        RectTransform.Of(needle).Place(new Vector2(0.5f), new Vector2(2f), Vector2.Zero);
        for (int i = 0; i < 12; i++)
        {
            var dot = Node("NeedleDot", rim.Transform);
            RectTransform.Of(dot).Place(new Vector2(0.5f), new Vector2(i == 11 ? 18f : 12f), Vector2.Zero);
            // The twelfth dot is the tip: larger and in the danger colour, to show which point has
            // to meet the zone.
            Round(dot.AddComponent<Image>(), i == 11 ? HudStyle.Danger with { W = 1f } : HudStyle.TextColor).RaycastTarget = false;
            control.needleDots.Add(RectTransform.Of(dot));
        }
        control.needleStart = 24f;
        // Twelve dots have eleven gaps, hence the 11. Counting start plus eleven steps, the tip
        // comes to 24 + radius - 60, or radius - 36, which is just beyond the zone marks at radius
        // - 40. A change in the number of dots has to change this as well.
        control.needleStep = (HudLayout.NeedleDialRadius - 60f) / 11f;
        var hub = Node("Hub", rim.Transform);
        // With a radius of 17 the hub ends just short of the first needle dot, which reaches in to
        // 18 if it lies at needleStart.
        RectTransform.Of(hub).Place(new Vector2(0.5f), new Vector2(34f), Vector2.Zero);
        Round(hub.AddComponent<Image>(), HudStyle.TextColor).RaycastTarget = false;
        // Has to be on the needle node itself, because the swing clip animates the empty path,
        // meaning the Animator's own object. It starts disabled, so the needle rests until the
        // panel enables it.
        var animator = needle.AddComponent<Animator>();
        animator.Controller = HudAnimations.NeedleSwing();
        animator.Enabled = false;
        var progress = Label(card, "Progress", "0 / 3", HudStyle.ButtonTextSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter);
        // Centred 120 beyond the rim and 200 wide, so the text box begins 20 to the right of the
        // dial. The heading below is placed 50 higher.
        progress.RectTransform.Place(new Vector2(0.5f), new Vector2(200f, 60f), HudLayout.NeedlePivot + new Vector2(HudLayout.NeedleDialRadius + 120f, 40f));
        var hits = Label(card, "HitsLabel", UiText.Get("Hits", "HITS"), HudStyle.KeyLabelSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        hits.RectTransform.Place(new Vector2(0.5f), new Vector2(200f, 40f), HudLayout.NeedlePivot + new Vector2(HudLayout.NeedleDialRadius + 120f, 90f));
        hits.Color = HudStyle.DimTextColor;
        control.animator = animator;
        control.needleTrans = needle.Transform;
        control.rotationImg = rimImage;
        control.progressTxt = progress;
    }

    private static Image HalfDisc(Image image, Vector4 color)
    {
        // Half a radial sweep from the left over the top: the upper half disc.
        Round(image, color);
        image.FillOrigin = FillOrigins.RadialLeft;
        // Has to follow the call to Round, which sets the amount to 1 and would turn the half back
        // into a full disc.
        image.FillAmount = 0.5f;
        // From the left, clockwise leads over the top; the other direction would leave the lower
        // half.
        image.FillClockwise = true;
        image.RaycastTarget = false;
        return image;
    }

    private static void BuildTutorialDrone(Hud hud, Transform parent)
    {
        var ui = hud.Manager;
        var (panel, card) = Card(parent, HudNames.TutorialDroneControl, HudLayout.CardSize);
        Title(card.Transform, UiText.Get("DroneCardTitle", "The drone"));
        var body = Label(card.Transform, "Body", UiText.Get("DroneCardBody", "Fly with the joystick, look by dragging. DRONE switches back and forth; TELEPORT sends the parked drone to the pad."), HudStyle.BodySize, HudStyle.TextFont, TextAnchor.UpperCenter);
        // Keeps the text below the heading and 24 above the buttons; the other cards with body
        // text use the same sum.
        PlaceBody(body.RectTransform, top: 150f, bottom: HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 24f);
        var tutorial = panel.AddComponent<Tutorial>();
        tutorial.inputControl = hud.Controls;
        hud.Tutorial = tutorial;
        hud.TutorialOkButton = CardButton(hud, card.Transform, HudNames.TutorialOkButton, UiText.Get("FlyDrone", "Fly the drone"), null, -190f, primary: true);
        // The overlay is closed through the hub and not by switching the panel off directly, so
        // the hub is told of it. The teleport button and Esc take the same route.
        hud.TutorialOkButton.OnClick.AddListener(() => ui.OnTutorialDroneControl(false));
        hud.TutorialOkButton.OnClick.AddListener(tutorial.Drone);
        // Giving an action sends the button through Bind, so that key presses it and a chip to its
        // right names it.
        hud.TutorialTeleportButton = CardButton(hud, card.Transform, HudNames.TutorialTeleportButton, UiText.Get("TeleportButton", "Teleport"), InputActions.Teleport, 190f, primary: false);
        hud.TutorialTeleportButton.OnClick.AddListener(() => ui.OnTutorialDroneControl(false));
        hud.TutorialTeleportButton.OnClick.AddListener(tutorial.Teleport);
        // Esc closes the overlay without flying: back to the walk.
        CardKeys(panel, card, hud.TutorialOkButton, UiText.Get("DroneCardKeys", "{Submit} choose      {Teleport} teleport      {Pause} close")).Cancelled
            .AddListener(() => ui.OnTutorialDroneControl(false));
        panel.SetActive(false);
        hud.TutorialDroneControl = panel;
    }

    private static void BuildComplete(Hud hud, Transform parent)
    {
        var ui = hud.Manager;
        // The completion screen stays active (its sequence runs on it) and invisible until its animation fades it in.
        var screen = Stretch(HudNames.CompleteScreen, parent);
        var group = screen.AddComponent<CanvasGroup>();
        var fader = screen.AddComponent<CanvasFader>();
        group.Alpha = 0f;
        // The screen is active during play with a full-size backdrop, so being transparent is not
        // enough: it must not take taps or focus either.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var dim = Node("Backdrop", screen.Transform);
        RectTransform.Of(dim).Stretch();
        Panel(dim, HudStyle.Backdrop);
        var title = Label(screen.Transform, "Title", UiText.Get("ChapterComplete", "CHAPTER COMPLETE"), HudStyle.TitleSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f), new Vector2(1200f, 120f), new Vector2(0f, 30f));
        var sub = Label(screen.Transform, "Subtitle", UiText.Get("NextWing", "The next wing is waiting..."), HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        sub.RectTransform.Place(new Vector2(0.5f), new Vector2(1200f, 60f), new Vector2(0f, -60f));
        sub.Color = HudStyle.DimTextColor;
        var animator = screen.AddComponent<Animator>();
        animator.Controller = HudAnimations.Completion();
        // Left disabled because the controller has no trigger to hold the fade back; running from
        // the start, it would bring the card up during play.
        animator.Enabled = false;
        var complete = screen.AddComponent<Complete>();
        complete.animator = animator;
        hud.Complete = complete;
        hud.CompleteScreen = fader;

        // A child of the HUD root and not of the completion screen, so the screen's CanvasGroup,
        // with its alpha of 0 and no input, does not act on it.
        var (end, card) = Card(parent, HudNames.EndPanel, HudLayout.CardSize);
        Title(card.Transform, UiText.Get("TheEnd", "THE END"));
        var body = Label(card.Transform, "Body", UiText.Get("EndBody", "You found your way out of Hollowlight. Thank you for playing."), HudStyle.BodySize, HudStyle.TextFont, TextAnchor.UpperCenter);
        PlaceBody(body.RectTransform, top: 150f, bottom: HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 24f);
        hud.EndMainMenuButton = CardButton(hud, card.Transform, HudNames.MainMenuButton, UiText.Get("MainMenu", "Main menu"), null, 0f, primary: true);
        CardKeys(end, card, hud.EndMainMenuButton, UiText.Get("EndKeys", "{Submit} main menu"));
        hud.EndMainMenuButton.OnClick.AddListener(ui.PlaySound);
        hud.EndMainMenuButton.OnClick.AddListener(ui.LoadMainScene);
        end.SetActive(false);
        hud.EndPanel = end;
        // Complete gets the end panel here, already hidden, and hud keeps a second reference to
        // it.
        complete.popUp = end;
    }

    private static void BuildDeadPanel(Hud hud, Transform parent)
    {
        var ui = hud.Manager;
        var (panel, card) = Card(parent, HudNames.DeadPanel, HudLayout.CardSize);
        var title = Title(card.Transform, UiText.Get("YouDied", "YOU DIED"));
        title.Color = HudStyle.Danger with { W = 0.95f };
        var cause = Label(card.Transform, "Cause", string.Empty, HudStyle.BodySize + 4f, HudStyle.TextFont, TextAnchor.UpperCenter);
        // The cause and the body text below share the space between heading and buttons. The cause
        // starts at 150 and the body at 230, both aligned to the top, so the cause has 80 units
        // before it would run into the body.
        PlaceBody(cause.RectTransform, top: 150f, bottom: HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 110f);
        cause.Wrap = true;
        var body = Label(card.Transform, "Body", UiText.Get("DeadBody", "Watch a video to come back at the last checkpoint."), HudStyle.BodySize, HudStyle.TextFont, TextAnchor.UpperCenter);
        PlaceBody(body.RectTransform, top: 230f, bottom: HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 24f);
        body.Color = HudStyle.DimTextColor;
        body.Wrap = true;
        panel.AddComponent<DeadUI>();
        // Receives the empty label made above and is the one that fills it.
        panel.AddComponent<DeathCauseText>().text = cause;
        hud.ReviveButton = CardButton(hud, card.Transform, HudNames.ReviveButton, UiText.Get("Revive", "Revive"), null, -190f, primary: true);
        hud.ReviveButton.OnClick.AddListener(ui.PlaySound);
        hud.ReviveButton.OnClick.AddListener(ui.Revive);
        hud.NoThankButton = CardButton(hud, card.Transform, HudNames.NoThankButton, UiText.Get("MainMenu", "Main menu"), null, 190f, primary: false);
        // Nothing to go back to here: Esc does nothing; the arrows reach the main menu once it shows.
        CardKeys(panel, card, hud.ReviveButton, UiText.Get("DeadKeys", "{Submit} choose      \u2190 \u2192 move"));
        hud.NoThankButton.OnClick.AddListener(ui.PlaySound);
        hud.NoThankButton.OnClick.AddListener(ui.LoadMainScene);
        // Hidden at first, while Revive is shown. The hub holds this object as noThank, so it can
        // be brought in later.
        hud.NoThankButton.GameObject.SetActive(false);
        panel.SetActive(false);
        hud.DeadPanel = panel;
    }

    private static void BuildPausePanel(Hud hud, Transform parent)
    {
        var ui = hud.Manager;
        var (panel, card) = Card(parent, HudNames.PausePanel, HudLayout.CardSize);
        Title(card.Transform, UiText.Get("Paused", "PAUSED"));
        hud.ResumeButton = CardButton(hud, card.Transform, HudNames.ResumeButton, UiText.Get("Resume", "Resume"), null, -190f, primary: true);
        hud.ResumeButton.OnClick.AddListener(ui.PlaySound);
        hud.ResumeButton.OnClick.AddListener(() => ui.OnPause(false));
        hud.PauseMainMenuButton = CardButton(hud, card.Transform, HudNames.MainMenuButton, UiText.Get("MainMenu", "Main menu"), null, 190f, primary: false);
        hud.PauseMainMenuButton.OnClick.AddListener(ui.PlaySound);
        hud.PauseMainMenuButton.OnClick.AddListener(ui.LoadMainScene);
        // Over Main menu, beside the journal; its key is named in the card's foot line like the other buttons'.
        hud.PauseSettingsButton = CardButton(hud, card.Transform, HudNames.PauseSettingsButton, UiText.Get("Settings", "Settings"), null, 190f, primary: false);
        // Set directly rather than through CardButton's key, which would also add a chip at the
        // button's right.
        hud.PauseSettingsButton.BoundAction = InputActions.Settings;
        // CardButton has put it at x 190 on the button line, exactly where Main menu is, so it is
        // lifted by one button height and a gap of 28.
        RectTransform.Of(hud.PauseSettingsButton.GameObject).AnchoredPosition = new Vector2(190f, HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 28f);
        hud.PauseSettingsButton.OnClick.AddListener(ui.PlaySound);
        hud.PauseSettingsButton.OnClick.AddListener(Hollowlight.Game.Scenes.SettingsScreen.Open);
        // Esc presses Resume through its click event, so both ways out of the pause run the same
        // listeners.
        var resume = hud.ResumeButton;
        CardKeys(panel, card, hud.ResumeButton, UiText.Get("PauseKeys", "{Submit} choose      \u2190 \u2192 move      {Pause} resume      {Settings} settings")).Cancelled
            .AddListener(() => resume.OnClick.Invoke());
        hud.PausePanel = panel.AddComponent<Pause>();
        panel.SetActive(false);
    }

    private static void BuildBlackScreen(Hud hud, Transform parent)
    {
        var black = Stretch(HudNames.BlackScreen, parent);
        var image = black.AddComponent<Image>();
        image.Color = new Vector4(0f, 0f, 0f, 1f);
        // The screen stays active after it has cleared to transparent, so it must not catch the
        // taps meant for the HUD.
        image.RaycastTarget = false;
        // Matches the first key of the fader's default state: the screen is black before the
        // Animator has run for the first time.
        black.AddComponent<CanvasGroup>().Alpha = 1f;
        var fader = black.AddComponent<CanvasFader>();
        var animator = black.AddComponent<Animator>();
        animator.Controller = HudAnimations.BlackFader();
        // The fade is presentation: it keeps going if the game is paused under it.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        hud.BlackScreen = fader;
    }

    // ----- pieces -----

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        // Called for its effect, with the result dropped: every node made here has a RectTransform
        // from the start.
        RectTransform.Of(go);
        return go;
    }

    /// <summary>
    /// A node that fills its parent edge to edge and follows its size. Some callers then change the
    /// anchors or offsets.
    /// </summary>
    private static GameObject Stretch(string name, Transform parent)
    {
        var go = Node(name, parent);
        RectTransform.Of(go).Stretch();
        return go;
    }

    /// <summary>
    /// A flat, coloured image that lets taps through. Use it for bands and card faces; where a
    /// backdrop has to stop taps, Card adds its own Image.
    /// </summary>
    private static Image Panel(GameObject go, Vector4 color)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Leaves RaycastTarget alone, because the thumbs need to be touched. Callers that want a mere
    /// decoration switch it off on the returned image.
    /// </summary>
    private static Image Round(Image image, Vector4 color)
    {
        // A full radial fill is a disc.
        image.Color = color;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 1f;
        return image;
    }

    /// <summary>A text node in the HUD's look (colour, shadow); the tutorial and the settings screen use it too.</summary>
    internal static Text Label(Transform parent, string name, string value, float size, string font, TextAnchor alignment)
    {
        // The text node comes back without a size or position; the caller sets them through its
        // RectTransform.
        var go = Node(name, parent);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Font = font;
        text.Alignment = alignment;
        text.Color = HudStyle.TextColor;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = HudStyle.ShadowColor;
        text.EffectDistance = HudStyle.ShadowDistance;
        return text;
    }

    /// <summary>
    /// The width comes from CardSize on every card, so on the wider hint card the heading keeps
    /// that width and stays centred.
    /// </summary>
    private static Text Title(Transform card, string value)
    {
        var title = Label(card, "Title", value, HudStyle.TitleSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(HudLayout.CardSize.X - 2f * HudLayout.CardPadding, 90f), new Vector2(0f, -HudLayout.CardPadding));
        return title;
    }

    /// <summary>
    /// Both distances are counted inwards from the card's edges and given as positive numbers; the
    /// top one is negated because y grows upwards. On a card 600 high, 150 and 174 leave 276 for
    /// the text.
    /// </summary>
    private static void PlaceBody(RectTransform rect, float top, float bottom)
    {
        rect.Stretch();
        rect.OffsetMin = new Vector2(HudLayout.CardPadding, bottom);
        rect.OffsetMax = new Vector2(-HudLayout.CardPadding, -top);
    }

    private static void Badge(Transform parent, string name, string value)
    {
        var go = Node(name, parent);
        RectTransform.Of(go).Place(new Vector2(0.5f, 1f), new Vector2(220f, 56f), HudLayout.BadgeTop);
        Panel(go, HudStyle.Band);
        var text = Label(go.Transform, "Text", value, HudStyle.ThumbTextSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        text.Color = HudStyle.Accent;
    }

    /// <summary>A full-screen dimmed backdrop (it takes the taps meant for what is behind) and a centred card.</summary>
    private static (GameObject Panel, GameObject Card) Card(Transform parent, string name, Vector2 size)
    {
        var panel = Stretch(name, parent);
        var backdrop = panel.AddComponent<Image>();
        backdrop.Color = HudStyle.Backdrop;
        var card = Node("Card", panel.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f), size, Vector2.Zero);
        Panel(card, HudStyle.Card);
        // The panel is what callers show, hide and hang components on; the card is where they put
        // the contents.
        return (panel, card);
    }

    /// <summary>
    /// A card's button. Enter presses the highlighted one and Esc goes back (the card's navigator, see
    /// <see cref="CardKeys"/>); <paramref name="key"/> names an extra key of its own, shown in a chip beside it.
    /// </summary>
    private static Button CardButton(Hud hud, Transform card, string name, string label, string? key, float x, bool primary)
    {
        var go = Node(name, card);
        // The pivot is at the bottom centre, so x is the button's middle and CardButtonY its lower
        // edge. Cards with two buttons pass opposite values of x.
        RectTransform.Of(go).Place(new Vector2(0.5f, 0f), HudLayout.CardButtonSize, new Vector2(x, HudLayout.CardButtonY));
        var image = go.AddComponent<Image>();
        image.Color = primary ? HudStyle.PrimaryButtonFill : HudStyle.ButtonFill;
        var text = Label(go.Transform, "Label", label, HudStyle.ButtonTextSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(8f);
        // Returns here because Bind adds the Button and records it itself; going on would give the
        // object a second Button and a second entry in the list.
        if (key is not null) return Bind(hud, go, key, ChipOutside.Right);
        var button = go.AddComponent<Button>();
        hud._buttons.Add(button);
        return button;
    }

    /// <summary>
    /// The keys of a card, the same on every one: the arrows move the highlight between its buttons, Enter presses
    /// the highlighted one (<paramref name="primary"/> first), Esc goes back (what the caller binds to
    /// <see cref="FocusNavigator.Cancelled"/>, nothing otherwise). A quiet line under the buttons names them during
    /// keyboard play.
    /// </summary>
    private static FocusNavigator CardKeys(GameObject panel, GameObject card, Button primary, string keys)
    {
        // Placed on the panel, so the card's keys come and go with it when it is shown or hidden.
        var navigator = panel.AddComponent<FocusNavigator>();
        navigator.DefaultFocus = primary;
        navigator.SubmitAction = InputActions.Submit;
        navigator.CancelAction = InputActions.Pause;
        var line = Label(card.Transform, "Keys", string.Empty, HudStyle.KeyLabelSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        // Reads the card's SizeDelta as its width, which holds because Card anchors it to a single
        // point. The line keeps 20 free on either side.
        line.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(RectTransform.Of(card).SizeDelta.X - 40f, 36f), new Vector2(0f, 12f));
        line.RectTransform.Pivot = new Vector2(0.5f, 0f);
        line.Color = HudStyle.DimTextColor;
        var words = line.GameObject.AddComponent<HintText>();
        words.text = line;
        // The action names in braces stand for keys. The label itself starts empty, and HintText
        // gets both the label and this wording.
        words.keys = keys;
        return navigator;
    }

    /// <summary>
    /// Where a key chip goes in relation to its button; Inside is handled by the default branch in
    /// Bind.
    /// </summary>
    private enum ChipOutside { Inside, Right, Below }

    /// <summary>
    /// A round touch button. The centre is counted from the given corner, and the chip names the
    /// action's key even when pressedByKey is false and the key does not press the button.
    /// </summary>
    private static Button Thumb(Hud hud, Transform parent, string name, string label, string action, Vector2 anchor, Vector2 centre, float size, bool pressedByKey = true, bool chipBelow = false)
    {
        var go = Node(name, parent);
        RectTransform.Of(go).Place(anchor, new Vector2(size), centre);
        // Place puts the pivot at the anchor; the layout gives the button's centre.
        RectTransform.Of(go).Pivot = new Vector2(0.5f);
        Round(go.AddComponent<Image>(), HudStyle.ThumbFill);
        // Icon buttons pass an empty label and draw their own sign, so no empty text node is made
        // for them.
        if (label.Length > 0)
        {
            var text = Label(go.Transform, "Label", label, HudStyle.ThumbTextSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch(6f);
        }
        return Bind(hud, go, action, chipBelow ? ChipOutside.Below : ChipOutside.Inside, pressedByKey);
    }

    /// <summary>
    /// The button, bound to <paramref name="action"/>, with a key chip shown during keyboard play: inside at the
    /// bottom of a round thumb (under its label), or outside it (below a small icon button, right of a card button)
    /// where inside it would cover the label.
    /// </summary>
    private static Button Bind(Hud hud, GameObject go, string action, ChipOutside place, bool pressedByKey = true)
    {
        var button = go.AddComponent<Button>();
        if (pressedByKey) button.BoundAction = action;
        var chip = Node(HudNames.KeyLabel, go.Transform);
        var chipRect = RectTransform.Of(chip);
        // The callers have to size the button before Bind, since the chip's width is worked out
        // from it; a later change of size does not reach the chip.
        var size = RectTransform.Of(go).SizeDelta;
        switch (place)
        {
            case ChipOutside.Right:
                chipRect.Place(new Vector2(1f, 0.5f), new Vector2(96f, 40f), Vector2.Zero);
                // Place has set the pivot to the anchor, on the chip's right edge. Moving it to
                // the left edge puts the chip outside the button, with a gap of 12.
                chipRect.Pivot = new Vector2(0f, 0.5f);
                chipRect.AnchoredPosition = new Vector2(12f, 0f);
                break;
            case ChipOutside.Below:
                // The width follows the button but stays between 64 and 96: a button of 50 gets
                // 64, one of 80 gets 80, one of 120 gets 96.
                chipRect.Place(new Vector2(0.5f, 0f), new Vector2(MathF.Max(64f, MathF.Min(96f, size.X)), 34f), Vector2.Zero);
                chipRect.Pivot = new Vector2(0.5f, 1f);
                chipRect.AnchoredPosition = new Vector2(0f, -6f);
                break;
            default:
                // Inside, the chip keeps 4 free on either side and is at most 96 wide: a button of
                // 90 gets 82, one of 200 gets 96.
                chipRect.Place(new Vector2(0.5f, 0f), new Vector2(MathF.Min(96f, size.X - 8f), 34f), Vector2.Zero);
                chipRect.Pivot = new Vector2(0.5f, 0f);
                chipRect.AnchoredPosition = new Vector2(0f, 6f);
                break;
        }
        var chipImage = chip.AddComponent<Image>();
        chipImage.Color = HudStyle.KeyChip;
        chipImage.RaycastTarget = false;
        var text = Label(chip.Transform, "Text", string.Empty, HudStyle.KeyLabelSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        // Hidden until the key labels show it; they are handed the chip object for that just
        // below.
        chip.SetActive(false);
        // The chip names the action's key even while the key is taken off the button (hold-to-sprint play).
        hud.KeyLabels.Add(button, text, chip, action);
        hud._buttons.Add(button);
        return button;
    }
}
