/*
 * Checks what the tutorial adds to built content: the helper that OnboardingTemplates puts into a
 * level, and the hint widgets that OnboardingHintsUi builds under the HUD canvas. The helper tests
 * load the default content, build a level or a bare gate as a template, call AddHelper and inspect
 * the resulting tree without stepping the world. The hint test registers a small scene with the
 * buttons the hints refer to, loads it, and compares widget positions at several screen sizes.
 * Collect, AssertOn and Centre do the tree walk and the geometry for them.
 */
using System.Numerics;
using TopCover.Onboarding;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Physics;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Scenes.Templates;
using TopCover.Scenes.Ui;
using TopCover.Tests.Support;
using TopCover.Units;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Tests.Onboarding;

/// <summary>The first level's helper as the level content gets it, and the hint tree of the HUD.</summary>
public sealed class OnboardingContentTests
{
    [Fact]
    public void The_tutorial_level_gets_one_helper_over_its_tower_and_its_gate_moved_off_the_buildings_layer()
    {
        using var t = new TestWorld();
        var content = GameContent.Load(t.World, ContentLibrary.DefaultRoot);
        var root = content.Levels.Build(content.Level("Tutorial"));

        var helper = OnboardingTemplates.AddHelper(root);

        Assert.NotNull(helper);
        Assert.Equal(OnboardingTemplates.TowerType, helper.tower.building.Name);
        Assert.Equal(OnboardingTemplates.GateType, helper.baseGate.building.Name);
        Assert.True(helper.tower.SceneObject.Transform.IsChildOf(root.Transform));
        // The helper holds masks while scene objects hold layer numbers, so LayerMask.Of has to
        // convert before the two can be compared.
        Assert.Equal(LayerMask.Of(GameLayers.Buildings), helper.buildingLayer);
        Assert.Equal(LayerMask.Of(OnboardingTemplates.BaseDoorLayer), helper.baseDoorLayer);
        Assert.Equal(GameLayers.Buildings, helper.tower.SceneObject.Layer);
        // The two masks must tell the gate from other buildings: it has to be missing from the
        // first and present in the second. Left on the buildings layer, it would count as just
        // another building in the view.
        Assert.False(LayerMask.Contains(helper.buildingLayer, helper.baseGate.SceneObject.Layer));
        Assert.True(LayerMask.Contains(helper.baseDoorLayer, helper.baseGate.SceneObject.Layer));
        // The whole gate is checked, not just its root, because a child left behind on the
        // buildings layer would still be found through the building mask.
        var gateParts = new List<Transform>();
        Collect(helper.baseGate.Transform, gateParts);
        Assert.DoesNotContain(gateParts, part => part.SceneObject.Layer == GameLayers.Buildings);
        // After the camera rig, so that the helper comes up after the camera it looks through.
        var children = root.Transform.Children;
        var rig = children.ToList().FindIndex(child => child.Name == "Camera Rig");
        var holder = children.ToList().FindIndex(child => child.SceneObject == helper.SceneObject);
        // FindIndex gives -1 for a missing child. The lower bound of 0 then fails for a missing
        // rig, and the upper bound drops to -2 for a missing holder. With the holder at 5, the rig
        // may stand anywhere from 0 to 4. The holder must also be a direct child of the root to be
        // found.
        Assert.InRange(rig, 0, holder - 1);

        // Adding is repeatable: a second call hands back the helper already there, and the count
        // below confirms that no other one was added beside it.
        Assert.Same(helper, OnboardingTemplates.AddHelper(root));
        var helpers = new List<OnboardingHelper>();
        root.GetComponentsInChildren(helpers, includeInactive: true);
        Assert.Single(helpers);
    }

    [Fact]
    public void A_level_without_the_onboarding_gate_gets_no_helper_and_keeps_its_layers()
    {
        using var t = new TestWorld();
        var content = GameContent.Load(t.World, ContentLibrary.DefaultRoot);
        var root = content.Levels.Build(content.Level("Forest Road"));

        Assert.Null(OnboardingTemplates.AddHelper(root));

        Assert.Null(root.GetComponentInChildren<OnboardingHelper>(includeInactive: true));
        var buildings = new List<BuildingPrefab>();
        root.GetComponentsInChildren(buildings, includeInactive: true);
        // Assert.All passes on an empty list, so without this check a level that built no
        // buildings would seem to have kept its layers.
        Assert.NotEmpty(buildings);
        Assert.All(buildings, building => Assert.Equal(GameLayers.Buildings, building.SceneObject.Layer));
    }

    [Fact]
    public void A_gate_without_a_tower_is_reported_and_gets_no_helper()
    {
        using var t = new TestWorld();
        var content = GameContent.Load(t.World, ContentLibrary.DefaultRoot);
        var root = SceneObject.CreateTemplate("Gate Only");
        var gate = content.Buildings.Build(OnboardingTemplates.GateType);
        gate.Transform.SetParent(root.Transform, keepWorldPose: false);

        // The root holds a gate and nothing else, and the gate is handed over as the list of
        // buildings, so the search for a tower has to come back empty.
        Assert.Null(OnboardingTemplates.AddHelper(root, [gate]));

        Assert.Contains(t.LogSink.Messages(LogLevel.Warning), line => line.Contains("'Gate Only'", StringComparison.Ordinal) && line.Contains("no 'Gun Tower'", StringComparison.Ordinal));
        // Giving up must leave the level untouched: the gate may not change layer unless there is
        // a helper to look for it there.
        Assert.Equal(GameLayers.Buildings, gate.SceneObject.Layer);
    }

