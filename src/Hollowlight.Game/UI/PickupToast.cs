using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.UI;

/// <summary>
/// The short line under the view's centre that says what was just picked up ("Taken: Key card"): it comes up at
/// once, holds, and fades, in unscaled time so a pause does not leave it hanging.
/// </summary>
public sealed class PickupToast : Behaviour
{
    public const float HoldSeconds = 1.6f, FadeSeconds = 0.6f;

    /// <summary>The running HUD's toast, or null.</summary>
    public static PickupToast? Current { get; private set; }

    public Text? text;
    public CanvasGroup? group;

    private float _age = float.PositiveInfinity;

    /// <summary>The line on show now (empty once faded).</summary>
    public string Shown => _age < HoldSeconds + FadeSeconds && text is { IsDestroyed: false } ? text.Value : string.Empty;

    /// <summary>Says that <paramref name="item"/> was taken, when it is something the player carries away.</summary>
    public static void Announce(Item? item)
    {
        if (item is null || Current is not { IsDestroyed: false } toast) return;
        var name = ItemLabel.For(item);
        if (name is not null) toast.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, UiText.Get("Taken", "Taken: {0}"), name));
    }

    public void Show(string line)
    {
        if (text is { IsDestroyed: false }) text.Value = line;
        _age = 0f;
        Apply();
    }

    protected override void OnEnable()
    {
        Current = this;
        Apply();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Update()
    {
        if (_age > HoldSeconds + FadeSeconds) return;
        _age += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (group is null || group.IsDestroyed) return;
        group.Alpha = _age <= HoldSeconds ? 1f : Math.Clamp(1f - (_age - HoldSeconds) / FadeSeconds, 0f, 1f);
    }

    /// <summary>Builds the toast under <paramref name="parent"/> (the HUD root): a band under the view's centre.</summary>
    public static PickupToast Build(Transform parent)
    {
        var go = new GameObject("PickupToast", parent);
        RectTransform.Of(go).Place(new Vector2(0.5f), new Vector2(620f, 64f), new Vector2(0f, -130f));
        RectTransform.Of(go).Pivot = new Vector2(0.5f);
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Alpha = 0f;
        var band = go.AddComponent<Image>();
        band.Color = HudStyle.Band;
        band.RaycastTarget = false;
        var line = HudBuilder.Label(go.Transform, "Text", string.Empty, HudStyle.BodySize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        line.RectTransform.Stretch(8f);
        line.Color = HudStyle.Accent;
        var toast = go.AddComponent<PickupToast>();
        toast.text = line;
        toast.group = group;
        return toast;
    }
}
