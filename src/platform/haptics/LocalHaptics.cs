using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Haptics;

/// <summary>
/// The desktop has no vibration motor: this stand-in counts the impulses it is asked for and, when told to,
/// logs each one.
/// </summary>
/// <param name="logImpulses">Write one information line per impulse; off by default, as the machine gun asks many times a second.</param>
public sealed class LocalHaptics(bool logImpulses = false) : IHaptics
{
    public bool IsOn { get; set; } = true;

    public int LightImpulses { get; private set; }

    public int MediumImpulses { get; private set; }

    public void LightImpulse()
    {
        LightImpulses++;
        if (logImpulses)
            Log.Info("Haptics: light impulse");
    }

    public void MediumImpulse()
    {
        MediumImpulses++;
        if (logImpulses)
            Log.Info("Haptics: medium impulse");
    }
}
