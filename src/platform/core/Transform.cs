using System.Numerics;
using TopCover.Platform.Math;

namespace TopCover.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the world values derived
/// from the chain of parents. World values are cached and recomputed only after a change up the chain.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private bool worldDirty = true;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    private bool inverseDirty = true;
    private Matrix4x4 inverseWorldMatrix;

    internal Transform(SceneObject sceneObject)
    {
        SceneObject = sceneObject;
    }

    public SceneObject SceneObject { get; }

    public override bool IsDestroyed => SceneObject.IsDestroyed;

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public Transform? Parent => parent;

    public Transform Root => parent == null ? this : parent.Root;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>The children as the list itself, so engine loops walk it without boxing an enumerator.</summary>
    internal List<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Vector3.Transform(value, parent.InverseWorldMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 Forward
    {
        get => Rotations.Forward(Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Rotations.Right(Rotation);

    public Vector3 Up => Rotations.Up(Rotation);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    /// <summary>
    /// World-to-local matrix, kept until the world pose changes.
    /// </summary>
    /// <remarks>PERF: every move of a child (a soldier under its squad's starting point) needs its parent's inverse.</remarks>
    internal Matrix4x4 InverseWorldMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                Matrix4x4.Invert(worldMatrix, out inverseWorldMatrix);
                inverseDirty = false;
            }
            return inverseWorldMatrix;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, InverseWorldMatrix);

    /// <summary>Makes this transform a child of <paramref name="newParent"/> (or a root when null).</summary>
    /// <param name="keepWorldPose">Keep the world position and rotation (true) or the local values (false).</param>
    /// <param name="newParent">The new parent, or null to make this a root.</param>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == this || (newParent != null && newParent.IsChildOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot become a child of itself or of its own child.");
        if (ReferenceEquals(parent, newParent))
            return;
        if (newParent != null && newParent.SceneObject.IsTemplate != SceneObject.IsTemplate)
            throw new InvalidOperationException($"'{Name}' and '{newParent.Name}' are not both templates or both in a scene; copy a template with Instantiate.");
        var wasActive = SceneObject.ActiveInHierarchy;
        var position = Position;
        var rotation = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        SceneObject.ParentChanged();
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
        }
        MarkDirty();
        if (wasActive != SceneObject.ActiveInHierarchy)
            SceneObject.World?.ActiveInHierarchyChanged(SceneObject);
    }

    public bool IsChildOf(Transform other)
    {
        for (var current = this; current != null; current = current.parent)
        {
            if (ReferenceEquals(current, other))
                return true;
        }
        return false;
    }

    /// <summary>The first child with this name, searched one level deep.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == childName)
                return child;
        }
        return null;
    }

    internal void DetachForDestruction()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    internal void CopyLocalPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        foreach (var child in children)
            child.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty)
            return;
        // Scale, then rotation, then translation, written out: the same values as multiplying the three matrices.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        var scale = localScale;
        local.M11 *= scale.X;
        local.M12 *= scale.X;
        local.M13 *= scale.X;
        local.M21 *= scale.Y;
        local.M22 *= scale.Y;
        local.M23 *= scale.Y;
        local.M31 *= scale.Z;
        local.M32 *= scale.Z;
        local.M33 *= scale.Z;
        local.M41 = localPosition.X;
        local.M42 = localPosition.Y;
        local.M43 = localPosition.Z;
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        inverseDirty = true;
    }
}
