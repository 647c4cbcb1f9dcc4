/*
 * Builds a named SceneObject with one configured collider on it for the physics tests. Each shape
 * builder first has Place set the layer, position and rotation, then adds its collider and fills
 * in the fields in the AddComponent callback. No scene is passed in; the tests open a TestWorld
 * before they call a builder. Yaw and Roll supply rotations, and Listen attaches a recorder to a
 * finished shape.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;

namespace TopCover.Tests.Platform.Physics;

/// <summary>One-line builders of objects with a collider, for scenes laid out by hand.</summary>
public static class Shapes
{
    public static SphereCollider Sphere(string name, Vector3 at, float radius = 0.5f, bool trigger = false, int layer = 0) =>
        Place(name, at, null, layer).AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });

    public static BoxCollider Box(string name, Vector3 at, Vector3? size = null, Quaternion? rotation = null, bool trigger = false, int layer = 0) =>
        Place(name, at, rotation, layer).AddComponent<BoxCollider>(c =>
        {
            // Null stands for a unit cube, since Vector3.One is no compile-time constant and
            // cannot be a default argument.
            c.Size = size ?? Vector3.One;
            c.IsTrigger = trigger;
        });

    public static CapsuleCollider Capsule(
        string name, Vector3 at, float radius, float height, CapsuleDirection direction = CapsuleDirection.Y, Quaternion? rotation = null, bool trigger = false, int layer = 0) =>
        Place(name, at, rotation, layer).AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Direction = direction;
            c.IsTrigger = trigger;
        });

    public static TerrainCollider Terrain(string name, Vector3 corner, int samplesX, int samplesZ, float[] heights, float sizeX, float sizeZ) =>
        Place(name, corner, null, 0).AddComponent<TerrainCollider>(c => c.SetHeights(samplesX, samplesZ, heights, sizeX, sizeZ));

    /// <summary>Adds a recorder writing to <paramref name="log"/> to the collider's object.</summary>
    public static T Listen<T>(this T collider, List<string> log)
        where T : Collider
    {
        // The recorder sits on the object beside the collider. Returning the collider as T keeps
        // its own type, so a chained call can still set, say, a sphere's Radius.
        collider.SceneObject.AddComponent<ContactRecorder>(r => r.Log = log);
        return collider;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private static SceneObject Place(string name, Vector3 at, Quaternion? rotation, int layer)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        sceneObject.Transform.Position = at;
        // Without a rotation the object keeps the one it was created with.
        if (rotation is { } r)
            sceneObject.Transform.Rotation = r;
        return sceneObject;
    }
}
