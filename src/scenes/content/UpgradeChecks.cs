/*
 * Adds each upgrade track up from the starting stats and reports where a stat leaves its usable
 * range. Check reads the already loaded balance, tests the stats no upgrade touches, then runs
 * CheckTrack once per track with a list of Stat entries that say where a stat lives and how a step
 * changes it. CheckTrack tests starts, prices and running totals in that order. Findings are
 * appended to the caller's list instead of thrown, so one pass can report faults in several
 * tracks. The upper limits come from the ranges BalanceReader holds for the starting stats.
 */
using System.Globalization;

namespace TopCover.Scenes.Content;

/// <summary>
/// The starting stats and the three upgrade tracks: every track has steps, its prices are above 0 and never
/// fall, and no step, added up from the starting stats, takes a stat to a value the game cannot use (a lock after
/// overheating that lasts no time, soldiers without hit points, a squad of nobody).
/// </summary>
internal static class UpgradeChecks
{
    public static void Check(GameBalance balance, List<ContentValidator.Problem> problems)
    {
        // Both paths only label the problems; the values themselves come from the balance object.
        var startFile = balance.PathOf(GameBalance.BalanceFolder, "starting-stats.json");
        var file = balance.PathOf(GameBalance.BalanceFolder, "upgrades.json");
        var start = balance.StartingStats;
        var upgrades = balance.UpgradeSystem;
        var troops = start.startingTroopStats;
        var unit = troops.unitStats;
        var machineGun = start.startingMachineGunStats;
        var missile = start.startingMissileStats;

        // What only the starting stats set: upgrades never change them.
        CheckStart(startFile, "startingTroopStats.unitStats.detectSight", unit.detectSight, problems);
        CheckStart(startFile, "startingTroopStats.unitStats.movementSpeed", unit.movementSpeed, problems);
        // Compared with 0 directly, since Usable only knows lower bounds and would let a positive
        // amount through.
        if (unit.carryAmount != 0)
            problems.Add(new(startFile, "startingTroopStats.unitStats.carryAmount", $"must be 0, not {unit.carryAmount}; the squad's soldiers carry no one"));

        // Each entry pairs the step's field path, used when a step is at fault, with the starting
        // field's path, used for a bad start and to look up the maximum. Only the damage area may
        // be zero.
        CheckTrack(file, startFile, "troopsUpgrades", "the troops'", upgrades.troopsUpgrades, step => step.price, problems,
            new("troopStats.numberOfUnits", "startingTroopStats.numberOfUnits", troops.numberOfUnits, step => step.troopStats.numberOfUnits),
            new("troopStats.unitStats.hp", "startingTroopStats.unitStats.hp", unit.hp, step => step.troopStats.unitStats.hp),
            new("troopStats.unitStats.damage", "startingTroopStats.unitStats.damage", unit.damage, step => step.troopStats.unitStats.damage),
            new("troopStats.unitStats.damageArea", "startingTroopStats.unitStats.damageArea", unit.damageArea, step => step.troopStats.unitStats.damageArea, MayBeZero: true),
            new("troopStats.unitStats.fireRate", "startingTroopStats.unitStats.fireRate", unit.fireRate, step => step.troopStats.unitStats.fireRate),
            new("troopStats.unitStats.range", "startingTroopStats.unitStats.range", unit.range, step => step.troopStats.unitStats.range));
        // The cooldown amount is negated because a step's positive amount shortens it: a start of
        // 3 with steps of 1, 1 and 1 runs 2, 1, 0, and the third step is reported.
        CheckTrack(file, startFile, "machineGunUpgrades", "the machine gun's", upgrades.machineGunUpgrades, step => step.price, problems,
            new("machineGunStats.fireRate", "startingMachineGunStats.fireRate", machineGun.fireRate, step => step.machineGunStats.fireRate),
            new("machineGunStats.damage", "startingMachineGunStats.damage", machineGun.damage, step => step.machineGunStats.damage),
            new("machineGunStats.damageArea", "startingMachineGunStats.damageArea", machineGun.damageArea, step => step.machineGunStats.damageArea, MayBeZero: true),
            new("machineGunStats.overheatTime", "startingMachineGunStats.overheatTime", machineGun.overheatTime, step => step.machineGunStats.overheatTime),
            new("machineGunStats.cooldownTime", "startingMachineGunStats.cooldownTime", machineGun.cooldownTime, step => -step.machineGunStats.cooldownTime));
        CheckTrack(file, startFile, "missileUpgrades", "the missile's", upgrades.missileUpgrades, step => step.price, problems,
            new("missileStats.damage", "startingMissileStats.damage", missile.damage, step => step.missileStats.damage),
            new("missileStats.damageArea", "startingMissileStats.damageArea", missile.damageArea, step => step.missileStats.damageArea, MayBeZero: true),
            new("missileStats.cooldownTime", "startingMissileStats.cooldownTime", missile.cooldownTime, step => -step.missileStats.cooldownTime));
    }

