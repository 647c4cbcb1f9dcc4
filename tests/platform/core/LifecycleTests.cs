/*
 * Checks when a component's call-backs run: created and enabled, then one start at the head of a
 * frame, then an update a frame, with disabled and enabled as it is switched off and on. The tests
 * give Probe components a Journal, step a TestWorld frame by frame and compare the strings that
 * the call-backs left there, so order counts as much as content. Scene objects take only a name,
 * and the world is made before them. Most tests use an empty scene; two register a builder and
 * load it, because call-backs are held back while a builder runs.
 */
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Core;

public class LifecycleTests
{
    [Fact]
    public void A_new_component_is_created_and_enabled_at_once_and_starts_at_the_start_of_the_next_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        // The lambda must run before the created call-back: the journal it assigns already holds
        // "probe:created" by the time AddComponent returns.
        var probe = new SceneObject("A").AddComponent<Probe>(p => p.Journal = journal);

        Assert.Equal(["probe:created", "probe:enabled"], journal.Entries);
        Assert.True(probe.IsActiveAndEnabled);

        t.StepFrames(3);

        // Three frames give one start and three updates, so start and the first update share a
        // frame.
        Assert.Equal(["probe:created", "probe:enabled", "probe:start", "probe:update", "probe:update", "probe:update"], journal.Entries);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_on_the_next_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var spawner = new SceneObject("Spawner").AddComponent<Probe>(p =>
        {
            p.Label = "spawner";
            // The probe calls During with itself and the name of the call-back being run, which
            // lets a test act from inside a frame.
            p.During = (self, what) =>
            {
                // Frame 2 is the last one of the StepFrames(2) below, so the child is added in
                // mid-frame and has had no later frame to start in. The check on the count also
                // keeps the spawner from adding another child in frame 3.
                if (what == "update" && self.World.Time.FrameCount == 2)
                    self.SceneObject.AddComponent<Probe>(child => { child.Label = "spawned"; child.Journal = journal; });
            };
        });
        t.StepFrames(2);
        Assert.Equal(["spawned:created", "spawned:enabled"], journal.Entries);

        t.Step();

