using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Tests.Platform.Physics;

/// <summary>Moves its object by a fixed step every frame, as a projectile's flight does.</summary>
public sealed class Mover : Component
{
    public Vector3 Step;

    protected override void OnUpdate() => Transform.Position += Step;
}
