/*
 * Loads the balance files and the level sequence into typed assets and refuses values that would
 * break play. Load runs the readers in a fixed order, because soldier and building types name
 * projectiles that must already be in the Ammo map. Each reader opens its file through Open,
 * rejects unknown fields, reads values within their ranges through ContentNode and BalanceReader,
 * and then checks rules that span several fields or types. The first problem throws a
 * ContentException naming file and field, so a caller gets either a complete balance or none.
 */
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Content;
using TopCover.Platform.Core;

namespace TopCover.Scenes.Content;

/// <summary>
/// Every balance asset of the game, read once from the balance files and the level sequence: projectile,
/// soldier and building types, the starting stats, the upgrade steps, the prizes and the levels in order.
/// </summary>
public sealed class GameBalance
{
    public const string BalanceFolder = "balance";
    public const string LevelsFolder = "levels";
    public const string SequenceFile = "sequence.json";
    /// <summary>
    /// Reserved: the ally's record has no name field and takes this name, and no entry of the units
    /// list may use it.
    /// </summary>
    public const string AllyTypeName = "Ally";

    /// <summary>The most steps a track may have; the upgrades screen shows a track's level as a number.</summary>
    public const int MaxUpgradeSteps = 100;

    /// <summary>The most types of a kind (projectiles, soldiers, buildings) a balance file may define.</summary>
    public const int MaxTypes = 100;

    /// <summary>The most levels the sequence may hold.</summary>
    public const int MaxLevels = 1000;

    /// <summary>The least and largest size of a building along each axis, metres.</summary>
    public static readonly StatRange BuildingSize = new("size", 0.1, 200);

    /// <summary>How far a building's muzzle may sit from its foot along each axis, metres.</summary>
    public static readonly StatRange ShootPointOffset = new("shootPoint", -200, 200);

    /// <summary>
    /// Leaves the maps empty and the assets null; Load is what fills them, so an instance is usable
    /// only once Load has returned it.
    /// </summary>
    private GameBalance(string root)
    {
        Root = root;
    }

    public string Root { get; }

