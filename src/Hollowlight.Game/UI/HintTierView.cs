using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>
/// The free hint tiers on a card. On the pause card it shows the tiers asked for so far under a Hint button; on the
/// hint card it replaces the offer's text with the tier reached (the prompt, the nudge, the approach, then the
/// offer's own text) and shows the button that asks for the next one above the card's two buttons. With the free
/// hints off it hides its button and leaves the card as it was.
/// </summary>
public sealed class HintTierView : Behaviour
{
    public HintTiers? tiers;

    /// <summary>The button that asks for the next tier (bound to the Hint key) and its label.</summary>
    public Button? button;
    public Text? buttonLabel;

    /// <summary>Where the tiers are written: the pause card's own text, or the hint card's offer text.</summary>
    public Text? body;

    /// <summary>On the hint card: the offer text is the card's; its bottom edge moves up to make room for the button.</summary>
    public bool onHintCard;
    public float bodyBottom, bodyBottomWithButton;

    /// <summary>The card grows while the tiers show, so the tier texts have room above the buttons.</summary>
    public RectTransform? card;
    public Vector2 cardSize, cardSizeWithTiers;

    /// <summary>The card's line of keys, and what it gains while a tier can be asked for ("      {Hint} hint").</summary>
    public HintText? keys;
    public string keysWithTier = string.Empty;

    private string? _baseKeys;
    private string _offerText = string.Empty;
    private int _shownVersion = -1;
    private bool _shownAvailable;
    private bool _captured;

    protected override void OnEnable()
    {
        // The hint card has just been filled with the offer's text: keep it for the last tier.
        if (onHintCard && body is { IsDestroyed: false }) _offerText = body.Value;
        _captured = onHintCard;
        _shownVersion = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Lays the card out again at once (its sizes were changed).</summary>
    public void Relayout()
    {
        _shownVersion = -1;
        Refresh();
    }

    /// <summary>The next tier (the button's click and its key).</summary>
    public void Ask()
    {
        if (tiers is { IsDestroyed: false } && tiers.Reveal()) Refresh();
    }

    private void Refresh()
    {
        if (tiers is not { IsDestroyed: false }) return;
        bool available = tiers.Available;
        int version = tiers.Version;
        if (version == _shownVersion && available == _shownAvailable) return;
        _shownVersion = version;
        _shownAvailable = available;
        int level = tiers.Level;
        bool canAsk = available && level < HintTiers.Full;
        if (button is { IsDestroyed: false }) button.GameObject.SetActive(canAsk);
        if (keys is { IsDestroyed: false })
        {
            _baseKeys ??= keys.keys;
            string line = canAsk ? _baseKeys + keysWithTier : _baseKeys;
            if (!ReferenceEquals(line, keys.keys) && line != keys.keys)
            {
                keys.keys = line;
                keys.Refresh();
            }
        }
        if (buttonLabel is { IsDestroyed: false }) buttonLabel.Value = tiers.NextButtonText();
        if (card is { IsDestroyed: false }) card.SizeDelta = available ? cardSizeWithTiers : cardSize;
        if (body is not { IsDestroyed: false }) return;
        if (onHintCard)
        {
            var rect = body.RectTransform;
            rect.OffsetMin = new Vector2(rect.OffsetMin.X, available && level < HintTiers.Full ? bodyBottomWithButton : bodyBottom);
            if (!available)
            {
                if (_captured) body.Value = _offerText;
                return;
            }
            body.Value = level switch
            {
                HintTiers.Full => _offerText.Length > 0 ? _offerText : tiers.Text(level),
                HintTiers.Nudge => PlayTexts.Get(PlayTexts.NudgeLabel) + ": " + tiers.Text(level),
                HintTiers.Approach => PlayTexts.Get(PlayTexts.ApproachLabel) + ": " + tiers.Text(level),
                _ => tiers.Text(level),
            };
            return;
        }
        body.Value = available ? PauseText(level) : string.Empty;
    }

    private string PauseText(int level)
    {
        if (level == HintTiers.None) return tiers!.Text(HintTiers.None);
        string text = PlayTexts.Get(PlayTexts.NudgeLabel) + ": " + tiers!.Text(HintTiers.Nudge);
        if (level >= HintTiers.Approach) text += "\n" + PlayTexts.Get(PlayTexts.ApproachLabel) + ": " + tiers.Text(HintTiers.Approach);
        if (level >= HintTiers.Full) text += "\n" + tiers.Text(HintTiers.Full);
        return text;
    }
}
