namespace TopCover.Platform.Ui;

/// <summary>A button that flips between on and off with each click and says so.</summary>
public class Toggle : Button
{
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the state changes, with the new state.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>, as a screen does when it shows a stored setting.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (Interactable && IsActiveAndEnabled)
            IsOn = !IsOn;
    }
}
