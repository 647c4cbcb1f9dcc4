/*
 * Holds the engine to an allocation budget: zero bytes for a steady frame and for a warmed-up
 * teardown, and for copying a tree about the cost of building it by hand. Each test first runs the
 * same kind of work unmeasured, so that one-off costs are paid, then takes the difference of two
 * GC.GetAllocatedBytesForCurrentThread readings. That counter only grows, so a garbage collection
 * in between hides nothing, and it leaves out work done on other threads.
 */
using System.Collections;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Core;

public class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var t = new TestWorld().WithEmptyScene();
        for (var i = 0; i < 500; i++)
            new SceneObject("Spinner " + i).AddComponent<Spinner>();
        var blinker = new SceneObject("Blinker");
        var light = new SceneObject("Light");
        // Light hangs under blinker, which carries the driver, and bulb hangs under light.
        // Switching light off and on therefore reaches two spinners while the driver itself stays
        // active.
        light.Transform.SetParent(blinker.Transform);
        light.AddComponent<Spinner>();
        var bulb = new SceneObject("Bulb");
        bulb.Transform.SetParent(light.Transform);
        bulb.AddComponent<Spinner>();
        var driver = blinker.AddComponent<Driver>();
        // Must be set before the first frame, as Driver.OnUpdate uses Target without a null check.
        driver.Target = light;
        driver.StartRoutine(driver.EveryFrame());
        // Keeps a delayed call pending through the measured frames. Were it to fire, Ticks would
        // turn negative and the last check would fail.
        driver.CallLater(nameof(Driver.Never), 1e6f);
        t.StepFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.StepFrames(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the routine really ran: a frame that skipped its work would also allocate
        // nothing.
        Assert.True(driver.Ticks >= 200);
    }

    [Fact]
    public void Tearing_down_objects_with_children_and_components_allocates_nothing_once_warm()
    {
        using var t = new TestWorld().WithEmptyScene();
        var batches = new List<List<SceneObject>>();
        // Two equal batches of 30 bodies, each with 3 parts and 3 bits, make 210 objects and 120
        // spinners per batch. The first teardown grows the storage that the engine keeps for
        // reuse; the second is measured and needs no more room than that.
        for (var b = 0; b < 2; b++)
        {
            var batch = new List<SceneObject>();
            for (var i = 0; i < 30; i++)
            {
                var body = new SceneObject("Body " + i);
                body.AddComponent<Spinner>();
                for (var c = 0; c < 3; c++)
                {
                    var part = new SceneObject("Part " + c);
                    part.Transform.SetParent(body.Transform);
                    part.AddComponent<Spinner>();
                    new SceneObject("Bit").Transform.SetParent(part.Transform);
                }
                batch.Add(body);
            }
            batches.Add(batch);
        }
        t.Step();
        void TearDown(List<SceneObject> batch)
        {
            foreach (var body in batch)
            {
                // The spinner is destroyed on its own and again through its body, so the pass
                // meets a component that arrives by both routes.
                Component.Destroy(body.GetComponent<Spinner>());
                SceneObject.Destroy(body);
            }
        }
        TearDown(batches[0]);
        t.Step();
        // Marking stays outside the measurement, which covers only the Step that does the
        // teardown.
        TearDown(batches[1]);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A destroyed body still hands out its Transform and child, so the flags can be read to
        // prove that the teardown took place.
        Assert.All(batches[1], body => Assert.True(body.IsDestroyed && body.Transform.GetChild(0).IsDestroyed));
    }

    [Fact]
    public void A_copy_of_a_tree_allocates_no_more_than_building_the_same_tree_by_hand()
    {
        using var t = new TestWorld().WithEmptyScene();
        const int Parts = 12;
        var template = SceneObject.CreateTemplate("Squad");
        SceneObject? previous = null;
        for (var i = 0; i < Parts; i++)
        {
            var part = SceneObject.CreateTemplate("Part");
            part.Transform.SetParent(template.Transform);
            var lists = part.AddComponent<Lists>();
            lists.Peers = [template];
            lists.Counts = [1, 2];
            lists.Names = ["x"];
            // Null for the first part, then the part before it, so a copy has to remap references
            // between siblings as well as to the root.
            lists.Previous = previous;
            previous = part;
        }
        // An unmeasured first copy, so that one-time setup for these types does not count against
        // the second.
        SceneObject.Instantiate(template);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var copy = SceneObject.Instantiate(template);
        var copied = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        var root = new SceneObject("Squad(Clone)");
        for (var i = 0; i < Parts; i++)
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(root.Transform);
            var source = template.Transform.GetChild(i).SceneObject.GetComponent<Lists>()!;
            var lists = part.AddComponent<Lists>();
            // Fresh lists match the three that a copy must make. Previous is left unset, since
            // storing a reference allocates nothing.
            lists.Peers = new List<SceneObject>(source.Peers!);
            lists.Counts = new List<int>(source.Counts!);
            lists.Names = new List<string>(source.Names!);
        }
        var byHand = GC.GetAllocatedBytesForCurrentThread() - before;

        // The copy's own work (a map of originals to copies, the list copies) must not cost more than the objects.
        Assert.True(copied <= byHand + 256, $"A copy allocated {copied} bytes; the same tree built by hand {byHand}.");
        var last = copy.Transform.GetChild(Parts - 1).SceneObject.GetComponent<Lists>()!;
        // In the template, Peers held the root and Previous the sibling before. In the copy, the
        // part at index 11 must point to the new root and to the new part at index 10.
        Assert.Same(copy, last.Peers![0]);
        Assert.Same(copy.Transform.GetChild(Parts - 2).SceneObject, last.Previous);
        Assert.Equal([1, 2], last.Counts);
    }

    private sealed class Lists : Component
    {
        public List<SceneObject>? Peers;
        public List<int>? Counts;
        public List<string>? Names;
        public SceneObject? Previous;
    }

    private sealed class Spinner : Component
    {
        private float angle;

        /// <summary>
        /// Plain arithmetic on a field, so bytes measured in a steady frame point to the engine and
        /// not to this body.
        /// </summary>
        protected override void OnUpdate() => angle += 90f * Time.DeltaTime;
    }

    private sealed class Driver : Component
    {
        public SceneObject? Target;
        public int Ticks;

        public IEnumerator EveryFrame()
        {
            // The loop has no end, so the one iterator object made when the routine was started
            // serves each later frame.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public void Never() => Ticks = -1_000_000;

        // A pooled effect switched on and off: its child's components are disabled and enabled each time.
        protected override void OnUpdate() => Target!.SetActive(Time.FrameCount % 2 == 0);
    }
}
