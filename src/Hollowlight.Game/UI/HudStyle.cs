using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>The HUD's look: thin white text with a dark shadow on translucent dark panels.</summary>
public static class HudStyle
{
    /// <summary>Font keys the renderer resolves: one display face for titles, one readable sans for text.</summary>
    public const string DisplayFont = "hud.display";
    public const string TextFont = "hud.text";

    public static readonly Vector4 TextColor = new(0.96f, 0.96f, 0.94f, 1f);
    public static readonly Vector4 DimTextColor = new(0.78f, 0.80f, 0.84f, 1f);
    public static readonly Vector4 ShadowColor = new(0f, 0f, 0f, 0.85f);
    public static readonly Vector2 ShadowDistance = new(2f, 2f);

    public static readonly Vector4 Band = new(0.03f, 0.04f, 0.06f, 0.62f);
    public static readonly Vector4 Card = new(0.05f, 0.06f, 0.08f, 0.88f);
    public static readonly Vector4 Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Vector4 ButtonFill = new(1f, 1f, 1f, 0.14f);
    public static readonly Vector4 PrimaryButtonFill = new(0.35f, 0.85f, 0.9f, 0.32f);
    public static readonly Vector4 ThumbFill = new(0.9f, 0.95f, 1f, 0.18f);
    public static readonly Vector4 KeyChip = new(0f, 0f, 0f, 0.7f);
    /// <summary>Cyan accent of interactables.</summary>
    public static readonly Vector4 Accent = new(0.35f, 0.9f, 0.95f, 1f);
    public static readonly Vector4 Danger = new(0.9f, 0.22f, 0.2f, 1f);

    public static readonly ColorBlock Buttons = ColorBlock.Default;

    public const float BodySize = 34f;
    public const float SubtitleSize = 38f;
    public const float TitleSize = 64f;
    public const float ButtonTextSize = 32f;
    public const float ThumbTextSize = 24f;
    public const float KeyLabelSize = 22f;
}
