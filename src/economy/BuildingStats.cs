using System.Text.Json;

namespace TopCover.Economy;

/// <summary>The stats of one defence building.</summary>
public record struct BuildingStats
{
    /// <summary>Hit points; at 0 or below the building is destroyed.</summary>
    public int hp;

    /// <summary>Area damage dealt around the building when it is destroyed (0: none).</summary>
    public int destroyedDamage;

    /// <summary>Radius of that area damage (0: none).</summary>
    public float destroyedDamageArea;

    /// <summary>Distance up to which it fires at the closest friendly soldier.</summary>
    public float range;

    /// <summary>Damage per shot; 0 or less and the building never fires.</summary>
    public int fireDamage;

    /// <summary>Radius of the area damage of its shots.</summary>
    public float fireDamageArea;

    /// <summary>Shots per second.</summary>
    public float fireRate;

    public void Clear() => this = default;

    /// <summary>Writes the fields as one JSON object, in declaration order.</summary>
    public readonly void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(hp), hp);
        writer.WriteNumber(nameof(destroyedDamage), destroyedDamage);
        JsonFields.WriteFloat(writer, nameof(destroyedDamageArea), destroyedDamageArea);
        JsonFields.WriteFloat(writer, nameof(range), range);
        writer.WriteNumber(nameof(fireDamage), fireDamage);
        JsonFields.WriteFloat(writer, nameof(fireDamageArea), fireDamageArea);
        JsonFields.WriteFloat(writer, nameof(fireRate), fireRate);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Overwrites the fields named by members of <paramref name="element"/>; other fields keep their values and
    /// unknown members are ignored. Nothing changes when a member is malformed.
    /// </summary>
    public void ApplyJson(JsonElement element)
    {
        JsonFields.RequireObject(element, nameof(BuildingStats));
        var next = this;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(hp): next.hp = JsonFields.ReadInt(member); break;
                case nameof(destroyedDamage): next.destroyedDamage = JsonFields.ReadInt(member); break;
                case nameof(destroyedDamageArea): next.destroyedDamageArea = JsonFields.ReadFloat(member); break;
                case nameof(range): next.range = JsonFields.ReadFloat(member); break;
                case nameof(fireDamage): next.fireDamage = JsonFields.ReadInt(member); break;
                case nameof(fireDamageArea): next.fireDamageArea = JsonFields.ReadFloat(member); break;
                case nameof(fireRate): next.fireRate = JsonFields.ReadFloat(member); break;
            }
        }
        this = next;
    }
}
