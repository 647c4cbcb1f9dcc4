namespace TopCover.Platform.Math;

/// <summary>Integer sums that stop at the ends of the range instead of wrapping round to the other end.</summary>
public static class SaturatingMath
{
    public static int Add(int left, int right) => (int)System.Math.Clamp((long)left + right, int.MinValue, int.MaxValue);

    public static int Subtract(int left, int right) => (int)System.Math.Clamp((long)left - right, int.MinValue, int.MaxValue);
}
