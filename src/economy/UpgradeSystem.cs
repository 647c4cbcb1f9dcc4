using System.Text.Json;
using TopCover.Platform.Assets;

namespace TopCover.Economy;

/// <summary>
/// The upgrade steps of the three tracks. Entry i of a list is the step from track level i + 1 to level i + 2,
/// so a track with n entries reaches its maximum at level n + 1.
/// </summary>
public sealed class UpgradeSystem : DataAsset
{
    public List<TroopsUpgrade> troopsUpgrades = [];
    public List<MachineGunUpgrade> machineGunUpgrades = [];
    public List<MissileUpgrade> missileUpgrades = [];

    /// <summary>
    /// One troops step: its price and the amounts it adds. Only <c>numberOfUnits</c>, <c>hp</c>, <c>damage</c>,
    /// <c>damageArea</c>, <c>fireRate</c> and <c>range</c> take effect.
    /// </summary>
    public sealed class TroopsUpgrade : IJsonFields
    {
        public int price;
        public TroopStats troopStats;

        public void WriteJson(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(price), price);
            writer.WritePropertyName(nameof(troopStats));
            troopStats.WriteJson(writer);
            writer.WriteEndObject();
        }

        public void ApplyJson(JsonElement element)
        {
            JsonFields.RequireObject(element, nameof(TroopsUpgrade));
            var nextPrice = price;
            var nextStats = troopStats;
            foreach (var member in element.EnumerateObject())
            {
                switch (member.Name)
                {
                    case nameof(price): nextPrice = JsonFields.ReadInt(member); break;
                    case nameof(troopStats): nextStats.ApplyJson(member.Value); break;
                }
            }
            price = nextPrice;
            troopStats = nextStats;
        }
    }

    /// <summary>One machine-gun step: its price and the amounts it adds; its cooldown is subtracted.</summary>
    public sealed class MachineGunUpgrade : IJsonFields
    {
        public int price;
        public MachineGunStats machineGunStats;

        public void WriteJson(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(price), price);
            writer.WritePropertyName(nameof(machineGunStats));
            machineGunStats.WriteJson(writer);
            writer.WriteEndObject();
        }

        public void ApplyJson(JsonElement element)
        {
            JsonFields.RequireObject(element, nameof(MachineGunUpgrade));
            var nextPrice = price;
            var nextStats = machineGunStats;
            foreach (var member in element.EnumerateObject())
            {
                switch (member.Name)
                {
                    case nameof(price): nextPrice = JsonFields.ReadInt(member); break;
                    case nameof(machineGunStats): nextStats.ApplyJson(member.Value); break;
                }
            }
            price = nextPrice;
            machineGunStats = nextStats;
        }
    }

    /// <summary>One missile step: its price and the amounts it adds; its cooldown is subtracted.</summary>
    public sealed class MissileUpgrade : IJsonFields
    {
        public int price;
        public MissileStats missileStats;

        public void WriteJson(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(price), price);
            writer.WritePropertyName(nameof(missileStats));
            missileStats.WriteJson(writer);
            writer.WriteEndObject();
        }

        public void ApplyJson(JsonElement element)
        {
            JsonFields.RequireObject(element, nameof(MissileUpgrade));
            var nextPrice = price;
            var nextStats = missileStats;
            foreach (var member in element.EnumerateObject())
            {
                switch (member.Name)
                {
                    case nameof(price): nextPrice = JsonFields.ReadInt(member); break;
                    case nameof(missileStats): nextStats.ApplyJson(member.Value); break;
                }
            }
            price = nextPrice;
            missileStats = nextStats;
        }
    }
}
