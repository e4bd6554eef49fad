namespace Hollowlight.Engine.UI;

/// <summary>
/// Scene event lists for the raw pointer events of its object, for content to bind (a jump button's press and
/// release, a look area's drag). Binding a key: set <see cref="Selectable.BoundAction"/> on a control of the same object.
/// </summary>
public sealed class PointerTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SceneEvent<PointerEventData> Down { get; } = new();
    public SceneEvent<PointerEventData> Up { get; } = new();
    public SceneEvent<PointerEventData> Click { get; } = new();
    public SceneEvent<PointerEventData> BeginDrag { get; } = new();
    public SceneEvent<PointerEventData> Drag { get; } = new();
    public SceneEvent<PointerEventData> EndDrag { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Down.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => Up.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => Click.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke(eventData);
}
