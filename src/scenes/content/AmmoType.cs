namespace TopCover.Scenes.Content;

/// <summary>A projectile template's designer values.</summary>
/// <param name="Name">Names the template and its pool.</param>
/// <param name="Speed">World units per second.</param>
/// <param name="LiveTime">Seconds of flight before a miss ends.</param>
/// <param name="Radius">Radius of the projectile's trigger volume.</param>
/// <param name="AreaFloor">Share of the damage dealt at the rim of its area blast.</param>
/// <param name="Look">What the renderer draws: "bullet", "shell" or "missile".</param>
public sealed record AmmoType(string Name, float Speed, float LiveTime, float Radius, float AreaFloor, string Look);
