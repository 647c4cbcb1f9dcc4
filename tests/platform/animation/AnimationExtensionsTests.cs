/*
 * Checks the two questions AnimationExtensions answers about a controller: whether it is playing
 * and whether it is in a named state. Each test plays a state of known length in a fresh world and
 * compares the answer.
 */
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Animation;

public class AnimationExtensionsTests
{
    private static AnimationController Controller()
    {
        var definition = new AnimationControllerDefinition("Hero");
        definition.AddState("Idle", 2f, loop: true);
        definition.AddState("Wave", 0.5f);
        definition.AddState("Salute", 3f);
        return new SceneObject("Hero").AddComponent<AnimationController>(c => c.Definition = definition);
    }

    /// <summary>The length in seconds is compared with the normalised time, a share of the state.</summary>
    [Theory]
    [InlineData("Wave", 6, true)]
    [InlineData("Wave", 12, true)]
    [InlineData("Wave", 18, false)]
    [InlineData("Wave", 120, false)]
    [InlineData("Salute", 300, true)]
    public void Is_playing_while_the_length_is_greater_than_the_normalised_time(string state, int frames, bool expected)
    {
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller();
        anim.Play(state);
        // "Wave" lasts 0.5 s: 12 frames are 0.2 s, a share of 0.4, which is below 0.5; 18 frames
        // give 0.6, which is not. "Salute" lasts 3 s, and its share stops at 1, so it still counts
        // as playing after 5 s.
        t.StepFrames(frames);

        Assert.Equal(expected, anim.IsPlaying());
    }

    [Fact]
    public void The_state_name_must_match_exactly()
    {
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller();
        Assert.True(anim.IsInStateName("Idle"));

        anim.Play("Wave");

        Assert.True(anim.IsInStateName("Wave"));
        Assert.False(anim.IsInStateName("wave"));
        Assert.False(anim.IsInStateName("Idle"));
    }
}
