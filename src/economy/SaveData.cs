using System.Text.Json;

namespace TopCover.Economy;

/// <summary>
/// The player's progression: money, the level of each upgrade track and the resulting stats. One object is
/// shared by every part of the game; each change is followed by writing its file.
/// </summary>
public sealed class SaveData : ScriptableObjectWithSave
{
    public int money;
    public int troopsLevel;
    public TroopStats troopStats;
    public int machineGunLevel;
    public MachineGunStats machineGunStats;
    public int missileLevel;
    public MissileStats missileStats;

    /// <summary>No money, every track at level 1, every stat zero; <see cref="ScriptableObjectWithSave.useSaveSystem"/> is kept.</summary>
    public override void Erase()
    {
        base.Erase();
        money = 0;
        troopsLevel = 1;
        troopStats.Clear();
        machineGunLevel = 1;
        machineGunStats.Clear();
        missileLevel = 1;
        missileStats.Clear();
    }

    protected override void WriteSavedFields(Utf8JsonWriter writer)
    {
        writer.WriteNumber(nameof(money), money);
        writer.WriteNumber(nameof(troopsLevel), troopsLevel);
        writer.WritePropertyName(nameof(troopStats));
        troopStats.WriteJson(writer);
        writer.WriteNumber(nameof(machineGunLevel), machineGunLevel);
        writer.WritePropertyName(nameof(machineGunStats));
        machineGunStats.WriteJson(writer);
        writer.WriteNumber(nameof(missileLevel), missileLevel);
        writer.WritePropertyName(nameof(missileStats));
        missileStats.WriteJson(writer);
    }

    protected override void ApplySavedFields(JsonElement element)
    {
        var nextMoney = money;
        var nextTroopsLevel = troopsLevel;
        var nextTroopStats = troopStats;
        var nextMachineGunLevel = machineGunLevel;
        var nextMachineGunStats = machineGunStats;
        var nextMissileLevel = missileLevel;
        var nextMissileStats = missileStats;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(money): nextMoney = JsonFields.ReadInt(member); break;
                case nameof(troopsLevel): nextTroopsLevel = JsonFields.ReadInt(member); break;
                case nameof(troopStats): nextTroopStats.ApplyJson(member.Value); break;
                case nameof(machineGunLevel): nextMachineGunLevel = JsonFields.ReadInt(member); break;
                case nameof(machineGunStats): nextMachineGunStats.ApplyJson(member.Value); break;
                case nameof(missileLevel): nextMissileLevel = JsonFields.ReadInt(member); break;
                case nameof(missileStats): nextMissileStats.ApplyJson(member.Value); break;
            }
        }
        money = nextMoney;
        troopsLevel = nextTroopsLevel;
        troopStats = nextTroopStats;
        machineGunLevel = nextMachineGunLevel;
        machineGunStats = nextMachineGunStats;
        missileLevel = nextMissileLevel;
        missileStats = nextMissileStats;
    }
}
