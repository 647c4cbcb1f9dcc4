namespace TopCover.Desktop.Rendering;

/// <summary>What the renderer draws for a mesh name of the scene.</summary>
public enum ModelKind
{
    Unknown,
    Soldier,
    Truck,
    TruckWreck,
    Tower,
    TowerWreck,
    Bunker,
    BunkerWreck,
    Depot,
    DepotWreck,
    Door,
    DoorWreck,
    Tree,
    Pine,
    Rock,
    Sandbags,
    Wall,
    Crate,
    Ruin,
    Bullet,
    Shell,
    Missile,
    MuzzleFlash,
    Impact,
    Blast,
    Fire,
    Explosion,
    Fireworks,

    /// <summary>A friendly soldier's infrared strobe, drawn as a flash of a few pixels whatever the distance.</summary>
    Strobe,

    /// <summary>The ground: drawn from the terrain's heights on the same object, coloured by this renderer's material.</summary>
    Terrain,
}
