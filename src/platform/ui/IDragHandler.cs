namespace TopCover.Platform.Ui;

/// <summary>A widget that hears of this pointer event: the finger that touched down on the widget moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
