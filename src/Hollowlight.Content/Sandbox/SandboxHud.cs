/*
 * Builds the sandbox's screen overlay and joins its controls to the walker and the torch. Build
 * creates the canvas and widgets in one pass and stores the parts that later code needs in the
 * public fields. Start then loads the saved look speed, passes it to the slider and the walker,
 * and slides the objective in. From there, pointer events push drags, jumps and torch toggles
 * straight to their targets, while Update polls the stick and the cursor lock each frame. The
 * player and the torch object must exist before Build runs, because it looks both up once.
 */
using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tweening;
using Hollowlight.Engine.UI;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// The Sandbox's screen overlay on the engine canvas: the objective line sliding in at the top-left, a hint bar
/// of controls at the bottom (dimmed while the mouse looks), a look-speed slider at the top-right, and on-screen
/// controls at the thumbs: a move stick bottom-left, a drag-to-look area bottom-right with jump and torch
/// buttons in it. The on-screen controls work with the mouse as well as with touches.
/// </summary>
public sealed class SandboxHud : Behaviour
{
    public const string Objective = "Find out what happened in the service wing";
    public const string Hints = "WASD move  ·  Shift run  ·  Space jump  ·  F torch  ·  click the view to look  ·  Esc frees the mouse";
    /// <summary>Preference key of the look speed (degrees per pixel).</summary>
    public const string LookSpeedKey = "sandbox.look_speed";
    /// <summary>
    /// Lies inside the slider's 0.04 to 0.3 range and applies when no usable value is stored. At
    /// 0.12 a 100 pixel drag turns the view 12 degrees.
    /// </summary>
    public const float DefaultLookSpeed = 0.12f;

    /// <summary>Where the objective panel comes to rest (canvas units from the top-left corner).</summary>
    public static readonly Vector2 ObjectiveRest = new(36f, -32f);

    public FirstPersonWalker? Walker;
    public Flashlight? Torch;
    public Joystick? Stick;
    public RectTransform? ObjectivePanel;
    public CanvasGroup? HintGroup;
    public Slider? LookSpeed;
    public Button? TorchButton;
    public RectTransform? LookArea;
    public RectTransform? JumpButton;

    /// <summary>
    /// Cursor state the hint bar last reacted to. It starts false, matching the undimmed bar, so
    /// the first lock triggers the first fade.
    /// </summary>
    private bool _lockedShown;
    private PreferenceStore? _prefs;

