using System.Collections;
using System.Numerics;
using TopCover.Flow;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Time;
using TopCover.Ui;
using TopCover.Units;

namespace TopCover.Weapons;

/// <summary>
/// The player's gun camera. During the battle it circles the leading ally with a fixed aim point in the centre of
/// the view, drifts after the column to stay <see cref="rayDistance"/> behind the leader, and turns with the
/// player's drags; both weapons fire at the centre of the view. It also switches the two-step zoom and the infrared
/// view, and after a victory turns to the enemy base door.
/// </summary>
/// <remarks>
/// The rig (<see cref="camTransform"/>) is moved and turned here; the zoom object (<see cref="zoomTransform"/>),
/// a child of the rig that carries the camera, slides along the view axis for the zoom.
/// </remarks>
public class CameraController : Component
{
    /// <summary>How far a ray that hits nothing reaches for its point.</summary>
    private const float NoHitDistance = 75f;

    /// <summary>Vectors this short or shorter have no direction.</summary>
    private const float MinDirectionLength = 1e-5f;

    /// <summary>Scale of a drag: degrees per pixel, per unit of <see cref="turnSpeed"/> and per second of frame time.</summary>
    private const float DragFactor = 0.125f;

    /// <summary>The door turn ends once 1 − |dot| of the two rotations is this small.</summary>
    private const float DoorStopRange = 0.0001f;

    // Every layer; the physics never lets a ray hit the ignore-ray-cast layer.
    private static readonly int AimLayers = LayerMask.Except(LayerMask.Everything, LayerMask.IgnoreRayCast);

    public static CameraController? instance;

    /// <summary>A finger that may aim touched down.</summary>
    public static event Action? onStartMove;

    /// <summary>No aiming drag is in progress; raised on every such frame while input is on.</summary>
    public static event Action? onEndMove;

    /// <summary>The rig, moved and turned by this component.</summary>
    public SceneObject camTransform = null!;

    /// <summary>The zoom object under the rig; it carries the camera.</summary>
    public SceneObject zoomTransform = null!;

    /// <summary>The camera whose post-processing draws the infrared look.</summary>
    public Camera cameraData = null!;

    /// <summary>The infrared overlay; active exactly while infrared is on.</summary>
    public SceneObject IRmode = null!;

    /// <summary>World height of the rig at the start (absolute, not above the ground).</summary>
    public float distanceFromGround;

    /// <summary>The rig's starting local Euler angles.</summary>
    public Vector3 startingCamRotation;

    /// <summary>The rig's starting local Euler angles on the first level.</summary>
    public Vector3 onboardingStartingCamRotation;

    /// <summary>Horizontal distance kept from the leader.</summary>
    public float rayDistance;

    /// <summary>Horizontal distance kept from the leader on the first level.</summary>
    public float onboardingRayDistance;

    /// <summary>Circling speed in degrees per second.</summary>
    public float rotateAroundSpeed;

    /// <summary>Drag sensitivity.</summary>
    public float turnSpeed;

    /// <summary>Lowest pitch of the view, in degrees with positive looking up.</summary>
    public float minTurnAngle = -90f;

    /// <summary>Highest pitch of the view, in degrees with positive looking up.</summary>
    public float maxTurnAngle = 90f;

    /// <summary>World units per second at which the rig moves after the column.</summary>
    public float followCameraSpeed;

    /// <summary>Forward offset of the zoom object at ×2.</summary>
    public float zoomX2;

    /// <summary>Share of the remaining turn towards the door covered per second after a victory.</summary>
    public float winDoorLookAtSpeed;

    private bool inputStarted2;
    private float zDistance;
    private Vector3 aimPoint;
    private float startingYposition;
    private Vector3 lastInputPosition2;
    private float rotX;
    private bool inputOn;
    private bool press0;
    private bool press1;
    private bool inZoomX1;
    private Vector3 doorPosition;

    /// <summary>A drag is being tracked.</summary>
    public bool InputStarted2 => inputStarted2;

    internal float ZDistance => zDistance;

    internal Vector3 AimPoint => aimPoint;

    internal float StartingYposition => startingYposition;

    internal float RotX => rotX;

    internal bool InputOn => inputOn;

    internal bool Press0 => press0;

    internal bool Press1 => press1;

    internal bool InZoomX1 => inZoomX1;

    internal Vector3 DoorPosition => doorPosition;

    /// <summary>Switches on circling, following and dragging, at the rig's current height.</summary>
    public void StartInput()
    {
        inputOn = true;
        startingYposition = camTransform.Transform.Position.Y;
    }

    public void StopInput() => inputOn = false;

