/*
 * Follows scenes through their life in a world: registering builders under a build index, loading,
 * reloading, loading over several frames, and tearing down. Probe components write their life
 * cycle calls to a Journal, and the tests compare its entries to pin the exact order. A load asked
 * for between frames takes effect at once, while one asked for during a frame or during a build
 * waits until the end of a step. Objects moved to the kept scene outlive loads and go down when
 * the world is disposed.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Scenes;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Scenes;

public class SceneDirectorTests
{
    [Fact]
    public void Load_builds_the_scene_of_a_build_index_and_makes_it_active()
    {
        using var t = new TestWorld();
        var loaded = new List<Scene>();
        t.World.Scenes.SceneLoaded += loaded.Add;
        t.World.Scenes.Register(0, "Menu", _ => new SceneObject("Title"));
        t.World.Scenes.Register(3, "Battle", _ => new SceneObject("Field"));

        t.World.Scenes.Load(3);

        // No step has run since Load, so the scene must already be built and active when the call
        // returns.
        var active = t.World.Scenes.ActiveScene;
        Assert.Equal(3, active.BuildIndex);
        Assert.Equal("Battle", active.Name);
        Assert.Equal(["Field"], active.Roots.Select(root => root.Name));
        // SceneLoaded must fire once, with the same Scene object that is now active.
        Assert.Same(active, Assert.Single(loaded));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_build_index_is_refused_with_a_message_that_names_it(int buildIndex)
    {
        using var t = new TestWorld().WithEmptyScene();

        var load = Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Scenes.Load(buildIndex));
        // The asynchronous load must refuse the index in the call itself, not later through the
        // operation it returns.
        var loadAsync = Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Scenes.LoadAsync(buildIndex));

        Assert.Contains(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), load.Message, StringComparison.Ordinal);
        Assert.Contains(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), loadAsync.Message, StringComparison.Ordinal);
        // A refused load leaves the earlier scene, the empty one with index 0, in place.
        Assert.Equal(0, t.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Reload_tears_down_the_old_objects_and_builds_fresh_ones()
    {
        using var t = new TestWorld();
        var journal = new Journal();
        var builds = 0;
        t.World.Scenes.Register(1, "Battle", _ =>
        {
            // The counter goes into the label, so the journal can tell the first soldier from the
            // one built by Reload.
            builds++;
            new SceneObject("Soldier").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "soldier" + builds; });
        });
        t.World.Scenes.Load(1);
        t.Step();
        var oldSoldier = t.World.Scenes.ActiveScene.FindRoot("Soldier")!;
        journal.Clear();

        t.World.Scenes.Reload();
        t.Step();

        // The old object is disabled and destroyed before the new one is created. Created and
        // enabled come from Reload itself; start and update wait for the step.
        Assert.Equal(
            ["soldier1:disabled", "soldier1:destroyed", "soldier2:created", "soldier2:enabled", "soldier2:start", "soldier2:update"],
            journal.Entries);
        // The variable still holds the old object, so this relies on the == operator treating a
        // destroyed object as null. Assert.Null looks at the reference and would not do here.
        Assert.True(oldSoldier == null);
        Assert.Single(t.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        using var t = new TestWorld();
        var journal = new Journal();
        t.World.Scenes.Register(1, "First", _ => new SceneObject("A").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "a";
            p.During = (self, what) =>
            {
                // Limits the request to the second step; the first step only lets the probes
                // start, and its entries are cleared.
                if (what == "update" && self.World.Time.FrameCount == 2)
                {
                    self.World.Scenes.Load(2);
                    // Noting the active scene right after Load proves that the call merely queued
                    // the switch.
                    journal.Add("asked:" + self.World.Scenes.ActiveScene.Name);
                }
            };
        }));
        t.World.Scenes.Register(2, "Second", _ => new SceneObject("B").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "b"; }));
        new SceneObject("Other");
        t.World.Scenes.Load(1);
        // Made after the load, so it belongs to the scene First and updates after A. Its entry
        // shows that the rest of the frame still runs once a load has been asked for.
        new SceneObject("Late").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "late"; });
        t.Step();
        journal.Clear();

        t.Step();

        // B is created and enabled at the end of the frame but has no start or update yet; those
        // belong to the next step.
        Assert.Equal(
            ["a:update", "asked:First", "late:update", "a:disabled", "a:destroyed", "late:disabled", "late:destroyed", "b:created", "b:enabled"],
            journal.Entries);
        Assert.Equal("Second", t.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_keep_running()
    {
        using var t = new TestWorld();
        var journal = new Journal();
        t.World.Scenes.Register(1, "Battle", _ =>
        {
            // The builder runs again on each load, so it looks in the kept scene first. Without
            // this check both reloads would add another Ads object.
            if (t.World.Scenes.KeptScene.FindRoot("Ads") == null)
            {
                var holder = new SceneObject("Holder");
                var ads = new SceneObject("Ads");
                ads.Transform.SetParent(holder.Transform);
                ads.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "ads"; });
                // Ads is a child of Holder here. Keeping it must detach it from that parent, which
                // is destroyed with the scene, and move it to the kept scene as a root.
                ads.KeepAcrossLoads();
            }
        });
        t.World.Scenes.Load(1);
        var kept = t.World.Scenes.KeptScene.FindRoot("Ads")!;
        t.Step();
        journal.Clear();

        t.World.Scenes.Reload();
        t.World.Scenes.Reload();
        t.Step();

        Assert.False(kept == null);
        Assert.Null(kept.Transform.Parent);
        Assert.Same(t.World.Scenes.KeptScene, kept.Scene);
        // Two reloads leave no disabled, enabled or start entry: the kept object is not touched,
        // it just goes on updating.
        Assert.Equal(["ads:update"], journal.Entries);
        Assert.Same(kept.GetComponent<Probe>(), t.World.FindFirst<Probe>());
    }

    [Fact]
    public void Load_async_reports_ninety_percent_then_switches_the_scene_in()
    {
        using var t = new TestWorld().WithEmptyScene();
        t.World.Scenes.Register(1, "Battle", _ => new SceneObject("Field"));

        var operation = t.World.Scenes.LoadAsync(1);
        Assert.False(operation.IsDone);
        Assert.Equal(0f, operation.Progress);

        // The first step only brings progress to 0.9, with the old scene still active. The second
        // step switches the scene, and only then do IsDone and a progress of 1 appear.
        t.Step();
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.Equal(0, t.World.Scenes.ActiveScene.BuildIndex);

        t.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(1, t.World.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(t.World.Scenes.ActiveScene.FindRoot("Field"));
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_being_built_waits_for_that_build_to_finish()
    {
        using var t = new TestWorld();
        var journal = new Journal();
        t.World.Scenes.Register(1, "Boot", _ => new SceneObject("Boot").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "boot";
            p.During = (self, what) =>
            {
                // Created runs while the builder of Boot is still at work inside Load(1), so
                // switching at once would tear down a half built scene.
                if (what == "created")
                    self.World.Scenes.Load(2);
            };
        }));
        t.World.Scenes.Register(2, "Menu", _ => new SceneObject("Menu").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "menu"; }));

        t.World.Scenes.Load(1);
        Assert.Equal("Boot", t.World.Scenes.ActiveScene.Name);
        Assert.Equal(["boot:created", "boot:enabled"], journal.Entries);

        t.Step();

        // The waiting load happens at the end of the next step, so Boot still gets its start and
        // update before it goes.
        Assert.Equal("Menu", t.World.Scenes.ActiveScene.Name);
        Assert.Equal(
            ["boot:created", "boot:enabled", "boot:start", "boot:update", "boot:disabled", "boot:destroyed", "menu:created", "menu:enabled"],
            journal.Entries);
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_do_not_linger()
    {
        using var t = new TestWorld();
        var journal = new Journal();
        // The hook makes a new object from inside the teardown of its own scene, when the list of
        // objects to remove is already being worked through.
        t.World.Scenes.Register(1, "Battle", _ => new SceneObject("Bomb").AddComponent<Probe>(p => p.During = (self, what) =>
        {
            if (what == "destroyed")
                new SceneObject("Debris").AddComponent<Probe>(d => { d.Journal = journal; d.Label = "debris"; });
        }));
        t.World.Scenes.Register(2, "Menu", _ => { });
        t.World.Scenes.Load(1);

        t.World.Scenes.Load(2);
        // Two frames give a left over object the chance to start and update, which would show in
        // the journal.
        t.StepFrames(2);

        Assert.DoesNotContain("debris:update", journal.Entries);
        Assert.Null(t.World.FindFirst<Probe>());
        Assert.Empty(t.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Disposing_the_world_runs_disabled_and_destroyed_for_every_object()
    {
        // The journal is created outside the using block so that it can be read after the world is
        // gone.
        var journal = new Journal();
        using (var t = new TestWorld().WithEmptyScene())
        {
            new SceneObject("A").AddComponent<Probe>(p => p.Journal = journal);
            var kept = new SceneObject("Kept");
            kept.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
            kept.KeepAcrossLoads();
            journal.Clear();
        }

        // Objects of the active scene go down before kept ones, and each is disabled before it is
        // destroyed. The first probe sets no label, so it reports as "probe".
        Assert.Equal(["probe:disabled", "probe:destroyed", "kept:disabled", "kept:destroyed"], journal.Entries);
    }
}