    /// <summary>
    /// Keys are compared by exact characters, so "Missile" and "missile" are two types and a
    /// reference has to match in case.
    /// </summary>
    public Dictionary<string, AmmoType> Ammo { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Holds the types of the units list without the ally, which is kept in Ally. A "carries" that
    /// names the ally is therefore refused as unknown.
    /// </summary>
    public Dictionary<string, UnitType> Units { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, BuildingType> Buildings { get; } = new(StringComparer.Ordinal);

    /// <summary>The squad's soldier; its stats come from the save data.</summary>
    public UnitType Ally { get; private set; } = null!;

    public StartingStats StartingStats { get; private set; } = null!;

    public UpgradeSystem UpgradeSystem { get; private set; } = null!;

    public LevelPrizes LevelPrizes { get; private set; } = null!;

    /// <summary>
    /// In playing order; the validator pairs level i with the level file of the same name.
    /// </summary>
    public GameLevelData[] Levels { get; private set; } = [];

    /// <summary>
    /// Only combines the parts; it does not look whether the file exists.
    /// </summary>
    public string PathOf(string folder, string file) => System.IO.Path.Combine(Root, folder, file);

    /// <summary>Reads every balance file under <paramref name="contentRoot"/>; a broken file throws <see cref="ContentException"/>.</summary>
    public static GameBalance Load(string contentRoot, World world)
    {
        var balance = new GameBalance(contentRoot);
        // Has to come before the units and buildings: both look their projectile up in Ammo, and
        // with an empty map every reference would be refused as unknown.
        balance.ReadAmmo(world);
        balance.ReadUnits(world);
        balance.ReadBuildings(world);
        balance.StartingStats = ReadStartingStats(balance.Open(BalanceFolder, "starting-stats.json"), world);
        balance.UpgradeSystem = ReadUpgrades(balance.Open(BalanceFolder, "upgrades.json"), world);
        balance.LevelPrizes = ReadPrizes(balance.Open(BalanceFolder, "prizes.json"), world);
        balance.Levels = ReadSequence(balance.Open(LevelsFolder, SequenceFile), world);
        return balance;
    }

    /// <summary>
    /// Opens one file and returns its root object. A missing file is reported as a content problem
    /// like any other, so callers have one exception type to catch for it.
    /// </summary>
    private ContentNode Open(string folder, string file)
    {
        var path = PathOf(folder, file);
        if (!File.Exists(path))
            throw new ContentException(path, "(file)", "is missing");
        using var document = ContentNode.Parse(path);
        // A cloned root stays valid after its document is returned to the pool.
        return ContentNode.Load(path, document.RootElement.Clone());
    }

    private void ReadAmmo(World world)
    {
        var file = Open(BalanceFolder, "ammo.json");
        file.AllowOnly("ammo");
        foreach (var item in file.Child("ammo").Items(MaxTypes))
        {
            // Runs before the optional fields are read: a misspelt "areaFlor" would otherwise go
            // unnoticed and the projectile would quietly get the default 0.5.
            item.AllowOnly("name", "speed", "liveTime", "radius", "areaFloor", "look");
            var name = item.String("name");
            if (Ammo.ContainsKey(name))
                throw item.Child("name").Error($"\"{name}\" is defined twice");
            // Speed and liveTime are required and their two numbers are bounds. Radius and
            // areaFloor are optional, with the default first: a projectile without them gets 0.15
            // and 0.5, and without a look it gets "bullet".
            Ammo[name] = new AmmoType(
                name,
                item.Float("speed", 0.1f, 1000f),
                item.Float("liveTime", 0.05f, 60f),
                item.Float("radius", 0.15f, 0.01f, 5f),
                item.Float("areaFloor", 0.5f, 0f, 1f),
                item.TryChild("look", out var look) ? look.AsString() : "bullet");
        }
        // Only after the whole list is read, since the player's projectiles may stand anywhere in
        // it.
        RequirePlayerAmmo(file);
    }

    /// <summary>
    /// These names come from the code rather than from another content file, so no reference check
    /// would notice that one is gone.
    /// </summary>
    private void RequirePlayerAmmo(ContentNode file)
    {
        foreach (var name in new[] { Templates.PlayerAmmo.MachineGun, Templates.PlayerAmmo.Missile })
        {
            if (!Ammo.ContainsKey(name))
                throw file.Child("ammo").Error($"must define \"{name}\", the player's projectile");
        }
    }

    private void ReadUnits(World world)
    {
        var file = Open(BalanceFolder, "units.json");
        file.AllowOnly("ally", "units");
        // Without stats the record may hold neither "name", "stats" nor "carries": AllowOnly in
        // ReadUnitType refuses them.
        Ally = ReadUnitType(file.Child("ally"), AllyTypeName, world, withStats: false);
        foreach (var item in file.Child("units").Items(MaxTypes))
        {
            // Read here, ahead of the other fields, because the duplicate check and the messages
            // about this type need it.
            var name = item.String("name");
            if (Units.ContainsKey(name) || name == AllyTypeName)
                throw item.Child("name").Error($"\"{name}\" is defined twice or is reserved");
            Units[name] = ReadUnitType(item, name, world, withStats: true);
        }
        // A second pass, because a type may carry one defined further down the list; checked
        // during the first pass, such a reference would look unknown.
        foreach (var (name, type) in Units)
        {
            if (type.Carries != null && !Units.ContainsKey(type.Carries))
                throw new ContentException(PathOf(BalanceFolder, "units.json"), $"units[{name}].carries", $"names the unknown unit type \"{type.Carries}\"");
        }
        // Must follow the check above: the walk looks each carried name up directly, and an
        // unknown one would end in a KeyNotFoundException instead of a content problem.
        RefuseCarrierLoops();
    }

    // The carried type's template is built with the carrier's, so a carrier that carries itself, directly or
    // through other types, would build templates without end.
    private void RefuseCarrierLoops()
    {
        // The types visited from one starting type, in order. The walk stops at a type that
        // carries nothing or at one already listed, so it ends after at most as many steps as
        // there are types. With A carrying B and B carrying A, the walk from A lists A, B and
        // comes back to A, which is refused. With C carrying A, the walk from C also stops at A,
        // but A is not C, so C is not blamed.
        var chain = new List<string>();
        foreach (var name in Units.Keys)
        {
            chain.Clear();
            var current = name;
            while (current != null && !chain.Contains(current))
            {
                chain.Add(current);
                current = Units[current].Carries;
            }
            // Only the type the chain returns to is in the loop; a type that merely leads into it is fine.
            if (current == name)
                throw new ContentException(PathOf(BalanceFolder, "units.json"), $"units[{name}].carries",
                    $"leads back to \"{name}\" ({string.Join(" → ", chain)} → {name}); a carrier cannot carry itself, not even through other types");
        }
    }

    /// <summary>
    /// Shared by the ally and the units list. The projectiles must be loaded already; the carried
    /// type is only noted by name here, and ReadUnits checks it once all types are known.
    /// </summary>
    private UnitType ReadUnitType(ContentNode item, string name, World world, bool withStats)
    {
        if (withStats)
            item.AllowOnly("name", "model", "ammo", "carries", "disableCollisionsInDeath", "radius", "height", "stats");
        else
            item.AllowOnly("model", "ammo", "radius", "height", "disableCollisionsInDeath");
        // Required even for a type that deals no damage; only buildings may leave the projectile
        // out.
        var ammoNode = item.Child("ammo");
        var ammo = ammoNode.AsString();
        if (!Ammo.ContainsKey(ammo))
            throw ammoNode.Error($"names the unknown projectile \"{ammo}\"");
        // The ally gets all-zero stats here, so the damage and carryAmount checks below do not
        // apply to it.
        var stats = withStats ? BalanceReader.UnitStats(item.Child("stats")) : default;
        var asset = DataAsset.Create<Unit>(name, world, unit => unit.unitStats = stats);
        string? carries = item.TryChild("carries", out var carriesNode) ? carriesNode.AsString() : null;
        var modelName = item.TryChild("model", out var model) ? model.AsString() : "soldier";
        // One-sided: a type that names "carries" with a carryAmount of 0 is accepted.
        if (stats.carryAmount > 0 && carries == null)
            throw item.Child("stats").Error("carries troops (carryAmount above 0) but the type has no \"carries\"");
        // A soldier with damage fires at its fire rate; at 0 it would aim for ever and never shoot.
        // A soldier that shoots or drops troops does so once its enemy is in range; with no range it never would.
        if (withStats && (stats.damage > 0 || stats.carryAmount > 0) && stats.range <= 0f)
            throw FieldError(item.Child("stats"), "range", $"must be above 0 (and at most {Show(BalanceReader.RangeOf(BalanceReader.UnitStatsRanges, "range").Max)}) for a soldier that fires or carries troops; it would never find its enemy in range");
        // Damage 0 skips the check, so a type that never fires may leave its fire rate at 0. The
        // ally always skips it, as its damage here is 0.
        if (withStats && stats.damage > 0 && stats.fireRate <= 0f)
            throw FieldError(item.Child("stats"), "fireRate", $"must be above 0 (and at most {Show(BalanceReader.RangeOf(BalanceReader.UnitStatsRanges, "fireRate").Max)}) for a soldier with damage {stats.damage}; give damage 0 to a type that never fires");
        // The default for disableCollisionsInDeath follows the model: true when the model is
        // "soldier" or left out, false for any other model, and a value in the file overrides
        // both.
        return new UnitType(
            name,
            asset,
            modelName,
            ammo,
            carries,
            // A fallen soldier is stepped over; a wrecked vehicle is something to walk around.
            item.Bool("disableCollisionsInDeath", modelName == "soldier"),
            item.Float("radius", 0.4f, 0.1f, 5f),
            item.Float("height", 1.8f, 0.2f, 10f));
    }

    private void ReadBuildings(World world)
    {
        var file = Open(BalanceFolder, "buildings.json");
        file.AllowOnly("buildings");
        foreach (var item in file.Child("buildings").Items(MaxTypes))
        {
            item.AllowOnly("name", "model", "ammo", "size", "shootPoint", "blastFloor", "stats");
            var name = item.String("name");
            if (Buildings.ContainsKey(name))
                throw item.Child("name").Error($"\"{name}\" is defined twice");
            // Read before the projectile, because fireDamage decides whether "ammo" may be left
            // out.
            var stats = BalanceReader.BuildingStats(item.Child("stats"));
            string? ammo = null;
            // A projectile that is named must exist even if the building never fires; one that is
            // absent is a problem only when fireDamage is above 0.
            if (item.TryChild("ammo", out var ammoNode))
            {
                ammo = ammoNode.AsString();
                if (!Ammo.ContainsKey(ammo))
                    throw ammoNode.Error($"names the unknown projectile \"{ammo}\"");
            }
            else if (stats.fireDamage > 0)
            {
                throw item.Error("fires (fireDamage above 0) but has no \"ammo\"");
            }
            // Fire rate and range matter only with fireDamage above 0; a building that does not
            // fire may have both at 0.
            if (stats.fireDamage > 0 && stats.fireRate <= 0f)
                throw FieldError(item.Child("stats"), "fireRate", $"must be above 0 (and at most {Show(BalanceReader.RangeOf(BalanceReader.BuildingStatsRanges, "fireRate").Max)}) for a building with fireDamage {stats.fireDamage}; give fireDamage 0 to a building that never fires");
            if (stats.fireDamage > 0 && stats.range <= 0f)
                throw FieldError(item.Child("stats"), "range", $"must be above 0 (and at most {Show(BalanceReader.RangeOf(BalanceReader.BuildingStatsRanges, "range").Max)}) for a building with fireDamage {stats.fireDamage}; it would never find a target");
            // Kept in a local because the default muzzle depends on it: a size of [4, 10, 4]
            // without a shootPoint puts the muzzle at (0, 8, 0), centred at four fifths of the
            // height. A shootPoint in the file is checked against its offset range, not against
            // this size.
            var size = item.Child("size").AsVector3(BuildingSize);
            Buildings[name] = new BuildingType(
                DataAsset.Create<Building>(name, world, building => building.buildingStats = stats),
                item.TryChild("model", out var model) ? model.AsString() : "tower",
                ammo,
                size,
                item.TryChild("shootPoint", out var shootPoint) ? shootPoint.AsVector3(ShootPointOffset) : new System.Numerics.Vector3(0f, size.Y * 0.8f, 0f),
                item.Float("blastFloor", 0.3f, 0f, 1f));
        }
    }

    private static StartingStats ReadStartingStats(ContentNode file, World world)
    {
        file.AllowOnly("startingMoney", "startingTroopStats", "startingMachineGunStats", "startingMissileStats");
        // Required, and held to the same range as upgrade prices and level prizes.
        var money = file.Int("startingMoney", (int)BalanceReader.MoneyRange.Min, (int)BalanceReader.MoneyRange.Max);
        var troops = BalanceReader.TroopStats(file.Child("startingTroopStats"));
        var machineGun = BalanceReader.MachineGunStats(file.Child("startingMachineGunStats"));
        var missile = BalanceReader.MissileStats(file.Child("startingMissileStats"));
        // All values are read before the asset is created, so a broken field throws without
        // leaving a half-filled StartingStats behind.
        return DataAsset.Create<StartingStats>("StartingStats", world, stats =>
        {
            stats.startingMoney = money;
            stats.startingTroopStats = troops;
            stats.startingMachineGunStats = machineGun;
            stats.startingMissileStats = missile;
        });
    }

    /// <summary>
    /// Builds the three upgrade tracks, keeping the steps in file order. Rules across steps are not
    /// checked here; the validator hands the finished balance to UpgradeChecks.
    /// </summary>
    private static UpgradeSystem ReadUpgrades(ContentNode file, World world)
    {
        file.AllowOnly("troopsUpgrades", "machineGunUpgrades", "missileUpgrades");
        var troops = new List<UpgradeSystem.TroopsUpgrade>();
        // A track left out of the file is read as one with no steps, unlike the prizes and levels,
        // whose lists must be present.
        foreach (var item in file.Items("troopsUpgrades", MaxUpgradeSteps))
        {
            item.AllowOnly("price", "troopStats");
            troops.Add(new UpgradeSystem.TroopsUpgrade { price = Price(item), troopStats = BalanceReader.TroopStats(item.Child("troopStats"), asStep: true) });
        }
        var machineGun = new List<UpgradeSystem.MachineGunUpgrade>();
        foreach (var item in file.Items("machineGunUpgrades", MaxUpgradeSteps))
        {
            item.AllowOnly("price", "machineGunStats");
            machineGun.Add(new UpgradeSystem.MachineGunUpgrade { price = Price(item), machineGunStats = BalanceReader.MachineGunStats(item.Child("machineGunStats"), asStep: true) });
        }
        var missile = new List<UpgradeSystem.MissileUpgrade>();
        foreach (var item in file.Items("missileUpgrades", MaxUpgradeSteps))
        {
            item.AllowOnly("price", "missileStats");
            missile.Add(new UpgradeSystem.MissileUpgrade { price = Price(item), missileStats = BalanceReader.MissileStats(item.Child("missileStats"), asStep: true) });
        }
        return DataAsset.Create<UpgradeSystem>("UpgradeSystem", world, upgrades =>
        {
            upgrades.troopsUpgrades = troops;
            upgrades.machineGunUpgrades = machineGun;
            upgrades.missileUpgrades = missile;
        });
    }

    /// <summary>
    /// Every step has to state its price; there is no default, so a forgotten price cannot turn
    /// into a free upgrade.
    /// </summary>
    private static int Price(ContentNode step) => step.Int("price", (int)BalanceReader.MoneyRange.Min, (int)BalanceReader.MoneyRange.Max);

    private static string Show(double value) => StatRange.Show(value);

    // The field may be left out (it is then 0), so the problem is placed by name rather than by its value.
    private static ContentException FieldError(ContentNode record, string field, string problem) =>
        new(record.File, record.Path + "." + field, problem);

    /// <summary>
    /// Prizes are plain whole numbers in file order. Their count is not compared with the levels
    /// here, and an empty list passes; ContentValidator reports it when there are fewer prizes than
    /// levels.
    /// </summary>
    private static LevelPrizes ReadPrizes(ContentNode file, World world)
    {
        file.AllowOnly("prizes");
        var prizes = new List<int>();
        foreach (var item in file.Child("prizes").Items(MaxLevels))
            prizes.Add(item.AsInt((int)BalanceReader.MoneyRange.Min, (int)BalanceReader.MoneyRange.Max));
        return DataAsset.Create<LevelPrizes>("LevelPrizes", world, asset => asset.prizes = prizes);
    }

    /// <summary>
    /// Reads names and terrains only. Whether a level's own file exists is not checked here;
    /// ContentValidator does that when it reads the levels.
    /// </summary>
    private static GameLevelData[] ReadSequence(ContentNode file, World world)
    {
        file.AllowOnly("levels");
        var items = file.Child("levels").Items(MaxLevels);
        // An empty list is refused here, so a loaded balance has at least one level.
        if (items.Length == 0)
            throw file.Child("levels").Error("must name at least one level");
        var levels = new GameLevelData[items.Length];
        // Level names also form the file names the validator opens, so a repeated name would put
        // the same level in the sequence twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < items.Length; i++)
        {
            items[i].AllowOnly("name", "terrain");
            var name = items[i].String("name");
            if (!seen.Add(name))
                throw items[i].Child("name").Error($"\"{name}\" is in the sequence twice");
            // Required and matched in exact case. Declared inside the loop, so each level's
            // initializer captures its own terrain rather than one shared variable.
            var terrain = items[i].Child("terrain").AsEnum<LevelManager.TerrainType>();
            levels[i] = DataAsset.Create<GameLevelData>(name, world, level => level.terrainType = terrain);
        }
        return levels;
    }
}
