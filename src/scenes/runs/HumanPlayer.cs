using System.Globalization;
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Storage;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays the battle as a person of a <see cref="PlayerModel"/> would, through the same finger and HUD buttons as
/// <see cref="PlayerBot"/>: it knows only what the gun camera shows and the HUD's off-screen arrow, notices after
/// a reaction time, flicks the view onto a target with a hand's speed, overshoots and corrects, and never holds
/// the aim perfectly still.
/// </summary>
public sealed class HumanPlayer : IAutoplayer
{
    public const int AimFinger = 0;
    public const int ButtonFinger = 1;

    /// <summary>The file in the data directory where a player keeps what it did most with, from level to level.</summary>
    public const string HabitsFile = "player-habits.txt";

    // Soldiers farther than this are specks; nobody aims at them.
    private const float SightRange = 140f;
    private const float SettledAngle = 0.4f;
    private const float LostSightSeconds = 1f;
    private const float RethinkSeconds = 0.5f;
    private const float WanderSeconds = 0.6f;
    private const float FlickAgainAngle = 12f;
    private const float GroupRadius = 7f;
    private const int GroupSize = 3;
    private static readonly int SightLayers = LayerMask.Except(LayerMask.Everything, LayerMask.IgnoreRayCast);

    private readonly World world;
    private readonly ButtonTap buttons;
    private readonly PlayerModel model;
    private readonly Random random;
    private readonly ViewFinger finger;
    private readonly string? habitsPath;
    private readonly Habits habits;
    private readonly Func<SceneObject?, bool> isVisible;

    private Hand hand;
    private float handTimer;
    private Vector2 goalOffset;
    private Vector2 wander;
    private Vector2 wanderGoal;
    private float wanderTimer;
    private SceneObject? target;
    private float lostSight;
    private float rethink;
    private SceneObject? noticed;
    private float searchDirection = 1f;
    private float? restPitch;
    private float lastPitch;
    private float stuckSeconds;
    private bool turningRound;
    private float turnedRound;
    private EnemiesAlertUI? alert;

    private bool triggerHeld;
    private float triggerPause;
    private bool burstHeedless;
    private float burstRelease;
    private bool wasLocked;
    private float missileNotice = -1f;

    private float shopPause;

    /// <summary>A player of <paramref name="model"/>, varied by <paramref name="seed"/>; in <paramref name="dataDirectory"/>,
    /// when given, it remembers its habits from level to level.</summary>
    public HumanPlayer(World world, PlayerModel model, int seed, string? dataDirectory = null)
    {
        this.world = world;
        buttons = new ButtonTap(world, ButtonFinger);
        this.model = model;
        // Its own stream: the game's random numbers stay those of the seed whatever the player does.
        random = new Random(unchecked((seed * 7919) ^ StableHash(model.Name) ^ 0x5bd1e995));
        finger = new ViewFinger(world, AimFinger);
        habitsPath = dataDirectory != null ? Path.Combine(dataDirectory, HabitsFile) : null;
        habits = Habits.Read(habitsPath);
        isVisible = IsVisible;
        ShootController.onMachineGunShoot += CountShot;
        ShootController.onMissileShoot += CountMissile;
    }

    private enum Hand
    {
        /// <summary>Nothing to do, or waiting for the eye to notice.</summary>
        Waiting,

        /// <summary>A fast turn towards a point just past the target.</summary>
        Flick,

        /// <summary>The short pause before the correcting movement.</summary>
        Correcting,

        /// <summary>Following the target, a little off it.</summary>
        Tracking,

        /// <summary>No enemy in view: turning the way the arrow points, or sweeping.</summary>
        Searching,
    }

    public int PlayerShots { get; private set; }

    public int Missiles { get; private set; }

    public int Overheats { get; private set; }

    public int UpgradesBought { get; private set; }

    /// <summary>The enemy it is aiming at, if any.</summary>
    public SceneObject? Target => target;

    /// <summary>How many times it noticed a new target: each notice costs a reaction time.</summary>
    public int Notices { get; private set; }

    /// <summary>Game seconds it spent waiting for its reactions, over the level.</summary>
    public float SecondsReacting { get; private set; }

    public void StartLevel()
    {
        PlayerShots = 0;
        Missiles = 0;
        Overheats = 0;
        UpgradesBought = 0;
        Notices = 0;
        SecondsReacting = 0f;
        target = null;
        hand = Hand.Waiting;
        Release();
    }

    public void Stop()
    {
        ShootController.onMachineGunShoot -= CountShot;
        ShootController.onMissileShoot -= CountMissile;
        Release();
        habits.Write(habitsPath);
    }

