/*
 * Checks how an object shows that it was hit: a short glow on its renderer, a swap to a wreck once
 * no health is left, a health bar that fades in, holds and fades out, and a marker on targets. The
 * timing tests step a world by hand in short fixed frames, so a duration is asserted as an exact
 * step count: still on at one step, off at the next. The helpers of BattleFixture build the
 * component on a scene object, a first step runs, and then the hit is made through TakeDamage or
 * UpdateHP. Handlers put on the static destroy event are taken off again within the test.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Tests.Support;
using TopCover.Units;

namespace TopCover.Tests.Units;

public sealed class DamageFeedbackTests
{
    /// <summary>
    /// At this step a glow of 0.1 s ends on the 10th step after the hit and a hold of 3 s ends on
    /// the 300th; changing it shifts the frame counts asserted below.
    /// </summary>
    private const float Frame = 0.01f;

    [Theory]
    [InlineData(-1, 9)]  // one hit: off at the step that reaches 0.1 s
    [InlineData(5, 9)]   // a second hit 0.05 s later does not make the glow last longer
    [InlineData(12, 21)] // a second hit after the first glow ended glows on its own
    public void A_hit_glows_for_a_tenth_of_a_second_and_the_first_glow_to_end_switches_it_off(int secondHitAfterFrames, int lastGlowingFrame)
    {
        using var t = new TestWorld().WithEmptyScene();
        var shared = new Material("Tower");
        var feedback = BattleFixture.Feedback(new SceneObject("Tower"), shared);
        t.Step(Frame);

        var glowing = new List<int>();
        feedback.TakeDamage(50);
        for (var frame = 1; frame <= 30; frame++)
        {
            t.Step(Frame);
            // The second hit lands after the step but before the glow is read, so in the row with
            // 12 frame 12 itself counts: frames 12 to 21 make ten, after the nine (1 to 9) of the
            // hit made before the loop, 19 in all. With -1 no frame matches and there is no second
            // hit.
            if (frame == secondHitAfterFrames)
                feedback.TakeDamage(40);
            if (feedback.damageableRenderer.Material!.IsKeywordEnabled("_EMISSION"))
                glowing.Add(frame);
        }

        Assert.Equal(lastGlowingFrame, glowing[^1]);
        Assert.Equal(secondHitAfterFrames == 12 ? 19 : 9, glowing.Count);
        // The keyword is set on the renderer's own copy of the material; set on the shared one, it
        // would light up whatever else is drawn with it.
        Assert.False(shared.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void Only_the_hit_object_glows_when_objects_share_a_material()
    {
        using var t = new TestWorld().WithEmptyScene();
        var shared = new Material("Soldier");
        var hit = BattleFixture.Feedback(new SceneObject("Hit"), shared);
        var other = BattleFixture.Feedback(new SceneObject("Other"), shared);
        t.Step(Frame);

        hit.TakeDamage(3);

        Assert.True(hit.damageableRenderer.Material!.IsKeywordEnabled("_EMISSION"));
        Assert.False(other.damageableRenderer.Material!.IsKeywordEnabled("_EMISSION"));
        Assert.False(shared.IsKeywordEnabled("_EMISSION"));
        Assert.NotSame(hit.damageableRenderer.Material, other.damageableRenderer.Material);
    }

    [Fact]
    public void A_copied_renderer_gets_its_own_material_copy_too()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = SceneObject.CreateTemplate("Soldier");
        var renderer = template.AddComponent<MeshRenderer>(mesh => mesh.SetSharedMaterials(new Material("Camo")));
        // The template's material is read before the cloning, so the clone comes from a renderer
        // that already has its own copy and must still end up with a different one.
        var templateCopy = renderer.Material!;
        var copy = SceneObject.Instantiate(renderer);

        copy.Material!.EnableKeyword("_EMISSION");

        Assert.NotSame(templateCopy, copy.Material);
        Assert.False(templateCopy.IsKeywordEnabled("_EMISSION"));
        // Two reads must give the same object: a new copy on each read would lose the keyword
        // enabled above.
        Assert.Same(copy.Material, copy.Material);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void No_health_left_swaps_to_the_wreck_and_ends_the_glow(int currentHp)
    {
        // TakeDamage receives the health that is left, not the size of the hit, so 0 and -7 both
        // mean destroyed while the 5 below is an ordinary hit.
        using var t = new TestWorld().WithEmptyScene();
        var feedback = BattleFixture.Feedback(new SceneObject("Tower"), new Material("Tower"));
        t.Step(Frame);
        var destroyed = 0;
        void OnDestroy() => destroyed++;
        // The event is static and outlives this world, so the handler comes off in the finally
        // block even when a step throws; otherwise later tests would go on calling it.
        DestroyBehaviour.onDestroy += OnDestroy;
        try
        {
            feedback.TakeDamage(5);
            t.Step(Frame);
            // One step after the first hit its glow is still on, so this call has to end a glow
            // that is running, not just avoid starting one.
            feedback.TakeDamage(currentHp);
        }
        finally
        {
            DestroyBehaviour.onDestroy -= OnDestroy;
        }

        Assert.Equal(1, destroyed);
        Assert.False(feedback.damageableRenderer.Material!.IsKeywordEnabled("_EMISSION"));
        Assert.False(feedback.solidVersion!.ActiveSelf);
        Assert.True(feedback.destroyedVersion!.ActiveSelf);
        Assert.True(feedback.destroyVFX!.ActiveSelf);
        Assert.True(feedback.burnedVFX!.ActiveSelf);
        // No routine may be left in the world, so nothing that timed the glow is still waiting to
        // run on the wreck.
        Assert.Equal(0, t.World.Routines.Count);
    }

    [Fact]
    public void A_steady_stream_of_hits_glows_and_shows_bars_without_allocating_once_warm()
    {
        using var t = new TestWorld().WithEmptyScene();
        var shared = new Material("Soldier");
        var owners = new List<(DestroyBehaviour Looks, HpbarUI Bar)>();
        for (var i = 0; i < 30; i++)
        {
            var body = new SceneObject("Soldier " + i);
            owners.Add((BattleFixture.Feedback(body, shared), BattleFixture.HealthBar(body)));
        }
        t.Step(Frame);
        var glowingFrames = 0;
        // The local function is called directly and never turned into a delegate, so its captured
        // variables need no heap object and the count below sees just the work of the hits and
        // steps.
        void Hits(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                // Three hits a frame, each owner hit again every tenth of a second: glows overlap, holds restart.
                for (var k = 0; k < 3; k++)
                {
                    // Three of the 30 owners are hit per frame, so owner 0 has its turn at frames
                    // 0, 10, 20 and so on, as its last glow has just ended.
                    var (looks, bar) = owners[((frame * 3) + k) % owners.Count];
                    looks.TakeDamage(10);
                    bar.UpdateHP(0.5f);
                }
                t.Step(Frame);
                if (owners[0].Looks.damageableRenderer.Material!.IsKeywordEnabled("_EMISSION"))
                    glowingFrames++;
            }
        }
        // Longer than a bar's hold and fade, so every pool has met the most it ever holds at once.
        Hits(400);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Hits(400);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // By the timing of a single hit, owner 0 glows in 9 of 10 frames, about 720 of the 800 in
        // both runs; the lower bound fails if the hits stop producing a glow.
        Assert.InRange(glowingFrames, 400, 800);
        // No owner goes more than ten frames without a hit, far less than the hold, so no bar has
        // begun to fade out.
        Assert.All(owners, owner => Assert.Equal("FadeIn", owner.Bar.anim.CurrentStateName));
    }

    [Fact]
    public void A_health_bar_is_hidden_until_its_first_hit()
    {
        using var t = new TestWorld().WithEmptyScene();
        var bar = BattleFixture.HealthBar(new SceneObject("Soldier"));

        t.Step(Frame);

        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(bar.Enabled);
        Assert.Equal(0f, bar.canvasGroup.Alpha);
    }

    [Fact]
    public void A_hit_fades_the_bar_in_holds_it_three_seconds_then_fades_it_out_and_hides_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var bar = BattleFixture.HealthBar(new SceneObject("Soldier"));
        t.Step(Frame);

        bar.UpdateHP(0.6f);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.True(bar.Enabled);
        Assert.Equal(0.6f, bar.hp.FillAmount);
        Assert.Equal("FadeIn", bar.anim.CurrentStateName);

        // 299 steps are 2.99 s, one short of the hold; the next step reaches 3 s and starts the
        // fade-out.
        t.StepFrames(299, Frame);
        Assert.Equal("FadeIn", bar.anim.CurrentStateName);
        Assert.Equal(1f, bar.canvasGroup.Alpha);
        t.Step(Frame);
        Assert.Equal("FadeOut", bar.anim.CurrentStateName);

        // The fade-out takes 55 steps, or 0.55 s. The bar is then switched off but not destroyed,
        // so a later hit can show it again.
        t.StepFrames(54, Frame);
        Assert.True(bar.SceneObject.ActiveSelf);
        t.Step(Frame);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(bar.Enabled);
        Assert.Equal(0f, bar.canvasGroup.Alpha);
        Assert.False(bar.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_new_hit_restarts_the_hold_without_fading_a_fully_shown_bar_in_again()
    {
        using var t = new TestWorld().WithEmptyScene();
        var bar = BattleFixture.HealthBar(new SceneObject("Soldier"));
        t.Step(Frame);
        bar.UpdateHP(0.8f);
        t.StepFrames(200, Frame);
        var shownFor = bar.anim.TimeInState;

        bar.UpdateHP(0.5f);
        Assert.Equal("FadeIn", bar.anim.CurrentStateName);
        Assert.Equal(shownFor, bar.anim.TimeInState);

        // Had the hold not restarted, the fade-out would have come 100 steps after the second hit,
        // as 200 of its 300 were used up.
        t.StepFrames(299, Frame);
        Assert.Equal("FadeIn", bar.anim.CurrentStateName);
        t.Step(Frame);
        Assert.Equal("FadeOut", bar.anim.CurrentStateName);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1.5f)]
    public void A_killing_hit_fades_the_bar_out_at_once_and_removes_it_for_good(float fillAmount)
    {
        using var t = new TestWorld().WithEmptyScene();
        var bar = BattleFixture.HealthBar(new SceneObject("Soldier"));
        t.Step(Frame);

        bar.UpdateHP(fillAmount);
        // A fill below zero is stored as 0, so -1.5 and 0 look the same.
        Assert.Equal(0f, bar.hp.FillAmount);
        Assert.Equal("FadeOut", bar.anim.CurrentStateName);
        Assert.Equal(0f, bar.anim.TimeInState);

        t.StepFrames(54, Frame);
        Assert.True(bar.SceneObject.ActiveSelf);
        t.Step(Frame);
        // The variable still holds a reference, but a destroyed object compares equal to null; a
        // bar hidden after an ordinary hit would not.
        Assert.True(bar == null);
    }

    [Theory]
    [InlineData(1, 1f, true)]
    [InlineData(2, 0f, false)]
    [InlineData(7, 0f, false)]
    public void A_target_marker_shows_on_the_first_level_and_removes_itself_on_any_other(int realLevel, float alpha, bool kept)
    {
        using var battle = new BattleFixture(realLevel);
        var marker = BattleFixture.Marker(new SceneObject("Tower"));

        battle.Step();

        // The alpha can still be read from a marker that has removed itself, which the comparison
        // below then treats as null.
        Assert.Equal(alpha, marker.canvasGroup.Alpha);
        Assert.Equal(kept, marker != null);
    }

    [Fact]
    public void Disabling_a_marker_removes_it()
    {
        using var battle = new BattleFixture(realLevel: 1);
        var marker = BattleFixture.Marker(new SceneObject("Tower"));
        battle.Step();

        marker.Disable();
        battle.Step();

        Assert.True(marker == null);
    }
}
