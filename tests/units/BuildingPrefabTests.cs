/*
 * Runs BuildingPrefab in a small world to check how it picks targets, times its shots, takes
 * damage, blows up and stops. The nested Battle installs its own LevelManager as the static
 * instance and pools one kind of projectile; its helpers then place towers, allies and optional
 * parts. A test steps frames and reads the results from the pool's child count, the animation
 * triggers, the health and the static events. With the default bullet speed of 0 shots are merely
 * counted, while tests that need a hit pass a speed. Each Battle must be disposed, because the
 * manager instance is shared by the whole process.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Animation;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;
using TopCover.Tests.Weapons;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Units;

public class BuildingPrefabTests
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so summed frames meet a cool-down
    /// without rounding: four frames make exactly 0.5 s.
    /// </summary>
    private const float Frame = 0.125f;

    private static BuildingStats Gun(float range = 20f, float fireRate = 2f, int hp = 100) =>
        new() { hp = hp, range = range, fireDamage = 6, fireDamageArea = 0f, fireRate = fireRate };

    [Fact]
    public void A_passive_building_never_looks_for_targets_and_sends_no_trigger()
    {
        using var b = new Battle();
        // Range and fire rate are both positive and the ally stands 1 away, so the fire damage of
        // 0 is what keeps this building passive.
        var door = b.Tower(new BuildingStats { hp = 50, range = 100f, fireDamage = 0, fireRate = 1f });
        b.Ally(new Vector3(1f, 0f, 0f));

        b.T.StepFrames(10, Frame);

        Assert.Equal(0, b.Shots);
        Assert.Null(door.ClosestUnit);
        Assert.Equal(BuildingPrefab.State.Idle, door.CurrentState);
        Assert.Equal(BuildingPrefab.AnimState.Idle, door.CurrentAnimState);
        Assert.False(door.anim!.IsTriggerSet("Idle") || door.anim.IsTriggerSet("Aim") || door.anim.IsTriggerSet("Shoot"));
    }

    /// <summary>
    /// The offset (3, 4, 0) is sqrt(9 + 16) = 5 away, so range 5 just reaches it and 4.99 does not;
    /// ignoring height would give 3 and fire in both rows. The last two rows show a second limit
    /// that a range of 5000 does not lift: 999 is near enough, 1000 is not.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 5f, true)]
    [InlineData(3f, 4f, 0f, 4.99f, false)]
    [InlineData(0f, 0f, 999f, 5000f, true)]
    [InlineData(0f, 0f, 1000f, 5000f, false)]
    public void An_ally_is_fired_upon_up_to_exactly_the_range_in_full_3D_distance_and_never_from_1000_away(
        float x, float y, float z, float range, bool fires)
    {
        using var b = new Battle();
        var tower = b.Tower(Gun(range: range));
        b.Ally(new Vector3(x, y, z));

        b.T.Step(Frame);

        Assert.Equal(fires ? 1 : 0, b.Shots);
        Assert.Equal(fires ? BuildingPrefab.State.EnemyInRange : BuildingPrefab.State.Idle, tower.CurrentState);
    }

    /// <summary>
    /// Rows one, two and four put both allies at distance 5, where index 0 wins whatever the
    /// direction. In row three the second ally is nearer, 5 against 6, so registry order gives way
    /// to distance.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 5f, 0)]
    [InlineData(0f, 5f, 5f, 0f, 0)]
    [InlineData(0f, 6f, 0f, 5f, 1)]
    [InlineData(0f, 5f, 0f, -5f, 0)]
    public void The_nearest_ally_is_the_target_and_of_equally_near_ones_the_earlier_in_the_registry(
        float ax, float az, float bx, float bz, int expected)
    {
        using var b = new Battle();
        var tower = b.Tower(Gun());
        UnitPrefab[] allies = [b.Ally(new Vector3(ax, 0f, az)), b.Ally(new Vector3(bx, 0f, bz))];

        b.T.Step(Frame);

        Assert.Same(allies[expected], tower.ClosestUnit);
    }

    /// <summary>
    /// Fire rate 2 means a cool-down of 0.5 s, or four frames. The shot in frame 1 is followed by
    /// cooling in frames 2 to 5 and a shot in frame 6. Frames 7 to 9 are out of range and leave the
    /// cool-down untouched, so it still takes frames 10 to 13 and the third shot leaves in frame
    /// 14. Had it run while the ally was away, that shot would have come sooner.
    /// </summary>
    [Fact]
    public void The_first_shot_leaves_on_the_first_frame_in_range_and_the_cool_down_runs_only_while_in_range()
    {
        using var b = new Battle();
        var tower = b.Tower(Gun(range: 10f, fireRate: 2f));
        var ally = b.Ally(new Vector3(0f, 0f, 5f));
        var anim = tower.anim!;
        var shots = new List<int>();

        b.T.Step(Frame);
        shots.Add(b.Shots);
        Assert.True(anim.IsTriggerSet("Shoot"));
        Assert.False(anim.IsTriggerSet("Aim"));
        b.T.Step(Frame);
        shots.Add(b.Shots);
        // Nothing is reset before a new trigger is set.
        Assert.True(anim.IsTriggerSet("Shoot") && anim.IsTriggerSet("Aim"));
        for (var frame = 3; frame <= 6; frame++)
        {
            b.T.Step(Frame);
            shots.Add(b.Shots);
        }

        // A distance of 50 is beyond the range of 10, so the tower loses its target without the
        // ally leaving the registry.
        ally.Transform.Position = new Vector3(0f, 0f, 50f);
        for (var frame = 7; frame <= 9; frame++)
        {
            b.T.Step(Frame);
            shots.Add(b.Shots);
        }
        Assert.True(anim.IsTriggerSet("Idle"));
        Assert.Equal(BuildingPrefab.AnimState.Idle, tower.CurrentAnimState);

        ally.Transform.Position = new Vector3(0f, 0f, 5f);
        for (var frame = 10; frame <= 14; frame++)
        {
            b.T.Step(Frame);
            shots.Add(b.Shots);
        }

        Assert.Equal([1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 3], shots);
    }

    [Fact]
    public void A_building_with_a_fire_rate_of_0_fires_once_and_never_again()
    {
        using var b = new Battle();
        b.Tower(Gun(fireRate: 0f));
        b.Ally(new Vector3(0f, 0f, 5f));

        b.T.Step(Frame);
        Assert.Equal(1, b.Shots);
        // A hundred frames are 12.5 s. A cool-down taken as 1 / fireRate is infinite here, so no
        // length of run would end it.
        b.T.StepFrames(100, Frame);
        Assert.Equal(1, b.Shots);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_aimed_at_the_target_itself_and_hurts_the_ally_as_enemy_fire()
    {
        using var b = new Battle(bulletSpeed: 20f);
        var tower = b.Tower(Gun(fireRate: 0.5f));
        // Turns the tower away from the ally, so the shot's aim cannot simply come from the way
        // the tower faced. The muzzle lies on the axis of this turn and stays at (0, 3, 0).
        tower.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var soldier = Arena.Soldier("Ally", new Vector3(0f, 0f, 10f), UnitPrefab.AllyOrEnemy.Ally);
        b.Manager.allyUnits.Add(soldier.GetComponent<UnitPrefab>()!);

        b.T.Step(1f / 60f);
        var bullet = b.Pools.Transform.GetChild(0).SceneObject.GetComponent<AmmoPrefab>()!;
        Assert.Equal(new Vector3(0f, 3f, 0f), bullet.Transform.Position);
        // From the muzzle at (0, 3, 0) to the ally's position at (0, 0, 10) the line is (0, -3,
        // 10): the shot slopes down to the ally's origin.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -3f, 10f)), bullet.Transform.Forward) < 1e-5f);
        // Direction is a separate value from the projectile's own forward, and is compared with
        // the tower's facing after the step.
        Assert.True(Vector3.Distance(tower.Transform.Forward, bullet.Direction) < 1e-6f);

        // One second at speed 20 covers 20 units, enough for the roughly 10.4 to the ally. At fire
        // rate 0.5 the next shot is 2 s away, so a single hit of 6 is expected.
        b.T.StepFrames(60, 1f / 60f);
        Assert.Equal([6], soldier.Hits);
    }

    [Fact]
    public void A_towers_shots_wear_down_and_kill_a_real_allied_soldier()
    {
        using var b = new Battle(bulletSpeed: 40f);
        // Allies take their stats from the manager's save data, so it has to be in place before
        // the soldier is created and stepped.
        b.Manager.saveData = DataAsset.Create<SaveData>("SaveData");
        b.Manager.saveData.troopStats.unitStats = new UnitStats { hp = 10 };
        b.Tower(Gun(range: 20f, fireRate: 2f));
        var soldier = new SceneObject("Soldier");
        soldier.Transform.Position = new Vector3(0f, 0f, 8f);
        soldier.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
        });
        var ally = soldier.AddComponent<UnitPrefab>(u => u.allyOrEnemy = UnitPrefab.AllyOrEnemy.Ally);
        b.Manager.allyUnits.Add(ally);
        var killed = new List<UnitPrefab>();
        void Killed(UnitPrefab unit) => killed.Add(unit);
        UnitPrefab.onUnitKilled += Killed;
        try
        {
            b.T.StepFrames(5, Frame);
            // One hit of 6 has landed, 10 - 6 = 4. The second shot leaves in frame 6, just after
            // this check.
            Assert.Equal(4, ally.Stats.hp);
            Assert.Empty(killed);

            b.T.StepFrames(6, Frame);
            // The second hit gives 4 - 6 = -2: health is not clamped at 0, and the kill is
            // reported once.
            Assert.Equal(-2, ally.Stats.hp);
            Assert.Equal([ally], killed);
        }
        finally
        {
            UnitPrefab.onUnitKilled -= Killed;
        }
    }

    /// <summary>
    /// The columns are starting health, hits, final health, bar fill and number of destructions.
    /// Hits after the fatal one are ignored: 5 - 25 = -20 and the following 10 changes nothing;
    /// likewise 100 - 60 - 60 = -20 without the third 60. The fill is the remaining share, 75 / 100
    /// = 0.75, and stops at 0 when health is negative.
    /// </summary>
    public static TheoryData<int, int[], int, float, int> Hits => new()
    {
        { 100, [25], 75, 0.75f, 0 },
        { 100, [100], 0, 0f, 1 },
        { 5, [25, 10], -20, 0f, 1 },
        { 100, [60, 60, 60], -20, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hits_count_down_the_health_and_the_first_to_reach_0_destroys_the_building_once(
        int hp, int[] hits, int expectedHp, float expectedFill, int destructions)
    {
        using var b = new Battle();
        var tower = b.Tower(new BuildingStats { hp = hp });
        var bar = b.HealthBar(tower);
        var marker = b.Marker(tower);
        var reported = new List<BuildingPrefab>();
        void Report(BuildingPrefab building) => reported.Add(building);
        BuildingPrefab.onBuildingDestroyed += Report;
        try
        {
            b.T.Step(Frame);
            // The hits land with no frame between them, so ignoring the later ones must not depend
            // on a step having run.
            foreach (var amount in hits)
                tower.TakeDamage(amount);
            b.T.Step(Frame);

            Assert.Equal(expectedHp, tower.Hp);
            Assert.Equal(expectedFill, bar.hp.FillAmount, 5);
            Assert.Equal(destructions, reported.Count);
            Assert.All(reported, building => Assert.Same(tower, building));
            Assert.Equal(destructions > 0, tower.IsDestroyed);
            Assert.Equal(destructions > 0, tower.destroyBehaviour.destroyedVersion!.ActiveSelf);
            // The variable still holds its reference, so this can be true only because a destroyed
            // component compares equal to null. A plain reference check would not see the removal.
            Assert.Equal(destructions > 0, marker == null);
        }
        finally
        {
            BuildingPrefab.onBuildingDestroyed -= Report;
        }
    }

    /// <summary>
    /// A blast needs positive damage, a positive area and a volume all together; rows two to four
    /// each take one away.
    /// </summary>
    [Theory]
    [InlineData(10, 5f, true, true)]
    [InlineData(0, 5f, true, false)]
    [InlineData(10, 0f, true, false)]
    [InlineData(10, 5f, false, false)]
    public void The_blast_of_a_destroyed_building_hurts_both_sides_and_other_buildings(int damage, float area, bool hasVolume, bool blasts)
    {
        using var b = new Battle();
        var tower = b.Tower(new BuildingStats { hp = 20, destroyedDamage = damage, destroyedDamageArea = area });
        tower.SceneObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 4f, 2f));
        if (hasVolume)
            tower.aoeDamagePrefab = b.BlastVolume(tower);
        var ally = Arena.Soldier("Ally", new Vector3(3f, 0f, 0f), UnitPrefab.AllyOrEnemy.Ally);
        var enemy = Arena.Soldier("Enemy", new Vector3(-3f, 0f, 0f), UnitPrefab.AllyOrEnemy.Enemy);
        // Its box is 2 deep, so the near face lies 3 from the tower's centre, inside the blast
        // area of 5 like the two soldiers.
        var neighbour = b.Tower(new BuildingStats { hp = 50 }, new Vector3(0f, 0f, 4f));
        neighbour.SceneObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 4f, 2f));
        b.T.Step(Frame);

        tower.TakeDamage(25);
        b.T.StepFrames(2, Frame);

        Assert.Equal(blasts ? [10] : [], ally.Hits);
        Assert.Equal(blasts ? [10] : [], enemy.Hits);
        Assert.Equal(blasts ? 40 : 50, neighbour.Hp);
        // 20 - 25 = -5, and it stays there: the tower's own blast takes nothing more from it.
        Assert.Equal(-5, tower.Hp);
        if (hasVolume)
            Assert.Equal(blasts, tower.aoeDamagePrefab!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// At fire rate 4 the cool-down is two frames, so after the shot in frame 1 the tower is aiming
    /// in frame 2 and would fire again in frame 4. The 20 further frames would reveal any such
    /// shot.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopped_or_destroyed_building_does_nothing_more(bool stop)
    {
        using var b = new Battle();
        var tower = b.Tower(Gun(fireRate: 4f, hp: 30));
        b.Ally(new Vector3(0f, 0f, 5f));
        b.T.StepFrames(2, Frame);
        Assert.Equal(BuildingPrefab.AnimState.Aim, tower.CurrentAnimState);

        if (stop)
            tower.Stop();
        else
            tower.TakeDamage(30);
        b.T.StepFrames(20, Frame);

        // Both endings count as destroyed, yet they differ: Stop keeps the health, returns to Idle
        // and shows no wreck, while fatal damage leaves the last animation state in place and
        // reveals the wreck.
        Assert.True(tower.IsDestroyed);
        Assert.Equal(1, b.Shots);
        Assert.Equal(stop ? 30 : 0, tower.Hp);
        Assert.Equal(stop ? BuildingPrefab.AnimState.Idle : BuildingPrefab.AnimState.Aim, tower.CurrentAnimState);
        Assert.Equal(stop, tower.anim!.IsTriggerSet("Idle"));
        Assert.Equal(!stop, tower.destroyBehaviour.destroyedVersion!.ActiveSelf);
    }

    /// <summary>A level with a battle manager, a pool for the towers' projectile and helpers to place things.</summary>
    private sealed class Battle : IDisposable
    {
        // Projectiles standing at one muzzle must not stop one another.
        private const int ProjectileLayer = 8;

        /// <summary>
        /// The initialiser of T runs before this body, so the world already exists when the
        /// manager, projectile and pool are made. The manager sits on a template, and the static
        /// instance is assigned by hand.
        /// </summary>
        public Battle(float bulletSpeed = 0f)
        {
            Manager = SceneObject.CreateTemplate("Level").AddComponent<LevelManager>();
            LevelManager.instance = Manager;
            // A life of 100 s outlasts the longest run here, about 12.6 s, so no projectile times
            // out and the shot count holds.
            Bullet = Arena.Projectile("Tower Bullet", speed: bulletSpeed, liveTime: 100f);
            Bullet.SceneObject.Layer = ProjectileLayer;
            PhysicsWorld.Of(T.World).IgnoreLayerContacts(ProjectileLayer, ProjectileLayer);
            Pools = Arena.Pools(Bullet);
        }

        public TestWorld T { get; } = new TestWorld().WithEmptyScene();

        public LevelManager Manager { get; }

        public AmmoPrefab Bullet { get; }

        public AmmoPoolSystem Pools { get; }

        /// <summary>Projectiles fired so far: none ends within a test, so each shot made a new one.</summary>
        public int Shots => Pools.Transform.ChildCount;

        /// <summary>
        /// Builds the muzzle, wreck and feedback parts first because the setup of BuildingPrefab
        /// refers to them. The wreck starts inactive, so its ActiveSelf tells whether the tower was
        /// destroyed. Stats that leave fireDamage at 0 give a tower that just takes damage.
        /// </summary>
        public BuildingPrefab Tower(BuildingStats stats, Vector3 at = default)
        {
            var tower = new SceneObject("Tower");
            tower.Transform.Position = at;
            var muzzle = Child(tower, "Muzzle", active: true);
            muzzle.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            var wreck = Child(tower, "Wreck", active: false);
            var destroy = tower.AddComponent<DestroyBehaviour>(d => d.destroyedVersion = wreck);
            var anim = tower.AddComponent<AnimationController>(a => a.Definition = TowerAnimations());
            return tower.AddComponent<BuildingPrefab>(building =>
            {
                building.building = DataAsset.Create<Building>("Gun Tower", setup: asset => asset.buildingStats = stats);
                building.destroyBehaviour = destroy;
                building.anim = anim;
                building.ammoPrefab = Bullet;
                building.shootPoint = muzzle;
            });
        }

        /// <summary>
        /// The component is off, so the ally stays where a test puts it and serves purely as a
        /// target. Registering it by hand matters, since towers choose from Manager.allyUnits.
        /// </summary>
        public UnitPrefab Ally(Vector3 at)
        {
            var soldier = new SceneObject("Ally");
            soldier.Transform.Position = at;
            var unit = soldier.AddComponent<UnitPrefab>(u =>
            {
                u.allyOrEnemy = UnitPrefab.AllyOrEnemy.Ally;
                u.Enabled = false;
            });
            Manager.allyUnits.Add(unit);
            return unit;
        }

        /// <summary>
        /// Attaches the bar to the tower and returns that same bar, so a test reads the fill the
        /// tower has changed.
        /// </summary>
        public HpbarUI HealthBar(BuildingPrefab owner)
        {
            var bar = Child(owner.SceneObject, "Health Bar", active: true);
            var group = bar.AddComponent<CanvasGroup>();
            var fill = bar.AddComponent<Image>();
            var anim = bar.AddComponent<AnimationController>();
            owner.hpBar = bar.AddComponent<HpbarUI>(h =>
            {
                h.canvasGroup = group;
                h.hp = fill;
                h.anim = anim;
            });
            return owner.hpBar;
        }

        /// <summary>A target marker whose own first-frame step is held back, so only its owner removes it.</summary>
        public TargetUI Marker(BuildingPrefab owner)
        {
            var marker = Child(owner.SceneObject, "Marker", active: true);
            var group = marker.AddComponent<CanvasGroup>();
            owner.targetUI = marker.AddComponent<TargetUI>(m =>
            {
                m.canvasGroup = group;
                m.Enabled = false;
            });
            return owner.targetUI;
        }

        /// <summary>
        /// Returns the volume without attaching it; the caller sets aoeDamagePrefab, which lets a
        /// test leave it out. It starts inactive and a blast switches it on. With
        /// minimalDamageReduction at 1 the victims are expected to take the full damage at any
        /// distance inside the area.
        /// </summary>
        public AOEdamagePrefab BlastVolume(BuildingPrefab owner)
        {
            var volume = Child(owner.SceneObject, "Blast", active: false);
            var aoe = volume.AddComponent<AOEdamagePrefab>(a => a.minimalDamageReduction = 1f);
            // Assigned after creation because the collider is added to the object later than the
            // component that uses it.
            aoe.sphereCollider = volume.AddComponent<SphereCollider>(s => s.IsTrigger = true);
            return aoe;
        }

        public void Dispose()
        {
            // Clears the shared instance first, so nothing run afterwards finds a manager from a
            // disposed world.
            LevelManager.instance = null;
            T.Dispose();
        }

        private static AnimationControllerDefinition TowerAnimations()
        {
            var definition = new AnimationControllerDefinition("Tower");
            definition.AddState("Idle", 1f, loop: true);
            // No transition uses these triggers, so once set they stay set, and a test can check
            // them many frames later.
            definition.AddTrigger("Idle").AddTrigger("Aim").AddTrigger("Shoot");
            return definition;
        }

        private static SceneObject Child(SceneObject parent, string name, bool active)
        {
            var child = new SceneObject(name);
            // Without keeping the world pose the child moves along with its parent, so a position
            // set afterwards through LocalPosition is an offset from the tower.
            child.Transform.SetParent(parent.Transform, keepWorldPose: false);
            child.SetActive(active);
            return child;
        }
    }
}
