using System.Numerics;

namespace TopCover.Scenes.Templates;

/// <summary>
/// The cold surroundings of the infrared view: the sky and the air that swallows the far battlefield. What is warm
/// is told by the objects' own infrared materials (<see cref="Looks"/>).
/// </summary>
/// <param name="SkyTop">The sky high up, as heat.</param>
/// <param name="Air">The air at the horizon and in the distance, as heat.</param>
/// <param name="AirShare">How much of a far object's heat the air hides at most, 0 to 1.</param>
public sealed record ThermalPalette(Vector3 SkyTop, Vector3 Air, float AirShare)
{
    public static readonly ThermalPalette Default = new(new Vector3(0.03f), new Vector3(0.08f), 0.8f);
}
