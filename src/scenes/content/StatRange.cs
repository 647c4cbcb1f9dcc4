using System.Globalization;

namespace TopCover.Scenes.Content;

/// <summary>The values a designer may give a number field: <paramref name="Min"/> to <paramref name="Max"/>, both included.</summary>
/// <param name="Field">The field's path inside its record ("unitStats.hp").</param>
/// <param name="Min">The least value the game can play.</param>
/// <param name="Max">The largest value the game can play.</param>
public sealed record StatRange(string Field, double Min, double Max)
{
    public bool Contains(double value) => value >= Min && value <= Max;

    /// <summary>What a message says of the range: "between 1 and 1000000".</summary>
    public string Describe() => $"between {Show(Min)} and {Show(Max)}";

    /// <summary>The same field as an upgrade step's amount, which may take as much away as it may add.</summary>
    public StatRange AsStep() => new(Field, -Max, Max);

    public static string Show(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
