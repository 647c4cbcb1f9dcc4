using System.Text.Json;

namespace TopCover.Economy;

/// <summary>The stats of one soldier.</summary>
public record struct UnitStats
{
    /// <summary>Hit points at spawn; at 0 or below the soldier dies.</summary>
    public int hp;

    /// <summary>Distance up to which the soldier notices its closest enemy.</summary>
    public float detectSight;

    /// <summary>Distance up to which it fires at that enemy.</summary>
    public float range;

    /// <summary>Shots per second.</summary>
    public float fireRate;

    /// <summary>Damage per shot; 0 or less and the soldier never fires.</summary>
    public int damage;

    /// <summary>Radius of the area damage of its shots.</summary>
    public float damageArea;

    /// <summary>Speed of its navigation agent.</summary>
    public float movementSpeed;

    /// <summary>Soldiers it releases once when it first comes into range (0: none).</summary>
    public int carryAmount;

    public void Clear() => this = default;

    /// <summary>Writes the fields as one JSON object, in declaration order.</summary>
    public readonly void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(hp), hp);
        JsonFields.WriteFloat(writer, nameof(detectSight), detectSight);
        JsonFields.WriteFloat(writer, nameof(range), range);
        JsonFields.WriteFloat(writer, nameof(fireRate), fireRate);
        writer.WriteNumber(nameof(damage), damage);
        JsonFields.WriteFloat(writer, nameof(damageArea), damageArea);
        JsonFields.WriteFloat(writer, nameof(movementSpeed), movementSpeed);
        writer.WriteNumber(nameof(carryAmount), carryAmount);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Overwrites the fields named by members of <paramref name="element"/>; other fields keep their values and
    /// unknown members are ignored. Nothing changes when a member is malformed.
    /// </summary>
    public void ApplyJson(JsonElement element)
    {
        JsonFields.RequireObject(element, nameof(UnitStats));
        var next = this;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(hp): next.hp = JsonFields.ReadInt(member); break;
                case nameof(detectSight): next.detectSight = JsonFields.ReadFloat(member); break;
                case nameof(range): next.range = JsonFields.ReadFloat(member); break;
                case nameof(fireRate): next.fireRate = JsonFields.ReadFloat(member); break;
                case nameof(damage): next.damage = JsonFields.ReadInt(member); break;
                case nameof(damageArea): next.damageArea = JsonFields.ReadFloat(member); break;
                case nameof(movementSpeed): next.movementSpeed = JsonFields.ReadFloat(member); break;
                case nameof(carryAmount): next.carryAmount = JsonFields.ReadInt(member); break;
            }
        }
        this = next;
    }
}
