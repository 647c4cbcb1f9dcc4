using System.Numerics;

namespace TopCover.Scenes.Templates;

/// <summary>
/// The cold surroundings of the infrared view and how its heat is shown: the sky and the air that swallows the far
/// battlefield, and whether the camera shows warm things white or black. What is warm is told by the objects' own
/// infrared materials (<see cref="Looks"/>).
/// </summary>
/// <param name="SkyTop">The sky high up, as heat.</param>
/// <param name="Air">The air at the horizon and in the distance, as heat.</param>
/// <param name="AirShare">How much of a far object's heat the air hides at most, 0 to 1.</param>
/// <param name="BlackHot">The picture's heat is inverted once it is graded: warm bodies black on a pale, cold field.</param>
public sealed record ThermalPalette(Vector3 SkyTop, Vector3 Air, float AirShare, bool BlackHot = false)
{
    /// <summary>White hot: the warmer, the whiter.</summary>
    public static readonly ThermalPalette Default = new(new Vector3(0.03f), new Vector3(0.08f), 0.8f);

    /// <summary>Black hot: the same heat, shown the other way round.</summary>
    public static readonly ThermalPalette Inverted = Default with { BlackHot = true };

    public static ThermalPalette For(bool blackHot) => blackHot ? Inverted : Default;
}