    /// <summary>One upgradable stat: where a step and the starting stats hold it, its start, and what a step does to it (a subtracted amount is negative).</summary>
    private sealed record Stat<TStep>(string StepField, string StartField, float Start, Func<TStep, float> Change, bool MayBeZero = false)
    {
        /// <summary>The most the stat may reach, from the range of the starting stats' field.</summary>
        public double Max { get; } = MaxOf(StartField);
    }

    /// <summary>
    /// Runs while a Stat is being built, so a wrong path fails before CheckTrack starts.
    /// </summary>
    private static double MaxOf(string startField)
    {
        // Splits at the first dot only: "startingTroopStats.unitStats.hp" gives the record
        // "startingTroopStats" and the field "unitStats.hp". A path without a dot throws.
        var dot = startField.IndexOf('.', StringComparison.Ordinal);
        var (record, field) = (startField[..dot], startField[(dot + 1)..]);
        // Any other record name falls through to the missile ranges, so a new starting record
        // needs its own arm here.
        var ranges = record switch
        {
            "startingTroopStats" => BalanceReader.TroopStatsRanges,
            "startingMachineGunStats" => BalanceReader.MachineGunStatsRanges,
            _ => BalanceReader.MissileStatsRanges,
        };
        return BalanceReader.RangeOf(ranges, field).Max;
    }

    /// <summary>
    /// The order of the steps matters: prices are compared with the step before, and stats add up
    /// from the first step on.
    /// </summary>
    private static void CheckTrack<TStep>(string file, string startFile, string track, string owner, List<TStep> steps, Func<TStep, int> price, List<ContentValidator.Problem> problems, params Stat<TStep>[] stats)
    {
        // Comes before the test for an empty track, so a bad start is reported even when there are
        // no steps.
        foreach (var stat in stats)
        {
            if (!Usable(stat.Start, stat.MayBeZero))
                problems.Add(new(startFile, stat.StartField, $"is {Show(stat.Start)}; it {StartRule(stat.MayBeZero)}"));
        }
        if (steps.Count == 0)
        {
            problems.Add(new(file, track, "has no steps; the upgrades screen would show the track at its maximum from the start"));
            return;
        }
        for (var i = 0; i < steps.Count; i++)
        {
            // A price of 0 or less gets only the first message. Equal neighbours pass: 100, 100,
            // 150 is accepted, while 100, 80 is reported at the second step.
            var cost = price(steps[i]);
            if (cost <= 0)
                problems.Add(new(file, $"{track}[{i}].price", $"is {cost}; a step must cost more than 0"));
            else if (i > 0 && cost < price(steps[i - 1]))
                problems.Add(new(file, $"{track}[{i}].price", $"is {cost}, lower than the step before it ({price(steps[i - 1])}); prices must rise along a track"));
        }
        foreach (var stat in stats)
        {
            // The start was already reported above; adding steps to it would blame them for the
            // same fault.
            if (!Usable(stat.Start, stat.MayBeZero))
                continue;
            // After step i this holds the start plus the changes of steps 0 to i. From 10, changes
            // of +5 and -20 give 15 and then -5, so the problem names step 1.
            var value = stat.Start;
            for (var i = 0; i < steps.Count; i++)
            {
                value += stat.Change(steps[i]);
                // Going over the maximum also ends the walk, so a stat yields at most one problem
                // per track, at the first step that breaks a limit.
                if (value > stat.Max)
                {
                    problems.Add(new(file, $"{track}[{i}].{stat.StepField}", $"takes {owner} {Name(stat.StepField)} to {Show(value)} (it starts at {Show(stat.Start)}); it must stay at most {StatRange.Show(stat.Max)}"));
                    break;
                }
                if (Usable(value, stat.MayBeZero))
                    continue;
                problems.Add(new(file, $"{track}[{i}].{stat.StepField}", $"takes {owner} {Name(stat.StepField)} to {Show(value)} (it starts at {Show(stat.Start)}); it {Rule(stat.MayBeZero)}"));
                // The steps after it only carry the same fault on.
                break;
            }
        }
    }

    private static void CheckStart(string file, string field, float value, List<ContentValidator.Problem> problems)
    {
        if (!Usable(value, mayBeZero: false))
            problems.Add(new(file, field, $"is {Show(value)}; it {StartRule(mayBeZero: false)}"));
    }

    // NOTE: sums of decimal steps in floats land a hair off 0, which still means 0.
    private static bool Usable(float value, bool mayBeZero) => mayBeZero ? value > -1e-4f : value > 1e-4f;

    private static string Rule(bool mayBeZero) => mayBeZero ? "must not fall below 0" : "must stay above 0";

    private static string StartRule(bool mayBeZero) => mayBeZero ? "must not be below 0" : "must be above 0";

    /// <summary>
    /// Keeps what follows the last dot, "hp" from "troopStats.unitStats.hp"; a path without a dot
    /// comes back whole.
    /// </summary>
    private static string Name(string field) => field[(field.LastIndexOf('.') + 1)..];

    /// <summary>
    /// Shares the 1e-4 cut-off with Usable, so a rounding leftover such as -0.00003 reads as a
    /// plain 0 without a minus sign.
    /// </summary>
    private static string Show(float value) => System.Math.Abs(value) < 1e-4f ? "0" : value.ToString("0.###", CultureInfo.InvariantCulture);
}
