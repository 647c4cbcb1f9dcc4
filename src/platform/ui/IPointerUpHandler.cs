namespace TopCover.Platform.Ui;

/// <summary>A widget that hears of this pointer event: the finger that touched down on the widget lifted or was cancelled, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
