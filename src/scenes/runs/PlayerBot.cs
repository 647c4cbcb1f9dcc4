using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Math;
using TopCover.Platform.Rendering;
using TopCover.Platform.Spatial;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays the battle as a person would, through the same inputs: one finger dragging the view, and the HUD's
/// weapon buttons. It picks the enemy most dangerous to the squad, turns the view onto it, holds the machine
/// gun while on target without overheating it needlessly, and fires missiles at towers and groups.
/// </summary>
/// <remarks>It reads only what a player sees: positions on the battlefield, the camera, and the gauges.</remarks>
public sealed class PlayerBot
{
    public const int AimFinger = 0;
    public const int ButtonFinger = 1;

    private const float FireAngle = 2.5f;
    private const float MissileAngle = 1.5f;
    private const float MaxTurnPerSecond = 90f;
    private const float GroupRadius = 7f;
    private const int GroupSize = 3;
    private const float HeatShare = 0.85f;
    private const float Reach = 140f;

    // Far above a float's rounding of a product or a quotient: no soldier whose weighed distance can win is left out.
    private const float WeighingSlack = 1.0001f;

    private readonly World world;
    private readonly ButtonTap buttons;
    // The squad's places, read once a decision, and a search tree over them.
    private readonly NearestPointTree squad = new();
    private Vector2 finger;
    private bool fingerDown;
    private bool triggerHeld;
    private bool wasLocked;
    private SceneObject? target;
    private List<UnitPrefab>? squadSource;
    private int squadCount = -1;

    public PlayerBot(World world)
    {
        this.world = world;
        buttons = new ButtonTap(world, ButtonFinger);
        ShootController.onMachineGunShoot += CountShot;
        ShootController.onMissileShoot += CountMissile;
    }

    public int PlayerShots { get; private set; }

    public int Missiles { get; private set; }

    public int Overheats { get; private set; }

    /// <summary>Detaches from the game's events.</summary>
    public void Stop()
    {
        ShootController.onMachineGunShoot -= CountShot;
        ShootController.onMissileShoot -= CountMissile;
        Release();
    }

    /// <summary>Upgrades bought on this level's upgrades screen, cheapest first.</summary>
    public int UpgradesBought { get; private set; }

    /// <summary>Starts the counts of a new level.</summary>
    public void StartLevel()
    {
        PlayerShots = 0;
        Missiles = 0;
        Overheats = 0;
        UpgradesBought = 0;
        Release();
    }

    /// <summary>Decides this frame's input; call before the frame is stepped.</summary>
    public void Think(float frameSeconds)
    {
        if (buttons.Lift())
            return;
        if (ButtonTap.ReadyUpgrades() is { } upgrades)
        {
            Release();
            ShopAndPlay(upgrades);
            return;
        }
        var manager = LevelManager.instance;
        var camera = Camera.Main;
        var shooter = ShootController.instance;
        var camController = CameraController.instance;
        if (manager == null || camera == null || shooter == null || camController == null || manager.allyUnits.Count == 0)
        {
            Release();
            return;
        }
        CountOverheat(shooter);
        target = ChooseTarget(manager);
        if (target == null)
        {
            Release();
            return;
        }
        var eye = camera.Transform.Position;
        var aimAt = AimPoint(target);
        var error = Aim(camera, camController, eye, aimAt, frameSeconds);
        var onTarget = error < FireAngle && Vector3.Distance(eye, aimAt) < Reach;
        UseMachineGun(shooter, onTarget);
        if (error < MissileAngle && shooter.missileCooldown <= 0f && WorthAMissile(manager, target))
            GameplayScreen.RaiseMissilePress();
    }

    // Buys the cheapest upgrade it can afford, one tap per frame, then taps play.
    private void ShopAndPlay(TopCover.Economy.UpgradesScreen screen)
    {
        TopCover.Economy.UpgradeButtonPrefab? cheapest = null;
        Cheaper(screen.machineGun, ref cheapest);
        Cheaper(screen.missileGun, ref cheapest);
        Cheaper(screen.troops, ref cheapest);
        if (cheapest != null)
        {
            UpgradesBought++;
            buttons.Press(cheapest.button);
        }
        else if (screen.CanPlay && screen.PlayButton != null)
        {
            buttons.Press(screen.PlayButton);
        }
    }

    // On a tie the track looked at first stays the cheapest.
    private static void Cheaper(TopCover.Economy.UpgradeButtonPrefab? track, ref TopCover.Economy.UpgradeButtonPrefab? cheapest)
    {
        if (track != null && track.CanBuyWithMoney && (cheapest == null || track.ShownPrice < cheapest.ShownPrice))
            cheapest = track;
    }

    // The most dangerous enemy: one that can hit a soldier now, nearest to the squad first; towers weigh more.
    internal SceneObject? ChooseTarget(LevelManager manager)
    {
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        var allies = manager.allyUnits;
        var places = squad.SetPoints(allies.Count, samePoints: ReferenceEquals(allies, squadSource) && allies.Count == squadCount);
        squadSource = allies;
        squadCount = allies.Count;
        for (var i = 0; i < places.Length; i++)
            places[i] = allies[i].ThisTransform.Transform.Position;
        var enemies = manager.enemyUnits;
        for (var i = 0; i < enemies.Count; i++)
            Consider(enemies[i].ThisTransform, 1f, ref best, ref bestScore);
        var buildings = manager.enemyBuildings;
        for (var i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            if (building.IsDestroyed || building.building.buildingStats.fireDamage <= 0)
                continue;
            Consider(building.ThisTransform, 0.6f, ref best, ref bestScore);
        }
        return best;
    }

