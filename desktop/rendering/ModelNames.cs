/*
 * Turns the mesh name on a scene object into the ModelKind that SceneCollector switches on to pick
 * a model or effect; ModelLinks.Refresh asks once and keeps the answer until the name changes.
 */
namespace TopCover.Desktop.Rendering;

/// <summary>The mesh names the scene uses, as the renderer knows them.</summary>
public static class ModelNames
{
    /// <summary>
    /// Ordinal comparison makes the match exact and case-sensitive: "truck" gives Truck, but
    /// "Truck" finds no entry and ends up as Unknown.
    /// </summary>
    private static readonly Dictionary<string, ModelKind> Kinds = new(StringComparer.Ordinal)
    {
        ["soldier"] = ModelKind.Soldier,
        ["truck"] = ModelKind.Truck,
        ["truck_wreck"] = ModelKind.TruckWreck,
        ["tower"] = ModelKind.Tower,
        ["tower_wreck"] = ModelKind.TowerWreck,
        ["bunker"] = ModelKind.Bunker,
        ["bunker_wreck"] = ModelKind.BunkerWreck,
        ["depot"] = ModelKind.Depot,
        ["depot_wreck"] = ModelKind.DepotWreck,
        ["door"] = ModelKind.Door,
        ["door_wreck"] = ModelKind.DoorWreck,
        ["tree"] = ModelKind.Tree,
        ["pine"] = ModelKind.Pine,
        ["rock"] = ModelKind.Rock,
        ["sandbags"] = ModelKind.Sandbags,
        ["wall"] = ModelKind.Wall,
        ["crate"] = ModelKind.Crate,
        ["ruin"] = ModelKind.Ruin,
        ["bullet"] = ModelKind.Bullet,
        ["shell"] = ModelKind.Shell,
        ["missile"] = ModelKind.Missile,
        ["muzzle_flash"] = ModelKind.MuzzleFlash,
        ["impact"] = ModelKind.Impact,
        ["blast"] = ModelKind.Blast,
        ["fire"] = ModelKind.Fire,
        ["explosion"] = ModelKind.Explosion,
        ["fireworks"] = ModelKind.Fireworks,
        ["ir_strobe"] = ModelKind.Strobe,
        ["terrain"] = ModelKind.Terrain,
    };

    /// <summary>
    /// The null test comes first because a Dictionary lookup throws on a null key. Null and
    /// unlisted names both give Unknown, which SceneCollector draws as a grey box, with one warning
    /// per name.
    /// </summary>
    public static ModelKind KindOf(string? mesh) => mesh != null && Kinds.TryGetValue(mesh, out var kind) ? kind : ModelKind.Unknown;
}
