using System.Text.Json;

namespace TopCover.Economy;

/// <summary>The stats of the player's machine gun.</summary>
public record struct MachineGunStats
{
    /// <summary>Shots per second.</summary>
    public float fireRate;

    /// <summary>Damage per shot.</summary>
    public int damage;

    /// <summary>Radius of the area damage of a shot.</summary>
    public float damageArea;

    /// <summary>Seconds of continuous fire after which the gun overheats.</summary>
    public float overheatTime;

    /// <summary>Seconds the gun stays unusable after overheating.</summary>
    public float cooldownTime;

    public void Clear() => this = default;

    /// <summary>Writes the fields as one JSON object, in declaration order.</summary>
    public readonly void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        JsonFields.WriteFloat(writer, nameof(fireRate), fireRate);
        writer.WriteNumber(nameof(damage), damage);
        JsonFields.WriteFloat(writer, nameof(damageArea), damageArea);
        JsonFields.WriteFloat(writer, nameof(overheatTime), overheatTime);
        JsonFields.WriteFloat(writer, nameof(cooldownTime), cooldownTime);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Overwrites the fields named by members of <paramref name="element"/>; other fields keep their values and
    /// unknown members are ignored. Nothing changes when a member is malformed.
    /// </summary>
    public void ApplyJson(JsonElement element)
    {
        JsonFields.RequireObject(element, nameof(MachineGunStats));
        var next = this;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(fireRate): next.fireRate = JsonFields.ReadFloat(member); break;
                case nameof(damage): next.damage = JsonFields.ReadInt(member); break;
                case nameof(damageArea): next.damageArea = JsonFields.ReadFloat(member); break;
                case nameof(overheatTime): next.overheatTime = JsonFields.ReadFloat(member); break;
                case nameof(cooldownTime): next.cooldownTime = JsonFields.ReadFloat(member); break;
            }
        }
        this = next;
    }
}
