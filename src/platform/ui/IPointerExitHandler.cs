namespace TopCover.Platform.Ui;

/// <summary>A widget that hears of this pointer event: a finger that is down slid off the widget.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
