namespace Hollowlight.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> runs on a click (or its bound key's press) while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