    /// <summary>Builds the canvas for <paramref name="player"/> (with its walker and the scene's torch).</summary>
    public static SandboxHud Build(Transform player)
    {
        var root = new GameObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        // Sizes and positions below are in units of this 1920 by 1080 layout, not in screen
        // pixels.
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.MatchWidthOrHeight = 0.5f;
        var hud = root.AddComponent<SandboxHud>();
        hud.Walker = player.GameObject.GetComponent<FirstPersonWalker>();
        // Found by object name, so renaming the torch object in the scene leaves Torch null and
        // the torch button without effect.
        var torchGo = GameObject.Find("Flashlight");
        hud.Torch = torchGo?.GetComponent<Flashlight>();
        var t = root.Transform;

        // Crosshair.
        Img(Node("Crosshair", t, new(0.5f, 0.5f), new(8f, 8f), Vector2.Zero), ProceduralTextures.UiCircle, new(1f, 1f, 1f, 0.55f), raycast: false);

        // Objective line, parked off-screen to the left until it slides in.
        var obj = Node("Objective", t, new(0f, 1f), new(780f, 66f), new(-820f, ObjectiveRest.Y));
        Panel(obj, new(0.02f, 0.025f, 0.03f, 0.62f));
        Img(Node("Accent", obj.Transform, new(0f, 0.5f), new(6f, 38f), new(16f, 0f)), null, Graphic.Rgba(255, 165, 82, 230), raycast: false);
        Label(obj.Transform, Objective, 30f, new(0.93f, 0.93f, 0.9f, 1f), TextAnchor.MiddleLeft, left: 38f);
        hud.ObjectivePanel = obj;

        // Hint bar.
        var hints = Node("Hints", t, new(0.5f, 0f), new(1420f, 54f), new(0f, 24f));
        // Panel makes its image a raycast target by default. Switching that off keeps this
        // background from catching pointer hits meant for the view.
        Panel(hints, new(0.02f, 0.025f, 0.03f, 0.5f)).RaycastTarget = false;
        Label(hints.Transform, Hints, 23f, new(0.84f, 0.86f, 0.9f, 0.95f), TextAnchor.MiddleCenter);
        hud.HintGroup = hints.GameObject.AddComponent<CanvasGroup>();
        hud.HintGroup.BlocksRaycasts = false;

        // Look speed slider, top-right.
        var sliderBox = Node("Look speed", t, new(1f, 1f), new(560f, 66f), new(-36f, -32f));
        Panel(sliderBox, new(0.02f, 0.025f, 0.03f, 0.5f)).RaycastTarget = false;
        Label(sliderBox.Transform, "Look speed", 24f, new(0.84f, 0.86f, 0.9f, 0.95f), TextAnchor.MiddleLeft, left: 22f);
        // A tall invisible hit area around a thin bar, so the slider is easy to grab.
        var track = Node("Track", sliderBox.Transform, new(1f, 0.5f), new(340f, 50f), new(-30f, 0f));
        // Alpha 0 hides the image, yet it stays a raycast target and so receives the slider's
        // pointer input. The bar, fill and handle inside it are not targets.
        Img(track, null, new(1f, 1f, 1f, 0f));
        var bar = Node("Bar", track.Transform, new(0.5f, 0.5f), new(316f, 6f), Vector2.Zero);
        Img(bar, null, new(1f, 1f, 1f, 0.22f), raycast: false);
        var fill = Node("Fill", bar.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Img(fill, null, Graphic.Rgba(255, 165, 82, 220), raycast: false);
        var handle = Node("Handle", bar.Transform, Vector2.Zero, new(28f, 22f), Vector2.Zero);
        Img(handle, ProceduralTextures.UiCircle, new(0.95f, 0.95f, 0.92f, 1f), raycast: false);
        var slider = track.GameObject.AddComponent<Slider>();
        // The lower bound stays above zero because Start rejects a stored speed of zero or less
        // and the view would not turn at zero.
        slider.MinValue = 0.04f;
        slider.MaxValue = 0.3f;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handle.GameObject.GetComponent<Image>();
        hud.LookSpeed = slider;

        // Move stick at the left thumb.
        var stickBg = Node("Move stick", t, Vector2.Zero, new(260f, 260f), new(70f, 110f));
        Img(stickBg, ProceduralTextures.UiCircle, new(1f, 1f, 1f, 0.08f));
        Img(Stretch(Node("Rim", stickBg.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero)), ProceduralTextures.UiRing, new(1f, 1f, 1f, 0.4f), raycast: false);
        var knob = Node("Knob", stickBg.Transform, new(0.5f, 0.5f), new(112f, 112f), Vector2.Zero);
        Img(knob, ProceduralTextures.UiCircle, new(1f, 1f, 1f, 0.42f), raycast: false);
        var stick = stickBg.GameObject.AddComponent<Joystick>();
        stick.Handle = knob;
        stick.HandleRange = 0.75f;
        stick.DeadZone = 0.12f;
        hud.Stick = stick;

        // Look area at the right thumb, with the jump and torch buttons on top of it.
        var look = Node("Look area", t, new(1f, 0f), new(600f, 470f), new(-36f, 110f));
        // The panel stays a raycast target: it has to receive drags, and the walker does not lock
        // the cursor for a click that lands on UI.
        Panel(look, new(1f, 1f, 1f, 0.045f), border: 12f);
        Label(Node("Look label", look.Transform, new(0.5f, 1f), new(400f, 40f), new(0f, -14f)).Transform, "drag to look", 22f, new(1f, 1f, 1f, 0.4f), TextAnchor.MiddleCenter);
        var lookTrigger = look.GameObject.AddComponent<PointerTrigger>();
        // The lambda reads hud.Walker when the event fires, so a walker assigned or cleared later
        // is respected. Deltas add up in the walker until its next Update.
        lookTrigger.Drag.AddListener(e => hud.Walker?.AddTouchLook(e.Delta));
        hud.LookArea = look;

        // Parented to the canvas rather than to the look area, so its offset counts from the
        // screen corner and moving the look area does not carry it along.
        var jump = Node("Jump button", t, new(1f, 0f), new(170f, 170f), new(-90f, 150f));
        Img(jump, ProceduralTextures.UiCircle, new(1f, 1f, 1f, 0.16f));
        Img(Stretch(Node("Rim", jump.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero)), ProceduralTextures.UiRing, new(1f, 1f, 1f, 0.45f), raycast: false);
        Label(jump.Transform, "JUMP", 26f, new(1f, 1f, 1f, 0.8f), TextAnchor.MiddleCenter);
        var jumpTrigger = jump.GameObject.AddComponent<PointerTrigger>();
        // Fires on press, not on release, so the jump is requested as soon as the thumb lands.
        jumpTrigger.Down.AddListener(_ => hud.Walker?.RequestJump());
        hud.JumpButton = jump;

        var torch = Node("Torch button", t, new(1f, 0f), new(116f, 116f), new(-300f, 130f));
        var torchImage = Img(torch, ProceduralTextures.UiCircle, new(1f, 1f, 1f, 0.16f));
        Label(torch.Transform, "TORCH", 22f, new(1f, 1f, 1f, 0.8f), TextAnchor.MiddleCenter);
        var torchButton = torch.GameObject.AddComponent<Button>();
        torchButton.TargetGraphic = torchImage;
        torchButton.OnClick.AddListener(() => hud.Torch?.Toggle());
        hud.TorchButton = torchButton;
        return hud;
    }

    protected override void Start()
    {
        _prefs = GameEngine.Current.GetService<PreferenceStore>();
        float speed = _prefs?.GetFloat(LookSpeedKey, DefaultLookSpeed) ?? DefaultLookSpeed;
        // A stored NaN, infinity, zero or negative number would break or freeze looking, so the
        // default replaces it.
        if (!float.IsFinite(speed) || speed <= 0f) speed = DefaultLookSpeed;
        if (LookSpeed is { } s)
        {
            // The value is set before the listener is added, so loading the preference does not
            // write it straight back.
            s.Value = speed;
            s.OnValueChanged.AddListener(OnLookSpeed);
        }
        // Read back from the slider when there is one, so the walker uses the same number the
        // slider holds.
        if (Walker is not null) Walker.LookSensitivity = LookSpeed?.Value ?? speed;
        ObjectivePanel?.DoAnchorPos(ObjectiveRest, 0.9f).SetDelay(0.25f).SetEase(Ease.OutCubic);
    }

    private void OnLookSpeed(float v)
    {
        // Runs for each slider change: the new speed applies to the walker at once and is stored
        // for the next Start.
        if (Walker is not null) Walker.LookSensitivity = v;
        _prefs?.SetFloat(LookSpeedKey, v);
    }

    protected override void Update()
    {
        // The walker keeps the last direction it was given, so a centred stick must be passed on
        // too or the player would keep walking.
        if (Walker is not null && Stick is not null) Walker.SetTouchMove(Stick.Direction);
        bool locked = Input.CursorLock == CursorLockMode.Locked;
        // The fade starts only when the lock state changes. Starting it each frame would keep
        // restarting the tween.
        if (locked != _lockedShown && HintGroup is not null)
        {
            _lockedShown = locked;
            HintGroup.DoFade(locked ? 0.3f : 1f, 0.35f);
        }
    }

    // ----- building blocks -----

    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
        => RectTransform.Of(new GameObject(name, parent)).Place(anchor, size, position);

    private static RectTransform Stretch(RectTransform rt) => rt.Stretch();

    /// <summary>
    /// A null sprite is passed for plain coloured shapes. Pass raycast false for decoration, so it
    /// does not take pointer hits from the control beneath it.
    /// </summary>
    private static Image Img(RectTransform rt, string? sprite, Vector4 color, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Nine-slice background: the border keeps its width while the middle stretches, so one sprite
    /// serves panels of different sizes.
    /// </summary>
    private static Image Panel(RectTransform rt, Vector4 color, float border = 12f)
    {
        var img = Img(rt, ProceduralTextures.UiPanel, color);
        img.Type = ImageType.Sliced;
        img.SliceBorder = new Vector4(border);
        return img;
    }

    private static Text Label(Transform parent, string value, float size, Vector4 color, TextAnchor align, float left = 0f)
    {
        var rt = RectTransform.Of(new GameObject("Label", parent)).Stretch();
        // Moves only the left edge of the stretched rectangle, which leaves room for the accent
        // bar or a text margin.
        if (left > 0f) rt.OffsetMin = new Vector2(left, 0f);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = new Vector4(0f, 0f, 0f, 0.6f);
        text.EffectDistance = new Vector2(1.5f, 1.5f);
        return text;
    }
}
