namespace Quillbrook.Engine.UI;

/// A pressable widget that calls <see cref="OnClick"/> when the pointer is pressed and released
/// over it without dragging away.
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
