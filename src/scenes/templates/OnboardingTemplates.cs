using System.Numerics;
using TopCover.Onboarding;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Physics;
using TopCover.Units;

namespace TopCover.Scenes.Templates;

/// <summary>
/// What the guided first level needs besides its fighters: the tutorial's helper, which knows the level's tower
/// and its gate. A level is a tutorial level when it has the onboarding gate; its tower is its gun tower.
/// </summary>
public static class OnboardingTemplates
{
    public const string TowerType = "Gun Tower";
    public const string GateType = "Base Door Onboarding";

    /// <summary>
    /// The tutorial gate's layer. The gate must not lie on the buildings layer: the helper tells the gate apart
    /// from a building standing in front of it by casting against the two layers separately.
    /// </summary>
    public const int BaseDoorLayer = GameLayers.BaseDoor;

    public const string HelperName = "Onboarding Helper";

    /// <summary>Adds the helper to <paramref name="levelRoot"/>, looking for the tower and gate among the buildings placed under it.</summary>
    public static OnboardingHelper? AddHelper(SceneObject levelRoot)
    {
        var buildings = new List<BuildingPrefab>();
        levelRoot.GetComponentsInChildren(buildings, includeInactive: true);
        return AddHelper(levelRoot, buildings);
    }

    /// <summary>
    /// Adds the helper to the level template <paramref name="levelRoot"/> when <paramref name="buildings"/> (the
    /// placed building templates) hold the onboarding gate, and moves the gate onto <see cref="BaseDoorLayer"/>.
    /// Call it once the buildings are placed, after the camera rig, so that the helper comes up after the camera.
    /// </summary>
    /// <returns>The helper; null for a level without the onboarding gate, or one whose gate has no tower to go with it.</returns>
    public static OnboardingHelper? AddHelper(SceneObject levelRoot, IReadOnlyList<BuildingPrefab> buildings)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        ArgumentNullException.ThrowIfNull(buildings);
        // A level built twice over (a caller that already added it) keeps its one helper.
        var existing = levelRoot.GetComponentInChildren<OnboardingHelper>(includeInactive: true);
        if (existing != null)
            return existing;
        var gate = FindType(buildings, GateType);
        if (gate == null)
            return null;
        var tower = FindType(buildings, TowerType);
        if (tower == null)
        {
            Log.Warning($"Level '{levelRoot.Name}' has a '{GateType}' but no '{TowerType}', so it runs no tutorial.");
            return null;
        }
        MoveLayer(gate.SceneObject, GameLayers.Buildings, BaseDoorLayer);
        var holder = Looks.Child(levelRoot, HelperName, Vector3.Zero);
        return holder.AddComponent<OnboardingHelper>(helper =>
        {
            helper.tower = tower;
            helper.baseGate = gate;
            helper.buildingLayer = LayerMask.Of(GameLayers.Buildings);
            helper.baseDoorLayer = LayerMask.Of(BaseDoorLayer);
        });
    }

    private static BuildingPrefab? FindType(IReadOnlyList<BuildingPrefab> buildings, string typeName)
    {
        for (var i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            if (building != null && building.building != null && string.Equals(building.building.Name, typeName, StringComparison.Ordinal))
                return building;
        }
        return null;
    }

    // The building's own parts (its models) go along; its blast volume keeps its layer.
    private static void MoveLayer(SceneObject target, int from, int to)
    {
        if (target.Layer == from)
            target.Layer = to;
        var children = target.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            MoveLayer(children[i].SceneObject, from, to);
    }
}
