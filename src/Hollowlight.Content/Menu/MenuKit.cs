/*
 * Holds the shared palette and builds canvases, labels, buttons and check rows out of GameObjects.
 * The builders stack: Node makes an object with a RectTransform, Label and Button start from Node,
 * and CheckRow adds a box and a mark to a Button. Nothing is kept between calls, so callers own
 * what they get back and do any placing a builder leaves open.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Menu;

/// <summary>The menu's look: colours, sizes and the few widget builders the loading screen and the menu share.</summary>
internal static class MenuKit
{
    public static readonly Vector2 Reference = new(1920f, 1080f);

    public static readonly Vector4 Ink = new(0.9f, 0.92f, 0.9f, 1f);
    public static readonly Vector4 Dim = new(0.62f, 0.66f, 0.68f, 1f);
    public static readonly Vector4 Blood = new(0.78f, 0.14f, 0.1f, 1f);
    public static readonly Vector4 Pale = new(0.62f, 0.86f, 0.9f, 1f);
    public static readonly Vector4 ButtonFill = new(0.06f, 0.07f, 0.08f, 0.78f);
    /// <summary>
    /// Pale's colour at 0.55 alpha; the two are separate literals, so a change to one needs the
    /// other.
    /// </summary>
    public static readonly Vector4 ButtonEdge = new(0.62f, 0.86f, 0.9f, 0.55f);
    public static readonly Vector4 Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Vector4 LockFill = new(0.035f, 0.035f, 0.04f, 1f);

    public static readonly ColorBlock ButtonTints = new(
        Vector4.One, new Vector4(1.25f, 1.25f, 1.25f, 1f), new Vector4(0.7f, 0.7f, 0.7f, 1f), new Vector4(0.6f, 0.6f, 0.6f, 0.5f));

    public static Canvas Canvas(string name, int sortOrder)
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = Reference;
        // Puts the full weight on height, so the 1080 units of Reference span the screen from top
        // to bottom whatever its width.
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        // The result is dropped: the call is there so that the object has its RectTransform before
        // a caller places it.
        RectTransform.Of(go);
        return go;
    }

    public static GameObject Stretch(string name, Transform parent)
    {
        var go = Node(name, parent);
        RectTransform.Of(go).Stretch();
        return go;
    }

    public static Image Fill(GameObject go, Vector4 color, bool blocks = false)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocks;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float size, TextAnchor alignment, Vector4 color, bool display = false)
    {
        // The label is left unplaced; the caller sets its rectangle, as Button does below.
        var go = Node(name, parent);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Font = display ? HudStyle.DisplayFont : HudStyle.TextFont;
        text.Alignment = alignment;
        text.Color = color;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = new Vector4(0f, 0f, 0f, 0.9f);
        text.EffectDistance = new Vector2(2f, 2f);
        return text;
    }

    /// <summary>A framed button: a dark fill, a thin pale edge on its left, its label, and the action it runs.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Action onClick, float textSize = 36f)
    {
        var go = Node(name, parent);
        RectTransform.Of(go).Place(anchor, size, position);
        // Added directly and not through Fill, which would turn RaycastTarget off by default,
        // although this image is the surface the pointer has to hit.
        var fill = go.AddComponent<Image>();
        fill.Color = ButtonFill;
        var button = go.AddComponent<Button>();
        button.Colors = ButtonTints;
        button.TargetGraphic = fill;
        button.OnClick.AddListener(onClick);
        var edge = Node("Edge", go.Transform);
        // Takes its height from the size argument, so the edge does not follow if the button is
        // resized later.
        RectTransform.Of(edge).Place(new Vector2(0f, 0.5f), new Vector2(5f, size.Y), Vector2.Zero);
        Fill(edge, ButtonEdge);
        // LabelOf finds this child by the name "Label" and assumes it exists, so the name must
        // stay the same in both places.
        var text = Label(go.Transform, "Label", label, textSize, TextAnchor.MiddleLeft, Ink);
        var rt = text.RectTransform;
        // Stretch comes first because it sets the offsets itself; the insets then replace them. A
        // button 300 wide leaves 256 for the text, 28 free on the left and 16 on the right.
        rt.Stretch();
        rt.OffsetMin = new Vector2(28f, 0f);
        rt.OffsetMax = new Vector2(-16f, 0f);
        return button;
    }

    /// <summary>The label a <see cref="Button"/> from this kit carries.</summary>
    public static Text LabelOf(Button button) => button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;

    /// <summary>A check box: a framed square, its check mark (the object a switch shows and hides) and a label.</summary>
    public static (Button Button, GameObject Check) CheckRow(Transform parent, string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        var button = Button(parent, name, label, new Vector2(0.5f, 1f), size, position, onClick, 32f);
        var box = Node("Box", button.Transform);
        // The box sits 28 in from the right end, while the label's area runs to 16 from it, so a
        // caption has to end before the box. A margin of 8 leaves a mark 24 units square inside
        // the 40.
        RectTransform.Of(box).Place(new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(-28f, 0f));
        Fill(box, new Vector4(0f, 0f, 0f, 0.6f));
        var check = Node("Check", box.Transform);
        RectTransform.Of(check).Stretch(8f);
        Fill(check, Pale);
        // The mark is returned as it was created, with no state applied; the caller must show or
        // hide it to match the setting.
        return (button, check);
    }
}
