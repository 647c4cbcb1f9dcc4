using System.Text.Json;

namespace TopCover.Economy;

/// <summary>The friendly troop: how many soldiers are spawned and the stats of each.</summary>
public record struct TroopStats
{
    /// <summary>Soldiers spawned at the start of a battle; a battle needs at least 2.</summary>
    public int numberOfUnits;

    /// <summary>The stats of every friendly soldier.</summary>
    public UnitStats unitStats;

    public void Clear()
    {
        numberOfUnits = 0;
        unitStats.Clear();
    }

    /// <summary>Writes the fields as one JSON object, in declaration order.</summary>
    public readonly void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(numberOfUnits), numberOfUnits);
        writer.WritePropertyName(nameof(unitStats));
        unitStats.WriteJson(writer);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Overwrites the fields named by members of <paramref name="element"/>, nested records member by member.
    /// Nothing changes when a member is malformed.
    /// </summary>
    public void ApplyJson(JsonElement element)
    {
        JsonFields.RequireObject(element, nameof(TroopStats));
        var next = this;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(numberOfUnits): next.numberOfUnits = JsonFields.ReadInt(member); break;
                case nameof(unitStats): next.unitStats.ApplyJson(member.Value); break;
            }
        }
        this = next;
    }
}
