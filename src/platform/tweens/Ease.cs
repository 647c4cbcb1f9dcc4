namespace TopCover.Platform.Tweens;

/// <summary>How a tween's progress runs from 0 to 1 over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
}
