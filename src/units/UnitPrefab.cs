/*
 * Runs one combatant as a small state machine that thinks on one frame in four. On a thinking
 * frame CheckState picks a target through the level manager's snapshots and sets state and
 * moveDestination, then ExecuteState turns those into navigation, animation, shots or dropped
 * troops. Damage comes in through TakeDamage, which ends in Die once health is used up. Die,
 * Victory and Stop all set isDeadOrVictory, after which OnUpdate does nothing. Allies on one route
 * share a Path record, so progress made by one moves the goal of the others.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Math;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Weapons;

namespace TopCover.Units;

/// <summary>
/// A soldier or vehicle of either side: picks the nearest opponent, walks the squad's path (allies) or closes in
/// (enemies), aims, fires, drops carried troops once, takes damage and dies, and strikes the end-of-battle pose.
/// </summary>
public class UnitPrefab : Component, IDamageable
{
    /// <summary>Distance at which an ally counts a path point as reached.</summary>
    public static readonly float NEXT_PATH_THRESHOLD = 3.0f;

    /// <summary>Half-width of the scatter of dropped troops on each horizontal axis.</summary>
    public static readonly float SPAWN_RANDOM = 2.0f;

    /// <summary>Factor of the head's turn per thinking frame, times the frame's delta time.</summary>
    public static readonly float AIM_ROTATION_SPEED = 1.0f;

    /// <summary>
    /// About the square of 1e-5, so Coincide can compare squared distances without a root.
    /// </summary>
    private const float CoincideDistanceSquared = 9.99999944e-11f;
    /// <summary>
    /// With no unit found, this also comes back as the best distance and so bounds the search for
    /// buildings.
    /// </summary>
    private const float SearchLimit = 1000f;

    /// <summary>
    /// Shortest line from muzzle to aim point that still gives a usable direction; dividing by a
    /// zero length would yield NaN.
    /// </summary>
    private const float MinAimLength = 1e-5f;

    private const string IdleTrigger = "Idle";
    private const string WalkTrigger = "Walk";
    private const string RunTrigger = "Run";
    private const string AimTrigger = "Aim";
    private const string ShootTrigger = "Shoot";
    private const string ShootState = "Shoot";

    private static readonly string[] DeathStates = ["Death_1", "Death_2"];
    private static readonly string[] VictoryStates = ["Victory", "Victory_1", "Victory_2"];

    // Death happens once per unit and never during a scan, so one list serves every unit.
    private static readonly List<Collider> deathColliders = [];

    public enum AllyOrEnemy
    {
        None = 0,
        Ally = 1,
        Enemy = 2,
    }

    /// <summary>
    /// CheckState derives the state from distances and stats, not from the previous state, so no
    /// state needs an exit step.
    /// </summary>
    public enum State
    {
        Idle = 0,
        Moving = 1,
        EnemyInRange = 2,
        CarrySpawn = 3,
    }

    public enum AnimState
    {
        Idle = 0,
        Walk = 1,
        Run = 2,
        Aim = 3,
        Shoot = 4,
        Death = 5,
        Win = 6,
    }

    public static event Action<UnitPrefab>? onUnitKilled;

    public Unit unit = null!;
    public AmmoPrefab ammoPrefab = null!;
    public NavigationAgent navMeshAgent = null!;
    public AnimationController? anim;
    public SceneObject? head;
    public SceneObject shootPoint = null!;
    public DestroyBehaviour? destroyBehaviour;
    public UnitPrefab? spawnUnit;
    public HpbarUI? hpBar;
    public TargetUI? targetUI;
    public AllyOrEnemy allyOrEnemy;
    /// <summary>
    /// When set, death removes the navigation obstacle; otherwise death enables it.
    /// </summary>
    public bool disableCollisionsInDeath;

    /// <summary>
    /// Layers whose colliders stop this unit's shots (ground, scenery). A unit whose target is in range but behind
    /// them closes in until its shot can pass; 0 leaves the line of fire untested.
    /// </summary>
    public int lineOfFireMask;

    private SceneObject thisTransform = null!;
    private LevelManager.Path? path;
    private State state = State.Idle;
    /// <summary>
    /// Last animation set through SetAnimation; Victory and Die play their poses directly and leave
    /// it unchanged.
    /// </summary>
    private AnimState currentAnimState = AnimState.Idle;
    private UnitStats unitStats;
    /// <summary>
    /// A float, so that hp / initHP gives a fraction: 30 left of 40 shows as 0.75 on the bar.
    /// </summary>
    private float initHP;
    private SceneObject? closestUnit;
    private Vector3 moveDestination;
    private Vector3 lastDestination;
    /// <summary>
    /// Seconds of reload left, unlike unitStats.fireRate, which is shots per second. Shoot loads
    /// it, CanFire counts it down, and zero or below means a shot is due.
    /// </summary>
    private float fireRate;
    private bool carrySpawnDone;
    private bool isDeadOrVictory;
    /// <summary>
    /// Frames still to skip. After a thinking frame sets it to 3, three frames count it down to 0
    /// and the fourth thinks again.
    /// </summary>
    private int updatesCount;
    private int updateSteps;

    public UnitPrefab()
    {
        updateSteps = 3;
    }

    public SceneObject ThisTransform => thisTransform;

    /// <summary>The route this ally walks; allies of one route share the record and so its progress.</summary>
    public LevelManager.Path? Path
    {
        get => path;
        set => path = value;
    }

    internal State CurrentState => state;

    internal AnimState CurrentAnimState => currentAnimState;

    internal UnitStats Stats => unitStats;

    internal SceneObject? ClosestUnit => closestUnit;

    internal Vector3 MoveDestination => moveDestination;

    internal float FireRateTimer => fireRate;

    internal bool IsDeadOrVictory => isDeadOrVictory;

    public void TakeDamage(int amount)
    {
        var levels = GameLevelsController.Instance;
        if (levels != null && levels.IsTutorial)
            return;
        // Health at or below zero means Die has already been reached, so a further hit cannot
        // raise the kill event twice.
        if (unitStats.hp <= 0)
            return;
        // Not clamped: 10 health less 15 damage leaves -5, which destroyBehaviour receives as it
        // is and the bar as a negative fraction.
        unitStats.hp -= amount;
        if (hpBar != null)
            hpBar.UpdateHP(unitStats.hp / initHP);
        if (destroyBehaviour != null)
            destroyBehaviour.TakeDamage(unitStats.hp);
        if (unitStats.hp > 0)
            return;
        Die();
    }

    public void Victory()
    {
        if (anim != null)
        {
            var pose = World.Random.Range(0, VictoryStates.Length);
            // Clears triggers still waiting, which could otherwise pull the animator out of the
            // pose played next.
            ResetAllAnim();
            anim.Play(VictoryStates[pose]);
        }
        isDeadOrVictory = true;
        if (navMeshAgent != null)
            navMeshAgent.IsStopped = true;
    }

    public void Stop()
    {
        if (anim != null)
        {
            ResetAllAnim();
            // Must come before the flag below, because SetAnimation does nothing once
            // isDeadOrVictory is set.
            SetAnimation(AnimState.Idle);
        }
        isDeadOrVictory = true;
        if (navMeshAgent != null)
            navMeshAgent.IsStopped = true;
    }

    /// <summary>
    /// C# lets an event be raised only inside its declaring type; this opens it to the rest of the
    /// assembly.
    /// </summary>
    internal static void RaiseUnitKilled(UnitPrefab unit) => onUnitKilled?.Invoke(unit);

    /// <summary>
    /// RegistrySnapshot reads ThisTransform of the units it lists, so it is set at creation rather
    /// than in OnStart.
    /// </summary>
    protected override void OnCreated() => thisTransform = SceneObject;

    protected override void OnStart()
    {
        // Allies take their stats from the save data, enemies from their own unit; None matches no
        // case and keeps the default stats.
        switch (allyOrEnemy)
        {
            case AllyOrEnemy.Ally:
                unitStats = LevelManager.instance!.saveData.troopStats.unitStats;
                break;
            case AllyOrEnemy.Enemy:
                unitStats = unit.unitStats;
                break;
        }
        // Must follow the switch, since health and speed come from the stats just chosen.
        initHP = unitStats.hp;
        if (navMeshAgent != null)
            navMeshAgent.Speed = unitStats.movementSpeed;
    }

    protected override void OnUpdate()
    {
        if (isDeadOrVictory)
            return;
        if (updatesCount > 0)
        {
            updatesCount--;
            return;
        }
        CheckState();
        // NOTE: a path point reached in CheckState can win the battle; the victorious unit must not walk on.
        if (!isDeadOrVictory)
            ExecuteState();
        updatesCount = updateSteps;
    }

    private static bool Coincide(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < CoincideDistanceSquared;

    private static float HorizontalDistance(Vector3 from, Vector3 to) => RegistrySnapshot.HorizontalDistance(from, to);

    private void CheckState()
    {
        // Stays set even when the target proves to be beyond detectSight, so Aim still turns the
        // head towards it while an ally walks its path.
        closestUnit = GetClosestUnit();
        if (closestUnit == null)
        {
            NoUnitOnSight();
            return;
        }
        var position = thisTransform.Transform.Position;
        var target = closestUnit.Transform.Position;
        var distance = HorizontalDistance(position, target);
        // Sight is tested before range, so a target beyond detectSight is ignored even if range
        // reaches farther.
        if (distance > unitStats.detectSight)
        {
            NoUnitOnSight();
            return;
        }
        if (distance <= unitStats.range)
        {
            // Dropping troops goes ahead of fighting and happens once: with the flag set, the next
            // thinking frame falls through to the branches below, where a carrier without damage
            // stands idle.
            if (unitStats.carryAmount > 0 && !carrySpawnDone)
            {
                carrySpawnDone = true;
                state = State.CarrySpawn;
            }
            else if (unitStats.damage <= 0)
            {
                state = State.Idle;
            }
            else if (IsLineOfFireBlocked())
            {
                // NOTE: mended: a unit used to fire at a target in range whatever stood between them, so two
                // sides that could only hit the rock between them traded fire for ever. It closes in instead,
                // as it does on a target out of range.
                CloseIn(position, target);
            }
            else
            {
                state = State.EnemyInRange;
            }
            return;
        }
        CloseIn(position, target);
    }

    /// <summary>
    /// Heads for the target at the unit's own height. An ally may pass its route's current point on
    /// the way, and counting it here keeps the shared route advancing during a fight, by at most
    /// one point per call.
    /// </summary>
    private void CloseIn(Vector3 position, Vector3 target)
    {
        state = State.Moving;
        moveDestination = new Vector3(target.X, position.Y, target.Z);
        if (allyOrEnemy == AllyOrEnemy.Ally && path != null && path.currentPathPoint < path.pathPoints.Count
            && Vector3.Distance(position, path.pathPoints[path.currentPathPoint].Transform.Position) <= NEXT_PATH_THRESHOLD)
        {
            path.currentPathPoint++;
            LevelManager.instance!.FarthestPathPoint = path.currentPathPoint;
        }
    }

    /// <summary>
    /// Whether ground or scenery stands between the muzzle and the aim point. Tested only when the next shot is due,
    /// so a unit with a clear line pays one ray per shot.
    /// </summary>
    private bool IsLineOfFireBlocked()
    {
        // CanFire reads the same timer later in this frame, so the ray is cast just when a shot
        // would follow. A blocked unit moves instead of counting down, so its timer stays due and
        // the line is tested again on its next thinking frame in range.
        if (lineOfFireMask == 0 || fireRate > 0f || closestUnit == null)
            return false;
        var muzzle = shootPoint.Transform.Position;
        var line = WhereToShoot() - muzzle;
        var length = line.Length();
        if (length <= MinAimLength)
            return false;
        // The ray ends at the aim point, so scenery behind the target does not block the shot.
        return PhysicsWorld.Of(World).RayCast(muzzle, line / length, out _, length, lineOfFireMask);
    }

    private SceneObject? GetClosestUnit()
    {
        var manager = LevelManager.instance!;
        var position = thisTransform.Transform.Position;
        SceneObject? closest = null;
        var units = allyOrEnemy == AllyOrEnemy.Ally ? manager.enemyUnits : manager.allyUnits;
        var snapshot = allyOrEnemy == AllyOrEnemy.Ally ? manager.EnemySnapshot : manager.AllySnapshot;
        // PERF: the snapshot's search tree finds what a scan in registry order would: the strictly nearest on the ground,
        // the earlier entry on a tie, nothing at the search limit or beyond.
        var nearest = snapshot.Nearest(units, Time.FrameCount, position, horizontal: true, skipDestroyed: false, SearchLimit, out var best);
        if (nearest >= 0)
            closest = units[nearest].ThisTransform;
        if (allyOrEnemy != AllyOrEnemy.Ally)
            return closest;
        // A building takes the place of the nearest unit only when strictly nearer, as a scan after the units would.
        var buildings = manager.enemyBuildings;
        // The unit's distance is the limit here: with a unit at 12, a building at 12 loses and one
        // at 11.9 wins.
        var building = manager.BuildingSnapshot.Nearest(buildings, Time.FrameCount, position, best, out _);
        return building >= 0 ? buildings[building].ThisTransform : closest;
    }

    private void NoUnitOnSight()
    {
        switch (allyOrEnemy)
        {
            case AllyOrEnemy.Ally:
                var position = thisTransform.Transform.Position;
                var next = FindNextPathPoint();
                moveDestination = new Vector3(next.X, position.Y, next.Z);
                // FindNextPathPoint answers with the unit's own position when the route is missing
                // or used up, which makes the two coincide and leaves the ally idle.
                state = Coincide(moveDestination, position) ? State.Idle : State.Moving;
                break;
            case AllyOrEnemy.Enemy:
                state = State.Idle;
                break;
        }
    }

    /// <summary>
    /// Advances the shared route past points reached or overtaken, then returns the goal. With
    /// points at 0, 10, 20 and 30 on a line, index 1 and the ally at 18, the point at 10 is 8 away
    /// and the one at 20 only 2, so the index becomes 2; 2 is within the threshold, so it becomes
    /// 3; 30 is 12 away with nothing after it and is returned. The index rises on every further
    /// pass, so the loop ends.
    /// </summary>
    private Vector3 FindNextPathPoint()
    {
        var position = thisTransform.Transform.Position;
        while (true)
        {
            // An ally placed without a route has nowhere to go: it stands as at the end of a path.
            if (path == null || path.currentPathPoint >= path.pathPoints.Count)
                return position;
            var points = path.pathPoints;
            var current = points[path.currentPathPoint].Transform.Position;
            var currentDistance = Vector3.Distance(position, current);
            int next;
            if (currentDistance <= NEXT_PATH_THRESHOLD)
            {
                // Equals the point count after the last point; the check at the top of the loop
                // then returns the unit's position.
                next = path.currentPathPoint + 1;
            }
            else
            {
                // Takes the first later point that is nearer than the current one, not the nearest
                // of all; the next pass compares again from there.
                next = -1;
                for (var i = path.currentPathPoint + 1; i < points.Count; i++)
                {
                    if (Vector3.Distance(position, points[i].Transform.Position) < currentDistance)
                    {
                        next = i;
                        break;
                    }
                }
                if (next < 0)
                    return current;
            }
            path.currentPathPoint = next;
            LevelManager.instance!.FarthestPathPoint = next;
        }
    }

    private void ExecuteState()
    {
        switch (state)
        {
            case State.Idle:
                SetAnimation(AnimState.Idle);
                if (navMeshAgent != null && !navMeshAgent.IsStopped)
                    navMeshAgent.IsStopped = true;
                break;
            case State.Moving:
                if (navMeshAgent != null)
                {
                    if (navMeshAgent.IsStopped)
                        navMeshAgent.IsStopped = false;
                    // Requests a route only when the goal has moved; a unit resuming towards the
                    // same goal just has IsStopped cleared.
                    if (!Coincide(moveDestination, lastDestination))
                    {
                        navMeshAgent.SetDestination(moveDestination);
                        lastDestination = moveDestination;
                    }
                }
                SetAnimation(AnimState.Run);
                Aim();
                break;
            case State.EnemyInRange:
                if (navMeshAgent != null && !navMeshAgent.IsStopped)
                    navMeshAgent.IsStopped = true;
                // CanFire also counts the timer down, so it must be called once per thinking
                // frame.
                if (CanFire())
                {
                    SetAnimation(AnimState.Shoot);
                    Shoot();
                }
                else
                {
                    SetAnimation(AnimState.Aim);
                    Aim();
                }
                break;
            // Leaves the agent and the animation as they were.
            case State.CarrySpawn:
                DropCarriedTroops();
                break;
        }
    }

    private void DropCarriedTroops()
    {
        var random = World.Random;
        var transform = thisTransform.Transform;
        var position = transform.Position;
        var enemies = LevelManager.instance!.enemyUnits;
        for (var i = 0; i < unitStats.carryAmount; i++)
        {
            var x = random.Range(-SPAWN_RANDOM, SPAWN_RANDOM);
            var z = random.Range(-SPAWN_RANDOM, SPAWN_RANDOM);
            var dropped = SceneObject.Instantiate(spawnUnit!, position, Quaternion.Identity, transform.Parent);
            dropped.Transform.Position = position + new Vector3(x, 0f, z);
            // The longer list makes RegistrySnapshot read positions again, so a search later in
            // this frame already finds the new troops.
            enemies.Add(dropped);
        }
    }

    private void Aim()
    {
        if (closestUnit == null || head == null)
            return;
        var headTransform = head.Transform;
        var look = Rotations.LookRotation(closestUnit.Transform.Position - thisTransform.Transform.Position);
        // Covers a share of the remaining angle, so the turn slows as it closes: a delta of 0.02
        // gives 2% per call.
        headTransform.Rotation = Rotations.Slerp(headTransform.Rotation, look, AIM_ROTATION_SPEED * Time.DeltaTime);
        // Keeps the yaw alone, so a higher or lower target does not tilt the head.
        headTransform.LocalEulerAngles = new Vector3(0f, headTransform.LocalEulerAngles.Y, 0f);
    }

    private void SetAnimation(AnimState animState)
    {
        if (anim == null || animState == currentAnimState || isDeadOrVictory)
            return;
        ResetAllAnim();
        switch (animState)
        {
            case AnimState.Idle:
                anim.SetTrigger(IdleTrigger);
                break;
            case AnimState.Walk:
                anim.SetTrigger(WalkTrigger);
                break;
            case AnimState.Run:
                anim.SetTrigger(RunTrigger);
                break;
            case AnimState.Aim:
                anim.SetTrigger(AimTrigger);
                break;
            case AnimState.Shoot:
                // Played by state name rather than by trigger. Shoot leaves a positive timer, so
                // another animation state comes between two shots and the repeat check above does
                // not swallow the second.
                anim.Rebind();
                anim.Play(ShootState, 0f);
                break;
        }
        currentAnimState = animState;
    }

    private bool CanFire()
    {
        // Judged before this frame's countdown: with 0.05 left and a delta of 0.1 the answer is no
        // and the timer drops to -0.05, so the next call says yes.
        var old = fireRate;
        fireRate -= Time.DeltaTime;
        return old <= 0f;
    }

    private void Shoot()
    {
        var ammo = AmmoPoolSystem.instance!.GetAmmoPrefab(ammoPrefab);
        var muzzle = shootPoint.Transform.Position;
        ammo.Transform.Position = muzzle;
        // Runs from the target back to the muzzle, hence the minus sign when Forward is set.
        var aim = muzzle - WhereToShoot();
        aim = aim.Length() > MinAimLength ? Vector3.Normalize(aim) : Vector3.Zero;
        ammo.Transform.Forward = -aim;
        ammo.Initialize(unitStats.damage, unitStats.damageArea, thisTransform.Transform.Forward, allyOrEnemy, thisTransform);
        // Turns shots per second into seconds: 4 gives 0.25.
        fireRate = 1f / unitStats.fireRate;
    }

    private Vector3 WhereToShoot()
    {
        if (closestUnit != null)
        {
            if (closestUnit.GetComponent<UnitPrefab>() != null)
                return closestUnit.Transform.Position + Vector3.UnitY;
            var building = closestUnit.GetComponent<BuildingPrefab>();
            if (building != null)
                return building.shootPoint.Transform.Position;
        }
        // Reached when there is no target, or when it is neither a unit nor a building.
        Log.Error("WhereToShoot is Vector3.zero");
        return Vector3.Zero;
    }

    private void ResetAllAnim()
    {
        if (anim == null)
            return;
        anim.ResetTrigger(IdleTrigger);
        anim.ResetTrigger(WalkTrigger);
        anim.ResetTrigger(RunTrigger);
        anim.ResetTrigger(AimTrigger);
        anim.ResetTrigger(ShootTrigger);
    }

    /// <summary>
    /// Strips the body of colliders and agent but keeps its scene object, so the death pose stays
    /// visible.
    /// </summary>
    private void Die()
    {
        if (anim != null)
        {
            var pose = World.Random.Range(0, DeathStates.Length);
            ResetAllAnim();
            anim.Play(DeathStates[pose]);
        }
        var body = SceneObject;
        body.GetComponents(deathColliders);
        for (var i = 0; i < deathColliders.Count; i++)
            Destroy(deathColliders[i]);
        // The list is static, so clearing it keeps it from holding on to destroyed colliders.
        deathColliders.Clear();
        var agent = body.GetComponent<NavigationAgent>();
        if (agent != null)
            Destroy(agent);
        var obstacle = body.GetComponent<NavigationObstacle>();
        if (obstacle != null)
        {
            if (disableCollisionsInDeath)
                Destroy(obstacle);
            else
                obstacle.Enabled = true;
        }
        if (targetUI != null)
            targetUI.Disable();
        // Listeners run before the flag below is set, so they should judge death by health, which
        // is already at or below zero.
        RaiseUnitKilled(this);
        isDeadOrVictory = true;
    }
}
