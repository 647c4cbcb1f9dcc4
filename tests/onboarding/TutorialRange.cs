using System.Numerics;
using TopCover.Flow;
using TopCover.Onboarding;
using TopCover.Platform.Animation;
using TopCover.Platform.Assets;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Math;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Scenes.Templates;
using TopCover.Scenes.Ui;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Tests.Onboarding;

/// <summary>
/// The shipped first level, played for real: the level controller places the tutorial's content (its camera rig
/// and fire control, squad, tower and gate, with the tutorial's helper), the battle manager starts it, and the
/// tutorial's hints sit on a canvas beside stand-ins for the HUD's weapon group and restart button. Finger 0
/// drags the view through <see cref="TouchInput"/>; weapon buttons are pressed through the HUD's events.
/// </summary>
/// <remarks>Frames last 1/64 s, so sums of frame times are exact and hold timers end on a known frame.</remarks>
internal sealed class TutorialRange : IDisposable
{
    public const float Frame = 1f / 64f;
    public const string LevelName = "Tutorial";

    // Most the finger moves in one frame, in degrees of view turn.
    private const float MaxTurnPerFrame = 4f;

    private Vector2 finger;

    public TutorialRange(ShootController.ControlType controlType, int realLevel = 1, bool withHelper = true)
    {
        Test = new TestWorld();
        var world = Test.World;
        Content = GameContent.Load(world, ContentLibrary.DefaultRoot);
        Content.ControlType = controlType;
        Touches = TouchInput.Of(world);
        GameLayers.Configure(PhysicsWorld.Install(world));
        AnimationSystem.For(world);
        NavigationSystem.For(world);
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        world.Content.Register(GameLevelData.ContentPrefix + LevelName, () => BuildLevel(withHelper));
        var levels = new[] { DataAsset.Create<GameLevelData>(LevelName, world) };
        world.Scenes.Register(0, "Tutorial Range", _ => BuildScene(levels));
        world.Scenes.Load(0);
    }

    public TestWorld Test { get; }

    public GameContent Content { get; }

    public TouchInput Touches { get; }

    public OnboardingController Controller { get; private set; } = null!;

    public SceneObject Weapons { get; private set; } = null!;

    public SceneObject Restart { get; private set; } = null!;

    public SceneObject MachineGunButton { get; private set; } = null!;

    public SceneObject MissileButton { get; private set; } = null!;

    public OnboardingHelper Helper => Test.World.FindFirst<OnboardingHelper>()!;

    public BuildingPrefab Tower => Helper.tower;

    public BuildingPrefab Gate => Helper.baseGate;

    public OnboardingController.Stage Stage => Controller.CurrentStage;

    public bool FingerDown { get; private set; }

    /// <summary>The middle of the tower's and the gate's front faces, where the view is turned to look at them.</summary>
    public Vector3 TowerPoint => Tower.Transform.Position + new Vector3(0f, 3.5f, 0f);

    public Vector3 GatePoint => Gate.Transform.Position + new Vector3(0f, 3f, 0f);

    /// <summary>Open ground well away from both buildings.</summary>
    public static Vector3 FieldPoint => new(-30f, 0f, 10f);

    /// <summary>The thirteen hint objects, by the controller's field names.</summary>
    public IReadOnlyDictionary<string, SceneObject> Hints => new Dictionary<string, SceneObject>
    {
        ["aimToTower"] = Controller.aimToTower!,
        ["tapToShootHand"] = Controller.tapToShootHand!,
        ["tapToShootMachineGun"] = Controller.tapToShootMachineGun!,
        ["aimMachineGun"] = Controller.aimMachineGun!,
        ["tapToShootAndAimHand"] = Controller.tapToShootAndAimHand!,
        ["tapToShootMachineGun2"] = Controller.tapToShootMachineGun2!,
        ["tapToSelectMissile"] = Controller.tapToSelectMissile!,
        ["tapToSelectMissileHand"] = Controller.tapToSelectMissileHand!,
        ["holdToShootMissile"] = Controller.holdToShootMissile!,
        ["aimToBaseGate"] = Controller.aimToBaseGate!,
        ["tapToSelectMachineGun"] = Controller.tapToSelectMachineGun!,
        ["tapToSelectMachineGunHand"] = Controller.tapToSelectMachineGunHand!,
        ["autoShootAndAim"] = Controller.autoShootAndAim!,
    };

    /// <summary>The names of the hints shown now, sorted.</summary>
    public string[] ShownHints()
    {
        var shown = new List<string>();
        foreach (var (name, hint) in Hints)
        {
            if (hint.ActiveSelf)
                shown.Add(name);
        }
        shown.Sort(StringComparer.Ordinal);
        return [.. shown];
    }

