using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>
/// The quiet column of key prompts in the bottom-right corner while the touch buttons are hidden: one chip per
/// button the moment offers ("F  Pick up" while an item is in reach, "Q  Drone" once the drone flies, "G  Go" on
/// the boat), with the bound key's label, right-aligned and stacked upwards. Rebuilt only when the set of prompts
/// or the bindings change.
/// </summary>
public sealed class KeyPromptStrip : Behaviour
{
    public const int MaxEntries = 8;
    public const float Height = 44f, Gap = 10f, ChipPadding = 12f, CaptionGap = 10f;
    public const float KeySize = 24f, CaptionSize = 26f;

    private readonly List<(GameObject Control, string Action, string Caption)> _sources = new();
    private readonly GameObject?[] _entries = new GameObject?[MaxEntries];
    private readonly RectTransform?[] _chips = new RectTransform?[MaxEntries];
    private readonly Text?[] _keys = new Text?[MaxEntries];
    private readonly Text?[] _captions = new Text?[MaxEntries];
    private readonly int[] _shownSources = new int[MaxEntries];
    private int _shownCount = -1;
    private int _mapVersion = -1;
    private InputMap? _map;

    /// <summary>Whose visibility decides whether the strip is needed.</summary>
    public TouchControlsVisibility? touchControls;

    /// <summary>Prompts while the touch buttons themselves are shown too (false: only while they are hidden).</summary>
    public bool alwaysShown;

    /// <summary>Prompts on screen now, from the bottom up.</summary>
    public int Count => Math.Max(0, _shownCount);

    /// <summary>The caption of prompt <paramref name="index"/> on screen, from the bottom up.</summary>
    public string CaptionAt(int index) => (uint)index < (uint)Count ? _captions[index]!.Value : string.Empty;

    /// <summary>The key label of prompt <paramref name="index"/> on screen.</summary>
    public string KeyAt(int index) => (uint)index < (uint)Count ? _keys[index]!.Value : string.Empty;

    /// <summary>Offers <paramref name="control"/>'s key while the control is shown; earlier registrations stand lower, nearer the corner.</summary>
    public void Add(GameObject control, string action, string caption)
    {
        ArgumentNullException.ThrowIfNull(control);
        _sources.Add((control, action, caption));
        _shownCount = -1;
    }

    /// <summary>The strip of the HUD that <paramref name="underHud"/> belongs to, or null.</summary>
    public static KeyPromptStrip? Find(Transform underHud)
    {
        var root = underHud;
        while (root.Parent is not null) root = root.Parent;
        return root.GameObject.GetComponentInChildren<KeyPromptStrip>();
    }

    /// <summary>Builds the strip's entries under <paramref name="parent"/> (the HUD root), anchored bottom-right.</summary>
    public static KeyPromptStrip Build(Transform parent)
    {
        var go = new GameObject("KeyPrompts", parent);
        var rect = RectTransform.Of(go);
        rect.Place(new Vector2(1f, 0f), new Vector2(10f, Height), new Vector2(-HudLayout.Margin, HudLayout.Margin));
        rect.Pivot = new Vector2(1f, 0f);
        var strip = go.AddComponent<KeyPromptStrip>();
        for (int i = 0; i < MaxEntries; i++)
        {
            var entry = new GameObject("Prompt" + i, go.Transform);
            RectTransform.Of(entry);
            var chip = new GameObject("Chip", entry.Transform);
            var chipRect = RectTransform.Of(chip);
            var chipImage = chip.AddComponent<Image>();
            chipImage.Color = HudStyle.KeyChip;
            chipImage.RaycastTarget = false;
            var key = HudBuilder.Label(chip.Transform, "Key", string.Empty, KeySize, HudStyle.TextFont, TextAnchor.MiddleCenter);
            key.RectTransform.Stretch();
            var caption = HudBuilder.Label(entry.Transform, "Caption", string.Empty, CaptionSize, HudStyle.TextFont, TextAnchor.MiddleLeft);
            caption.Color = HudStyle.DimTextColor;
            caption.Wrap = false;
            entry.SetActive(false);
            strip._entries[i] = entry;
            strip._chips[i] = chipRect;
            strip._keys[i] = key;
            strip._captions[i] = caption;
        }
        return strip;
    }

    protected override void LateUpdate()
    {
        bool needed = alwaysShown || touchControls is not { Shown: true };
        int count = 0;
        bool changed = false;
        if (needed)
        {
            for (int i = 0; i < _sources.Count && count < MaxEntries; i++)
            {
                var c = _sources[i].Control;
                if (c.IsDestroyed || !c.ActiveInHierarchy) continue;
                if (count >= _shownCount || _shownSources[count] != i) changed = true;
                _shownSources[count++] = i;
            }
        }
        var map = InputSystem.Of(GameEngine.Current).Map;
        if (!changed && count == _shownCount && map.Version == _mapVersion && ReferenceEquals(map, _map)) return;
        _shownCount = count;
        _mapVersion = map.Version;
        _map = map;
        Layout(map);
    }

    // Upwards from the corner, each entry right-aligned and as wide as its chip and caption.
    private void Layout(InputMap map)
    {
        var measurer = UISystem.Of(GameEngine.Current).TextMeasurer;
        float y = 0f;
        for (int k = 0; k < MaxEntries; k++)
        {
            var entry = _entries[k]!;
            if (k >= _shownCount) { entry.SetActive(false); continue; }
            var (_, action, caption) = _sources[_shownSources[k]];
            string label = map.GetLabel(action);
            var keyText = _keys[k]!;
            var captionText = _captions[k]!;
            keyText.Value = label;
            captionText.Value = caption;
            float chipW = MathF.Max(Height, measurer.MeasureWidth(label, KeySize, HudStyle.TextFont) + 2f * ChipPadding);
            float captionW = measurer.MeasureWidth(caption, CaptionSize, HudStyle.TextFont) + 4f;
            float w = chipW + CaptionGap + captionW;
            RectTransform.Of(entry).Place(new Vector2(1f, 0f), new Vector2(w, Height), new Vector2(0f, y));
            RectTransform.Of(entry).Pivot = new Vector2(1f, 0f);
            _chips[k]!.Place(new Vector2(0f, 0.5f), new Vector2(chipW, Height - 6f), Vector2.Zero);
            _chips[k]!.Pivot = new Vector2(0f, 0.5f);
            captionText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(captionW, Height), new Vector2(chipW + CaptionGap, 0f));
            captionText.RectTransform.Pivot = new Vector2(0f, 0.5f);
            entry.SetActive(label.Length > 0);
            if (label.Length > 0) y += Height + Gap;
        }
    }
}
