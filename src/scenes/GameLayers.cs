using TopCover.Platform.Physics;

namespace TopCover.Scenes;

/// <summary>The physics layers of the battlefield and which of them never report contacts with each other.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Scenery = 9;
    public const int Units = 10;
    public const int Buildings = 11;
    public const int Projectiles = 12;
    public const int Blasts = 13;

    /// <summary>The first level's gate: the tutorial tells it apart from the other buildings by its layer.</summary>
    public const int BaseDoor = 14;

    /// <summary>What the gun camera's centre ray can rest on.</summary>
    public static readonly int AimMask = LayerMask.Of(Ground, Scenery, Units, Buildings, BaseDoor);

    /// <summary>Bullets do not stop each other, and a blast only looks for things that can be hurt.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        physics.IgnoreLayerContacts(Projectiles, Projectiles);
        physics.IgnoreLayerContacts(Projectiles, Blasts);
        physics.IgnoreLayerContacts(Blasts, Blasts);
        physics.IgnoreLayerContacts(Blasts, Ground);
        physics.IgnoreLayerContacts(Blasts, Scenery);
    }
}
