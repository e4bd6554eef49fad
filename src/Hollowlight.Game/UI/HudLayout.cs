using System.Numerics;

namespace Hollowlight.Game.UI;

/// <summary>
/// Where the HUD's pieces sit, in canvas units of the 1920x1080 reference (y up). The canvas matches the screen's
/// height, so it is always 1080 units tall and as wide as the screen's aspect makes it; every piece is anchored to
/// the corner or edge it belongs to, so wider phones only spread the corners apart.
/// </summary>
public static class HudLayout
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Margin from the screen edges (clear of rounded corners and notches).</summary>
    public const float Margin = 40f;

    // Left thumb (anchor: bottom-left corner). Positions are the centre.
    public static readonly Vector2 JoystickCentre = new(250f, 250f);
    public const float JoystickSize = 320f;
    public const float JoystickHandleSize = 140f;

    // Right thumb (anchor: bottom-right corner; x negative, inwards).
    public static readonly Vector2 JumpCentre = new(-170f, 170f);
    public const float JumpSize = 200f;
    public static readonly Vector2 SprintCentre = new(-420f, 120f);
    public const float SprintSize = 160f;
    public static readonly Vector2 PickUpCentre = new(-380f, 340f);
    public const float PickUpSize = 160f;

    /// <summary>The ring at the view centre while an item is in reach.</summary>
    public const float CrosshairSensorSize = 28f;
    public static readonly Vector2 DroneCentre = new(-170f, 420f);
    public const float DroneSize = 140f;
    public static readonly Vector2 TeleportCentre = new(-400f, 560f);
    public const float TeleportSize = 140f;

    // Top-right corner.
    public static readonly Vector2 PauseCentre = new(-95f, -95f);
    public const float PauseSize = 110f;
    public static readonly Vector2 HudToggleCentre = new(-210f, -95f);
    public const float HudToggleSize = 72f;

    /// <summary>The item bar: a column under the pause button (anchor: top-right; this is its top-right corner).</summary>
    public static readonly Vector2 ItemBarTopRight = new(-Margin, -170f);
    public static readonly Vector2 ItemSlotSize = new(220f, 76f);
    public const float ItemSlotStep = 88f;
    public const int DefaultItemSlots = 4;

    /// <summary>The objective line (anchor: top-left; its top-left corner) and where it waits off screen.</summary>
    public static readonly Vector2 ObjectiveSize = new(760f, 84f);
    public static readonly Vector2 ObjectiveShown = new(Margin, -Margin);
    public static readonly Vector2 ObjectiveHidden = new(-ObjectiveSize.X - 60f, -Margin);

    /// <summary>
    /// The subtitle band stretches along the bottom between the two thumb zones: it starts right of the joystick and
    /// ends left of the right-hand buttons, whatever the screen's width.
    /// </summary>
    public const float SubtitleLeftInset = 470f;
    public const float SubtitleRightInset = 600f;
    public const float SubtitleHeight = 150f;
    public const float SubtitleShownY = 36f;
    public const float SubtitleHiddenY = -SubtitleHeight - 60f;

    /// <summary>The band's slide positions in its panel (the panel carries the side insets, see <see cref="SubtitleLayout"/>).</summary>
    public static Vector2 SubtitleShown => new(0f, SubtitleShownY);
    public static Vector2 SubtitleHidden => new(0f, SubtitleHiddenY);

    /// <summary>The crosshair dot shown while the mouse is captured.</summary>
    public const float CrosshairDotSize = 8f;

    /// <summary>The drone's first-use callout (anchor: bottom-right; its bottom-right corner), over the drone and teleport buttons.</summary>
    public static readonly Vector2 DroneHintCorner = new(-Margin, 660f);
    public static readonly Vector2 DroneHintSize = new(820f, 200f);

    /// <summary>The hint notice (anchor: top centre).</summary>
    public static readonly Vector2 NoticeCentre = new(0f, -300f);

    /// <summary>The "DRONE" / "BOAT" badge of the drone and boat control panels (anchor: top centre; its top edge), under the objective's height.</summary>
    public static readonly Vector2 BadgeTop = new(0f, -130f);
    public static readonly Vector2 NoticeSize = new(420f, 80f);

    /// <summary>Centred cards.</summary>
    public static readonly Vector2 CardSize = new(900f, 540f);
    public static readonly Vector2 WideCardSize = new(1000f, 640f);
    public static readonly Vector2 CardButtonSize = new(340f, 96f);
    public const float CardButtonY = 56f;
    public const float CardPadding = 48f;

    /// <summary>The boat panel's buttons (anchor: bottom-right, like the walking thumbs).</summary>
    public static readonly Vector2 BoatMoveCentre = new(-190f, 190f);
    public static readonly Vector2 BoatStopCentre = new(-450f, 140f);
    public const float BoatButtonSize = 200f;

    /// <summary>The needle panel's hub, from the card's centre, and the dial's radius.</summary>
    public static readonly Vector2 NeedlePivot = new(-60f, -82f);
    public const float NeedleDialRadius = 200f;
}