    public void Step() => Test.Step(Frame);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Finger 0 touches the middle of the screen, away from every control.</summary>
    public void TouchDown()
    {
        var camera = Camera.Main!;
        finger = new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f);
        Touches.Begin(0, finger);
        FingerDown = true;
    }

    public void Lift()
    {
        Touches.End(0);
        FingerDown = false;
    }

    /// <summary>
    /// Drags the view towards <paramref name="target"/>, one frame at a time, until <paramref name="done"/> holds
    /// after a frame; <paramref name="eachFrame"/> sees every frame before that. Fails after <paramref name="maxFrames"/>.
    /// </summary>
    /// <returns>The number of frames stepped.</returns>
    public int AimUntil(Vector3 target, Func<bool> done, Action? eachFrame = null, int maxFrames = 600)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            DragTowards(target);
            Step();
            if (done())
                return frame;
            eachFrame?.Invoke();
        }
        throw new Xunit.Sdk.XunitException($"The view did not get there in {maxFrames} frames (stage {Stage}).");
    }

    /// <summary>Moves finger 0 so that the next frame turns the view towards <paramref name="target"/>; touches down first if needed.</summary>
    public void DragTowards(Vector3 target)
    {
        if (!FingerDown)
        {
            TouchDown();
            return;
        }
        var camera = Camera.Main!;
        var direction = target - camera.Transform.Position;
        var horizontal = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        var wantedYaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var wantedPitch = MathF.Atan2(-direction.Y, horizontal) * 180f / MathF.PI;
        var view = camera.Transform.EulerAngles;
        var yawTurn = System.Math.Clamp(Rotations.DeltaAngle(view.Y, wantedYaw), -MaxTurnPerFrame, MaxTurnPerFrame);
        var pitchTurn = System.Math.Clamp(Rotations.DeltaAngle(view.X, wantedPitch), -MaxTurnPerFrame, MaxTurnPerFrame);
        // A drag turns the view by turnSpeed × dt × 0.125 degrees per pixel; up raises it, right turns it right.
        var degreesPerPixel = CameraController.instance!.turnSpeed * Frame * 0.125f;
        finger += new Vector2(yawTurn / degreesPerPixel, -pitchTurn / degreesPerPixel);
        Touches.MoveTo(0, finger);
    }

    /// <summary>Turns the view onto the tower and lifts the finger; the view stays there.</summary>
    public void LookAtTower()
    {
        AimUntil(TowerPoint, () => Helper.isLookingAtTower);
        Lift();
        Step();
    }

    public void LookAtGate()
    {
        AimUntil(GatePoint, () => Helper.isLookingAtBaseGate);
        Lift();
        Step();
    }

    public void LookAway()
    {
        AimUntil(FieldPoint, () => !Helper.isLookingAtTower && !Helper.isLookingAtBaseGate);
        Lift();
        Step();
    }

    public void Dispose() => Test.Dispose();

    private SceneObject BuildLevel(bool withHelper)
    {
        var root = Content.Levels.Build(Content.Level(LevelName));
        if (withHelper)
        {
            OnboardingTemplates.AddHelper(root);
        }
        else if (root.GetComponentInChildren<OnboardingHelper>(includeInactive: true) is { } helper)
        {
            Component.Destroy(helper);
        }
        return root;
    }

    private void BuildScene(GameLevelData[] levels)
    {
        new SceneObject("UI").AddComponent<UIController>();
        var pools = new SceneObject("Ammo Pools");
        pools.AddComponent<AmmoPoolSystem>(system =>
        {
            foreach (var template in Content.Ammo.Values)
                system.pools.Add(new AmmoPoolSystem.AmmoPool { ammoPrefab = template });
        });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // Stand-ins for the HUD's weapon group and restart button, laid out as the HUD has them.
        var weapons = Anchored("Weapons", canvas.Transform, BottomRight, new Vector2(340f, 220f), new Vector2(-24f, 24f));
        Weapons = weapons.SceneObject;
        MachineGunButton = Anchored("Machine Gun Button", weapons.Transform, BottomRight, new Vector2(168f), Vector2.Zero).SceneObject;
        MissileButton = Anchored("Missile Button", weapons.Transform, BottomRight, new Vector2(128f), new Vector2(-196f, 0f)).SceneObject;
        Restart = Anchored("Restart Button", canvas.Transform, TopLeft, new Vector2(136f, 48f), new Vector2(16f, -16f)).SceneObject;
        Controller = OnboardingHintsUi.Build(canvas.Transform, Weapons, Restart, MachineGunButton, MissileButton);
        new SceneObject("Game Levels").AddComponent<GameLevelsController>(controller =>
        {
            controller.gameLevels = levels;
            controller.onGameLevelLoad.Add(PrepareNavigation);
        });
    }

    // As the game scene does: the placed level's ground becomes the ground of navigation.
    private void PrepareNavigation()
    {
        var world = Test.World;
        var terrain = world.FindFirst<TerrainCollider>();
        if (terrain == null)
            return;
        var navigation = NavigationSystem.For(world);
        navigation.GroundHeight = terrain.HeightAt;
        var origin = terrain.Transform.Position;
        navigation.SetArea(origin.X, origin.Z, origin.X + terrain.SizeX, origin.Z + terrain.SizeZ);
    }
}
