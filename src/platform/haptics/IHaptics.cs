namespace TopCover.Platform.Haptics;

/// <summary>
/// The vibration plugin: one on flag for the whole run and two impulse strengths. The flag is the player's
/// setting; the game reads it before asking for an impulse.
/// </summary>
public interface IHaptics
{
    /// <summary>True when vibration is allowed.</summary>
    bool IsOn { get; set; }

    void LightImpulse();

    void MediumImpulse();
}
