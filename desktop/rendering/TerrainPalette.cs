/*
 * Gives each terrain type one fixed set of colours and light values and picks the set for a
 * level's terrain. The sets are built once, when the class is first used, and every caller of For
 * shares the same object. The properties are init-only, so a set cannot change after it is built.
 */
using System.Numerics;
using TopCover.Flow;

namespace TopCover.Desktop.Rendering;

/// <summary>The colours and light of one terrain type: ground, road, slopes, sky, fog and sun.</summary>
public sealed class TerrainPalette
{
    /// <summary>
    /// Colours here are red, green and blue as fractions; the palettes below keep every component
    /// between 0 and 1.
    /// </summary>
    public required Vector3 Ground { get; init; }

    /// <summary>The second ground colour, mixed in by patches.</summary>
    public required Vector3 GroundPatch { get; init; }

    /// <summary>Steep ground.</summary>
    public required Vector3 Slope { get; init; }

    /// <summary>The beaten track along the squad's routes.</summary>
    public required Vector3 Road { get; init; }

    /// <summary>The sky high up; towards the horizon it turns to the fog colour.</summary>
    public required Vector3 SkyTop { get; init; }

    public required Vector3 Fog { get; init; }

    /// <summary>
    /// Not a colour share but a small rate: forest has the highest at 0.0028, snow the lowest at
    /// 0.0021.
    /// </summary>
    public required float FogDensity { get; init; }

    public required Vector3 Sun { get; init; }

    public required Vector3 SkyAmbient { get; init; }

    public required Vector3 GroundAmbient { get; init; }

    /// <summary>
    /// Not required, unlike the other properties: a palette that leaves it out gets false, so only
    /// Snow sets it.
    /// </summary>
    public bool Snowy { get; init; }

    /// <summary>
    /// Also the fallback of For, so it must suit any terrain without a palette of its own.
    /// </summary>
    public static readonly TerrainPalette Forest = new()
    {
        Ground = new Vector3(0.33f, 0.5f, 0.18f),
        GroundPatch = new Vector3(0.22f, 0.37f, 0.13f),
        Slope = new Vector3(0.36f, 0.34f, 0.24f),
        Road = new Vector3(0.46f, 0.38f, 0.26f),
        SkyTop = new Vector3(0.42f, 0.58f, 0.78f),
        Fog = new Vector3(0.7f, 0.78f, 0.84f),
        FogDensity = 0.0028f,
        Sun = new Vector3(0.95f, 0.9f, 0.78f),
        SkyAmbient = new Vector3(0.42f, 0.47f, 0.55f),
        GroundAmbient = new Vector3(0.22f, 0.22f, 0.18f),
    };

    public static readonly TerrainPalette Desert = new()
    {
        Ground = new Vector3(0.74f, 0.6f, 0.4f),
        GroundPatch = new Vector3(0.65f, 0.5f, 0.32f),
        Slope = new Vector3(0.57f, 0.43f, 0.3f),
        Road = new Vector3(0.58f, 0.48f, 0.35f),
        SkyTop = new Vector3(0.46f, 0.6f, 0.8f),
        Fog = new Vector3(0.84f, 0.8f, 0.73f),
        FogDensity = 0.0022f,
        Sun = new Vector3(0.95f, 0.86f, 0.7f),
        SkyAmbient = new Vector3(0.36f, 0.37f, 0.42f),
        GroundAmbient = new Vector3(0.3f, 0.24f, 0.18f),
    };

    /// <summary>
    /// The ground is close to white, and the sun is the weakest of the three: 0.6 red against 0.95
    /// in the others.
    /// </summary>
    public static readonly TerrainPalette Snow = new()
    {
        Ground = new Vector3(0.86f, 0.89f, 0.94f),
        GroundPatch = new Vector3(0.75f, 0.8f, 0.9f),
        Slope = new Vector3(0.5f, 0.52f, 0.56f),
        Road = new Vector3(0.7f, 0.72f, 0.78f),
        SkyTop = new Vector3(0.5f, 0.62f, 0.8f),
        Fog = new Vector3(0.8f, 0.85f, 0.92f),
        FogDensity = 0.0021f,
        Sun = new Vector3(0.6f, 0.62f, 0.64f),
        SkyAmbient = new Vector3(0.42f, 0.46f, 0.54f),
        GroundAmbient = new Vector3(0.3f, 0.32f, 0.36f),
        Snowy = true,
    };

    /// <summary>
    /// Any value but Desert and Snow gets Forest, even a number outside the enum, so a new terrain
    /// type shows as forest without an error until it has an arm here.
    /// </summary>
    public static TerrainPalette For(LevelManager.TerrainType type) => type switch
    {
        LevelManager.TerrainType.Desert => Desert,
        LevelManager.TerrainType.Snow => Snow,
        _ => Forest,
    };
}
