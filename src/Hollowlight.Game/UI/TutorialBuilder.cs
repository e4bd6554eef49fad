using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>What <see cref="TutorialBuilder.Build"/> made.</summary>
public sealed class TutorialParts
{
    public Tutorial Tutorial { get; internal set; } = null!;
    public GameObject Root { get; internal set; } = null!;
    public GameObject JoystickHint { get; internal set; } = null!;
    public GameObject LookHint { get; internal set; } = null!;
    public GameObject JumpHint { get; internal set; } = null!;
    public GameObject SprintHint { get; internal set; } = null!;
    public Button SprintHintButton { get; internal set; } = null!;
    public GameObject SprintIcon { get; internal set; } = null!;
    public Image SprintRing { get; internal set; } = null!;
    public GameObject PickUpHint { get; internal set; } = null!;
    public Button PickUpHintButton { get; internal set; } = null!;
}

/// <summary>
/// The first-play tutorial's template: hint overlays for the joystick, jump, sprint and pick-up, the sprint icon
/// with its countdown ring, and the <see cref="Tutorial"/> wired to them. Build it under the HUD's root (the chapter
/// instantiates it there); each prompt names the touch control and, during keyboard play, the bound key (the HUD's
/// <see cref="KeyLabels"/> shows and hides the key chips).
/// </summary>
/// <remarks>
/// The joystick and jump hints are callouts that take no taps, so the very controls they point at stay reachable
/// (a bound key presses only what a tap could reach). The sprint and pick-up hints are cards with their own
/// button over a dimmed backdrop: the player answers the hint itself.
/// </remarks>
public static class TutorialBuilder
{
    public const string RootName = "Tutorial";
    public const string JoystickHintName = "JoystickHint", JumpHintName = "JumpHint", SprintHintName = "SprintHint";
    public const string SprintIconName = "SprintIcon", SprintRingName = "SprintRing", PickUpHintName = "PickUpHint";
    public const string LookHintName = "LookHint";
    public const string SprintHintButtonName = "SprintHintButton", PickUpHintButtonName = "PickUpHintButton";

    private static readonly Vector2 CalloutSize = new(700f, 150f);

    /// <summary>The template the first chapter's content carries: instantiate it under the HUD's <see cref="UIManager"/>.</summary>
    public static readonly Template Template = root => Fill(root);

    /// <summary>Builds the tutorial under <paramref name="parent"/> (the HUD's root) at once.</summary>
    public static TutorialParts Build(Transform parent)
    {
        var engine = GameEngine.Current;
        engine.BeginBuild();
        try
        {
            return Fill(new GameObject(RootName, parent));
        }
        finally
        {
            engine.EndBuild();
        }
    }

