using TopCover.Platform.Events;
using TopCover.Platform.Ui;

namespace TopCover.Input;

/// <summary>
/// A button that also tells the scene when a finger touches down on it, lifts, and slides off it, for
/// controls that act while held (the HUD's fire button). Clicks work as on any button.
/// </summary>
public class ButtonWithEvents : Button
{
    public ActionList onPointerDown = new();
    public ActionList onPointerUp = new();
    public ActionList onPointerExit = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onPointerDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onPointerUp.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onPointerExit.Invoke();
    }
}