    public void Think(float frameSeconds)
    {
        if (buttons.Lift())
            return;
        if (ButtonTap.ReadyUpgrades() is { } upgrades)
        {
            Release();
            Shop(upgrades, frameSeconds);
            return;
        }
        var manager = LevelManager.instance;
        var camera = Camera.Main;
        var shooter = ShootController.instance;
        var controller = CameraController.instance;
        if (manager == null || camera == null || shooter == null || controller == null || manager.allyUnits.Count == 0)
        {
            Release();
            return;
        }
        restPitch ??= camera.Transform.EulerAngles.X;
        WatchTheGun(shooter);
        Look(manager, camera, frameSeconds);
        if (target == null)
        {
            StopFiring();
            Search(camera, controller, frameSeconds);
            return;
        }
        var aimAt = AimPoint(target);
        var (yawError, pitchError) = ViewError(camera, aimAt);
        Move(camera, controller, yawError, pitchError, frameSeconds);
        var off = OffAngle(camera, aimAt);
        var inReach = Vector3.Distance(camera.Transform.Position, aimAt) < SightRange;
        Fire(manager, shooter, off, inReach, frameSeconds);
    }

    // What the eye does: keeps the target while it can see it, notices new ones after a reaction time.
    private void Look(LevelManager manager, Camera camera, float frameSeconds)
    {
        if (target != null && (!IsAlive(manager, target) || !isVisible(target)))
        {
            var gone = !IsAlive(manager, target);
            lostSight += gone ? LostSightSeconds : frameSeconds;
            if (lostSight >= LostSightSeconds)
                target = null;
        }
        else
        {
            lostSight = 0f;
        }
        rethink -= frameSeconds;
        if (target != null && (model.Targets == PlayerModel.TargetChoice.NearestCrosshair || rethink > 0f || IsPriority(target)))
            return;
        rethink = RethinkSeconds;
        var choice = Choose(manager, camera);
        if (choice == null || ReferenceEquals(choice, target))
            return;
        if (target != null && !IsPriority(choice))
            return;
        target = choice;
        Notice();
    }

    // A new thing to shoot at: the hand waits a reaction time, then flicks.
    private void Notice()
    {
        Notices++;
        hand = Hand.Waiting;
        handTimer = ReactionTime();
        goalOffset = Vector2.Zero;
        noticed = target;
    }

