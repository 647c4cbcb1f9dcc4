/*
 * Holds the record that the inherited load and save code moves to and from JSON, and judges
 * whether its values can be played. A load applies the members onto the fields and runs the four
 * group checks against Rules; when a damaged record is kept, RepairUnplayable resets just the
 * groups that fail. A save runs the same checks to tell whether the state in memory is good. The
 * checks take an optional list, so the same methods serve for reporting problems and for a plain
 * yes or no.
 */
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

    /// <summary>What a loaded record is checked against; not saved. Set it before the asset is enabled.</summary>
    public SaveDataRules Rules { get; set; } = SaveDataRules.None;

    /// <summary>No money, every track at level 1, every stat zero; <see cref="ScriptableObjectWithSave.useSaveSystem"/> is kept.</summary>
    public override void Erase()
    {
        base.Erase();
        money = 0;
        // Levels start at 1 because Level refuses 0. The zeroed stats do not pass the checks (a
        // fire rate of 0 fails Positive), so an erased record counts as unplayable until a file or
        // the starting stats fill it.
        troopsLevel = 1;
        troopStats.Clear();
        machineGunLevel = 1;
        machineGunStats.Clear();
        missileLevel = 1;
        missileStats.Clear();
    }

    /// <summary>
    /// The base class has already opened the object and closes it afterwards. Member names come
    /// from the field names, so renaming a field changes the format: an older file would then show
    /// one member missing and one that names no field.
    /// </summary>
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
        // Values are read into locals first, since a malformed member makes the readers throw
        // partway through and the fields must then stay as they were. Starting from the current
        // values lets an absent member keep what it had.
        var nextMoney = money;
        var nextTroopsLevel = troopsLevel;
        var nextTroopStats = troopStats;
        var nextMachineGunLevel = machineGunLevel;
        var nextMachineGunStats = machineGunStats;
        var nextMissileLevel = missileLevel;
        var nextMissileStats = missileStats;
        foreach (var member in element.EnumerateObject())
        {
            // A name with no case is passed over, which includes useSaveSystem, read by the base
            // class. When a number appears twice the last one counts: money 5 followed by money 7
            // leaves 7.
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
        // Only plain assignments follow, so the record changes as a whole or not at all.
        money = nextMoney;
        troopsLevel = nextTroopsLevel;
        troopStats = nextTroopStats;
        machineGunLevel = nextMachineGunLevel;
        machineGunStats = nextMachineGunStats;
        missileLevel = nextMissileLevel;
        missileStats = nextMissileStats;
    }

    protected override void CheckPlayable(List<string> problems)
    {
        CheckMoney(problems);
        CheckTroops(problems);
        CheckMachineGun(problems);
        CheckMissile(problems);
    }

    /// <summary>
    /// A group that fails is replaced whole, level together with stats, so that the two keep
    /// matching. With 4 missile upgrades and a saved missileLevel of 9, the missile returns to
    /// level 1 with the starting stats, while the groups that pass keep their values.
    /// </summary>
    protected override bool RepairUnplayable(List<string> repaired)
    {
        var starting = Rules.StartingStats;
        if (starting == null)
            return false;
        if (!CheckMoney(null))
        {
            // The money check refuses negatives, so a starting value of -50 becomes 0 here.
            money = System.Math.Max(0, starting.startingMoney);
            repaired.Add("the money");
        }
        if (!CheckTroops(null))
        {
            troopsLevel = 1;
            troopStats = starting.startingTroopStats;
            repaired.Add("the troops");
        }
        if (!CheckMachineGun(null))
        {
            machineGunLevel = 1;
            machineGunStats = starting.startingMachineGunStats;
            repaired.Add("the machine gun");
        }
        if (!CheckMissile(null))
        {
            missileLevel = 1;
            missileStats = starting.startingMissileStats;
            repaired.Add("the missile");
        }
        // True even when the list stays empty, which means that no group failed.
        return true;
    }

    private bool CheckMoney(List<string>? problems)
    {
        if (money >= 0)
            return true;
        problems?.Add($"money is {money}, below 0");
        return false;
    }

    private bool CheckTroops(List<string>? problems)
    {
        var unit = troopStats.unitStats;
        // Results are joined with &= rather than &&, so the later checks still run after a failure
        // and one load reports all the bad values together.
        var ok = Level(problems, nameof(troopsLevel), troopsLevel, Rules.TroopsTop);
        ok &= AtLeast(problems, "troopStats.numberOfUnits", troopStats.numberOfUnits, 1);
        ok &= AtLeast(problems, "troopStats.unitStats.hp", unit.hp, 1);
        ok &= Positive(problems, "troopStats.unitStats.detectSight", unit.detectSight);
        ok &= Positive(problems, "troopStats.unitStats.range", unit.range);
        ok &= Positive(problems, "troopStats.unitStats.fireRate", unit.fireRate);
        ok &= NotNegative(problems, "troopStats.unitStats.damageArea", unit.damageArea);
        ok &= Positive(problems, "troopStats.unitStats.movementSpeed", unit.movementSpeed);
        return ok;
    }

    private bool CheckMachineGun(List<string>? problems)
    {
        var ok = Level(problems, nameof(machineGunLevel), machineGunLevel, Rules.MachineGunTop);
        ok &= Positive(problems, "machineGunStats.fireRate", machineGunStats.fireRate);
        ok &= NotNegative(problems, "machineGunStats.damageArea", machineGunStats.damageArea);
        ok &= Positive(problems, "machineGunStats.overheatTime", machineGunStats.overheatTime);
        ok &= NotNegative(problems, "machineGunStats.cooldownTime", machineGunStats.cooldownTime);
        return ok;
    }

    private bool CheckMissile(List<string>? problems)
    {
        var ok = Level(problems, nameof(missileLevel), missileLevel, Rules.MissileTop);
        ok &= NotNegative(problems, "missileStats.damageArea", missileStats.damageArea);
        ok &= NotNegative(problems, "missileStats.cooldownTime", missileStats.cooldownTime);
        return ok;
    }

    private static bool Level(List<string>? problems, string name, int level, int top)
    {
        // A table of n upgrades gives a top of n + 1, so 4 upgrades allow levels 1 to 5. Without
        // tables the top is int.MaxValue and only the lower bound can fail, which is why the
        // message then names no range.
        if (level >= 1 && level <= top)
            return true;
        problems?.Add(top == int.MaxValue ? $"{name} is {level}, below 1" : $"{name} is {level}, outside 1 to {top}");
        return false;
    }

    private static bool AtLeast(List<string>? problems, string name, int value, int least)
    {
        if (value >= least)
            return true;
        problems?.Add($"{name} is {value}, below {least}");
        return false;
    }

    // Rates, sights, speeds and the overheat time divide or bound the game's clocks: 0 would stop a battle.
    private static bool Positive(List<string>? problems, string name, float value)
    {
        // IsFinite is needed for positive infinity, which would pass the comparison; NaN fails
        // either way.
        if (float.IsFinite(value) && value > 0f)
            return true;
        problems?.Add($"{name} is {value}, not a positive number");
        return false;
    }

    // Areas and cooldowns may be 0 (no blast, no wait) but never negative.
    private static bool NotNegative(List<string>? problems, string name, float value)
    {
        if (float.IsFinite(value) && value >= 0f)
            return true;
        problems?.Add($"{name} is {value}, below 0");
        return false;
    }
}
