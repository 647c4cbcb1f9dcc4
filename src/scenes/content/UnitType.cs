using TopCover.Economy;

namespace TopCover.Scenes.Content;

/// <summary>A soldier or vehicle template's designer values; enemies copy the stats of <see cref="Asset"/>.</summary>
/// <param name="Name">The type's name, used by level files.</param>
/// <param name="Asset">The <see cref="Unit"/> asset with the enemy stats (blank for the ally, whose stats come from the save).</param>
/// <param name="Model">What the renderer draws: "soldier", "truck" or "jeep".</param>
/// <param name="Ammo">The projectile it fires.</param>
/// <param name="Carries">The unit type it drops when it carries troops, if any.</param>
/// <param name="DisableCollisionsInDeath">True: the body leaves no obstacle; false: others walk around it.</param>
/// <param name="Radius">Radius of its body.</param>
/// <param name="Height">Height of its body.</param>
public sealed record UnitType(string Name, Unit Asset, string Model, string Ammo, string? Carries, bool DisableCollisionsInDeath, float Radius, float Height);
