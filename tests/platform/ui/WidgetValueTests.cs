/*
 * Checks that an image's fill amount and a canvas group's alpha are clamped when set, and that
 * animated values reach the alpha only under its own property name.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Ui;

public class WidgetValueTests
{
    /// <summary>
    /// NaN has its own case because it passes through an ordinary clamp unchanged; here it must
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_and_group_alpha_are_kept_within_zero_and_one(float given, float kept)
    {
        using var t = new TestWorld().WithEmptyScene();
        var widget = new SceneObject("Health bar");
        var image = widget.AddComponent<Image>();
        var group = widget.AddComponent<CanvasGroup>();

        image.FillAmount = given;
        group.Alpha = given;

        Assert.Equal(kept, image.FillAmount);
        Assert.Equal(kept, group.Alpha);
    }

    [Fact]
    public void A_canvas_group_takes_only_the_alpha_an_animation_sends_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var group = new SceneObject("Marker").AddComponent<CanvasGroup>();

        group.SetAnimatedFloat("fillAmount", 0.2f);
        // The foreign property leaves the alpha at its initial 1.
        Assert.Equal(1f, group.Alpha);

        // An animated value is clamped like a directly set one, so -3 becomes 0.
        group.SetAnimatedFloat(CanvasGroup.AlphaProperty, -3f);
        Assert.Equal(0f, group.Alpha);
    }
}
