using TopCover.Platform.Core;
using TopCover.Platform.Events;

namespace TopCover.Platform.Ui;

/// <summary>
/// A push button: pressed while a finger that touched down on it stays on it, clicked when that finger lifts
/// over it. Its rectangle must take the pointer (<see cref="RectTransform.BlocksPointer"/>) for the UI to
/// send it events. Subclasses that override a handler call the base first, to keep the button's own handling.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>A button that is not interactable keeps its look and ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Handlers run by a click on an interactable button.</summary>
    public ActionList Clicked { get; } = new();

    /// <summary>A finger that touched down on the button is still down.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>That finger is over the button.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>What the pressed look shows: the finger that touched down on the button is down over it.</summary>
    public bool IsPressed => Interactable && IsPointerDown && IsPointerInside;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPointerDown = true;
        IsPointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
            Clicked.Invoke();
    }

    protected override void OnDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
    }
}
