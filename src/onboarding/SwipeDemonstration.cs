using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Onboarding;

/// <summary>
/// Moves a hint's hand along the gesture it asks for: from <see cref="from"/> to <see cref="to"/> (anchored
/// positions) and back, easing at both ends and resting a moment at the start, in real time so a slow motion
/// does not stop it. Each showing starts the stroke again from its start.
/// </summary>
public class SwipeDemonstration : Component
{
    public Vector2 from;
    public Vector2 to;

    /// <summary>Seconds of one stroke there and back, the rest included.</summary>
    public float period = 1.8f;

    private RectTransform? rect;
    private float elapsed;

    /// <summary>Where along the stroke the hand is, 0 at its start and 1 at its end.</summary>
    public float Progress { get; private set; }

    /// <summary>The share of a period at <paramref name="seconds"/> into it: a rest, out, back.</summary>
    public static float StrokeAt(float seconds, float period)
    {
        if (!(period > 0f))
            return 0f;
        var t = (seconds % period) / period;
        const float Rest = 0.2f;
        if (t < Rest)
            return 0f;
        var phase = (t - Rest) / (1f - Rest) * 2f;
        var share = phase <= 1f ? phase : 2f - phase;
        return share * share * (3f - (2f * share));
    }

    protected override void OnCreated() => rect = GetComponent<RectTransform>();

    protected override void OnEnabled()
    {
        elapsed = 0f;
        Place();
    }

    protected override void OnUpdate()
    {
        elapsed += World.Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        Progress = StrokeAt(elapsed, period);
        if (rect != null)
            rect.AnchoredPosition = Vector2.Lerp(from, to, Progress);
    }
}
