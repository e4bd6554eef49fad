/*
 * Builds the shooting panel and returns its pieces in a ShootingControls. Build creates the panel,
 * then makes both buttons through Thumb, which uses Label for the caption and the key chip's text.
 * The fire button's click runs a FireControl placed on the same object, and the leave button runs
 * the caller's action. Both buttons are registered with the touch visibility and the key prompts
 * if those exist, and a reticle is added at the centre. The panel comes back inactive, so nothing
 * shows until the caller activates it.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.MiniGames;

/// <summary>The on-screen controls of the rifle and the laser emitters, added to an existing HUD.</summary>
public sealed class ShootingControls
{
    /// <summary>
    /// Build fills these four before it returns, so its callers don't meet the null placeholders.
    /// </summary>
    public GameObject Panel { get; internal set; } = null!;
    public Button FireButton { get; internal set; } = null!;
    public FireControl Fire { get; internal set; } = null!;
    public Button LeaveButton { get; internal set; } = null!;
}

/// <summary>
/// Builds the shooting controls under the HUD's controls: a big fire button where the jump button sits (it is hidden
/// while a gun is held) bound to the fire key, and a leave button above it bound to the leave key, each with the key
/// chip the HUD shows during keyboard play. The panel starts hidden; the gun's owner shows it.
/// </summary>
public static class ShootingHud
{
    public const string PanelName = "ShootingControl";
    public const string FireButtonName = "FireButton";
    public const string LeaveButtonName = "LeaveButton";

    public const string ReticleName = "Reticle";
    /// <summary>
    /// Offset of the button's middle from the panel's bottom-right corner. With FireSize 210 the
    /// button spans 65 to 275 units from each of those two edges.
    /// </summary>
    public static readonly Vector2 FireCentre = new(-170f, 170f);
    public const float FireSize = 210f;
    /// <summary>
    /// Shares the fire button's column. Its lower edge is at 440 - 65 = 375, which leaves 100 units
    /// above the fire button's top at 275; keep a gap when changing either size.
    /// </summary>
    public static readonly Vector2 LeaveCentre = new(-170f, 440f);
    public const float LeaveSize = 130f;

    public static ShootingControls Build(Transform controls, KeyLabels? labels, Gun? gun, Action onLeave)
    {
        var engine = GameEngine.Current;
        // Paired with EndBuild in the finally block, so the build is closed even if a step below
        // throws.
        engine.BeginBuild();
        try
        {
            var parts = new ShootingControls();
            var panel = new GameObject(PanelName, controls);
            RectTransform.Of(panel).Stretch();
            parts.Panel = panel;
            // The with expression copies the colour and changes only its alpha, leaving
            // HudStyle.Danger as it is for the reticle's dot.
            parts.FireButton = Thumb(panel.Transform, FireButtonName, UiText.Get("Fire", "FIRE"), InputActions.Fire, FireCentre, FireSize, labels, HudStyle.Danger with { W = 0.32f });
            parts.Fire = parts.FireButton.GameObject.AddComponent<FireControl>();
            // May be null: FireControl.Fire then returns at once, and a gun can be assigned later
            // through the returned Fire.
            parts.Fire.gun = gun;
            parts.FireButton.OnClick.AddListener(parts.Fire.Fire);
            parts.LeaveButton = Thumb(panel.Transform, LeaveButtonName, UiText.Get("Leave", "LEAVE"), InputActions.Leave, LeaveCentre, LeaveSize, labels, HudStyle.ThumbFill);
            parts.LeaveButton.OnClick.AddListener(onLeave);
            // Like the walking thumbs: hidden during keyboard play, their keys prompted in the corner.
            var touch = controls.GameObject.GetComponent<TouchControlsVisibility>();
            touch?.Add(parts.FireButton.GameObject);
            touch?.Add(parts.LeaveButton.GameObject);
            var prompts = KeyPromptStrip.Find(controls);
            prompts?.Add(parts.FireButton.GameObject, InputActions.Fire, UiText.Get("PromptFire", "Fire"));
            prompts?.Add(parts.LeaveButton.GameObject, InputActions.Leave, UiText.Get("PromptLeave", "Leave"));
            // A small ring at the view centre: the crosshair's ray goes through it.
            var reticle = new GameObject(ReticleName, panel.Transform);
            RectTransform.Of(reticle).Place(new Vector2(0.5f), new Vector2(16f), Vector2.Zero);
            reticle.AddComponent<ViewCentred>();
            var ring = reticle.AddComponent<Image>();
            ring.Color = new Vector4(1f, 1f, 1f, 0.35f);
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 1f;
            // Keeps the reticle from catching pointer input at the centre of the view; the dot
            // does the same.
            ring.RaycastTarget = false;
            var dot = new GameObject("Dot", reticle.Transform);
            // Centred in the 16-unit ring, the 6-unit dot leaves 5 units of it visible on each
            // side.
            RectTransform.Of(dot).Place(new Vector2(0.5f), new Vector2(6f), Vector2.Zero);
            var dotImage = dot.AddComponent<Image>();
            dotImage.Color = HudStyle.Danger;
            dotImage.Type = ImageType.Filled;
            dotImage.FillMethod = FillMethod.Radial360;
            dotImage.FillAmount = 1f;
            dotImage.RaycastTarget = false;
            panel.SetActive(false);
            return parts;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    private static Button Thumb(Transform parent, string name, string label, string action, Vector2 centre, float size, KeyLabels? labels, Vector4 fill)
    {
        var go = new GameObject(name, parent);
        var rect = RectTransform.Of(go);
        // Anchored to the parent's bottom-right corner; the middle pivot set next makes centre
        // mean the button's middle, not an edge.
        rect.Place(new Vector2(1f, 0f), new Vector2(size), centre);
        rect.Pivot = new Vector2(0.5f);
        var disc = go.AddComponent<Image>();
        disc.Color = fill;
        disc.Type = ImageType.Filled;
        disc.FillMethod = FillMethod.Radial360;
        disc.FillAmount = 1f;
        var text = Label(go.Transform, "Label", label, HudStyle.ThumbTextSize);
        RectTransform.Of(text.GameObject).Stretch(6f);
        var button = go.AddComponent<Button>();
        button.BoundAction = action;
        var chip = new GameObject(HudNames.KeyLabel, go.Transform);
        var chipRect = RectTransform.Of(chip);
        // The width is capped at 96 and otherwise stays 8 short of the button: both 210 and 130
        // give 96, and only sizes under 104 shrink it.
        chipRect.Place(new Vector2(0.5f, 0f), new Vector2(MathF.Min(96f, size - 8f), 34f), Vector2.Zero);
        chipRect.Pivot = new Vector2(0.5f, 0f);
        chipRect.AnchoredPosition = new Vector2(0f, 6f);
        var chipImage = chip.AddComponent<Image>();
        chipImage.Color = HudStyle.KeyChip;
        chipImage.RaycastTarget = false;
        var chipText = Label(chip.Transform, "Text", string.Empty, HudStyle.KeyLabelSize);
        RectTransform.Of(chipText.GameObject).Stretch();
        chip.SetActive(false);
        // Hands over the empty, inactive chip with its text and button. With null labels it simply
        // stays that way.
        labels?.Add(button, chipText, chip);
        return button;
    }

    /// <summary>
    /// Leaves the size to the caller, which stretches the text over its parent. The text ignores
    /// raycasts so that it doesn't take presses meant for the button beneath.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Font = HudStyle.DisplayFont;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = HudStyle.TextColor;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = HudStyle.ShadowColor;
        text.EffectDistance = HudStyle.ShadowDistance;
        text.RaycastTarget = false;
        return text;
    }
}
