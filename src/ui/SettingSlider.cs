using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Ui;

/// <summary>
/// A slider of the settings panel: a track whose left part, up to the value, is filled. A finger that touches down
/// on the track or drags along it sets the value where it is; the pad's focus steps it left and right.
/// </summary>
public class SettingSlider : Component, IPointerDownHandler, IDragHandler
{
    public const float StepSize = 0.05f;

    /// <summary>The filled part, anchored to the track's left edge; its width shows the value.</summary>
    public RectTransform? fill;

    /// <summary>Gets the new value, 0 to 1.</summary>
    public Action<float>? onValue;

    private RectTransform? track;

    /// <summary>0 to 1.</summary>
    public float Value { get; private set; }

    /// <summary>Shows <paramref name="value"/> without telling anyone.</summary>
    public void Show(float value)
    {
        Value = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
        track ??= GetComponent<RectTransform>();
        if (fill != null && track != null)
            fill.SizeDelta = new System.Numerics.Vector2(track.SizeDelta.X * Value, fill.SizeDelta.Y);
    }

    /// <summary>One step up (positive) or down.</summary>
    public void Step(int direction) => Set(Value + System.Math.Sign(direction) * StepSize);

    public void OnPointerDown(PointerEventData eventData) => SetAt(eventData);

    public void OnDrag(PointerEventData eventData) => SetAt(eventData);

    private void SetAt(PointerEventData eventData)
    {
        track ??= GetComponent<RectTransform>();
        if (track == null)
            return;
        var local = track.ScreenPointToLocalPoint(eventData.Position);
        var rect = track.Rect;
        Set(rect.Size.X > 0f ? (local.X - rect.Min.X) / rect.Size.X : 0f);
    }

    private void Set(float value)
    {
        var before = Value;
        Show(value);
        if (Value != before)
            onValue?.Invoke(Value);
    }
}
