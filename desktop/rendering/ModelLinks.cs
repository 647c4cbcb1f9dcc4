using System.Numerics;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Weapons;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// What the renderer needs to know about a drawn object besides its own transform, looked up once: the owner it
/// belongs to (a soldier's root, a building, a projectile) and the owner's size, animation and head.
/// </summary>
public sealed class ModelLinks
{
    public string? MeshName { get; private set; }

    public ModelKind Kind { get; private set; }

    /// <summary>The object whose parts this one shows: its parent, or itself at the top of the tree.</summary>
    public SceneObject Owner { get; private set; } = null!;

    public AnimationController? Animation { get; private set; }

    public Transform? Head { get; private set; }

    public AmmoPrefab? Ammo { get; private set; }

    public SphereCollider? Sphere { get; private set; }

    /// <summary>The owner's body: width, height and depth from its box or capsule; zero when it has neither.</summary>
    public Vector3 OwnerSize { get; private set; }

    /// <summary>A number that tells this object's effects apart from another's.</summary>
    public int Seed { get; private set; }

    /// <summary>Looks the links up again when the mesh name changed (or on first use).</summary>
    public void Refresh(SceneObject drawn, string? meshName)
    {
        if (ReferenceEquals(meshName, MeshName) && Owner != null)
            return;
        MeshName = meshName;
        Kind = ModelNames.KindOf(meshName);
        Owner = drawn.Transform.Parent?.SceneObject ?? drawn;
        Animation = Owner.GetComponent<AnimationController>();
        Head = Owner.Transform.Find("Head");
        Ammo = Owner.GetComponent<AmmoPrefab>();
        Sphere = drawn.GetComponent<SphereCollider>();
        Seed = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(drawn);
        OwnerSize = Vector3.Zero;
        if (Owner.GetComponent<BoxCollider>() is { } box)
            OwnerSize = box.Size;
        else if (Owner.GetComponent<CapsuleCollider>() is { } capsule)
            OwnerSize = new Vector3(capsule.Radius * 2f, capsule.Height, capsule.Radius * 2f);
    }
}