    /// <summary>Takes the candidate when its nearest soldier, weighed, is strictly nearer than the best so far.</summary>
    /// <remarks>
    /// PERF: the squad's search tree answers the nearest soldier; it is asked only for soldiers near enough to beat
    /// the best so far, a little beyond that for the rounding of the weighing, and the weighed distance then
    /// decides exactly as measuring every soldier would.
    /// </remarks>
    private void Consider(SceneObject candidate, float weight, ref SceneObject? best, ref float bestScore)
    {
        var limit = bestScore == float.MaxValue ? float.MaxValue : bestScore / weight * WeighingSlack;
        if (squad.Nearest(candidate.Transform.Position, onGround: false, limit, default(NoPointFilter), out var nearest) < 0)
            return;
        var score = nearest * weight;
        if (score < bestScore)
        {
            bestScore = score;
            best = candidate;
        }
    }

    private static Vector3 AimPoint(SceneObject target) =>
        target.GetComponent<BuildingPrefab>() is { } building ? building.shootPoint.Transform.Position : target.Transform.Position + new Vector3(0f, 1f, 0f);

    // Drags the finger so the centre of the view turns towards the target; returns the angle still off target.
    private float Aim(Camera camera, CameraController controller, Vector3 eye, Vector3 aimAt, float frameSeconds)
    {
        var direction = aimAt - eye;
        var horizontal = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        var wantedYaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var wantedPitch = MathF.Atan2(-direction.Y, horizontal) * 180f / MathF.PI;
        var view = camera.Transform.EulerAngles;
        var yawError = Rotations.DeltaAngle(view.Y, wantedYaw);
        var pitchError = Rotations.DeltaAngle(view.X, wantedPitch);
        var forward = camera.Transform.Forward;
        var offAngle = MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(direction), forward), -1f, 1f)) * 180f / MathF.PI;
        var step = MaxTurnPerSecond * frameSeconds;
        var yawTurn = System.Math.Clamp(yawError, -step, step);
        var pitchTurn = System.Math.Clamp(pitchError, -step, step);
        // The camera turns by turnSpeed × dt × 0.125 degrees per pixel of drag.
        var degreesPerPixel = controller.turnSpeed * frameSeconds * 0.125f;
        if (degreesPerPixel <= 0f)
            return offAngle;
        var move = new Vector2(yawTurn / degreesPerPixel, -pitchTurn / degreesPerPixel);
        Drag(camera, move);
        return offAngle;
    }

    private void Drag(Camera camera, Vector2 move)
    {
        var touches = TouchInput.Of(world);
        var centre = new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f);
        var next = finger + move;
        var margin = 8f;
        var outside = next.X < margin || next.Y < margin || next.X > camera.PixelWidth - margin || next.Y > camera.PixelHeight - margin;
        if (!fingerDown || outside)
        {
            // A finger that reached the screen's edge lifts and comes down again near the middle.
            if (fingerDown)
            {
                touches.End(AimFinger);
                fingerDown = false;
                return;
            }
            finger = centre - move;
            touches.Begin(AimFinger, Vector2.Clamp(finger, new Vector2(margin), new Vector2(camera.PixelWidth - margin, camera.PixelHeight - margin)));
            finger = Vector2.Clamp(finger, new Vector2(margin), new Vector2(camera.PixelWidth - margin, camera.PixelHeight - margin));
            fingerDown = true;
            return;
        }
        finger = next;
        touches.MoveTo(AimFinger, finger);
    }

    private void UseMachineGun(ShootController shooter, bool onTarget)
    {
        var overheatTime = LevelManager.instance!.saveData.machineGunStats.overheatTime;
        var tooHot = shooter.machineGunOverheat >= overheatTime * HeatShare;
        var locked = shooter.machineGunCooldown > 0f;
        var fire = onTarget && !tooHot && !locked;
        if (fire && !triggerHeld)
        {
            GameplayScreen.RaiseMachineGunPress();
            triggerHeld = true;
        }
        else if (!fire && triggerHeld)
        {
            GameplayScreen.RaiseMachineGunReleased();
            triggerHeld = false;
        }
    }

    private static bool WorthAMissile(LevelManager manager, SceneObject target)
    {
        if (target.GetComponent<BuildingPrefab>() != null)
            return true;
        var centre = target.Transform.Position;
        var near = 0;
        foreach (var enemy in manager.enemyUnits)
        {
            if (Vector3.Distance(enemy.ThisTransform.Transform.Position, centre) <= GroupRadius)
                near++;
        }
        return near >= GroupSize || target.GetComponent<UnitPrefab>() is { unit.unitStats.carryAmount: > 0 };
    }

    private void CountOverheat(ShootController shooter)
    {
        var locked = shooter.machineGunCooldown > 0f;
        if (locked && !wasLocked)
            Overheats++;
        wasLocked = locked;
        if (locked && triggerHeld)
        {
            GameplayScreen.RaiseMachineGunReleased();
            triggerHeld = false;
        }
    }

    private void Release()
    {
        if (triggerHeld)
        {
            GameplayScreen.RaiseMachineGunReleased();
            triggerHeld = false;
        }
        if (fingerDown)
        {
            TouchInput.Of(world).End(AimFinger);
            fingerDown = false;
        }
    }

    private void CountShot() => PlayerShots++;

    private void CountMissile() => Missiles++;
}
