namespace TopCover.Platform.Ui;

/// <summary>A widget that hears of this pointer event: a finger that touched down on the widget lifted over it again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