    private static TutorialParts Fill(GameObject root)
    {
        var parts = new TutorialParts();
        root.Name = RootName;
        var parent = root.Transform.Parent;
        var labels = parent?.GameObject.GetComponentInParent<KeyLabels>();
        var ui = parent?.GameObject.GetComponentInParent<UIManager>() ?? UIManager.ins;
        // Chips whose key is named by action need a live control to hang on; the HUD's jump button always is.
        var anchorControl = ui?.inputControl?.jump?.GetComponent<Selectable>();

        RectTransform.Of(root).Stretch();
        var tutorial = root.AddComponent<Tutorial>();
        parts.Root = root;
        parts.Tutorial = tutorial;

        // Joystick: above the stick, bottom-left (the stick is placed by its lower-left corner).
        var stickHint = Callout(root.Transform, JoystickHintName, new Vector2(0f, 0f),
            HudLayout.JoystickCentre + new Vector2(0f, HudLayout.JoystickSize + 30f),
            UiText.Get("MoveTitle", "MOVE"), UiText.Get("MoveTouch", "Drag the stick to walk"));
        string[] moves = [InputActions.MoveForward, InputActions.MoveLeft, InputActions.MoveBack, InputActions.MoveRight];
        for (int i = 0; i < moves.Length; i++)
            Chip(stickHint.Transform, labels, anchorControl, moves[i], new Vector2(CalloutSize.X - 268f + i * 62f, 24f), null);
        Wording(stickHint, UiText.Get("MoveTouch", "Drag the stick to walk"), UiText.Get("MoveKeys", "Walk with the keys"));
        parts.JoystickHint = stickHint;

        // Look: top right, until the player has looked around once (a click in the view captures the mouse).
        var lookHint = Callout(root.Transform, LookHintName, Vector2.One, new Vector2(-HudLayout.Margin, -200f),
            UiText.Get("LookTitle", "LOOK"), UiText.Get("LookTouch", "Drag on the right half to look around"), pivotY: 1f);
        Wording(lookHint, UiText.Get("LookTouch", "Drag on the right half to look around"), UiText.Get("LookKeys", "Click the view, then move the mouse to look"));
        var look = root.AddComponent<LookHint>();
        look.firstHint = stickHint;
        look.hint = lookHint;
        look.lookArea = ui?.cameraInputHandle;
        lookHint.SetActive(false);
        parts.LookHint = lookHint;

        // Jump: beside the jump button, bottom-right.
        var jumpHint = Callout(root.Transform, JumpHintName, new Vector2(1f, 0f),
            new Vector2(HudLayout.JumpCentre.X - HudLayout.JumpSize * 0.5f - 20f, HudLayout.JumpCentre.Y + HudLayout.JumpSize * 0.5f + 30f),
            UiText.Get("JumpTitle", "JUMP"), UiText.Get("JumpTouch", "Tap JUMP to leap"));
        Chip(jumpHint.Transform, labels, anchorControl, InputActions.Jump, new Vector2(CalloutSize.X - 116f, 24f), null, 96f);
        Wording(jumpHint, UiText.Get("JumpTouch", "Tap JUMP to leap"), UiText.Get("JumpKeys", "Jump with the key"));
        parts.JumpHint = jumpHint;

        // Sprint: a card with its own button.
        var (sprintHint, sprintButton) = Card(root.Transform, SprintHintName, SprintHintButtonName, UiText.Get("SprintTitle", "SPRINT"),
            UiText.Get("SprintBody", "Sprinting is faster than anything that walks down here. Try it: it lasts a few seconds."), UiText.Get("Sprint", "SPRINT"), InputActions.Sprint, labels);
        sprintButton.OnClick.AddListener(tutorial.Sprint);
        parts.SprintHint = sprintHint;
        parts.SprintHintButton = sprintButton;

        // The sprint icon with its countdown ring, top centre.
        var icon = Node(SprintIconName, root.Transform);
        RectTransform.Of(icon).Place(new Vector2(0.5f, 1f), new Vector2(120f), new Vector2(0f, -150f));
        RectTransform.Of(icon).Pivot = new Vector2(0.5f);
        Disc(icon.AddComponent<Image>(), HudStyle.Band);
        var ring = Node(SprintRingName, icon.Transform);
        RectTransform.Of(ring).Stretch(-10f);
        var ringImage = Disc(ring.AddComponent<Image>(), HudStyle.Accent with { W = 0.6f });
        ringImage.FillOrigin = FillOrigins.RadialTop;
        ring.SetActive(false);
        Label(icon.Transform, "Label", UiText.Get("Sprint", "SPRINT"), HudStyle.ThumbTextSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter).RectTransform.Stretch();
        parts.SprintIcon = icon;
        parts.SprintRing = ringImage;

        // Pick-up: a card low on the screen, so the remote stays in view above it.
        var (pickHint, pickButton) = Card(root.Transform, PickUpHintName, PickUpHintButtonName, UiText.Get("RemoteTitle", "THE REMOTE"),
            UiText.Get("RemoteBody", "The drone's remote control. Pick it up."), UiText.Get("PickUp", "PICK UP"), InputActions.PickUp, labels, low: true);
        pickButton.OnClick.AddListener(tutorial.PickUpRemote);
        parts.PickUpHint = pickHint;
        parts.PickUpHintButton = pickButton;

        tutorial.joyStick = stickHint;
        tutorial.jump = jumpHint;
        tutorial.sprint = sprintHint;
        tutorial.sprintIcon = icon;
        tutorial.pickUp = pickHint;
        tutorial.dissableSprint = ringImage;
        stickHint.SetActive(false);
        return parts;
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        return go;
    }

