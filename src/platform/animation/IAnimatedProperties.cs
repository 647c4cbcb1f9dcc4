namespace TopCover.Platform.Animation;

/// <summary>
/// A component whose values an <see cref="AnimationController"/> on the same object may drive through the
/// tracks of its current state.
/// </summary>
public interface IAnimatedProperties
{
    /// <summary>Sets the value named <paramref name="property"/>; names the component does not know are ignored.</summary>
    void SetAnimatedFloat(string property, float value);
}
