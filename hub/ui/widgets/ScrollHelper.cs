using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Takes the presses, releases and exits of the pointer over its object and reports none of them, so they
/// stop here instead of reaching the handlers of the objects it sits in. Its touch events are declared for
/// listeners in the scene but are never raised.
/// </summary>
public sealed class ScrollHelper : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Vector2 startPos;

#pragma warning disable CS0067 // Declared for the scene's listeners; nothing raises them.
    public event Action? OnTouchBegin;
    public event Action? OnTouchCancel;
    public event Action? OnTouchEnd;
#pragma warning restore CS0067

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }
}
