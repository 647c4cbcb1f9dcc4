using TopCover.Platform.Core;

namespace TopCover.Flow;

/// <summary>
/// Drops the global time scale on request and lets it climb back to 1 over <see cref="slowdownLength"/>
/// seconds of real time. The climb runs every frame, requested or not.
/// </summary>
public class SlowMotion : Component
{
    public const float BasePhysicsStep = 0.02f;
    public const float InvokeDelay = 0.1f;

    public float slowdownFactor = 0.05f;
    public float slowdownLength = 2f;

    /// <summary>Starts a slow-down 0.1 s of game time from now.</summary>
    public void DoWinSlowMotion() => DoSlowMotion();

    protected override void OnUpdate()
    {
        var time = Time;
        time.TimeScale = System.Math.Clamp(time.TimeScale + (1f / slowdownLength) * time.UnscaledDeltaTime, 0f, 1f);
    }

    private void DoSlowMotion() => CallLater(nameof(DoSlowMotionInvoke), InvokeDelay);

    private void DoSlowMotionInvoke()
    {
        var time = Time;
        time.TimeScale = slowdownFactor;
        // The physics step follows the slow-down and is deliberately not restored as time recovers.
        time.FixedDeltaTime = time.TimeScale * BasePhysicsStep;
    }
}
