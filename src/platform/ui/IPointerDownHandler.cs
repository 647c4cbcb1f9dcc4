namespace TopCover.Platform.Ui;

/// <summary>A widget that hears of this pointer event: a finger touched down on the widget.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
