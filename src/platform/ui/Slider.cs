using TopCover.Platform.Core;

namespace TopCover.Platform.Ui;

/// <summary>A bar whose value runs from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public class Slider : Component
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Kept inside the range.</summary>
    public float Value
    {
        get => value;
        set
        {
            var clamped = System.Math.Clamp(value, MinValue, MaxValue);
            if (clamped == this.value)
                return;
            this.value = clamped;
            ValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public event Action<float>? ValueChanged;
}
