/*
 * Checks how OnboardingHelper decides what the player is looking at and whether its two targets
 * are gone. The view tests install a physics world, line up box colliders along +z in front of a
 * camera at the origin, step once and read the helper's two flags. The helper learns its targets
 * and the two layer masks from the Helper factory, so its answer depends on layers and distances.
 * The destroyed test needs neither camera, physics nor a step, because it asks about the
 * buildings' own state.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Onboarding;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Tests.Support;
using TopCover.Units;

namespace TopCover.Tests.Onboarding;

/// <summary>What the helper makes of the objects on the centre line of a camera at the origin looking along +z.</summary>
public sealed class OnboardingHelperTests
{
    /// <summary>
    /// The three layers must differ from one another: the first two go into the helper's masks, and
    /// the third stands for whatever is in neither.
    /// </summary>
    private const int BuildingLayer = 11;
    private const int DoorLayer = 14;
    private const int SceneryLayer = 9;

    [Theory]
    [InlineData("tower", true, false)]
    [InlineData("gate", false, true)]
    [InlineData("", false, false)]
    // Any building in front hides the gate; the gate never hides a building.
    [InlineData("bunker gate", false, false)]
    [InlineData("tower gate", true, false)]
    [InlineData("gate tower", true, false)]
    [InlineData("gate bunker", false, false)]
    // Only the two layers count: scenery in front of the gate hides nothing.
    [InlineData("rock gate", false, true)]
    public void The_view_rests_on_the_nearest_building_or_else_on_the_gate(string lineUp, bool lookingAtTower, bool lookingAtGate)
    {
        using var t = new TestWorld().WithEmptyScene();
        PhysicsWorld.Install(t.World);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // All start off the line of sight, so an object that the line-up does not name cannot
        // affect the result.
        var tower = Building("tower", BuildingLayer, FarAway);
        var gate = Building("gate", DoorLayer, FarAway);
        var bunker = Building("bunker", BuildingLayer, FarAway);
        var rock = new SceneObject("rock") { Layer = SceneryLayer };
        rock.AddComponent<BoxCollider>(box => box.Size = new Vector3(4f));
        rock.Transform.Position = FarAway;
        var byName = new Dictionary<string, SceneObject> { ["tower"] = tower.SceneObject, ["gate"] = gate.SceneObject, ["bunker"] = bunker.SceneObject, ["rock"] = rock };
        var distance = 10f;
        // An empty line-up has to yield no names at all; without the option Split would return one
        // empty string, and the lookup below would throw.
        foreach (var name in lineUp.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The order of the words is the order of distance. For "bunker gate" the bunker stands
            // at z = 10 and the gate at z = 20; with boxes 4 units deep they fill 8 to 12 and 18
            // to 22, so they never overlap and the nearer one is unambiguous.
            byName[name].Transform.Position = new Vector3(0f, 0f, distance);
            distance += 10f;
        }
        var helper = Helper(tower, gate);

        t.Step();

        // Confirms the setup: the flags mean something only if the main camera is the one the
        // objects were lined up for.
        Assert.Same(camera, Camera.Main);
        Assert.Equal(lookingAtTower, helper.isLookingAtTower);
        Assert.Equal(lookingAtGate, helper.isLookingAtBaseGate);
    }

    [Fact]
    public void A_helper_that_came_up_before_the_camera_takes_the_camera_once_there_is_one()
    {
        using var t = new TestWorld().WithEmptyScene();
        PhysicsWorld.Install(t.World);
        var tower = Building("tower", BuildingLayer, new Vector3(0f, 0f, 10f));
        var gate = Building("gate", DoorLayer, FarAway);
        var helper = Helper(tower, gate);
        t.Step();
        // The tower already stands straight ahead, so the missing camera is what keeps this false.
        Assert.False(helper.isLookingAtTower);

        new SceneObject("Camera").AddComponent<Camera>();
        t.Step();

        // One step after the camera appears is enough; the helper must go on looking for a camera
        // and not settle for having found none at first.
        Assert.True(helper.isLookingAtTower);
    }

    [Fact]
    public void Destroyed_means_the_buildings_own_flag()
    {
        using var t = new TestWorld().WithEmptyScene();
        var tower = Building("tower", BuildingLayer, FarAway);
        var gate = Building("gate", DoorLayer, FarAway);
        var helper = Helper(tower, gate);
        Assert.False(helper.IsTowerDestroyed());
        Assert.False(helper.IsBaseGateDestroyed());

        // Stopping one building must not change the answer for the other, so the gate is checked
        // both before and after its own stop.
        tower.Stop();
        Assert.True(helper.IsTowerDestroyed());
        Assert.False(helper.IsBaseGateDestroyed());
        gate.Stop();
        Assert.True(helper.IsBaseGateDestroyed());
    }

    /// <summary>
    /// Behind the camera and well to its side, so nothing placed here can meet the centre line.
    /// </summary>
    private static Vector3 FarAway => new(500f, 0f, -500f);

    private static OnboardingHelper Helper(BuildingPrefab tower, BuildingPrefab gate) =>
        new SceneObject("Helper").AddComponent<OnboardingHelper>(h =>
        {
            h.tower = tower;
            h.baseGate = gate;
            h.buildingLayer = LayerMask.Of(BuildingLayer);
            h.baseDoorLayer = LayerMask.Of(DoorLayer);
        });

    // A building that stands and is hit; it does not think, as nothing here fights.
    private static BuildingPrefab Building(string name, int layer, Vector3 position)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        sceneObject.Transform.Position = position;
        // Centred on the line of sight, the box reaches 2 units to every side, so a ray through
        // the middle of the view cannot miss it.
        sceneObject.AddComponent<BoxCollider>(box => box.Size = new Vector3(4f));
        var asset = DataAsset.Create<Building>(name);
        return sceneObject.AddComponent<BuildingPrefab>(building =>
        {
            building.building = asset;
            building.Enabled = false;
        });
    }
}
