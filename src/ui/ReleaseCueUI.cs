using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// Tells the player why a held fire button is silent after an overheat: once the lock is over and the trigger
/// is still held from before it, the cue on the machine-gun button pulses "RELEASE" until the button is let go.
/// </summary>
public class ReleaseCueUI : Component
{
    /// <summary>Pulses per second of the cue.</summary>
    public const float PULSE_RATE = 3f;

    /// <summary>How much the cue swells at the top of a pulse.</summary>
    public const float PULSE_SCALE = 0.12f;

    /// <summary>The cue's object: a ring and the word, shown only while the release is needed.</summary>
    public SceneObject? cue;

    private float pulseTime;

    /// <summary>Whether the cue is showing.</summary>
    public bool Showing => cue != null && cue.ActiveSelf;

    protected override void OnCreated() => cue?.SetActive(false);

    protected override void OnUpdate()
    {
        if (cue == null)
            return;
        var shooter = ShootController.instance;
        var needed = shooter != null && !shooter.IsDestroyed && shooter.MachineGunNeedsRelease;
        if (!needed)
        {
            if (cue.ActiveSelf)
                cue.SetActive(false);
            pulseTime = 0f;
            return;
        }
        if (!cue.ActiveSelf)
            cue.SetActive(true);
        pulseTime += Time.UnscaledDeltaTime;
        var wave = 0.5f - 0.5f * MathF.Cos(pulseTime * PULSE_RATE * MathF.Tau);
        var scale = 1f + PULSE_SCALE * wave;
        cue.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