        // The frame after the spawn brings both the start and the first update.
        Assert.Equal(["spawned:created", "spawned:enabled", "spawned:start", "spawned:update"], journal.Entries);
        Assert.NotNull(spawner);
    }

    /// <summary>
    /// Three ways to switch the same probe off: its own flag, the object it sits on, and the parent
    /// of that object. The theory below expects the same journal from all three.
    /// </summary>
    public enum Switch
    {
        ComponentEnabled,
        ObjectActive,
        ParentActive,
    }

    [Theory]
    [InlineData(Switch.ComponentEnabled)]
    [InlineData(Switch.ObjectActive)]
    [InlineData(Switch.ParentActive)]
    public void Switching_off_runs_disabled_and_stops_updates_and_switching_on_again_runs_only_enabled(Switch how)
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>(p => p.Journal = journal);
        // This frame uses up the probe's start. With the journal cleared afterwards, a start that
        // ran again on re-enabling would show up in the last assertion.
        t.Step();
        journal.Clear();

        void Set(bool on)
        {
            switch (how)
            {
                case Switch.ComponentEnabled:
                    probe.Enabled = on;
                    break;
                case Switch.ObjectActive:
                    child.SetActive(on);
                    break;
                case Switch.ParentActive:
                    parent.SetActive(on);
                    break;
            }
        }

        Set(false);
        Assert.False(probe.IsActiveAndEnabled);
        t.StepFrames(2);
        // Disabled is reported once, at the switch, and the two frames that follow add nothing.
        Assert.Equal(["probe:disabled"], journal.Entries);

        Set(true);
        t.Step();

        Assert.Equal(["probe:disabled", "probe:enabled", "probe:update"], journal.Entries);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_it_is_enabled()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var probe = new SceneObject("A").AddComponent<Probe>(p => p.Journal = journal);
        // Adding the component has already reported enabled, so disabled follows it, but no frame
        // has run yet and start is still owed.
        probe.Enabled = false;
        t.StepFrames(2);
        Assert.Equal(["probe:created", "probe:enabled", "probe:disabled"], journal.Entries);

        probe.Enabled = true;
        t.Step();
        // Switching off and on after the start has run would reveal a second start. The two
        // updates counted below come from the two single steps, one each.
        probe.Enabled = false;
        probe.Enabled = true;
        t.Step();

        Assert.Equal(1, journal.Count("probe:start"));
        Assert.Equal(1, journal.Count("probe:created"));
        Assert.Equal(2, journal.Count("probe:update"));
    }

    [Fact]
    public void Components_added_to_an_inactive_object_are_created_when_it_becomes_active()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var parent = new SceneObject("Parent");
        // The parent is switched off before the child goes under it, so both objects are inactive
        // in the hierarchy when their components are added, although the child's own flag is still
        // on.
        parent.SetActive(false);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        // The parent's probe is added after the child's. The parent-first order expected below
        // therefore comes from the hierarchy and not from the order of adding.
        parent.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "parent"; });
        t.StepFrames(2);
        Assert.Empty(journal.Entries);

        parent.SetActive(true);
        t.Step();

        // Created and enabled run as a pair for one object before the next is woken, whereas in
        // the frame all starts come before the first update.
        Assert.Equal(
            ["parent:created", "parent:enabled", "child:created", "child:enabled", "parent:start", "child:start", "parent:update", "child:update"],
            journal.Entries);
    }

    [Fact]
    public void An_inactive_child_stays_asleep_when_its_parent_is_activated()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        // The child's own flag is off as well, so activating the parent removes only one of the
        // two reasons for it to sleep, and its probe is not even created.
        child.SetActive(false);
        child.AddComponent<Probe>(p => p.Journal = journal);

        parent.SetActive(true);
        t.Step();

        Assert.Empty(journal.Entries);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var mover = new SceneObject("Mover");
        mover.AddComponent<Probe>(p => p.Journal = journal);
        t.Step();

        // Only the ancestor is inactive here. The mover's own flag stays on, which is why
        // detaching it is enough to enable it again.
        mover.Transform.SetParent(hidden.Transform);
        t.Step();
        mover.Transform.SetParent(null);
        t.Step();

        // Of the three frames, the first gives start and update, the second nothing beyond the
        // disabled from the move, and the third an update without a second start.
        Assert.Equal(["probe:created", "probe:enabled", "probe:start", "probe:update", "probe:disabled", "probe:enabled", "probe:update"], journal.Entries);
    }

    [Fact]
    public void A_scene_runs_its_call_backs_after_the_whole_scene_is_built_in_creation_order()
    {
        // No empty scene is set up here, since loading the registered builder supplies the scene.
        using var t = new TestWorld();
        var journal = new Journal();
        Probe? second = null;
        t.World.Scenes.Register(1, "Built", _ =>
        {
            new SceneObject("First").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "first"; });
            // The builder writes its own markers into the same journal, which makes the moment the
            // call-backs run visible between them.
            journal.Add("builder:after first");
            second = new SceneObject("Second").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "second"; });
            var third = new SceneObject("Third");
            third.Transform.SetParent(second.Transform);
            third.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "third"; });
            journal.Add("builder:done");
        });

        t.World.Scenes.Load(1);
        // Load runs the builder and the held call-backs before it returns, with no frame stepped.
        // Both markers come first, so "first" was not created while the builder was still at work.
        Assert.Equal(
            ["builder:after first", "builder:done", "first:created", "first:enabled", "second:created", "second:enabled", "third:created", "third:enabled"],
            journal.Entries);

        journal.Clear();
        t.Step();

        Assert.Equal(["first:start", "second:start", "third:start", "first:update", "second:update", "third:update"], journal.Entries);
    }

    [Fact]
    public void A_builder_can_wire_references_that_a_created_call_back_reads()
    {
        using var t = new TestWorld();
        Probe? seen = null;
        t.World.Scenes.Register(1, "Wired", _ =>
        {
            var reader = new SceneObject("Reader").AddComponent<Probe>();
            var target = new SceneObject("Target").AddComponent<Probe>();
            // During is assigned after AddComponent has returned. That is in time only because
            // created waits for the end of the builder; in the first test, without a builder,
            // created has already run at this point.
            reader.During = (self, what) =>
            {
                // Target is made after Reader, yet the lookup finds it, and with the label that
                // the builder sets last.
                if (what == "created")
                    seen = self.SceneObject.Scene!.FindRoot("Target")!.GetComponent<Probe>();
            };
            target.Label = "target";
        });

        t.World.Scenes.Load(1);

        Assert.NotNull(seen);
        Assert.Equal("target", seen!.Label);
    }

    [Fact]
    public void Every_frame_calls_follow_the_order_in_which_components_became_enabled()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var a = new SceneObject("A").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        new SceneObject("B").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        t.Step();
        // Going off and on between two frames moves "a" behind "b", so the order follows the
        // latest enabling and not the first.
        a.Enabled = false;
        a.Enabled = true;
        journal.Clear();

        t.Step();

        Assert.Equal(["b:update", "a:update"], journal.Entries);
    }

    [Fact]
    public void Application_pause_and_resume_reach_running_components_only()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        new SceneObject("Running").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "running"; });
        var disabled = new SceneObject("Disabled").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "disabled"; });
        disabled.Enabled = false;
        var kept = new SceneObject("Kept");
        kept.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
        // An object kept across loads still has to hear of pausing. It is reported after the
        // running one, for the pause and for the resume alike.
        kept.KeepAcrossLoads();
        t.Step();
        journal.Clear();

        t.World.SetApplicationPaused(true);
        Assert.True(t.World.IsApplicationPaused);
        t.World.SetApplicationPaused(false);

        // The disabled probe appears in neither round, although it was created and enabled before
        // it was switched off.
        Assert.Equal(["running:paused", "kept:paused", "running:resumed", "kept:resumed"], journal.WithoutUpdates());
    }
}
