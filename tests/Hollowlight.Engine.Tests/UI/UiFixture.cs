using System.Numerics;
using Hollowlight.Engine.Tests.Support;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

/// <summary>An engine with a canvas at a given screen size and input written by the test.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 1920, float height = 1080, float match = 1f)
    {
        Log = new CapturingLoggerFactory();
        Engine = new GameEngine(Log);
        Input = new ManualInputSource();
        InputSystem.Of(Engine).Source = Input;
        UI = UISystem.Of(Engine);
        UI.ScreenSize = new Vector2(width, height);
        var root = new GameObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.MatchWidthOrHeight = match;
    }

    public CapturingLoggerFactory Log { get; }
    public GameEngine Engine { get; }
    public ManualInputSource Input { get; }
    public UISystem UI { get; }
    public Canvas Canvas { get; }

    /// <summary>A child with point anchors at <paramref name="anchor"/> (pivot there too), in canvas units.</summary>
    public RectTransform Node(string name, Vector2 anchor, Vector2 size, Vector2 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Canvas.Transform);
        return RectTransform.Of(go).Place(anchor, size, position);
    }

    /// <summary>A component on a new child placed like <see cref="Node"/>.</summary>
    public T Add<T>(string name, Vector2 anchor, Vector2 size, Vector2 position, Transform? parent = null) where T : Component, new()
        => Node(name, anchor, size, position, parent).GameObject.AddComponent<T>();

    /// <summary>A button with its image, a rectangle of <paramref name="size"/> whose bottom-left corner is at <paramref name="bottomLeft"/> on a 1920x1080 canvas.</summary>
    public Button Button(string name, Vector2 bottomLeft, Vector2 size, Transform? parent = null)
    {
        var rt = Node(name, Vector2.Zero, size, bottomLeft, parent);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public void Frame(Action<InputState>? write = null)
    {
        if (write is not null) Input.Next(write);
        Engine.Tick(1 / 60f);
    }

    /// <summary>Screen position (top-left origin) of a canvas point given bottom-left origin, at scale 1.</summary>
    public static Vector2 Screen(float x, float yFromBottom) => new(x, 1080 - yFromBottom);

    public UIDrawList Collect()
    {
        var list = new UIDrawList();
        UI.Collect(list);
        return list;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the pointer events its object receives.</summary>
public sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();
    public List<Vector2> DragDeltas { get; } = new();

    public void OnPointerDown(PointerEventData e) => Events.Add($"down{e.PointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up{e.PointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click{e.PointerId}");
    public void OnBeginDrag(PointerEventData e) => Events.Add($"begin{e.PointerId}");
    public void OnDrag(PointerEventData e) { Events.Add($"drag{e.PointerId}"); DragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Events.Add($"end{e.PointerId}");
}
