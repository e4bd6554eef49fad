using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>
/// The hint card's top: the offer's picture when the chapter gave one, else the card's heading with the offer's
/// text moved up under it, so a card without a picture has no empty block at its top.
/// </summary>
public sealed class PopUpLayout : Behaviour
{
    public Image? picture;
    public GameObject? heading;
    public RectTransform? body;

    /// <summary>Distance from the card's top to the text's top, with and without the picture.</summary>
    public float topWithPicture, topWithoutPicture;

    /// <summary>The free hint tiers' view of the card, which sizes it; without a picture the card is shorter by <see cref="pictureSpace"/>.</summary>
    public HintTierView? tiers;
    public System.Numerics.Vector2 cardSize, cardSizeWithTiers;
    public float pictureSpace;

    private int _applied = -1;

    /// <summary>Whether the card shows its picture now.</summary>
    public bool ShowsPicture => picture is { IsDestroyed: false, Enabled: true } && !string.IsNullOrEmpty(picture.Sprite);

    // Before the tiers' view on the same card: its own OnEnable then lays the card out with these sizes (and keeps
    // the offer's text, which a layout asked for from here would first overwrite with the last one's).
    protected override void OnEnable()
    {
        _applied = -1;
        Apply(relayout: false);
    }

    // The offer can change while the card is up (a chapter sets a new one).
    protected override void LateUpdate() => Apply(relayout: true);

    private void Apply(bool relayout)
    {
        bool withPicture = ShowsPicture;
        int state = withPicture ? 1 : 0;
        if (state == _applied) return;
        _applied = state;
        if (heading is { IsDestroyed: false }) heading.SetActive(!withPicture);
        if (body is { IsDestroyed: false }) body.OffsetMax = new System.Numerics.Vector2(body.OffsetMax.X, -(withPicture ? topWithPicture : topWithoutPicture));
        if (tiers is { IsDestroyed: false })
        {
            var shorter = new System.Numerics.Vector2(0f, withPicture ? 0f : pictureSpace);
            tiers.cardSize = cardSize - shorter;
            tiers.cardSizeWithTiers = cardSizeWithTiers - shorter;
            if (relayout) tiers.Relayout();
        }
    }
}
