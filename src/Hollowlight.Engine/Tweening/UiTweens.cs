/*
 * Each extension method builds a tween with Tween.To from a getter, a setter, an end value and a
 * duration, tags it with the animated object through SetTarget and returns it.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tweening;

/// <summary>Tweens of the canvas: panels slide by anchored position, bars fill, groups fade.</summary>
public static class UiTweens
{
    public static Tween DoAnchorPos(this RectTransform rect, Vector2 endValue, float duration)
        => Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration).SetTarget(rect);

    /// <summary>
    /// The setter re-reads the position on each write and replaces only X, so a Y tween can run on
    /// the same rect; DoAnchorPos writes both axes and would overwrite this one.
    /// </summary>
    public static Tween DoAnchorPosX(this RectTransform rect, float endValue, float duration)
        => Tween.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, endValue, duration).SetTarget(rect);

    /// <summary>
    /// Writing 8 at position (30, 5) gives (30, 8).
    /// </summary>
    public static Tween DoAnchorPosY(this RectTransform rect, float endValue, float duration)
        => Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, endValue, duration).SetTarget(rect);

    public static Tween DoFillAmount(this Image image, float endValue, float duration)
        => Tween.To(() => image.FillAmount, v => image.FillAmount = v, endValue, duration).SetTarget(image);

    /// <summary>
    /// CanvasGroup.Alpha clamps to 0..1, so an end value of 1.5 stops visibly changing at 1.
    /// Interactable and BlocksRaycasts stay as they were.
    /// </summary>
    public static Tween DoFade(this CanvasGroup group, float endValue, float duration)
        => Tween.To(() => group.Alpha, v => group.Alpha = v, endValue, duration).SetTarget(group);
}
