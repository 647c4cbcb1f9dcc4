/*
 * Checks the life cycle of a component from both sides: as the world drives it, and as the
 * component's own move methods guard it. The Lives cases act on an object and its parent and
 * compare LifecycleState after each step, while the Refused cases call the moves directly on a
 * template. Two further tests use Probe call-backs to look at the states during a teardown.
 * Destruction is only asked for by Destroy and carried out in the next world step, so the tests
 * step after it before they expect Destroyed.
 */
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Core;

public sealed class ComponentStateTests
{
    /// <summary>
    /// What the world is asked, step by step, and the state the component is in after each step. "add" puts the
    /// component on the object; the other steps act on the component, its object, or its parent.
    /// </summary>
    public static TheoryData<string[], ComponentState[]> Lives => new()
    {
        {
            ["add", "step", "disable", "enable", "step", "destroy", "step"],
            [ComponentState.Enabled, ComponentState.Started, ComponentState.Disabled, ComponentState.Started, ComponentState.Started, ComponentState.Started, ComponentState.Destroyed]
        },
        {
            // Switched off before its first frame, it waits for that frame until it is on again.
            ["add", "disable", "step", "enable", "disable", "enable", "step", "step"],
            [ComponentState.Enabled, ComponentState.Created, ComponentState.Created, ComponentState.Enabled, ComponentState.Created, ComponentState.Enabled, ComponentState.Started, ComponentState.Started]
        },
        {
            ["deactivate", "add", "step", "activate", "deactivate", "activate", "step", "deactivate-parent", "activate-parent"],
            [ComponentState.Attached, ComponentState.Attached, ComponentState.Attached, ComponentState.Enabled, ComponentState.Created, ComponentState.Enabled, ComponentState.Started, ComponentState.Disabled, ComponentState.Started]
        },
        {
            // Never created: it goes without a teardown.
            ["deactivate", "add", "destroy-object", "step"],
            [ComponentState.Attached, ComponentState.Attached, ComponentState.Attached, ComponentState.Destroyed]
        },
        {
            ["add", "step", "disable", "destroy-object", "step"],
            [ComponentState.Enabled, ComponentState.Started, ComponentState.Disabled, ComponentState.Disabled, ComponentState.Destroyed]
        },
        {
            ["add", "destroy-parent", "step"],
            [ComponentState.Enabled, ComponentState.Enabled, ComponentState.Destroyed]
        },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void The_world_moves_a_component_through_its_states(string[] steps, ComponentState[] expected)
    {
        // Whether a component has started decides where switching off and on leads. Before its
        // first frame it goes from Enabled to Created and back; afterwards from Started to
        // Disabled and straight back to Started. One added to an inactive object stays Attached
        // until that object is switched on.
        using var t = new TestWorld().WithEmptyScene();
        var parent = new SceneObject("Parent");
        var owner = new SceneObject("Owner");
        // The parent lets a case switch off or destroy the component from above without touching
        // its own object.
        owner.Transform.SetParent(parent.Transform);
        Probe? probe = null;
        var seen = new List<ComponentState>();

        foreach (var step in steps)
        {
            switch (step)
            {
                case "add":
                    probe = owner.AddComponent<Probe>();
                    break;
                case "step":
                    t.Step();
                    break;
                case "enable" or "disable":
                    probe!.Enabled = step == "enable";
                    break;
                case "activate" or "deactivate":
                    owner.SetActive(step == "activate");
                    break;
                case "activate-parent" or "deactivate-parent":
                    parent.SetActive(step == "activate-parent");
                    break;
                case "destroy":
                    // This only marks the component: in the first case it still reads Started here
                    // and Destroyed after the next step.
                    Component.Destroy(probe);
                    break;
                case "destroy-object":
                    SceneObject.Destroy(owner);
                    break;
                case "destroy-parent":
                    SceneObject.Destroy(parent);
                    break;
            }
            // Before "add" there is no component to ask, so Attached fills the place. That keeps
            // one entry per step, as in the cases that begin with "deactivate".
            seen.Add(probe?.LifecycleState ?? ComponentState.Attached);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Teardown_call_backs_see_a_sibling_still_running_until_its_own_disabled_call_back()
    {
        using var t = new TestWorld().WithEmptyScene();
        var owner = new SceneObject("Owner");
        var journal = new List<string>();
        // Declared ahead of the first probe because that probe's call-back captures it. It is
        // assigned before the world steps, and the call-back reads it only on "disabled" and
        // "destroyed", so the call-backs that come earlier never meet the null.
        Probe second = null!;
        var first = owner.AddComponent<Probe>(p =>
        {
            p.Label = "first";
            p.During = (self, what) =>
            {
                if (what is "disabled" or "destroyed")
                    journal.Add($"first:{what} self {self.LifecycleState}, second {second.LifecycleState} running {second.IsActiveAndEnabled}");
            };
        });
        second = owner.AddComponent<Probe>(p => p.Label = "second");
        t.Step();

        SceneObject.Destroy(owner);
        t.Step();

        // Between the two lines the second probe went from Dying to Destroying, so both components
        // are disabled before the first gets its destroyed call-back. That is why a sibling can
        // still be used in "disabled" but is no longer running in "destroyed".
        Assert.Equal(
        [
            "first:disabled self Destroying, second Dying running True",
            "first:destroyed self Destroying, second Destroying running False",
        ], journal);
        Assert.Equal(ComponentState.Destroyed, first.LifecycleState);
        Assert.Equal(ComponentState.Destroyed, second.LifecycleState);
    }

    [Fact]
    public void An_object_switched_on_by_a_teardown_call_back_gets_its_components_created_only_to_go_with_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var owner = new SceneObject("Owner");
        var child = new SceneObject("Child");
        child.Transform.SetParent(owner.Transform);
        // The child is off before it gets its probe, so the probe is still Attached when the
        // teardown begins.
        child.SetActive(false);
        var sleeper = child.AddComponent<Probe>(p => { p.Label = "sleeper"; p.Journal = journal; });
        // This probe has no journal of its own, so the entries checked below come from the sleeper
        // alone.
        owner.AddComponent<Probe>(p => p.During = (_, what) =>
        {
            if (what == "disabled")
                child.SetActive(true);
        });
        t.Step();

        SceneObject.Destroy(owner);
        t.Step();
        t.Step();

        // The sleeper is created because its object was switched on, then destroyed with it. It
        // gets no enabled, start or disabled call-back, since it never ran.
        Assert.Equal(["sleeper:created", "sleeper:destroyed"], journal.Entries);
        Assert.Equal(ComponentState.Destroyed, sleeper.LifecycleState);
        // The variable still holds the reference; the comparison is true because SceneObject
        // counts a destroyed object as null.
        Assert.True(child == null);
    }

    /// <summary>The moves that lead a fresh component to a state, then a move that cannot follow it.</summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { [], "run" },
        { [], "start" },
        { [], "stop" },
        { [], "begin destroy" },
        { ["create"], "create" },
        { ["create"], "start" },
        { ["create", "run"], "run" },
        { ["create", "run", "start"], "start" },
        { ["create", "run", "start", "stop"], "stop" },
        { ["create", "run", "start"], "destroyed" },
        { ["create", "run", "begin destroy"], "destroyed" },
        { ["create", "run", "begin destroy"], "begin destroy" },
        { ["create", "begin destroy"], "run" },
        { ["create", "begin destroy", "destroyed"], "start" },
        { ["create", "begin destroy", "destroyed"], "create" },
        { ["destroyed"], "destroyed" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_move_out_of_order_is_refused_and_leaves_the_state_as_it_was(string[] path, string refused)
    {
        using var t = new TestWorld().WithEmptyScene();
        // The world does not create components on a template, so the probe stays in its first
        // state and only the moves below change it.
        var probe = SceneObject.CreateTemplate("Template").AddComponent<Probe>();
        foreach (var move in path)
            Move(probe, move);
        // Taken after the path and before the refused move, because a refusal must leave this
        // state in place and name it in the message. For example, after "create", "run", "start"
        // the move "destroyed" is refused, as "begin destroy" has to come first; a fresh
        // component, with nothing to tear down, may take "destroyed" at once.
        var before = probe.LifecycleState;

        var error = Assert.Throws<InvalidOperationException>(() => Move(probe, refused));

        Assert.Equal(before, probe.LifecycleState);
        Assert.Contains("Probe on 'Template'", error.Message, StringComparison.Ordinal);
        Assert.Contains($"while it is {before}", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls the life cycle methods by hand, in whatever order a case asks. The full order is
    /// create, run, start, stop, begin destroy, destroyed, where "run" is the switch to enabled and
    /// has to come before "start".
    /// </summary>
    private static void Move(Component component, string move)
    {
        switch (move)
        {
            case "create":
                component.MarkCreated();
                break;
            case "run":
                component.MarkRunning();
                break;
            case "stop":
                component.MarkStopped();
                break;
            case "start":
                component.MarkStarted();
                break;
            case "begin destroy":
                component.BeginDestroy();
                break;
            case "destroyed":
                component.MarkDestroyed();
                break;
            default:
                // Assert.Throws accepts only the exact exception type, so a misspelt move fails
                // the test and does not pass as a refusal.
                throw new ArgumentException($"No move '{move}'.", nameof(move));
        }
    }
}
