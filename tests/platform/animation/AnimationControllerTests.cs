/*
 * Checks how AnimationController moves through the states of an AnimationControllerDefinition: by
 * trigger, by Play, by Rebind and by being switched off. The tests on a live controller open a
 * TestWorld, build the controller through Controller(), most from the Soldier() definition, and
 * step the world so that state time runs. Triggers wait for the next step, while Play and Rebind
 * act within the call, so where a test puts its step is part of what it proves. Times are worked
 * out from the state lengths in the definition, and warnings are read back from the world's log
 * sink.
 */
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// Thirty of these frames make 0.5 s in the Play test below, so one frame lasts 1/60 s.
    /// </summary>
    private const float Frame = TestWorld.FrameTime;

    /// <summary>A soldier-like controller: looping idle and run, a one-shot shot and death.</summary>
    private static AnimationControllerDefinition Soldier()
    {
        // The tests lean on "Idle" being added first: with no DefaultStateName set, a new
        // controller is expected to begin there.
        var definition = new AnimationControllerDefinition("Soldier");
        definition.AddState("Idle", 2f, loop: true);
        definition.AddState("Run", 0.8f, loop: true);
        definition.AddState("Shoot", 0.5f);
        definition.AddState("Death_1", 1.5f);
        // The first argument is the trigger and the second the target state. "Run" is tied to
        // "Idle", whereas "Idle" and "Shoot" name no source, which is why a test can go from
        // "Shoot" to "Idle". "Aim" is a trigger that no transition uses, and "speed" has a default
        // other than 0 so that it can be told from an unknown parameter.
        definition
            .AddTransition("Run", "Run", from: "Idle")
            .AddTransition("Idle", "Idle")
            .AddTransition("Shoot", "Shoot")
            .AddTrigger("Aim")
            .AddFloat("speed", 0.25f);
        return definition;
    }

    /// <summary>
    /// The definition is set in the AddComponent call-back because the tests read CurrentStateName
    /// straight afterwards, before the world has stepped.
    /// </summary>
    private static AnimationController Controller(AnimationControllerDefinition definition) =>
        new SceneObject("Soldier").AddComponent<AnimationController>(c => c.Definition = definition);

    [Fact]
    public void A_trigger_takes_its_transition_on_the_next_animation_step_and_is_used_up()
    {
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller(Soldier());
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Run");
        // SetTrigger only marks the trigger; the state changes in the step that follows.
        Assert.Equal("Idle", anim.CurrentStateName);
        t.Step();

        Assert.Equal("Run", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Run"));
        Assert.Equal(0.8f, anim.CurrentStateLength);
        // The step that takes the transition also moves the new state on by its whole frame:
        // (1/60) / 0.8 is about 0.0208, not 0.
        Assert.Equal(Frame / 0.8f, anim.NormalizedTime, 5);
    }

    [Fact]
    public void A_trigger_without_a_transition_from_the_current_state_stays_set_until_reset_or_used()
    {
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller(Soldier());
        // Leaving "Idle" first puts the controller where the "Run" transition does not apply.
        anim.Play("Shoot");

        // "Run" leads only out of "Idle"; "Aim" leads nowhere at all.
        anim.SetTrigger("Run");
        anim.SetTrigger("Aim");
        t.StepFrames(3);
        Assert.Equal("Shoot", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("Run"));

        // "Run" is still set when this brings the controller to "Idle". The first step ends in
        // "Idle" and only the next one takes the waiting "Run", so the two transitions are not
        // chained within one step.
        anim.SetTrigger("Idle");
        t.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        t.Step();
        Assert.Equal("Run", anim.CurrentStateName);

        // No transition uses "Aim" up, so it has to be cleared by hand.
        anim.ResetTrigger("Aim");
        Assert.False(anim.IsTriggerSet("Aim"));
    }

    [Fact]
    public void Play_switches_at_once_and_starts_the_state_over()
    {
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller(Soldier());
        anim.Play("Death_1");
        t.StepFrames(30);
        // 30 frames are 0.5 s of a 1.5 s state, a third of it.
        Assert.Equal(0.5f / 1.5f, anim.NormalizedTime, 4);

        // Playing the state that is already current must start it again from 0 and not let it run
        // on.
        anim.Play("Death_1");
        Assert.Equal("Death_1", anim.CurrentStateName);
        Assert.Equal(0f, anim.NormalizedTime);

        // The second argument is a share of the state, not seconds: 0.5 s into the 0.5 s "Shoot"
        // would read as 1.
        anim.Play("Shoot", 0.5f);
        Assert.Equal("Shoot", anim.CurrentStateName);
        Assert.Equal(0.5f, anim.NormalizedTime, 5);
    }

    [Theory]
    [InlineData("Run", 0.4f, 0.5f)]
    [InlineData("Run", 1.2f, 0.5f)]
    [InlineData("Run", 2.0f, 0.5f)]
    [InlineData("Shoot", 0.25f, 0.5f)]
    [InlineData("Shoot", 0.5f, 1f)]
    [InlineData("Shoot", 3f, 1f)]
    public void Normalised_time_wraps_in_looping_states_and_holds_at_one_in_others(string state, float seconds, float expected)
    {
        // "Run" lasts 0.8 s and loops, so 1.2 s is 1.5 rounds and 2.0 s is 2.5 rounds, both read
        // as 0.5. "Shoot" lasts 0.5 s and does not loop, so 3 s would be 6 rounds but is held at
        // 1.
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller(Soldier());
        anim.Play(state);

        t.StepFrames(1, seconds);

        Assert.Equal(expected, anim.NormalizedTime, 4);
        // The time in seconds is neither wrapped nor held: "Run" after 2.0 s still reports 2.0.
        Assert.Equal(seconds, anim.TimeInState, 4);
    }

    [Fact]
    public void State_time_runs_on_game_time_times_the_controller_speed()
    {
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller(Soldier());
        anim.Play("Death_1");
        anim.Speed = 2f;
        t.World.Time.TimeScale = 0.25f;

        // 1 s of real frame time × 0.25 time scale × 2 controller speed gives 0.5 s in the state.
        t.StepFrames(1, 1f);
        Assert.Equal(0.5f, anim.TimeInState, 5);

        // At time scale 0 the frames still come but last no game time, so the state stands still.
        t.World.Time.TimeScale = 0f;
        t.StepFrames(10);
        Assert.Equal(0.5f, anim.TimeInState, 5);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_with_default_parameters_and_no_triggers()
    {
        using var t = new TestWorld().WithEmptyScene();
        var definition = Soldier();
        // A default other than the first added state shows that Rebind goes by DefaultStateName.
        definition.DefaultStateName = "Run";
        var anim = Controller(definition);
        anim.Play("Death_1");
        anim.SetFloat("speed", 3f);
        anim.SetTrigger("Shoot");
        t.StepFrames(2);
        // No step follows before Rebind, so this trigger is still waiting when it is called.
        anim.SetTrigger("Idle");

        anim.Rebind();

        Assert.Equal("Run", anim.CurrentStateName);
        Assert.Equal(0f, anim.TimeInState);
        Assert.Equal(0.25f, anim.GetFloat("speed"));
        Assert.False(anim.IsTriggerSet("Idle"));
        // Had the "Idle" trigger outlived Rebind, this step would have taken the controller out of
        // "Run".
        t.Step();
        Assert.Equal("Run", anim.CurrentStateName);
    }

    [Fact]
    public void Float_parameters_start_at_their_defaults_and_unknown_names_are_reported_once()
    {
        using var t = new TestWorld().WithEmptyScene();
        var anim = Controller(Soldier());
        Assert.Equal(0.25f, anim.GetFloat("speed"));

        anim.SetFloat("speed", 0.75f);
        anim.SetFloat("sped", 1f);
        // The same wrong name is used again on purpose; the list below holds a single warning for
        // it.
        anim.SetFloat("sped", 1f);
        anim.SetTrigger("Jump");
        anim.Play("Victory_9");

        Assert.Equal(0.75f, anim.GetFloat("speed"));
        // Reading an unknown parameter gives 0 and, its name having been reported already, adds no
        // further warning.
        Assert.Equal(0f, anim.GetFloat("sped"));
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(
            [
                "Animation controller 'Soldier' has no float parameter 'sped'.",
                "Animation controller 'Soldier' has no trigger 'Jump'.",
                "Animation controller 'Soldier' has no state 'Victory_9' to play.",
            ],
            t.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Controllers_sharing_one_definition_keep_their_own_state_and_parameters()
    {
        using var t = new TestWorld().WithEmptyScene();
        var definition = Soldier();
        var first = Controller(definition);
        var second = Controller(definition);

        first.SetTrigger("Run");
        first.SetFloat("speed", 1f);
        second.Play("Shoot");
        t.Step();

        Assert.Equal("Run", first.CurrentStateName);
        Assert.Equal("Shoot", second.CurrentStateName);
        // The first controller wrote 1 to its own copy; the default held by the shared definition
        // stays 0.25.
        Assert.Equal(0.25f, second.GetFloat("speed"));
    }

    [Fact]
    public void Switching_the_object_off_puts_the_controller_back_to_its_default_state_unless_told_to_keep_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var forgetful = Controller(Soldier());
        var keeper = Controller(Soldier());
        keeper.KeepStateOnDisable = true;
        forgetful.Play("Death_1");
        keeper.Play("Death_1");
        t.StepFrames(5);

        forgetful.SceneObject.SetActive(false);
        keeper.SceneObject.SetActive(false);
        t.StepFrames(5);

        Assert.Equal("Idle", forgetful.CurrentStateName);
        Assert.Equal("Death_1", keeper.CurrentStateName);
        // Five frames were played before the object went off and five passed while it was off;
        // only the first five count.
        Assert.Equal(5 * Frame, keeper.TimeInState, 5);
    }

    [Fact]
    public void A_state_track_drives_the_canvas_group_on_the_same_object()
    {
        using var t = new TestWorld().WithEmptyScene();
        var definition = new AnimationControllerDefinition("Health bar");
        // This zero-length state comes first, so the bar rests in a state without a track until
        // Play is called.
        definition.AddState("Hidden", 0f);
        // Key times are in seconds: at 0.25 s alpha is halfway to the key at 0.5 s. Read as shares
        // of the state, the same moment would already give 1.
        definition.AddState("FadeIn", 0.5f).AddTrack(CanvasGroup.AlphaProperty).AddKey(0f, 0f).AddKey(0.5f, 1f);
        definition.AddState("FadeOut", 0.5f).AddTrack(CanvasGroup.AlphaProperty).AddKey(0f, 1f).AddKey(0.5f, 0f);
        var bar = new SceneObject("Bar");
        var group = bar.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var anim = bar.AddComponent<AnimationController>(c => c.Definition = definition);

        anim.Play("FadeIn");
        t.StepFrames(1, 0.25f);
        Assert.Equal(0.5f, group.Alpha, 5);
        // This brings the time to 0.75 s, past the last key, and alpha holds that key's value.
        t.StepFrames(1, 0.5f);
        Assert.Equal(1f, group.Alpha);

        anim.Play("FadeOut");
        t.StepFrames(1, 0.1f);
        // 0.1 s of the 0.5 s fade is a fifth of the way from 1 to 0, which leaves 0.8.
        Assert.Equal(0.8f, group.Alpha, 5);
    }

    [Fact]
    public void A_definition_refuses_transitions_to_states_it_does_not_have()
    {
        var definition = new AnimationControllerDefinition("Door");
        definition.AddState("Closed", 1f);

        // The target is checked while the definition is being built, so a state has to be added
        // before a transition can lead to it.
        var error = Assert.Throws<ArgumentException>(() => definition.AddTransition("Open", "Opened"));
        Assert.Contains("'Door' has no state 'Opened'", error.Message);
        // A state name can be taken only once, even when the length differs.
        Assert.Throws<ArgumentException>(() => definition.AddState("Closed", 2f));
    }
}