    [Fact]
    public void The_hints_are_thirteen_hidden_widgets_that_never_take_the_pointer_and_hands_that_stay_on_their_buttons()
    {
        using var t = new TestWorld();
        Canvas canvas = null!;
        RectTransform weapons = null!, machineGun = null!, missile = null!, restart = null!;
        OnboardingController controller = null!;
        // Built as the game scene builds its UI: before the canvas has come up and sized itself.
        t.World.Scenes.Register(0, "HUD", _ =>
        {
            canvas = new SceneObject("Canvas").AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280f, 720f));
            // Not quite where the HUD has them, so the hands must follow the buttons they are given.
            weapons = Anchored("Weapons", canvas.Transform, BottomRight, new Vector2(340f, 220f), new Vector2(-60f, 40f));
            // The buttons do block the pointer, unlike the hints drawn over them, which must let a
            // press through to the button below.
            machineGun = Anchored("Machine Gun Button", weapons.Transform, BottomRight, new Vector2(168f), Vector2.Zero, blocksPointer: true);
            missile = Anchored("Missile Button", weapons.Transform, BottomRight, new Vector2(128f), new Vector2(-196f, 0f), blocksPointer: true);
            restart = Anchored("Restart Button", canvas.Transform, TopLeft, new Vector2(136f, 48f), new Vector2(16f, -16f), blocksPointer: true);
            controller = OnboardingHintsUi.Build(canvas.Transform, weapons.SceneObject, restart.SceneObject, machineGun.SceneObject, missile.SceneObject);
        });
        // Loading runs the callback registered above, which fills the locals declared as null;
        // nothing may read them before this call.
        t.World.Scenes.Load(0);

        Assert.Same(weapons.SceneObject, controller.weaponsContainer);
        Assert.Same(restart.SceneObject, controller.restartButton);
        SceneObject[] hints =
        [
            controller.aimToTower!, controller.tapToShootHand!, controller.tapToShootMachineGun!, controller.aimMachineGun!,
            controller.tapToShootAndAimHand!, controller.tapToShootMachineGun2!, controller.tapToSelectMissile!,
            controller.tapToSelectMissileHand!, controller.holdToShootMissile!, controller.aimToBaseGate!,
            controller.tapToSelectMachineGun!, controller.tapToSelectMachineGunHand!, controller.autoShootAndAim!,
        ];
        // If two controller fields shared one object, hiding one hint would hide the other too.
        // The distinct count would then fall below 13.
        Assert.Equal(13, hints.Distinct().Count());
        Assert.All(hints, hint =>
        {
            Assert.False(hint.ActiveSelf);
            Assert.True(hint.Transform.IsChildOf(controller.Transform));
            var widgets = new List<RectTransform>();
            hint.GetComponentsInChildren(widgets, includeInactive: true);
            // The check covers the hint and its inactive descendants, since one blocking child
            // would be enough to swallow a tap meant for the button.
            Assert.DoesNotContain(widgets, widget => widget.BlocksPointer);
        });
        // Every step that asks for something says it in words.
        Assert.All(hints.Where(hint => !hint.Name.EndsWith("Hand", StringComparison.Ordinal)), hint =>
            Assert.False(string.IsNullOrWhiteSpace(hint.GetComponentInChildren<Text>(includeInactive: true)?.Value)));

        // The hands point at their buttons, on the reference screen and on a larger one alike.
        foreach (var (width, height) in new[] { (1280f, 720f), (1920f, 1080f), (854f, 480f) })
        {
            // The sizes cover a scale of 1, a scale of 1.5 and a smaller screen whose shape is
            // slightly wider than the reference. A hand placed by fixed screen coordinates would
            // drift off its button on the last two.
            canvas.SetScreenSize(width, height);
            AssertOn(machineGun, controller.tapToShootHand!);
            AssertOn(machineGun, controller.tapToShootAndAimHand!);
            AssertOn(machineGun, controller.tapToSelectMachineGunHand!);
            AssertOn(missile, controller.tapToSelectMissileHand!);
        }
    }

    /// <summary>
    /// Holds the ring to a tighter rule than the picture: the ring's centre must lie within half a
    /// unit of the button's centre, while the picture's centre need only fall somewhere inside the
    /// button. Both are looked up by child name, so renaming "Ring" or "Hand" breaks this check.
    /// </summary>
    private static void AssertOn(RectTransform button, SceneObject hand)
    {
        var ring = hand.Transform.Find("Ring")!.SceneObject.GetComponent<RectTransform>()!;
        var buttonCentre = Centre(button);
        var ringCentre = Centre(ring);
        Assert.True(Vector2.Distance(buttonCentre, ringCentre) < 0.5f, $"{hand.Name}'s ring is at {ringCentre}, its button at {buttonCentre}.");
        var picture = hand.Transform.Find("Hand")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(button.ContainsScreenPoint(Centre(picture)), $"{hand.Name}'s hand is off its button.");
    }

    /// <summary>
    /// Goes through the rectangle's own centre, because the transform's position is the pivot,
    /// which for a widget anchored at a corner need not be the middle.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        var world = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Depth first, the starting transform included. Active state is not looked at, so hidden parts
    /// are collected as well.
    /// </summary>
    private static void Collect(Transform transform, List<Transform> into)
    {
        into.Add(transform);
        foreach (var child in transform.Children)
            Collect(child, into);
    }
}
