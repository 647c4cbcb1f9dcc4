/*
 * Checks when a trigger contact is reported, to whom and in which order. The recorders of a test
 * share one list, where "Zone<Crate" is the entry written by Zone's recorder about Crate. Each
 * test moves or switches shapes, steps and then compares the list. The step is needed each time,
 * as contacts are found while stepping.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

public class TriggerContactTests
{
    [Fact]
    public void A_contact_is_reported_to_both_objects_once_when_it_begins_and_again_after_they_separate_and_touch_again()
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        // Radius 1 plus the crate's half width of 0.5 means they touch along x up to a distance of
        // 1.5.
        Shapes.Sphere("Zone", Vector3.Zero, radius: 1f, trigger: true).Listen(log);
        var crate = Shapes.Box("Crate", new Vector3(5f, 0f, 0f)).Listen(log);
        t.Step();
        Assert.Empty(log);

        crate.Transform.Position = new Vector3(1.4f, 0f, 0f);
        t.Step();
        Assert.Equal(["Zone<Crate", "Crate<Zone"], log);

        // Cleared so that the next check sees new entries only. The crate moves but stays in
        // touch, and three steps must add nothing.
        log.Clear();
        crate.Transform.Position = new Vector3(1.2f, 0f, 0.1f);
        t.StepFrames(3);
        Assert.Empty(log);

        // At 1.6 they are apart. The end of a contact writes no entry, but it has to be noticed
        // for the next touch to count as new.
        crate.Transform.Position = new Vector3(1.6f, 0f, 0f);
        t.Step();
        Assert.Empty(log);

        crate.Transform.Position = new Vector3(1.3f, 0f, 0f);
        t.Step();
        Assert.Equal(["Zone<Crate", "Crate<Zone"], log);
    }

    [Theory]
    [InlineData("zone inactive")]
    [InlineData("crate inactive")]
    [InlineData("zone collider disabled")]
    [InlineData("crate collider disabled")]
    [InlineData("zone destroyed")]
    [InlineData("crate destroyed")]
    public void Colliders_that_are_not_running_report_nothing_and_touch_anew_when_they_run_again(string situation)
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        var zone = Shapes.Sphere("Zone", Vector3.Zero, radius: 1f, trigger: true).Listen(log);
        var crate = Shapes.Box("Crate", new Vector3(5f, 0f, 0f)).Listen(log);
        t.Step();

        // Splitting into two parts at most keeps "collider disabled" whole. The cast gives both
        // arms the common type Collider.
        var (target, what) = situation.Split(' ', 2) switch
        {
            ["zone", var rest] => ((Collider)zone, rest),
            [_, var rest] => (crate, rest),
            _ => throw new ArgumentException(situation),
        };
        // Stays empty for the destroyed cases, which cannot be taken back.
        Action undo = () => { };
        switch (what)
        {
            case "inactive":
                target.SceneObject.SetActive(false);
                undo = () => target.SceneObject.SetActive(true);
                break;
            case "collider disabled":
                target.Enabled = false;
                undo = () => target.Enabled = true;
                break;
            default:
                SceneObject.Destroy(target.SceneObject);
                break;
        }
        t.Step();

        // Bring them together by moving whichever one is still there.
        var mover = ReferenceEquals(target, zone) ? (Collider)crate : zone;
        // Either move leaves the centres 1.2 apart, within the reach of 1.5, so the empty log
        // below comes from the one not running and not from distance.
        mover.Transform.Position = ReferenceEquals(mover, crate) ? new Vector3(1.2f, 0f, 0f) : new Vector3(3.8f, 0f, 0f);
        t.StepFrames(2);
        Assert.Empty(log);

        undo();
        t.Step();
        // Once it runs again, the overlap already there counts as a new contact, with the trigger
        // first whichever of the two was off.
        Assert.Equal(what == "destroyed" ? [] : new[] { "Zone<Crate", "Crate<Zone" }, log);
    }

    /// <summary>
    /// The spheres overlap from the first step, at 0.8 with radii of 0.5 each, and three steps must
    /// still report the pair once. The trigger hears first; when both are triggers, A does, and B
    /// does not report the pair a second time.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { "A<B", "B<A" })]
    [InlineData(false, true, new[] { "B<A", "A<B" })]
    [InlineData(true, true, new[] { "A<B", "B<A" })]
    [InlineData(false, false, new string[0])]
    public void Only_pairs_with_a_trigger_report_and_the_collider_that_found_the_contact_hears_first(bool aTrigger, bool bTrigger, string[] expected)
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        Shapes.Sphere("A", Vector3.Zero, trigger: aTrigger).Listen(log);
        Shapes.Sphere("B", new Vector3(0.8f, 0f, 0f), trigger: bTrigger).Listen(log);

        t.StepFrames(3);

        Assert.Equal(expected, log);
    }

    [Fact]
    public void Colliders_of_one_object_and_layers_set_to_ignore_each_other_report_nothing()
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        var body = Shapes.Capsule("Body", Vector3.Zero, 0.5f, 2f).Listen(log);
        // A trigger inside the solid capsule of the same object: they overlap, yet must not report
        // each other.
        body.SceneObject.AddComponent<SphereCollider>(s => s.IsTrigger = true);
        Shapes.Sphere("Ghost", new Vector3(0f, 0f, 10f), trigger: true, layer: 9).Listen(log);
        Shapes.Box("Crate", new Vector3(0.8f, 0f, 10f), layer: 0).Listen(log);
        var physics = PhysicsWorld.Of(t.World);
        // Set as (0, 9), read back as (9, 0) and lifted as (9, 0): the order of the two layers
        // makes no difference.
        physics.IgnoreLayerContacts(0, 9);
        Assert.True(physics.AreLayerContactsIgnored(9, 0));

        t.StepFrames(2);
        Assert.Empty(log);

        // Nothing moves here; the overlap that was ignored so far is reported as soon as the
        // layers may touch.
        physics.IgnoreLayerContacts(9, 0, ignore: false);
        t.Step();
        Assert.Equal(["Ghost<Crate", "Crate<Ghost"], log);
    }

    [Fact]
    public void A_volume_switched_on_around_standing_colliders_reports_each_of_them()
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        var blast = Shapes.Sphere("Blast", Vector3.Zero, radius: 3f, trigger: true).Listen(log);
        // Switched off before the first step, so that step finds no contact with it.
        blast.SceneObject.SetActive(false);
        Shapes.Box("Tower", new Vector3(2f, 0f, 2f), new Vector3(2f, 6f, 2f)).Listen(log);
        // The core's lower end is at y = 0.3, so the surface comes within 3.21 - 0.3 = 2.91 of the
        // centre, just inside the radius of 3. The far soldier, 0.2 further out, gets no closer
        // than 3.11.
        Shapes.Capsule("Soldier", new Vector3(-3.2f, 0.9f, 0f), 0.3f, 1.8f).Listen(log);
        Shapes.Capsule("Far soldier", new Vector3(-3.4f, 0.9f, 0f), 0.3f, 1.8f).Listen(log);
        t.Step();

        // The radius is set just before the volume goes off, as a blast is armed.
        blast.Radius = 3f;
        blast.SceneObject.SetActive(true);
        t.Step();

        Assert.Equal(["Blast<Soldier", "Blast<Tower", "Soldier<Blast", "Tower<Blast"], log.Order().ToArray());
    }
}
