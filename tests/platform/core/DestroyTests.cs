/*
 * Checks how the engine destroys objects and components: what runs, in what order, and what a held
 * reference looks like afterwards. A typical test builds a TestWorld with an empty scene, adds
 * Probe components that write "label:event" entries to a shared Journal, calls Destroy, runs Step
 * and compares the entries. Destroy on a live object only marks it; the teardown comes at the end
 * of the next Step, or of the frame in progress. Where entries from creation or the first frame
 * would get in the way, the journal is cleared before the part under test.
 */
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Core;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_lives_until_the_end_of_the_frame_then_runs_disabled_and_destroyed_for_its_tree()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var root = new SceneObject("Root");
        root.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "root"; });
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        var watcher = new SceneObject("Watcher").AddComponent<Probe>(p =>
        {
            // This probe gets no Journal, so its own call-backs are missing from the expected
            // entries; it adds its line by hand below.
            p.Label = "watcher";
            p.During = (self, what) =>
            {
                // The frame count reads 2 during the second Step, whose entries are the ones
                // checked. The watcher was created last and updates after root and child, so both
                // have already run when the tree is destroyed.
                if (what == "update" && self.World.Time.FrameCount == 2)
                {
                    SceneObject.Destroy(root);
                    journal.Add(root == null ? "watcher:root gone" : "watcher:root still there");
                }
            };
        });
        t.Step();
        journal.Clear();

        t.Step();

        // Child was not passed to Destroy; it goes with its parent. Teardown takes one call-back
        // through the whole tree before the next: both disabled entries, parent first, then both
        // destroyed entries.
        Assert.Equal(
            ["root:update", "child:update", "watcher:root still there", "root:disabled", "child:disabled", "root:destroyed", "child:destroyed"],
            journal.Entries);
        Assert.True(root == null);
        Assert.True(child == null);
        // The C# reference still works after teardown, so members can be read; Transform and
        // GetComponent then give values that equal null instead of throwing.
        Assert.True(root!.Transform == null);
        Assert.True(root.GetComponent<Probe>() == null);
        Assert.Null(t.World.Scenes.ActiveScene.FindRoot("Root"));
        Assert.NotNull(watcher);

        journal.Clear();
        t.Step();
        Assert.Empty(journal.Entries);
    }

    [Fact]
    public void A_destroyed_reference_equals_null_through_every_engine_type_but_stays_distinct_from_other_objects()
    {
        using var t = new TestWorld().WithEmptyScene();
        var first = new SceneObject("First");
        var probe = first.AddComponent<Probe>();
        var second = new SceneObject("Second");
        // Operators are picked by static type, so comparing through this variable checks that ==
        // on the base type knows about destruction as well.
        EngineObject asBase = first;
        // With second in front, an equality that treated two destroyed objects as equal would make
        // IndexOf return 0 instead of 1, and Remove would take out the wrong object.
        var list = new List<SceneObject> { second, first };
        SceneObject.Destroy(first);
        SceneObject.Destroy(second);
        t.Step();

        Assert.True(first == null);
        Assert.False(first != null);
        Assert.True(asBase == null);
        Assert.True(probe == null);
        Assert.False(EngineObject.IsAlive(first));
        Assert.True(first!.Equals(null));
        // Collections must still find the very object they hold, not any other destroyed one.
        Assert.Equal(1, list.IndexOf(list[1]));
        Assert.True(list.Remove(list[1]));
        Assert.Same(second, list[0]);
        Assert.False(first!.Equals(second));
    }

    [Fact]
    public void A_live_object_is_not_null_and_equals_only_itself()
    {
        using var t = new TestWorld().WithEmptyScene();
        var a = new SceneObject("A");
        // Same name as the other object, so equality by name would fail the checks below.
        var b = new SceneObject("A");

        Assert.False(a == null);
        Assert.True(a != null);
        Assert.True(a != b);
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(a));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void Destroying_a_component_alone_keeps_its_object_and_the_other_components()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var owner = new SceneObject("Owner");
        var doomed = owner.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "doomed"; });
        owner.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
        t.Step();
        journal.Clear();

        Component.Destroy(doomed);
        Assert.False(doomed == null);
        t.Step();

        // The doomed probe still updates in the Step after Destroy, since teardown follows the
        // updates. The kept probe has no disabled entry, because its object is not touched.
        Assert.Equal(["doomed:update", "kept:update", "doomed:disabled", "doomed:destroyed"], journal.Entries);
        Assert.True(doomed == null);
        Assert.False(owner == null);
        Assert.Single(owner.Components);
        Assert.Equal("kept", owner.GetComponent<Probe>()!.Label);
        journal.Clear();
        t.Step();
        Assert.Equal(["kept:update"], journal.Entries);
    }

    [Fact]
    public void A_destroyed_call_back_may_destroy_another_object_in_the_same_pass()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var second = new SceneObject("Second");
        second.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "second"; });
        var first = new SceneObject("First");
        first.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "first";
            p.During = (self, what) =>
            {
                if (what == "destroyed")
                {
                    // Second is marked while the teardown pass is already running; the pass must
                    // still pick it up, so that its entries land in the same Step.
                    SceneObject.Destroy(second);
                    // Destroying the object that is being torn down must change nothing: the
                    // expected list has first:destroyed only once.
                    SceneObject.Destroy(self.SceneObject);
                }
            };
        });
        t.Step();
        journal.Clear();

        SceneObject.Destroy(first);
        t.Step();

        Assert.Equal(
            ["second:update", "first:update", "first:disabled", "first:destroyed", "second:disabled", "second:destroyed"],
            journal.Entries);
        Assert.True(second == null);
    }

    [Fact]
    public void A_disabled_component_runs_only_destroyed_when_its_object_goes()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var owner = new SceneObject("Owner");
        var probe = owner.AddComponent<Probe>(p => p.Journal = journal);
        // Disabling comes before the clear, so the disabled call-back has already had its turn and
        // must not run again at teardown.
        probe.Enabled = false;
        journal.Clear();

        SceneObject.Destroy(owner);
        t.Step();

        Assert.Equal(["probe:destroyed"], journal.Entries);
    }

    [Fact]
    public void A_component_never_created_on_an_inactive_object_gets_no_call_backs_when_destroyed()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var owner = new SceneObject("Owner");
        // The object must be inactive before the probe is added. On an active object the probe
        // would be created, and teardown would then have call-backs to run on it.
        owner.SetActive(false);
        owner.AddComponent<Probe>(p => p.Journal = journal);

        SceneObject.Destroy(owner);
        t.Step();

        Assert.Empty(journal.Entries);
        Assert.True(owner == null);
    }

    [Fact]
    public void Adding_a_component_to_a_destroyed_object_is_refused()
    {
        using var t = new TestWorld().WithEmptyScene();
        var owner = new SceneObject("Owner");
        SceneObject.Destroy(owner);
        t.Step();

        Assert.Throws<InvalidOperationException>(() => owner.AddComponent<Probe>());
    }

    [Fact]
    public void A_component_added_while_its_object_is_torn_down_does_not_outlive_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        Probe? late = null;
        var owner = new SceneObject("Owner");
        owner.AddComponent<Probe>(p => p.During = (self, what) =>
        {
            if (what == "destroyed")
                late = self.SceneObject.AddComponent<Probe>(added => { added.Journal = journal; added.Label = "late"; });
        });
        SceneObject.Destroy(owner);
        t.Step();
        // Two more frames give a surviving component time to start and update, which the journal
        // would show.
        t.StepFrames(2);

        Assert.DoesNotContain("late:update", journal.Entries);
        Assert.DoesNotContain("late:start", journal.Entries);
        // Holds if late was never assigned, and also if it refers to a component that was
        // destroyed with its owner.
        Assert.True(late == null);
    }

    [Fact]
    public void Destroying_a_template_component_removes_it_from_the_template()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = SceneObject.CreateTemplate("Template");
        var removed = template.AddComponent<Probe>(p => p.Label = "removed");
        template.AddComponent<Probe>(p => p.Label = "kept");

        // No Step follows: on a template the removal takes effect at once, so the copy made next
        // already lacks the component.
        Component.Destroy(removed);
        var copy = SceneObject.Instantiate(template);

        Assert.True(removed == null);
        Assert.Single(template.Components);
        Assert.Single(copy.Components);
        Assert.Equal("kept", copy.GetComponent<Probe>()!.Label);
    }
}
