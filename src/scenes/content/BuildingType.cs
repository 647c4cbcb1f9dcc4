using System.Numerics;
using TopCover.Economy;

namespace TopCover.Scenes.Content;

/// <summary>A defence building template's designer values.</summary>
/// <param name="Asset">The <see cref="Building"/> asset; its name marks the base door.</param>
/// <param name="Model">What the renderer draws: "tower", "bunker", "door" or "depot".</param>
/// <param name="Ammo">The projectile it fires, if it fires.</param>
/// <param name="Size">Width, height and depth of its body.</param>
/// <param name="ShootPoint">The muzzle, from the building's foot; allies aim at it too.</param>
/// <param name="BlastFloor">Share of the destruction blast's damage dealt at its rim.</param>
public sealed record BuildingType(Building Asset, string Model, string? Ammo, Vector3 Size, Vector3 ShootPoint, float BlastFloor);
