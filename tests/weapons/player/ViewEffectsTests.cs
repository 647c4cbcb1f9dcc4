/*
 * Checks two view effects: the camera shake that shots start, and the infrared look that swaps a
 * renderer's first material. The shake timing test steps a bare TestWorld with a fixed frame time,
 * while the others build a GunRange and drive it through the static Raise methods of
 * GameplayScreen. Infrared tests get renderer and IRbehaviour pairs from Thing, step once so the
 * components are running, then toggle the view and compare material references. Switching a look's
 * scene object off and on must leave it matching the current view, without allocating.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

public class ViewEffectsTests
{
    /// <summary>
    /// With a duration of 0.15 s, each frame uses 0.02 s times the decrease factor: 0.15 / 0.02 =
    /// 7.5 gives 8 shaken frames, and 0.15 / 0.04 = 3.75 gives 4. A second shot on frame 6 restarts
    /// the full time, so frames 6 to 13 are its 8.
    /// </summary>
    private const float Dt = 0.02f;
    private static readonly Vector3 Rest = new(0.5f, 1f, -2f);

    [Theory]
    [InlineData(new[] { 1 }, 1f, 8)]
    [InlineData(new[] { 1 }, 2f, 4)]
    // Two shots 0.1 s apart: one shake, ending at the first frame 0.15 s or more after the second.
    [InlineData(new[] { 1, 6 }, 1f, 13)]
    public void A_shake_jitters_the_object_around_its_rest_until_a_frame_finds_no_time_left_and_puts_it_back(int[] shotFrames, float decreaseFactor, int lastShakenFrame)
    {
        using var test = new TestWorld().WithEmptyScene();
        var parent = new SceneObject("Zoom");
        // The parent sits away from the origin so that a shake working in world space instead of
        // local space would miss Rest.
        parent.Transform.Position = new Vector3(10f, 20f, 30f);
        var view = new SceneObject("Camera");
        view.Transform.SetParent(parent.Transform, keepWorldPose: false);
        view.Transform.LocalPosition = Rest;
        // Added before CameraShake so that a shot on a frame is already registered when the shake
        // updates in that same frame; the other way round, frame 1 would show no offset.
        new SceneObject("Shots").AddComponent<ShakeOnFrames>(s => s.frames = shotFrames);
        var shake = view.AddComponent<CameraShake>(s => s.decreaseFactor = decreaseFactor);
        // The expected frame counts in the test data and the offset bound below depend on these
        // defaults, so changing either default means reworking them.
        Assert.Equal(0.15f, shake.shakeDuration);
        Assert.Equal(0.075f, shake.shakeAmount);

        for (var frame = 1; frame <= lastShakenFrame; frame++)
        {
            test.Step(Dt);
            var offset = view.Transform.LocalPosition - Rest;
            Assert.True(shake.IsShaking);
            // The lower bound demands a real displacement on each frame, and the upper one is the
            // shake amount plus a margin for float rounding.
            Assert.InRange(offset.Length(), 1e-6f, 0.075f + 1e-6f);
        }

        // On the last shaken frame the time has already run out, yet IsShaking stays true; only
        // this following frame finds nothing left, clears the flag and restores the position
        // exactly.
        test.Step(Dt);
        Assert.False(shake.IsShaking);
        Assert.Equal(Rest, view.Transform.LocalPosition);
        test.StepFrames(3, Dt);
        Assert.Equal(Rest, view.Transform.LocalPosition);
    }

    [Fact]
    public void Every_shot_of_either_weapon_starts_the_shake()
    {
        using var range = new GunRange();
        range.Step();
        Assert.False(range.Shake.IsShaking);

        // No frame is stepped between this press and the assertion, so the missile's shake has to
        // start inside the call, whereas the machine gun below gets one frame to fire.
        GameplayScreen.RaiseMissilePress();
        Assert.True(range.Shake.IsShaking);
        // The first shake has to run out here, otherwise the machine-gun check could pass on what
        // the missile left behind.
        range.StepFrames(20);
        Assert.False(range.Shake.IsShaking);

        GameplayScreen.RaiseMachineGunPress();
        range.Step();
        Assert.True(range.Shake.IsShaking);
    }

    [Fact]
    public void Infrared_swaps_the_first_material_and_switching_back_restores_exactly_the_one_the_renderer_had()
    {
        using var range = new GunRange();
        var normal = new Material("Tank");
        var tracks = new Material("Tracks");
        var infrared = new Material("Tank IR");
        var (renderer, ir) = Thing("Tank", normal, tracks, infrared);
        range.Step();

        GameplayScreen.RaiseIRtoggle(true);
        Assert.Same(infrared, renderer.SharedMaterials[0]);
        // Only slot 0 belongs to the infrared look; the second material has to survive both
        // toggles.
        Assert.Same(tracks, renderer.SharedMaterials[1]);

        GameplayScreen.RaiseIRtoggle(false);
        Assert.Same(normal, renderer.SharedMaterials[0]);
        Assert.Same(tracks, renderer.SharedMaterials[1]);

        // Off, it no longer listens.
        ir.Enabled = false;
        GameplayScreen.RaiseIRtoggle(true);
        Assert.Same(normal, renderer.SharedMaterials[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_made_while_infrared_is_on_starts_with_the_infrared_look(bool infraredOn)
    {
        using var range = new GunRange();
        range.Step();
        // The toggle comes before the object exists, so the new look cannot learn the state from
        // the event and has to pick it up when it starts.
        GameplayScreen.RaiseIRtoggle(infraredOn);
        var normal = new Material("Soldier");
        var infrared = new Material("Soldier IR");

        var (renderer, _) = Thing("Soldier", normal, null, infrared);
        range.Step();

        Assert.Same(infraredOn ? infrared : normal, renderer.SharedMaterials[0]);
    }

    [Theory]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false }, false)]
    public void An_object_switched_off_across_toggles_catches_up_with_the_view_when_it_comes_back(bool[] togglesWhileOff, bool infraredAtReturn)
    {
        using var range = new GunRange();
        var normal = new Material("Missile");
        var infrared = new Material("Missile IR");
        var (renderer, ir) = Thing("Missile", normal, null, infrared);
        range.Step();
        // A pooled projectile: put away between flights, while the player may toggle the view.
        ir.SceneObject.SetActive(false);
        foreach (var on in togglesWhileOff)
            GameplayScreen.RaiseIRtoggle(on);
        Assert.Same(normal, renderer.SharedMaterials[0]);

        // The look has to catch up during SetActive itself, since no frame is stepped before the
        // check. For toggles true then false, it returns with the normal material.
        ir.SceneObject.SetActive(true);

        Assert.Same(infraredAtReturn ? infrared : normal, renderer.SharedMaterials[0]);
        // A toggle to the opposite view shows that the returned look is listening again, not just
        // corrected once.
        GameplayScreen.RaiseIRtoggle(!infraredAtReturn);
        Assert.Same(infraredAtReturn ? normal : infrared, renderer.SharedMaterials[0]);
    }

    [Theory]
    // Each step switches one look off (-) or back on (+); what is off when the view toggles keeps its normal look.
    [InlineData("-0")]
    [InlineData("-4")]
    [InlineData("-0 -4")]
    [InlineData("-4 -0 -2")]
    [InlineData("-1 -2 -3")]
    [InlineData("-0 +0 -4 -0")]
    [InlineData("-2 -4 +2 -3 +4 -1")]
    public void Every_look_switched_on_follows_the_view_whatever_was_switched_off_before_it(string steps)
    {
        using var range = new GunRange();
        var normal = new Material("Soldier");
        var infrared = new Material("Soldier IR");
        var looks = new (MeshRenderer Renderer, IRbehaviour Ir)[5];
        for (var i = 0; i < looks.Length; i++)
            looks[i] = Thing("Soldier " + i, normal, null, infrared);
        range.Step();
        // The sign picks on or off and the rest is the index. "-2 -4 +2 -3 +4 -1" ends with 0, 2
        // and 4 on and 1 and 3 off.
        foreach (var step in steps.Split(' '))
            looks[int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)].Ir.SceneObject.SetActive(step[0] == '+');

        // The view starts normal, so looks switched off beforehand stay normal through all three
        // toggles, while active ones must change each time.
        foreach (var on in new[] { true, false, true })
        {
            GameplayScreen.RaiseIRtoggle(on);
            foreach (var (renderer, ir) in looks)
                Assert.Same(on && ir.SceneObject.ActiveSelf ? infrared : normal, renderer.SharedMaterials[0]);
        }
    }

    [Fact]
    public void A_copy_of_a_look_follows_the_view_on_its_own_and_leaves_the_original_following_it()
    {
        using var range = new GunRange();
        var normal = new Material("Missile");
        var infrared = new Material("Missile IR");
        var (renderer, ir) = Thing("Missile", normal, null, infrared);
        range.Step();

        var copy = SceneObject.Instantiate(ir.SceneObject);
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;
        range.Step();
        GameplayScreen.RaiseIRtoggle(true);
        Assert.Same(infrared, renderer.SharedMaterials[0]);
        // This holds only if the copy's IRbehaviour points at the copy's own renderer rather than
        // at the original's.
        Assert.Same(infrared, copyRenderer.SharedMaterials[0]);

        copy.SetActive(false);
        GameplayScreen.RaiseIRtoggle(false);
        Assert.Same(normal, renderer.SharedMaterials[0]);
        // The copy went off while infrared was showing, so it keeps that material although the
        // view is now normal.
        Assert.Same(infrared, copyRenderer.SharedMaterials[0]);

        copy.SetActive(true);
        // The roles are now reversed: the original sleeps in its normal material while the copy
        // alone follows the next toggle.
        ir.SceneObject.SetActive(false);
        GameplayScreen.RaiseIRtoggle(true);
        Assert.Same(normal, renderer.SharedMaterials[0]);
        Assert.Same(infrared, copyRenderer.SharedMaterials[0]);
    }

    [Fact]
    public void Looks_switching_on_and_off_allocate_nothing_however_many_follow_the_view()
    {
        using var range = new GunRange();
        var normal = new Material("Soldier");
        var infrared = new Material("Soldier IR");
        var looks = new IRbehaviour[2000];
        for (var i = 0; i < looks.Length; i++)
            looks[i] = Thing("Soldier " + i, normal, null, infrared).Ir;
        // All looks start before the measurement, so creating them and the first frame stay out of
        // the byte count.
        range.Step();

        // As rounds land and come back out of the pool: some of the looks go off and on again, in changing order.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            // A stride of 97 picks 21 looks a round, and the shifting start makes them different
            // ones: round 0 takes 0, 97, up to 1940, round 1 takes 1, 98, up to 1941. Over 20
            // rounds, 420 distinct looks go off and on.
            for (var i = round; i < looks.Length; i += 97)
                looks[i].SceneObject.SetActive(false);
            for (var i = round; i < looks.Length; i += 97)
                looks[i].SceneObject.SetActive(true);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        GameplayScreen.RaiseIRtoggle(true);
        // After all the switching, each of the 2000 looks must still respond to a toggle, so none
        // was lost along the way.
        Assert.All(looks, ir => Assert.Same(infrared, ir.irRenderer!.SharedMaterials[0]));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_its_renderer_or_its_infrared_material_the_toggle_is_ignored(bool hasRenderer, bool hasMaterial)
    {
        using var range = new GunRange();
        var normal = new Material("Crate");
        var body = new SceneObject("Crate");
        var renderer = body.AddComponent<MeshRenderer>(r => r.SetSharedMaterials(normal));
        body.AddComponent<IRbehaviour>(b =>
        {
            // The body has a renderer in both cases; only the reference is withheld, so the test
            // can still check that its material is untouched and that the toggle does not throw.
            b.irRenderer = hasRenderer ? renderer : null;
            b.irMaterial = hasMaterial ? new Material("Crate IR") : null;
        });
        range.Step();

        GameplayScreen.RaiseIRtoggle(true);

        Assert.Same(normal, renderer.SharedMaterials[0]);
    }

    /// <summary>
    /// Builds one object carrying both components, so switching Ir.SceneObject off also switches
    /// off the object that holds the renderer. A null second material gives a one-slot list instead
    /// of an empty second slot.
    /// </summary>
    private static (MeshRenderer Renderer, IRbehaviour Ir) Thing(string name, Material normal, Material? second, Material infrared)
    {
        var body = new SceneObject(name);
        var renderer = body.AddComponent<MeshRenderer>(r => r.SetSharedMaterials(second == null ? [normal] : [normal, second]));
        var ir = body.AddComponent<IRbehaviour>(b =>
        {
            b.irRenderer = renderer;
            b.irMaterial = infrared;
        });
        return (renderer, ir);
    }

    /// <summary>Shakes the view in the given frames, from a frame call that runs before the shake's own.</summary>
    private sealed class ShakeOnFrames : Component
    {
        public int[] frames = [];

        protected override void OnUpdate()
        {
            // The frames array holds frame counts, with the first step counted as 1; an empty
            // array never matches because IndexOf returns -1. The CameraShake must exist before
            // the first listed frame, as its static instance is used without a null check.
            if (Array.IndexOf(frames, World.Time.FrameCount) >= 0)
                CameraShake.instance!.Shake();
        }
    }
}