    /// <summary>Victory: input off, and the rig turns to the base door.</summary>
    public void StopInputAndLookDoor()
    {
        inputOn = false;
        StartRoutine(LookAtDoor());
    }

    public void OnX1Click()
    {
        if (inZoomX1)
            return;
        inZoomX1 = true;
        zoomTransform.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Zoom ×2: the camera moves along the view axis; the field of view stays.</summary>
    public void OnX2Click()
    {
        if (!inZoomX1)
            return;
        inZoomX1 = false;
        zoomTransform.Transform.LocalPosition = new Vector3(0f, 0f, zoomX2);
    }

    public void OnIRtoggle(bool isOn)
    {
        IRmode.SetActive(isOn);
        cameraData.PostProcessing = isOn;
    }

    /// <summary>The point the view keeps centred: where the rig's forward ray lands.</summary>
    public void UpdateAimPoint()
    {
        var rig = camTransform.Transform;
        aimPoint = CastPoint(rig.Position, rig.Forward);
    }

    /// <summary>Circles the rig about the leader (or a ground point ahead when no ally lives), keeping the aim point centred.</summary>
    public void RotateAroundAim()
    {
        var rig = camTransform.Transform;
        var position = rig.Position;
        var allies = LevelManager.instance!.allyUnits;
        Vector3 pivot;
        if (allies.Count > 0)
        {
            pivot = allies[0].Transform.Position;
        }
        else
        {
            var forward = rig.Forward;
            var ahead = Normalized(new Vector3(forward.X, 0f, forward.Z));
            pivot = CastPoint(position + ahead * zDistance, -Vector3.UnitY);
        }

        var turn = Rotations.FromEuler(0f, rotateAroundSpeed * Time.DeltaTime, 0f);
        var circled = pivot + Vector3.Transform(position - pivot, turn);
        rig.Position = new Vector3(circled.X, startingYposition, circled.Z);
        rig.Rotation = turn * rig.Rotation;
        LookAtAimPoint(rig);
    }

    /// <summary>Moves the rig towards the point <see cref="rayDistance"/> behind the leader on its own side, at its height.</summary>
    public void FollowAllies()
    {
        var allies = LevelManager.instance!.allyUnits;
        if (allies.Count == 0)
            return;
        var rig = camTransform.Transform;
        var current = rig.Position;
        var leader = allies[0].Transform.Position;
        var away = Normalized(current - leader);
        var towards = Normalized(new Vector3(-away.X, 0f, -away.Z));
        var target = new Vector3(leader.X - towards.X * zDistance, startingYposition, leader.Z - towards.Z * zDistance);
        rig.Position = MoveTowards(current, target, followCameraSpeed * Time.DeltaTime);
        LookAtAimPoint(rig);
    }

    /// <summary>The drag control: a touch that begins takes the tracking over, a tracked touch that continues turns the view.</summary>
    public void CheckAiming3()
    {
        var shootController = ShootController.instance;
        var aimOnControls = shootController != null && shootController.controlType == ShootController.ControlType.MachineGunShootAndAim;
        if (aimOnControls ? MyInput.IsPressedWithUIIgnore() : MyInput.IsPressed())
        {
            onStartMove?.Invoke();
            lastInputPosition2 = Position();
            inputStarted2 = true;
            press0 = true;
            press1 = false;
        }
        else if (aimOnControls ? MyInput.IsPressed1WithUIIgnore() : MyInput.IsPressed1())
        {
            onStartMove?.Invoke();
            lastInputPosition2 = Position1();
            inputStarted2 = true;
            press0 = false;
            press1 = true;
        }
        else if (inputStarted2 && press0 && MyInput.IsPressing())
        {
            var position = Position();
            Drag(position);
            lastInputPosition2 = position;
        }
        else if (inputStarted2 && press1 && MyInput.IsPressing1())
        {
            var position = Position1();
            Drag(position);
            lastInputPosition2 = position;
        }
        else
        {
            inputStarted2 = false;
            press0 = false;
            press1 = false;
            onEndMove?.Invoke();
        }
    }

    protected override void OnCreated() => instance = this;

    protected override void OnEnabled()
    {
        LevelManager.onOnboardingStart += StartInput;
        LevelManager.onGameplayStart += StartInput;
        LevelManager.onGameplayDefeat += StopInput;
        LevelManager.onGameplayVictory += StopInputAndLookDoor;
        GameplayScreen.onX1Click += OnX1Click;
        GameplayScreen.onX2Click += OnX2Click;
        GameplayScreen.onIRtoggle += OnIRtoggle;
    }

    protected override void OnDisabled()
    {
        LevelManager.onOnboardingStart -= StartInput;
        LevelManager.onGameplayStart -= StartInput;
        LevelManager.onGameplayDefeat -= StopInput;
        LevelManager.onGameplayVictory -= StopInputAndLookDoor;
        GameplayScreen.onX1Click -= OnX1Click;
        GameplayScreen.onX2Click -= OnX2Click;
        GameplayScreen.onIRtoggle -= OnIRtoggle;
    }

    protected override void OnStart()
    {
        var manager = LevelManager.instance!;
        if (manager.allyPathPoints.Count == 0)
            throw new InvalidOperationException($"CameraController on '{Name}' needs at least one ally path point to place the rig.");
        var onboarding = SingletonMonobehaviour<GameLevelsController>.Instance!.IsTutorial;
        var start = manager.allyPathPoints[0].Transform.Position;
        zDistance = onboarding ? onboardingRayDistance : rayDistance;

        var rig = camTransform.Transform;
        rig.Position = new Vector3(start.X, distanceFromGround, start.Z + zDistance);
        var rotation = onboarding ? onboardingStartingCamRotation : startingCamRotation;
        rig.LocalEulerAngles = rotation;
        rotX = -rotation.X;
        inZoomX1 = true;
        UpdateAimPoint();
        doorPosition = FindDoorPosition();
    }

    protected override void OnUpdate()
    {
        if (!inputOn)
            return;
        RotateAroundAim();
        FollowAllies();
        CheckAiming3();
    }

    /// <summary>The pitch with its sign reversed, from the engine's angle in 0..360.</summary>
    /// <remarks>
    /// NOTE: a view a little above the horizon reads back near −360 here, so the next drag step clamps it to
    /// the lowest limit. The designers' limits and start poses keep the view below the horizon.
    /// </remarks>
    private static float ReadRotX(Transform rig) => -rig.LocalEulerAngles.X;

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > MinDirectionLength ? v / length : Vector3.Zero;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance == 0f || distance <= maxDistance)
            return target;
        return current + delta / distance * maxDistance;
    }

    private Vector3 CastPoint(Vector3 origin, Vector3 direction) =>
        PhysicsWorld.Of(World).RayCast(origin, direction, out var hit, float.PositiveInfinity, AimLayers)
            ? hit.Point
            : origin + direction * NoHitDistance;

    private void LookAtAimPoint(Transform rig)
    {
        var view = aimPoint - rig.Position;
        // Standing on the aim point there is nothing to look at; the rig keeps its turn.
        if (view != Vector3.Zero)
            rig.Rotation = Rotations.LookRotation(view, Vector3.UnitY);
        rotX = ReadRotX(rig);
    }

    /// <summary>Turns the view by the finger's move since the last step: up raises the view, right turns it right.</summary>
    private void Drag(Vector3 position)
    {
        var dt = Time.DeltaTime;
        var last = lastInputPosition2;
        rotX = Clamp(rotX - (last.Y - position.Y) * turnSpeed * dt * DragFactor, minTurnAngle, maxTurnAngle);
        var rig = camTransform.Transform;
        var yaw = rig.EulerAngles.Y;
        rig.EulerAngles = new Vector3(-rotX, yaw - dt * (turnSpeed * (last.X - position.X)) * DragFactor, 0f);
        UpdateAimPoint();
    }

    // Math.Clamp refuses crossed limits; the designers' limits are taken as they are.
    private static float Clamp(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;

    private Vector3 FindDoorPosition()
    {
        var buildings = World.FindAll<BuildingPrefab>();
        for (var i = 0; i < buildings.Count; i++)
        {
            var asset = buildings[i].building;
            if (asset == null)
                continue;
            var names = LevelManager.BaseDoorNames;
            for (var n = 0; n < names.Length; n++)
            {
                if (string.Equals(asset.Name, names[n], StringComparison.Ordinal))
                    return buildings[i].Transform.Position;
            }
        }
        // No door: the victory turn faces the world origin.
        return Vector3.Zero;
    }

    private IEnumerator LookAtDoor()
    {
        var rig = camTransform.Transform;
        var target = Rotations.LookRotation(doorPosition - rig.Position, Vector3.UnitY);
        while (1f - MathF.Abs(Quaternion.Dot(rig.Rotation, target)) > DoorStopRange)
        {
            rig.Rotation = Rotations.Slerp(rig.Rotation, target, winDoorLookAtSpeed * Time.DeltaTime);
            yield return WaitEndOfFrame.Instance;
        }
        var winVfx = LevelManager.instance!.winVFX;
        if (winVfx != null)
            winVfx.SetActive(true);
    }

    // A touch reported exactly at the screen's origin has no position; it is there all the same.
    private static Vector3 Position() => MyInput.Position() ?? Vector3.Zero;

    private static Vector3 Position1() => MyInput.Position1() ?? Vector3.Zero;
}
