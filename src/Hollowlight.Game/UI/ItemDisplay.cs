/*
 * Keeps one counter's count and text: Init sets the picture and the total, which UpdateString then
 * counts up to, both writing through SetText.
 */
using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>One counter of the item bar: a picture and "collected/total".</summary>
public class ItemDisplay : Behaviour
{
    public Text? text;
    public Image? image;
    public int maxvalue;
    public int currentvulue;

    public void Init(string? _sprite, int _maxvalue)
    {
        if (image is { IsDestroyed: false })
        {
            image.Sprite = _sprite;
            // A null or empty sprite disables the image, leaving only the text.
            image.Enabled = !string.IsNullOrEmpty(_sprite);
        }
        // A negative total becomes 0, since Math.Clamp in UpdateString throws when its maximum is
        // below 0.
        maxvalue = Math.Max(0, _maxvalue);
        SetText("0/" + maxvalue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts one more, never past the total.</summary>
    public void UpdateString()
    {
        // With a total of 3, a fourth call clamps 4 to 3, so "3/3" stays.
        currentvulue = Math.Clamp(currentvulue + 1, 0, maxvalue);
        SetText(currentvulue.ToString(CultureInfo.InvariantCulture) + "/" + maxvalue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The counter's text now.</summary>
    public string Shown => text is { IsDestroyed: false } ? text.Value : string.Empty;

    private void SetText(string value)
    {
        if (text is { IsDestroyed: false }) text.Value = value;
    }
}
