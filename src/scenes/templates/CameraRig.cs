using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Rendering;
using TopCover.Scenes.Content;
using TopCover.Weapons;

namespace TopCover.Scenes.Templates;

/// <summary>
/// The player's gun camera and guns for a level: the rig the camera controller moves, the zoom object under it,
/// the camera with its shake, the infrared overlay, both muzzles, the fire control and the battle's sounds. The
/// rig stands at its start height already: the tutorial's start reads that height in the first frame, perhaps
/// before the camera controller has placed the rig itself.
/// </summary>
public static class CameraRig
{
    /// <summary>Designer values a level file's "camera" section may set, with the values used when it does not.</summary>
    public static readonly IReadOnlyDictionary<string, float> Defaults = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["distanceFromGround"] = 34f,
        ["startingPitch"] = 38f,
        ["startingYaw"] = 180f,
        ["onboardingStartingPitch"] = 34f,
        ["onboardingStartingYaw"] = 180f,
        ["rayDistance"] = 42f,
        ["onboardingRayDistance"] = 36f,
        ["rotateAroundSpeed"] = 1.5f,
        ["turnSpeed"] = 60f,
        ["minTurnAngle"] = -80f,
        ["maxTurnAngle"] = -8f,
        ["followCameraSpeed"] = 5f,
        ["zoomX2"] = 22f,
        ["winDoorLookAtSpeed"] = 1.5f,
        ["fieldOfView"] = 55f,
        ["machineGunSpread"] = 0.012f,
        ["timeToShootMissile"] = 0.6f,
    };

    public static SceneObject Build(SceneObject parent, LevelDefinition level, GameContent content)
    {
        float Value(string name) => level.Camera.Values.TryGetValue(name, out var value) ? value : Defaults[name];

        var rigObject = Looks.Child(parent, "Camera Rig", Vector3.Zero);
        var start = level.Path[0];
        var distance = Value("rayDistance");
        rigObject.Transform.LocalPosition = new Vector3(start.X, Value("distanceFromGround"), start.Z + distance);
        var startRotation = new Vector3(Value("startingPitch"), Value("startingYaw"), 0f);
        var onboardingRotation = new Vector3(Value("onboardingStartingPitch"), Value("onboardingStartingYaw"), 0f);
        rigObject.Transform.LocalRotation = Rotations.FromEuler(startRotation);
        var zoom = Looks.Child(rigObject, "Zoom", Vector3.Zero);
        var cameraObject = Looks.Child(zoom, "Camera", Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>(c => c.FieldOfView = Value("fieldOfView"));
        cameraObject.AddComponent<CameraShake>();
        var infrared = Looks.Child(rigObject, "Infrared Overlay", Vector3.Zero, active: false);
        var machineGunMuzzle = Looks.Child(cameraObject, "Machine Gun Muzzle", new Vector3(1.2f, -1.4f, 2f));
        var missileMuzzle = Looks.Child(cameraObject, "Missile Muzzle", new Vector3(-1.6f, -1.6f, 2f));
        var controller = rigObject.AddComponent<CameraController>(c =>
        {
            c.camTransform = rigObject;
            c.zoomTransform = zoom;
            c.cameraData = camera;
            c.IRmode = infrared;
            c.distanceFromGround = Value("distanceFromGround");
            c.startingCamRotation = startRotation;
            c.onboardingStartingCamRotation = onboardingRotation;
            c.rayDistance = Value("rayDistance");
            c.onboardingRayDistance = Value("onboardingRayDistance");
            c.rotateAroundSpeed = Value("rotateAroundSpeed");
            c.turnSpeed = Value("turnSpeed");
            c.minTurnAngle = Value("minTurnAngle");
            c.maxTurnAngle = Value("maxTurnAngle");
            c.followCameraSpeed = Value("followCameraSpeed");
            c.zoomX2 = Value("zoomX2");
            c.winDoorLookAtSpeed = Value("winDoorLookAtSpeed");
        });
        rigObject.AddComponent<ShootController>(shooter =>
        {
            shooter.cameraController = controller;
            shooter.cam = camera;
            shooter.machineGunShootPoint = machineGunMuzzle;
            shooter.missileShootPoint = missileMuzzle;
            shooter.machineGunAmmo = content.Ammo[PlayerAmmo.MachineGun];
            shooter.missileAmmo = content.Ammo[PlayerAmmo.Missile];
            shooter.machineGunSpread = Value("machineGunSpread");
            shooter.controlType = content.ControlType;
            shooter.timeToShootMissile = Value("timeToShootMissile");
        });
        SoundObjects.AddToCameraRig(rigObject, cameraObject, machineGunMuzzle, missileMuzzle);
        return rigObject;
    }
}
