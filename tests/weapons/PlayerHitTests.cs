/*
 * Fires real ammo templates at soldiers and a tower in a battle fixture and checks what the
 * player's hit events report and what the HUD shows. A test builds its templates with Template and
 * its victims with Target, steps the battle once, then calls Shoot, which fires a round and steps
 * until it has landed. Record collects each reported hit in a list shared by the helpers of one
 * test. The HUD tests instead read the marker objects or the counter's text. The events are
 * static, so handlers must come off again when a test ends.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Ui;
using TopCover.Scenes.Content;
using TopCover.Scenes.Templates;
using TopCover.Tests.Units;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;

namespace TopCover.Tests.Weapons;

/// <summary>
/// The player's rounds landing, as the HUD hears of them: which rounds count as the player's, what counts as a
/// kill, and the marks and counter that show them. The projectiles are the game's own templates.
/// </summary>
public sealed class PlayerHitTests : IDisposable
{
    private static readonly UnitStats Soldier = new() { hp = 10 };

    private readonly BattleFixture battle = new(bulletSpeed: 40f, bulletLiveTime: 3f);
    private readonly List<(SceneObject Target, bool Killed)> hits = [];

    public PlayerHitTests()
    {
        // Enemies get these stats directly in Target, while allies are built without them. The
        // tests expect 10 hp on both sides.
        battle.SaveData.troopStats.unitStats = Soldier;
        PlayerHits.onPlayerHit += Record;
    }

    public void Dispose()
    {
        // The event outlives this instance, so a handler left on it would go on recording hits
        // from later tests.
        PlayerHits.onPlayerHit -= Record;
        battle.Dispose();
    }

    /// <summary>
    /// Each target stands on the side opposite the shooter, so every round does its damage and only
    /// the expected mark differs between rows.
    /// </summary>
    public static TheoryData<string, Side, float, Side, bool> Shooters => new()
    {
        { PlayerAmmo.MachineGun, Side.Ally, 0f, Side.Enemy, true },
        { PlayerAmmo.Missile, Side.Ally, 3f, Side.Enemy, true },
        // An ally soldier's round hurts the same enemy on the same side, but it is not the player's.
        { "Rifle Bullet", Side.Ally, 0f, Side.Enemy, false },
        { "Rifle Bullet", Side.Enemy, 0f, Side.Ally, false },
        { "Tower Shell", Side.Enemy, 2f, Side.Ally, false },
    };

    [Theory]
    [MemberData(nameof(Shooters))]
    public void Only_the_players_machine_gun_and_missile_make_hit_marks(string ammo, Side side, float area, Side targetSide, bool marked)
    {
        var template = Template(ammo);
        var target = Target(new Vector3(0f, 0f, 10f), targetSide);
        battle.Step();

        Shoot(template, target, damage: 4, area, side);

        // Every round landed; only the player's were told.
        Assert.Equal(6, target.Stats.hp);
        // Four damage leaves 6 of 10 hp, so a marked round is reported once and not as a kill. An
        // unmarked one must leave the list empty.
        Assert.Equal(marked ? [(target.SceneObject, false)] : [], hits);
    }

    [Fact]
    public void A_round_that_brings_a_soldier_down_is_a_kill_and_rounds_into_the_fallen_make_no_more_marks()
    {
        var template = Template(PlayerAmmo.MachineGun);
        var target = Target(new Vector3(0f, 0f, 10f), Side.Enemy);
        battle.Step();

        // Of 10 hp the first round leaves 4, the second kills, and the third reaches a soldier
        // already down. Three rounds therefore give two entries, and only the last is a kill.
        Shoot(template, target, damage: 6);
        Shoot(template, target, damage: 6);
        Shoot(template, target, damage: 6);

        Assert.Equal([(target.SceneObject, false), (target.SceneObject, true)], hits);
    }

    [Fact]
    public void A_missile_blast_marks_each_soldier_and_building_it_hurts_and_kills_those_it_destroys()
    {
        var template = Template(PlayerAmmo.Missile);
        var struck = Target(new Vector3(0f, 0f, 10f), Side.Enemy);
        // Two units from the struck soldier, well within the blast radius of 6. The ally below is
        // about 4.5 units away, so it is spared for its side and not for its distance.
        var nearby = Target(new Vector3(2f, 0f, 10f), Side.Enemy);
        // Inside the blast but out of the tower's reach, so the tower has nobody to fire at.
        var ally = Target(new Vector3(-4f, 0f, 8f), Side.Ally);
        var tower = battle.Building(new Vector3(0f, 0f, 13f));
        tower.SceneObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(3f, 4f, 3f));
        tower.destroyBehaviour = tower.SceneObject.AddComponent<DestroyBehaviour>();
        tower.ammoPrefab = battle.Bullet;
        // Switched on last, once its collider, destroy behaviour and ammo are in place.
        tower.Enabled = true;
        var blasts = new List<(Vector3 At, float Radius)>();
        void OnBlast(Vector3 at, float radius) => blasts.Add((at, radius));
        // Another static event. The finally block takes the handler off even when a step throws,
        // and the removal works because both conversions of the local function give equal
        // delegates.
        PlayerHits.onPlayerBlast += OnBlast;
        try
        {
            battle.Step();
            Shoot(template, struck, damage: 20, damageArea: 6f);
        }
        finally
        {
            PlayerHits.onPlayerBlast -= OnBlast;
        }

        // One missile makes one blast however many victims it has, whereas hits are reported for
        // each victim.
        Assert.Single(blasts);
        Assert.Equal(6f, blasts[0].Radius);
        Assert.Equal(10, ally.Stats.hp);
        Assert.Contains((struck.SceneObject, true), hits);
        Assert.Contains((tower.SceneObject, true), hits);
        // The kill flag is left open here: the test does not fix whether the blast is still deadly
        // two units from its centre.
        Assert.Contains(hits, h => h.Target == nearby.SceneObject);
        Assert.DoesNotContain(hits, h => h.Target == ally.SceneObject);
    }

    [Fact]
    public void The_kill_counter_counts_the_players_kills_only()
    {
        var (counter, text) = KillCounter();
        var gun = Template(PlayerAmmo.MachineGun);
        var rifle = Template("Rifle Bullet");
        var first = Target(new Vector3(0f, 0f, 10f), Side.Enemy);
        var second = Target(new Vector3(0f, 0f, 12f), Side.Enemy);
        var third = Target(new Vector3(0f, 0f, 14f), Side.Enemy);
        battle.Step();
        Assert.Equal("0", text.Value);

        // The first soldier takes two rounds but counts once, the second falls to one round, and
        // the third falls to an ally's rifle. Three soldiers are down and the counter shows 2.
        Shoot(gun, first, damage: 4);
        Shoot(gun, first, damage: 10);
        Shoot(gun, second, damage: 10);
        Shoot(rifle, third, damage: 10, side: Side.Ally);

        Assert.Equal(0, third.Stats.hp);
        Assert.Equal(2, counter.Kills);
        Assert.Equal("2", text.Value);
    }

    [Fact]
    public void The_hit_mark_shows_for_its_time_the_kill_mark_for_longer_and_each_hit_restarts_its_mark()
    {
        var root = new SceneObject("Hit Markers");
        var hit = Mark(root, "Hit Marker");
        var kill = Mark(root, "Kill Marker");
        var markers = root.AddComponent<HitMarkerUI>(m =>
        {
            m.hitMarker = hit;
            m.killMarker = kill;
        });
        var gun = Template(PlayerAmmo.MachineGun);
        var target = Target(new Vector3(0f, 0f, 10f), Side.Enemy);
        battle.Step();
        // Mark leaves both objects active, so finding them off after one step shows that the HUD
        // component hides them itself.
        Assert.False(hit.ActiveSelf);
        Assert.False(kill.ActiveSelf);

        Shoot(gun, target, damage: 4);
        Assert.True(hit.ActiveSelf);
        Assert.False(kill.ActiveSelf);
        Assert.True(hit.Transform.LocalScale.X > 1f, "a fresh mark pops in large");
        // Shoot steps until the round lands; the mark has shown from that frame on.
        var shown = markers.HitTimeLeft;
        StepFor(shown - 0.01f);
        Assert.True(hit.ActiveSelf);
        StepFor(0.02f);
        Assert.False(hit.ActiveSelf);

        // The soldier has 6 hp left, so this round kills. A kill raises both marks, and the hit
        // mark comes back after having timed out.
        Shoot(gun, target, damage: 10);
        Assert.True(hit.ActiveSelf);
        Assert.True(kill.ActiveSelf);
        StepFor(HitMarkerUI.HIT_MARKER_TIME + 0.02f);
        Assert.False(hit.ActiveSelf);
        Assert.True(kill.ActiveSelf);
        // Together with the wait above this adds up to the kill mark's full time plus 0.02 s,
        // enough to outlast it wherever in Shoot's frames the round landed.
        StepFor(HitMarkerUI.KILL_MARKER_TIME - HitMarkerUI.HIT_MARKER_TIME);
        Assert.False(kill.ActiveSelf);
    }

    [Fact]
    public void The_marks_time_out_in_real_time_through_the_victory_slow_motion()
    {
        var root = new SceneObject("Hit Markers");
        var hit = Mark(root, "Hit Marker");
        root.AddComponent<HitMarkerUI>(m => m.hitMarker = hit);
        var gun = Template(PlayerAmmo.MachineGun);
        var target = Target(new Vector3(0f, 0f, 3f), Side.Enemy);
        battle.Step();
        Shoot(gun, target, damage: 1);
        Assert.True(hit.ActiveSelf);

        // Slowed only after the round has landed, so the flight runs at normal speed. A countdown
        // on scaled time would now lose only a tenth as much per frame.
        battle.World.Time.TimeScale = 0.1f;
        StepFor(HitMarkerUI.HIT_MARKER_TIME + 0.02f);
        Assert.False(hit.ActiveSelf);
    }

    private void Record(SceneObject target, bool killed) => hits.Add((target, killed));

    /// <summary>
    /// Adds a pool for the template to the battle's pool system, which is why each test calls this
    /// before it fires. The 40 and 3 equal the bullet speed and live time given to the fixture.
    /// </summary>
    private AmmoPrefab Template(string name)
    {
        var look = name == PlayerAmmo.Missile ? "missile" : name == "Tower Shell" ? "shell" : "bullet";
        var template = AmmoTemplates.Build(new AmmoType(name, 40f, 3f, 0.15f, 0.5f, look));
        battle.Pool.pools.Add(new AmmoPoolSystem.AmmoPool { ammoPrefab = template });
        return template;
    }

    private UnitPrefab Target(Vector3 at, Side side)
    {
        var unit = side == Side.Enemy ? battle.Enemy(at, Soldier) : battle.Ally(at);
        // Centred one unit above the soldier's feet, the same point that Shoot aims at.
        unit.SceneObject.AddComponent<CapsuleCollider>(c => c.Center = Vector3.UnitY);
        return unit;
    }

    // Fires from well above and in front of the target, and steps until the flight has had time to land.
    private void Shoot(AmmoPrefab template, UnitPrefab target, int damage, float damageArea = 0f, Side side = Side.Ally)
    {
        var aim = target.Transform.Position + Vector3.UnitY;
        // The offset of 4 up and 3 back puts the muzzle 5 units from the aim point. At a speed of
        // 40 that takes 0.125 s, which the 12 frames below have to cover.
        Arena.Fire(template, aim + new Vector3(0f, 4f, -3f), aim, damage, damageArea, side);
        battle.StepFrames(12);
    }

    private void StepFor(float seconds)
    {
        // Rounds up to whole frames, so a positive time steps at least one frame and the wait is
        // never shorter than asked.
        var frames = (int)MathF.Ceiling(seconds / BattleFixture.Frame);
        battle.StepFrames(frames);
    }

    private static SceneObject Mark(SceneObject parent, string name)
    {
        var mark = new SceneObject(name);
        mark.Transform.SetParent(parent.Transform, keepWorldPose: false);
        mark.AddComponent<Image>();
        return mark;
    }

    private static (KillCounterUI Counter, Text Text) KillCounter()
    {
        var root = new SceneObject("Kill Counter");
        var text = root.AddComponent<Text>();
        return (root.AddComponent<KillCounterUI>(k => k.killsText = text), text);
    }
}