    private static Image Panel(GameObject go, Vector4 color, bool blocks = false)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocks;
        return image;
    }

    private static Image Disc(Image image, Vector4 color)
    {
        image.Color = color;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, string value, float size, string font, TextAnchor alignment)
    {
        // The hints must not take the taps meant for the controls they point at.
        var text = HudBuilder.Label(parent, name, value, size, font, alignment);
        text.RaycastTarget = false;
        return text;
    }

    // A band with a title and one line, pointing at a control; it takes no taps.
    internal static GameObject Callout(Transform parent, string name, Vector2 anchor, Vector2 position, string title, string line, Vector2? size = null, float pivotY = 0f)
    {
        var go = Node(name, parent);
        RectTransform.Of(go).Place(anchor, size ?? CalloutSize, position);
        RectTransform.Of(go).Pivot = new Vector2(anchor.X, pivotY);
        Panel(go, HudStyle.Card);
        var accent = Node("Accent", go.Transform);
        var a = RectTransform.Of(accent);
        a.AnchorMin = Vector2.Zero;
        a.AnchorMax = new Vector2(0f, 1f);
        a.Pivot = new Vector2(0f, 0.5f);
        a.SizeDelta = new Vector2(6f, -20f);
        a.AnchoredPosition = new Vector2(12f, 0f);
        Panel(accent, HudStyle.Accent with { W = 0.85f });
        var head = Label(go.Transform, "Title", title, HudStyle.ButtonTextSize, HudStyle.DisplayFont, TextAnchor.UpperLeft);
        head.Color = HudStyle.Accent;
        head.RectTransform.Stretch();
        head.RectTransform.OffsetMin = new Vector2(36f, 0f);
        head.RectTransform.OffsetMax = new Vector2(-20f, -14f);
        var body = Label(go.Transform, "Text", line, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleLeft);
        body.RectTransform.Stretch();
        body.RectTransform.OffsetMin = new Vector2(36f, 10f);
        body.RectTransform.OffsetMax = new Vector2(-20f, -50f);
        body.Wrap = true;
        return go;
    }

    /// <summary>Words <paramref name="callout"/>'s line for touch play or for the keys (<c>{Action}</c> names an action's key).</summary>
    internal static void Wording(GameObject callout, string touch, string keys)
    {
        var words = callout.AddComponent<HintText>();
        words.text = callout.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        words.touch = touch;
        words.keys = keys;
    }

    // A key chip naming the key of action, shown during keyboard play only.
    private static void Chip(Transform parent, KeyLabels? labels, Selectable? control, string? action, Vector2 position, Selectable? own, float width = 56f)
    {
        var chip = Node(HudNames.KeyLabel, parent);
        RectTransform.Of(chip).Place(Vector2.Zero, new Vector2(width, 40f), position);
        Panel(chip, HudStyle.KeyChip);
        var text = Label(chip.Transform, "Text", string.Empty, HudStyle.KeyLabelSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        chip.SetActive(false);
        var host = own ?? control;
        if (labels is null || host is null) return;
        labels.Add(host, text, chip, own is null ? action : null);
    }

    // A centred card over a dimmed backdrop, with a title, a line and one button bound to action.
    private static (GameObject Panel, Button Button) Card(Transform parent, string name, string buttonName, string title, string line, string buttonText, string action, KeyLabels? labels, bool low = false)
    {
        var panel = Node(name, parent);
        RectTransform.Of(panel).Stretch();
        Panel(panel, HudStyle.Backdrop with { W = low ? 0.25f : 0.55f }, blocks: true);
        var card = Node("Card", panel.Transform);
        var size = new Vector2(820f, 360f);
        RectTransform.Of(card).Place(new Vector2(0.5f, low ? 0f : 0.5f), size, low ? new Vector2(0f, 60f) : Vector2.Zero);
        if (!low) RectTransform.Of(card).Pivot = new Vector2(0.5f);
        Panel(card, HudStyle.Card);
        var head = Label(card.Transform, "Title", title, HudStyle.TitleSize * 0.75f, HudStyle.DisplayFont, TextAnchor.MiddleCenter);
        head.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 80f, 70f), new Vector2(0f, -30f));
        head.Color = HudStyle.Accent;
        var body = Label(card.Transform, "Text", line, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.UpperCenter);
        body.RectTransform.Stretch();
        body.RectTransform.OffsetMin = new Vector2(50f, 150f);
        body.RectTransform.OffsetMax = new Vector2(-50f, -110f);
        var go = Node(buttonName, card.Transform);
        RectTransform.Of(go).Place(new Vector2(0.5f, 0f), HudLayout.CardButtonSize, new Vector2(0f, 36f));
        RectTransform.Of(go).Pivot = new Vector2(0.5f, 0f);
        var image = go.AddComponent<Image>();
        image.Color = HudStyle.PrimaryButtonFill;
        Label(go.Transform, "Label", buttonText, HudStyle.ButtonTextSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter).RectTransform.Stretch(8f);
        var button = go.AddComponent<Button>();
        button.BoundAction = action;
        // The key's chip beside the button, clear of its label.
        Chip(go.Transform, labels, null, null, new Vector2(HudLayout.CardButtonSize.X + 12f, (HudLayout.CardButtonSize.Y - 40f) * 0.5f), button, 96f);
        panel.SetActive(false);
        return (panel, button);
    }
}
