namespace TopCover.Platform.Animation;

/// <summary>Questions about the current state of an animation controller.</summary>
public static class AnimationExtensions
{
    /// <summary>The current state's length in seconds is greater than its normalised time.</summary>
    /// <remarks>
    /// NOTE: this compares seconds with a share of the state, so a state of 1 s or less reads as not playing
    /// once its share passes its length, and a longer state always reads as playing. Nothing relies on it.
    /// </remarks>
    public static bool IsPlaying(this AnimationController anim) => anim.CurrentStateLength > anim.NormalizedTime;

    public static bool IsInStateName(this AnimationController anim, string stateName) =>
        string.Equals(anim.CurrentStateName, stateName, StringComparison.Ordinal);
}