    private SceneObject? Choose(LevelManager manager, Camera camera)
    {
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        var centre = new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f);
        foreach (var enemy in manager.enemyUnits)
            Consider(camera, centre, enemy.ThisTransform, ref best, ref bestScore);
        foreach (var building in manager.enemyBuildings)
        {
            if (!building.IsDestroyed && building.building.buildingStats.fireDamage > 0)
                Consider(camera, centre, building.ThisTransform, ref best, ref bestScore);
        }
        return best;
    }

    private void Consider(Camera camera, Vector2 centre, SceneObject candidate, ref SceneObject? best, ref float bestScore)
    {
        if (!isVisible(candidate))
            return;
        var screen = camera.WorldToScreenPoint(AimPoint(candidate));
        var score = Vector2.Distance(new Vector2(screen.X, screen.Y), centre);
        // A tower or a carrier comes before any soldier for a player who knows what they do.
        if (model.Targets == PlayerModel.TargetChoice.TowersAndCarriersFirst && !IsPriority(candidate))
            score += 100_000f;
        if (score < bestScore)
        {
            bestScore = score;
            best = candidate;
        }
    }

    /// <summary>Whether an enemy is on screen, in front of the camera and near enough to make out.</summary>
    public static bool OnScreen(Camera camera, Vector3 point)
    {
        var screen = camera.WorldToScreenPoint(point);
        return screen.Z > camera.NearClip && screen.Z < SightRange && screen.X >= 0f && screen.X <= camera.PixelWidth && screen.Y >= 0f && screen.Y <= camera.PixelHeight;
    }

    private bool IsVisible(SceneObject? candidate)
    {
        if (candidate == null || Camera.Main is not { } camera)
            return false;
        var point = AimPoint(candidate);
        return OnScreen(camera, point) && InSight(camera, candidate, point);
    }

    // Trees, rocks, walls and hills hide what stands behind them; another soldier in front does not.
    private bool InSight(Camera camera, SceneObject candidate, Vector3 point)
    {
        var eye = camera.Transform.Position;
        var toTarget = point - eye;
        var distance = toTarget.Length();
        if (!PhysicsWorld.Of(world).RayCast(eye, toTarget / distance, out var hit, distance - 0.5f, SightLayers))
            return true;
        for (var seen = hit.SceneObject; seen != null; seen = seen.Transform.Parent?.SceneObject)
        {
            if (ReferenceEquals(seen, candidate) || seen.GetComponent<UnitPrefab>() != null)
                return true;
        }
        return false;
    }

    private static bool IsAlive(LevelManager manager, SceneObject candidate)
    {
        if (candidate.IsDestroyed)
            return false;
        if (candidate.GetComponent<BuildingPrefab>() is { } building)
            return !building.IsDestroyed && manager.enemyBuildings.Contains(building);
        return candidate.GetComponent<UnitPrefab>() is { } unit && manager.enemyUnits.Contains(unit);
    }

    private static bool IsPriority(SceneObject candidate) =>
        candidate.GetComponent<BuildingPrefab>() != null || candidate.GetComponent<UnitPrefab>() is { unit.unitStats.carryAmount: > 0 };

    private static Vector3 AimPoint(SceneObject target) =>
        target.GetComponent<BuildingPrefab>() is { } building ? building.shootPoint.Transform.Position : target.Transform.Position + new Vector3(0f, 1f, 0f);

    // The hand: a flick past the target, a short pause, a correction, then a pursuit that wanders a little.
    private void Move(Camera camera, CameraController controller, float yawError, float pitchError, float frameSeconds)
    {
        Wander(frameSeconds);
        var error = new Vector2(yawError, pitchError);
        switch (hand)
        {
            case Hand.Waiting or Hand.Searching:
                if (hand == Hand.Searching)
                {
                    // Something came into view while searching: noticing it takes a reaction time.
                    hand = Hand.Waiting;
                    handTimer = ReactionTime();
                }
                handTimer -= frameSeconds;
                SecondsReacting += frameSeconds;
                if (handTimer > 0f)
                {
                    finger.Lift();
                    return;
                }
                hand = Hand.Flick;
                var overshoot = MathF.Max(0f, model.Overshoot * (1f + 0.5f * Gaussian()));
                goalOffset = error * overshoot + Scatter(model.AimError);
                break;
            case Hand.Flick when (error + goalOffset).Length() < SettledAngle:
                hand = Hand.Correcting;
                handTimer = ReactionTime() * 0.5f;
                break;
            case Hand.Correcting:
                handTimer -= frameSeconds;
                if (handTimer > 0f)
                    return;
                hand = Hand.Tracking;
                break;
            case Hand.Tracking when error.Length() > FlickAgainAngle:
                // The target got away from under the crosshair: another flick, without a fresh reaction.
                hand = Hand.Flick;
                goalOffset = error * model.Overshoot + Scatter(model.AimError);
                break;
        }
        if (hand == Hand.Tracking)
            goalOffset = wander;
        var remaining = error + goalOffset;
        Turn(camera, controller, remaining, frameSeconds);
    }

    private void Turn(Camera camera, CameraController controller, Vector2 remaining, float frameSeconds)
    {
        var distance = remaining.Length();
        if (distance < 1e-3f)
            return;
        var speed = MathF.Min(model.HandSpeed, model.HandGain * distance + 2f);
        var step = MathF.Min(distance, speed * frameSeconds);
        var turn = remaining / distance * step;
        finger.Turn(camera, controller, turn.X, turn.Y, frameSeconds);
    }

    // A slowly drifting miss of about AimError degrees: a hand is never still.
    private void Wander(float frameSeconds)
    {
        wanderTimer -= frameSeconds;
        if (wanderTimer <= 0f)
        {
            wanderTimer = WanderSeconds * (0.5f + (float)random.NextDouble());
            wanderGoal = Scatter(model.AimError);
        }
        wander = Vector2.Lerp(wander, wanderGoal, MathF.Min(1f, frameSeconds * 3f));
    }

    // Nothing in view: after a moment, turn the way the off-screen arrow points, or sweep the horizon.
    private void Search(Camera camera, CameraController controller, float frameSeconds)
    {
        if (hand != Hand.Searching)
        {
            if (hand != Hand.Waiting || noticed != null)
            {
                noticed = null;
                hand = Hand.Waiting;
                handTimer = ReactionTime();
            }
            handTimer -= frameSeconds;
            SecondsReacting += frameSeconds;
            if (handTimer > 0f)
            {
                finger.Lift();
                return;
            }
            hand = Hand.Searching;
            turningRound = false;
            searchDirection = random.NextDouble() < 0.5 ? -1f : 1f;
        }
        var speed = model.HandSpeed * 0.6f * frameSeconds;
        var pitch = camera.Transform.EulerAngles.X;
        var levelOut = System.Math.Clamp(Rotations.DeltaAngle(pitch, restPitch ?? pitch), -speed, speed);
        // The view tilts only so far: an arrow that keeps pointing past that makes a person turn round instead,
        // until the arrow goes away.
        stuckSeconds = MathF.Abs(pitch - lastPitch) < 0.02f ? stuckSeconds + frameSeconds : 0f;
        lastPitch = pitch;
        if (ArrowDirection() is { } arrow)
        {
            if (!turningRound && stuckSeconds >= 0.3f && MathF.Abs(arrow.Y) >= 0.3f)
            {
                turningRound = true;
                turnedRound = 0f;
                if (MathF.Abs(arrow.X) > 0.2f)
                    searchDirection = MathF.Sign(arrow.X);
            }
            // An enemy behind the view can show its arrow on the wrong side, so the turn goes on one way, all
            // the way round if need be, before the arrow is trusted again.
            if (turningRound && turnedRound >= 360f)
            {
                turningRound = false;
                stuckSeconds = 0f;
            }
            if (turningRound)
            {
                turnedRound += speed;
                finger.Turn(camera, controller, searchDirection * speed, 0f, frameSeconds);
                return;
            }
            // The arrow points up the screen for an enemy above the view: dragging up raises the view.
            finger.Turn(camera, controller, arrow.X * speed, -arrow.Y * speed, frameSeconds);
            return;
        }
        turningRound = false;
        finger.Turn(camera, controller, searchDirection * speed, levelOut, frameSeconds);
    }

    // The direction on screen the off-screen enemies arrow shows, when it is shown.
    private Vector2? ArrowDirection()
    {
        if (alert == null || alert.IsDestroyed)
            alert = world.FindFirst<EnemiesAlertUI>();
        if (alert?.enemyAlertUI is not { } indicator || !indicator.ActiveInHierarchy || alert.enemyAlertArrow is not { } arrow)
            return null;
        var angle = Rotations.ToEuler(arrow.Rotation).Z * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
    }

    private void Fire(LevelManager manager, ShootController shooter, float off, bool inReach, float frameSeconds)
    {
        var ready = hand is Hand.Flick or Hand.Correcting or Hand.Tracking;
        triggerPause -= frameSeconds;
        var locked = shooter.machineGunCooldown > 0f;
        var heat = shooter.MachineGunHeatShare;
        if (triggerHeld)
        {
            // A person keeps the trigger down a little past the target before letting go.
            var tooHot = !burstHeedless && heat >= burstRelease;
            if (locked || tooHot || off > model.FireAngle * 2f || !inReach || !ready)
            {
                StopFiring();
                if (tooHot)
                    triggerPause = 0.3f + (float)random.NextDouble() * 0.5f;
            }
        }
        else if (!locked && triggerPause <= 0f && ready && inReach && off < model.FireAngle && !shooter.MachineGunNeedsRelease)
        {
            GameplayScreen.RaiseMachineGunPress();
            triggerHeld = true;
            burstHeedless = random.NextDouble() < model.OverheatChance;
            burstRelease = System.Math.Clamp(model.ReleaseHeat + 0.05f * Gaussian(), 0.5f, 0.99f);
        }
        Missile(manager, shooter, off, inReach && ready, frameSeconds);
    }

    private void Missile(LevelManager manager, ShootController shooter, float off, bool aiming, float frameSeconds)
    {
        if (shooter.missileCooldown > 0f)
        {
            missileNotice = -1f;
            return;
        }
        // The missile's gauge filling up is noticed, like anything else, after a moment.
        if (missileNotice < 0f)
            missileNotice = ReactionTime();
        missileNotice -= frameSeconds;
        if (missileNotice > 0f || !aiming || off > model.FireAngle || target == null)
            return;
        if (model.MissileAtAnything || WorthAMissile(manager, target))
            GameplayScreen.RaiseMissilePress();
    }

    private static bool WorthAMissile(LevelManager manager, SceneObject target)
    {
        if (IsPriority(target))
            return true;
        var centre = target.Transform.Position;
        var near = 0;
        foreach (var enemy in manager.enemyUnits)
        {
            if (Vector3.Distance(enemy.ThisTransform.Transform.Position, centre) <= GroupRadius)
                near++;
        }
        return near >= GroupSize;
    }

    // The gun's lock is noticed when it happens; a trigger held into it is let go, and pressed again later.
    private void WatchTheGun(ShootController shooter)
    {
        var locked = shooter.machineGunCooldown > 0f;
        if (locked && !wasLocked)
        {
            Overheats++;
            StopFiring();
            triggerPause = ReactionTime();
        }
        wasLocked = locked;
    }

    private void StopFiring()
    {
        if (!triggerHeld)
            return;
        GameplayScreen.RaiseMachineGunReleased();
        triggerHeld = false;
    }

    private void Shop(UpgradesScreen screen, float frameSeconds)
    {
        shopPause -= frameSeconds;
        if (shopPause > 0f)
            return;
        shopPause = ReactionTime();
        var pick = model.Shopping switch
        {
            PlayerModel.ShopStyle.Mix => LowestTrack(screen),
            PlayerModel.ShopStyle.MostUsedTrack => MostUsedTrack(screen),
            _ => null,
        };
        if (pick != null)
        {
            UpgradesBought++;
            buttons.Press(pick.button);
        }
        else if (screen.CanPlay && screen.PlayButton != null)
        {
            buttons.Press(screen.PlayButton);
        }
    }

    private UpgradeButtonPrefab? MostUsedTrack(UpgradesScreen screen)
    {
        var (used, other) = habits.MissileDamage > habits.MachineGunDamage ? (screen.missileGun, screen.machineGun) : (screen.machineGun, screen.missileGun);
        if (used != null && used.CanBuyWithMoney)
            return used;
        // A weapon at its top level leaves the money for the other one.
        return used != null && used.IsMaxLevel && other != null && other.CanBuyWithMoney ? other : null;
    }

    private static UpgradeButtonPrefab? LowestTrack(UpgradesScreen screen)
    {
        UpgradeButtonPrefab? best = null;
        foreach (var track in (ReadOnlySpan<UpgradeButtonPrefab?>)[screen.machineGun, screen.troops, screen.missileGun])
        {
            if (track != null && track.CanBuyWithMoney && (best == null || track.ShownLevel < best.ShownLevel))
                best = track;
        }
        return best;
    }

    private void Release()
    {
        StopFiring();
        finger.Lift();
    }

    // A string's own hash changes from process to process; a replayed seed must play the same person.
    private static int StableHash(string text)
    {
        var hash = unchecked((int)2166136261);
        foreach (var character in text)
            hash = unchecked((hash ^ character) * 16777619);
        return hash;
    }

    private float ReactionTime() => System.Math.Clamp(model.ReactionSeconds * MathF.Exp(model.ReactionSpread * Gaussian()), model.ReactionSeconds * 0.4f, model.ReactionSeconds * 3f);

    private Vector2 Scatter(float size) => new(size * Gaussian(), size * Gaussian());

    private float Gaussian()
    {
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    private static (float Yaw, float Pitch) ViewError(Camera camera, Vector3 aimAt)
    {
        var direction = aimAt - camera.Transform.Position;
        var horizontal = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        var wantedYaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var wantedPitch = MathF.Atan2(-direction.Y, horizontal) * 180f / MathF.PI;
        var view = camera.Transform.EulerAngles;
        return (Rotations.DeltaAngle(view.Y, wantedYaw), Rotations.DeltaAngle(view.X, wantedPitch));
    }

    private static float OffAngle(Camera camera, Vector3 aimAt)
    {
        var direction = Vector3.Normalize(aimAt - camera.Transform.Position);
        return MathF.Acos(System.Math.Clamp(Vector3.Dot(direction, camera.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
    }

    private void CountShot()
    {
        PlayerShots++;
        if (LevelManager.instance is { } manager)
            habits.MachineGunDamage += manager.saveData.machineGunStats.damage;
    }

    private void CountMissile()
    {
        Missiles++;
        if (LevelManager.instance is { } manager)
            habits.MissileDamage += manager.saveData.missileStats.damage;
    }

    // What the player did most with over the levels it played: the damage each weapon fired.
    private sealed class Habits
    {
        public long MachineGunDamage;
        public long MissileDamage;

        public static Habits Read(string? path)
        {
            var habits = new Habits();
            if (path == null || !File.Exists(path))
                return habits;
            foreach (var line in File.ReadAllLines(path))
            {
                var parts = line.Split('=', 2);
                if (parts.Length != 2 || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    continue;
                if (parts[0] == "machineGun")
                    habits.MachineGunDamage = value;
                else if (parts[0] == "missile")
                    habits.MissileDamage = value;
            }
            return habits;
        }

        public void Write(string? path)
        {
            if (path == null)
                return;
            var text = string.Create(CultureInfo.InvariantCulture, $"machineGun={MachineGunDamage}\nmissile={MissileDamage}\n");
            try
            {
                AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Only the player's memory is lost: the next level it shops as a player who has not yet chosen.
            }
        }
    }
}
