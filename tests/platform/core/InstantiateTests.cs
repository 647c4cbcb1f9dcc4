/*
 * Checks what Instantiate produces from a template, a live object or a component. The tests build
 * an original, copy it and compare names, poses, references, lists, handlers and lifecycle entries
 * on both sides. The central rule is that a reference into the copied tree must point at its
 * counterpart in the copy, while a reference to something outside is kept as it is. BuildTank
 * supplies a three-level tree whose Wiring component holds references of several shapes, and the
 * remaining tests set up smaller templates of their own.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Core;

public class InstantiateTests
{
    /// <summary>
    /// A field of this type can hold a component, so a copier that looked only for fields declared
    /// with engine types would miss the reference.
    /// </summary>
    public interface ITarget
    {
        string Tag { get; }
    }

    [Fact]
    public void The_copy_is_named_with_clone_and_its_children_keep_their_names_and_poses()
    {
        using var t = new TestWorld().WithEmptyScene();
        var original = BuildTank(SceneObject.CreateTemplate("Tank"), out _);
        original.Layer = 7;
        original.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        var copy = SceneObject.Instantiate(original);

        // The suffix goes to the root alone.
        Assert.Equal("Tank(Clone)", copy.Name);
        Assert.Equal("Turret", copy.Transform.GetChild(0).Name);
        Assert.Equal("Barrel", copy.Transform.GetChild(0).GetChild(0).Name);
        Assert.Equal(7, copy.Layer);
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), copy.Transform.GetChild(0).LocalPosition);
        // Copying a template gives a live object: it joins the active scene, whose roots do not
        // include templates.
        Assert.False(copy.IsTemplate);
        Assert.Same(t.World.Scenes.ActiveScene, copy.Scene);
        Assert.Contains(copy, t.World.Scenes.ActiveScene.Roots);
        Assert.Equal("Tank", original.Name);
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copies_and_references_outside_are_kept()
    {
        using var t = new TestWorld().WithEmptyScene();
        var outside = new SceneObject("Outside");
        var outsideProbe = outside.AddComponent<Probe>();
        var original = BuildTank(SceneObject.CreateTemplate("Tank"), out var wiring);
        wiring.Outside = outside;
        wiring.OutsideProbe = outsideProbe;
        // One outside object and two from the tree share a list, so remapping must go element by
        // element and keep the order: outside, the copy, the copy's turret.
        wiring.Everything = [outside, original, original.Transform.GetChild(0).SceneObject];

        var copy = SceneObject.Instantiate(original);
        var copied = copy.GetComponent<Wiring>()!;
        var turret = copy.Transform.GetChild(0);
        var barrel = turret.GetChild(0);

        Assert.Same(turret.SceneObject, copied.Turret);
        Assert.Same(barrel, copied.BarrelTransform);
        Assert.Same(barrel.SceneObject.GetComponent<Marker>(), copied.BarrelMarker);
        // Target is declared as an interface and Anything as object, so remapping has to follow
        // the value held and not the type of the field.
        Assert.Same(barrel.SceneObject.GetComponent<Marker>(), copied.Target);
        Assert.Same(copy.GetComponent<Probe>(), copied.Anything);
        Assert.Same(outside, copied.Outside);
        Assert.Same(outsideProbe, copied.OutsideProbe);
        Assert.Equal([outside, copy, turret.SceneObject], copied.Everything);
        Assert.Equal([barrel.SceneObject.GetComponent<Marker>()!], copied.Markers);
        Assert.Equal([1, 2, 3], copied.Numbers);

        // The original keeps its own references and lists.
        Assert.Same(original.Transform.GetChild(0).SceneObject, wiring.Turret);
        // A shared container would let a change to the copy reach the original.
        Assert.NotSame(wiring.Everything, copied.Everything);
        Assert.NotSame(wiring.Markers, copied.Markers);
        Assert.NotSame(wiring.Numbers, copied.Numbers);
        // Remapping must write into the new list; done in place, it would leave the copy at this
        // index.
        Assert.Same(original, wiring.Everything[1]);
    }

    [Fact]
    public void A_copy_of_a_template_runs_its_lifecycle_once_all_its_references_are_remapped()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var template = SceneObject.CreateTemplate("Template");
        var child = SceneObject.CreateTemplate("Child");
        child.Transform.SetParent(template.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        var seenChild = new List<SceneObject?>();
        template.AddComponent<Wiring>(w =>
        {
            w.Turret = child;
            // Runs from OnCreated on the copy, with the copy's own component as self. If creation
            // came before remapping, this would record the template's child instead.
            w.Created = self => seenChild.Add(self.Turret);
        });
        // Templates take no part in frames, so a Step leaves both records empty.
        t.Step();
        Assert.Empty(journal.Entries);
        Assert.Empty(seenChild);

        var copy = SceneObject.Instantiate(template);
        t.Step();

        Assert.Equal(["child:created", "child:enabled", "child:start", "child:update"], journal.Entries);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, Assert.Single(seenChild));
    }

    [Fact]
    public void Position_rotation_and_parent_arguments_place_the_copy()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = SceneObject.CreateTemplate("Shell");
        // This offset counts only where no position is passed: parented lands at 10 + 1 = 11,
        // while the other two copies take the given position instead.
        template.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var placed = SceneObject.Instantiate(template, new Vector3(0f, 5f, 0f), turn);
        var parented = SceneObject.Instantiate(template, holder.Transform);
        // The position is in world space even with a parent: world 3 under a holder at 10 gives
        // local 3 - 10 = -7.
        var both = SceneObject.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity, holder.Transform);

        AssertClose(new Vector3(0f, 5f, 0f), placed.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so this is an equality check with
        // room for rounding.
        Assert.True(Quaternion.Dot(turn, placed.Transform.Rotation) > 0.9999f);
        Assert.Same(holder.Transform, parented.Transform.Parent);
        AssertClose(new Vector3(11f, 0f, 0f), parented.Transform.Position);
        Assert.Same(holder.Transform, both.Transform.Parent);
        AssertClose(new Vector3(3f, 0f, 0f), both.Transform.Position);
        AssertClose(new Vector3(-7f, 0f, 0f), both.Transform.LocalPosition);
        Assert.DoesNotContain(parented, t.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Copying_a_component_returns_the_matching_component_of_the_copy()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = SceneObject.CreateTemplate("Template");
        var first = template.AddComponent<Probe>(p => p.Label = "first");
        var second = template.AddComponent<Probe>(p => p.Label = "second");
        // Takes effect at once on a template, so second is the sole component left when the copy
        // is made. Matching by its earlier place in the list would go wrong.
        Component.Destroy(first);

        // The whole object is copied although only a component is passed in; the result is the
        // counterpart of that component on the new object.
        var copy = SceneObject.Instantiate(second);

        Assert.Equal("second", copy.Label);
        Assert.Equal("Template(Clone)", copy.SceneObject.Name);
    }

    [Fact]
    public void Copying_a_live_scene_object_copies_its_active_flag_and_leaves_the_original_running()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var original = new SceneObject("Original");
        original.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "x"; });
        t.Step();
        original.SetActive(false);
        journal.Clear();

        var copy = SceneObject.Instantiate(original);
        t.Step();

        Assert.False(copy.ActiveSelf);
        Assert.Empty(journal.Entries);
        // The probe on the inactive copy has not been created yet. Activating the copy runs
        // created and enabled right here, without a Step; start and update do not appear.
        copy.SetActive(true);
        Assert.Equal(["x:created", "x:enabled"], journal.Entries);
    }

    [Fact]
    public void Copying_under_a_template_parent_is_refused_without_leaving_a_half_made_copy()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = SceneObject.CreateTemplate("Template");
        var otherTemplate = SceneObject.CreateTemplate("Other");

        Assert.ThrowsAny<ArgumentException>(() => SceneObject.Instantiate(template, otherTemplate.Transform));
        // A refused copy may not leave a root behind in the scene, so this must hold after the
        // exception as well.
        Assert.Empty(t.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Copying_a_destroyed_object_is_refused()
    {
        using var t = new TestWorld().WithEmptyScene();
        var original = new SceneObject("Original");
        SceneObject.Destroy(original);
        t.Step();

        Assert.ThrowsAny<ArgumentException>(() => SceneObject.Instantiate(original));
    }

    /// <summary>
    /// Nests Barrel under Turret under the given root and adds a Wiring to the root that refers
    /// into that tree. The Wiring is handed back so that a caller can add references to outside
    /// objects before copying.
    /// </summary>
    private static SceneObject BuildTank(SceneObject root, out Wiring wiring)
    {
        var turret = SceneObject.CreateTemplate("Turret");
        turret.Transform.SetParent(root.Transform);
        turret.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var barrel = SceneObject.CreateTemplate("Barrel");
        barrel.Transform.SetParent(turret.Transform);
        // The marker and the probe have to exist before the Wiring is added, because its set-up
        // call-back stores them.
        var marker = barrel.AddComponent<Marker>();
        var probe = root.AddComponent<Probe>();
        wiring = root.AddComponent<Wiring>(w =>
        {
            w.Turret = turret;
            w.BarrelTransform = barrel.Transform;
            w.BarrelMarker = marker;
            w.Target = marker;
            w.Anything = probe;
            w.Markers = [marker];
            w.Numbers = [1, 2, 3];
        });
        return root;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, as positions that went through a parent's transform can carry
        // float rounding.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Each_copy_gets_its_own_handler_list_with_the_handlers_bound_before_the_copy()
    {
        using var t = new TestWorld().WithEmptyScene();
        var original = SceneObject.CreateTemplate("Button");
        var calls = new List<string>();
        // Bound on the template before the copies are made, so both copies carry it.
        original.AddComponent<TopCover.Platform.Ui.Button>().Clicked.Add(() => calls.Add("template"));

        var first = SceneObject.Instantiate(original).GetComponent<TopCover.Platform.Ui.Button>()!;
        var second = SceneObject.Instantiate(original).GetComponent<TopCover.Platform.Ui.Button>()!;
        first.Clicked.Add(() => calls.Add("first"));
        // Second runs only the template's handler. With a shared list it would also run the one
        // added to first, and calls would hold four entries instead of three.
        second.Clicked.Invoke();
        first.Clicked.Invoke();

        Assert.Equal(["template", "template", "first"], calls);
        // Adding to a copy must not reach the template's list.
        Assert.Equal(1, original.GetComponent<TopCover.Platform.Ui.Button>()!.Clicked.Count);
    }

    public sealed class Marker : Component, ITarget
    {
        public string Tag => "marker";
    }

    /// <summary>
    /// Gives the copier one component with many shapes of field to handle: object, transform,
    /// component, interface, plain object, list and array, plus a list of plain numbers.
    /// </summary>
    public sealed class Wiring : Component
    {
        public SceneObject? Turret;
        public Transform? BarrelTransform;
        public Marker? BarrelMarker;
        public ITarget? Target;
        public object? Anything;
        public SceneObject? Outside;
        public Probe? OutsideProbe;
        public List<SceneObject> Everything = [];
        public Marker[] Markers = [];
        public List<int> Numbers = [];
        /// <summary>
        /// Null unless a test sets it, and OnCreated then does nothing. A copy carries the same
        /// delegate but passes itself in, so a handler sees the copy's fields.
        /// </summary>
        public Action<Wiring>? Created;

        protected override void OnCreated() => Created?.Invoke(this);
    }
}
