using System.Text.Json;

namespace TopCover.Economy;

/// <summary>The stats of the player's missile.</summary>
public record struct MissileStats
{
    /// <summary>Damage of the missile.</summary>
    public int damage;

    /// <summary>Radius of its area damage.</summary>
    public float damageArea;

    /// <summary>Seconds after a launch before the next missile can be fired.</summary>
    public float cooldownTime;

    public void Clear() => this = default;

    /// <summary>Writes the fields as one JSON object, in declaration order.</summary>
    public readonly void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(damage), damage);
        JsonFields.WriteFloat(writer, nameof(damageArea), damageArea);
        JsonFields.WriteFloat(writer, nameof(cooldownTime), cooldownTime);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Overwrites the fields named by members of <paramref name="element"/>; other fields keep their values and
    /// unknown members are ignored. Nothing changes when a member is malformed.
    /// </summary>
    public void ApplyJson(JsonElement element)
    {
        JsonFields.RequireObject(element, nameof(MissileStats));
        var next = this;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(damage): next.damage = JsonFields.ReadInt(member); break;
                case nameof(damageArea): next.damageArea = JsonFields.ReadFloat(member); break;
                case nameof(cooldownTime): next.cooldownTime = JsonFields.ReadFloat(member); break;
            }
        }
        this = next;
    }
}
