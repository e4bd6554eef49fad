/*
 * Draws the current captions as a fixed stack of HUD rows. Build creates the rows once, all
 * hidden, and fills the parallel arrays; from then on LateUpdate polls the Captions service and
 * maps caption i to row i, switching rows on or off instead of creating or destroying them.
 * Posting, expiry and ordering stay with Captions, so this view holds no timing of its own. Band
 * opacity comes from DesktopSettings and is reapplied when that service's version moves.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.UI;

/// <summary>
/// Shows the <see cref="Captions"/> above the subtitles: one band per line, with an arrow on the side the sound is
/// on ("v" on both sides when it is behind). It reads the captions every frame and writes only what changed.
/// </summary>
public sealed class CaptionView : Behaviour
{
    public const float LineWidth = 760f, LineHeight = 58f, LineGap = 8f;

    /// <summary>Bottom edge of the lowest line, HUD units above the screen's bottom (over the subtitle band).</summary>
    public const float BottomY = 236f;

    private const string LeftArrow = "<", RightArrow = ">", BehindMark = "v";

    /// <summary>The captions in the player's language, keyed by their English ("[heavy footsteps]").</summary>
    public const string Table = "Captions";

    /// <summary>
    /// The five arrays share one index: entry i of each belongs to the same row and to caption i.
    /// Build fills them together, so LateUpdate tests only the row for null before using the texts.
    /// </summary>
    private readonly GameObject?[] _rows = new GameObject?[Captions.MaxLines];
    private readonly Image?[] _bands = new Image?[Captions.MaxLines];
    private readonly Text?[] _texts = new Text?[Captions.MaxLines];
    private readonly Text?[] _lefts = new Text?[Captions.MaxLines];
    private readonly Text?[] _rights = new Text?[Captions.MaxLines];
    private Captions? _captions;
    private DesktopSettings? _settings;
    /// <summary>
    /// Settings version last applied to the bands; int.MinValue means none yet, which forces a
    /// first pass.
    /// </summary>
    private int _styleVersion = int.MinValue;

    /// <summary>Lines on screen now.</summary>
    public int Shown { get; private set; }

    /// <summary>The text of row <paramref name="index"/> (for tests and tools).</summary>
    public Text? RowText(int index) => (uint)index < (uint)_texts.Length ? _texts[index] : null;

    /// <summary>
    /// A negative index becomes a huge unsigned number, so one comparison rejects both ends of the
    /// range.
    /// </summary>
    public Text? RowLeftArrow(int index) => (uint)index < (uint)_lefts.Length ? _lefts[index] : null;
    public Text? RowRightArrow(int index) => (uint)index < (uint)_rights.Length ? _rights[index] : null;

    /// <summary>Builds the caption rows under <paramref name="parent"/> (a HUD canvas).</summary>
    public static CaptionView Build(Transform parent, string font, float fontSize)
    {
        var root = new GameObject("Captions", parent);
        RectTransform.Of(root).Stretch();
        var view = root.AddComponent<CaptionView>();
        for (int i = 0; i < Captions.MaxLines; i++)
        {
            var row = new GameObject("Caption" + (char)('0' + i), root.Transform);
            // Rows stack upward 66 units apart: bottoms at 236, 302 and 368. Captions appends new
            // lines at the end, so the newest is on top and the others step down when an older one
            // leaves.
            RectTransform.Of(row).Place(new Vector2(0.5f, 0f), new Vector2(LineWidth, LineHeight), new Vector2(0f, BottomY + i * (LineHeight + LineGap)));
            RectTransform.Of(row).Pivot = new Vector2(0.5f, 0f);
            var band = row.AddComponent<Image>();
            band.Color = HudStyle.Band;
            band.RaycastTarget = false;
            view._rows[i] = row;
            view._bands[i] = band;
            view._texts[i] = Label(row.Transform, "Text", font, fontSize, TextAnchor.MiddleCenter, 56f, 56f);
            view._lefts[i] = Label(row.Transform, "Left", font, fontSize, TextAnchor.MiddleLeft, 16f, LineWidth - 56f);
            view._rights[i] = Label(row.Transform, "Right", font, fontSize, TextAnchor.MiddleRight, LineWidth - 56f, 16f);
            view._lefts[i]!.Color = HudStyle.Accent;
            view._rights[i]!.Color = HudStyle.Accent;
            row.SetActive(false);
        }
        return view;
    }

    /// <summary>
    /// Stretches a text over the row, inset by left and right units. With a 760-wide row, the
    /// caption gets 760 - 56 - 56 = 648 units and each arrow 760 - 16 - 704 = 40, so they never
    /// overlap.
    /// </summary>
    private static Text Label(Transform parent, string name, string font, float size, TextAnchor anchor, float left, float right)
    {
        var go = new GameObject(name, parent);
        var rect = RectTransform.Of(go).Stretch();
        rect.OffsetMin = new Vector2(left, 0f);
        rect.OffsetMax = new Vector2(-right, 0f);
        var text = go.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Alignment = anchor;
        text.Color = HudStyle.TextColor;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = HudStyle.ShadowColor;
        text.EffectDistance = HudStyle.ShadowDistance;
        return text;
    }

    protected override void OnEnable()
    {
        var engine = GameEngine.Current;
        _captions = Captions.Of(engine);
        _settings = engine.GetService<DesktopSettings>();
        _styleVersion = int.MinValue;
    }

    protected override void LateUpdate()
    {
        var captions = _captions;
        if (captions is null) return;
        // Looks again each frame while the settings service is missing; until it exists, the bands
        // keep the colour Build gave them.
        _settings ??= GameEngine.Current.GetService<DesktopSettings>();
        var s = _settings;
        if (s is not null && s.Version != _styleVersion)
        {
            _styleVersion = s.Version;
            for (int i = 0; i < _bands.Length; i++)
                if (_bands[i] is { } band) band.Color = HudStyle.Band with { W = s.SubtitleBandAlpha };
        }
        int count = captions.Count;
        for (int i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            if (row is null) continue;
            // Rows past the count are hidden and skipped, which also keeps the index within the
            // range the Captions indexer accepts, since it throws beyond it.
            bool on = i < count;
            if (row.ActiveSelf != on) row.SetActive(on);
            if (!on) continue;
            ref readonly var line = ref captions[i];
            _texts[i]!.Value = Hollowlight.Game.Core.LocalizedText.Find(Table, line.Text, line.Text);
            // Worked out anew each frame, so the arrows follow the player's turning. Ahead and
            // None leave both sides empty.
            var dir = captions.DirectionFromListener(i);
            _lefts[i]!.Value = dir switch { CaptionDirection.Left => LeftArrow, CaptionDirection.Behind => BehindMark, _ => string.Empty };
            _rights[i]!.Value = dir switch { CaptionDirection.Right => RightArrow, CaptionDirection.Behind => BehindMark, _ => string.Empty };
        }
        Shown = count;
    }
}
