/*
 * Checks that ContentValidator accepts sound content and reports a broken file with its name,
 * field and reason. SmallContent writes a set of three levels that passes as it stands, a test
 * changes one thing in it, and Validate runs over the folder with a TestWorld. Rows find their
 * place by exact text, so the wording, spacing and line breaks of the files in SmallContent are
 * part of the tests. Each broken row expects a single problem, so its change must not set off a
 * second finding elsewhere.
 */
using TopCover.Platform.Content;
using TopCover.Scenes.Content;
using TopCover.Tests.Support;

namespace TopCover.Tests.Scenes;

/// <summary>
/// No state is shared between the tests: those that change files make their own copy and world. The
/// using declarations release them in reverse order, the world before the folder.
/// </summary>
public sealed class ContentValidationTests
{
    [Fact]
    public void The_shipped_content_passes()
    {
        using var test = new TestWorld();
        // Reads the shipped folder itself, which is possible because this test changes nothing in
        // it.
        var result = ContentValidator.Validate(test.World, ContentLibrary.DefaultRoot);

        Assert.Empty(result.Problems);
        // Only a lower bound, so levels can be added to the shipped content without touching this
        // test.
        Assert.True(result.Levels >= 4);
    }

    [Fact]
    public void The_small_content_passes()
    {
        using var content = SmallContent();
        using var test = new TestWorld();

        var result = ContentValidator.Validate(test.World, content.Root);

        Assert.Empty(result.Problems);
        // Levels are counted from the sequence. The copied folder still holds the shipped level
        // files, but the small sequence does not name them and they do not count.
        Assert.Equal(3, result.Levels);
        // Rifleman and Troop Truck; the separate ally entry in the same file is not counted as a
        // type.
        Assert.Equal(2, result.UnitTypes);
    }

    // Each row breaks one thing in the small content below, which passes as it stands.
    [Theory]
    // Reading a file.
    [InlineData("levels/Second.json", "\"spawnRandom\": 2.5", "\"spawnRandum\": 2.5", "Second.json", "spawnRandum", "not a known field")]
    [InlineData("levels/Second.json", "{\"type\": \"Rifleman\", \"at\": [10, 0]}", "{\"type\": \"Riflemann\", \"at\": [10, 0]}", "Second.json", "enemies[0].type", "unknown unit type \"Riflemann\"")]
    [InlineData("levels/Second.json", "\"path\": [[0, 30]", "\"path\": [[0, 300]", "Second.json", "path[0]", "outside the terrain")]
    [InlineData("levels/Second.json", "\"type\": \"Desert\"", "\"type\": \"Jungle\"", "Second.json", "terrain.type", "must be one of None, Forest, Desert, Snow")]
    [InlineData("levels/Second.json", "\"start\": {\"at\": [0, 40], \"facing\": 180},", "", "Second.json", "start", "is missing")]
    [InlineData("levels/Second.json", "\"size\": [60, 100]", "\"size\": [60, \"wide\"]", "Second.json", "terrain.size[1]", "must be a number")]
    [InlineData("levels/Third.json", "\"path\": [[-10, 30]", "\"path\": [[-10, 30] }", "Third.json", "line 8", "is not valid JSON")]
    [InlineData("balance/units.json", "\"hp\": 30, \"detectSight\": 34", "\"hp\": 30.5, \"detectSight\": 34", "units.json", "units[0].stats", "\"hp\" must be a 32-bit integer")]
    [InlineData("balance/units.json", "\"movementSpeed\": 3.0, \"carryAmount\": 0", "\"movementSped\": 3.0, \"carryAmount\": 0", "units.json", "units[0].stats.movementSped", "not a known field")]
    [InlineData("balance/prizes.json", "[100, 200, 300]", "[100, -5, 300]", "prizes.json", "prizes[1]", "must be between 0 and")]
    // Files against each other.
    [InlineData("levels/sequence.json", "{\"name\": \"Third\", \"terrain\": \"Snow\"}", "{\"name\": \"Thrid\", \"terrain\": \"Snow\"}", "sequence.json", "levels[2].name", "no file")]
    [InlineData("balance/prizes.json", "[100, 200, 300]", "[100, 200]", "prizes.json", "prizes", "every level needs its prize")]
    [InlineData("levels/Second.json", "\"type\": \"Desert\"", "\"type\": \"Snow\"", "sequence.json", "levels[1].terrain", "is Desert but Second.json has terrain.type Snow")]
    [InlineData("levels/First.json", "{\"type\": \"Gun Tower\", \"at\": [12, -20]}", "{\"type\": \"Bunker\", \"at\": [12, -20]}", "First.json", "buildings", "has no \"Gun Tower\"; the first level is the tutorial")]
    [InlineData("levels/First.json", "\"Base Door Onboarding\"", "\"Base Door\"", "First.json", "buildings", "has no \"Base Door Onboarding\"; the first level is the tutorial")]
    [InlineData("levels/Second.json", "{\"type\": \"Base Door\", \"at\": [0, -40]}", "{\"type\": \"Base Door Onboarding\", \"at\": [0, -40]}", "Second.json", "buildings[2].type", "only the first level of the sequence runs the tutorial")]
    // Carriers.
    [InlineData("balance/units.json", "\"carries\": \"Rifleman\", ", "", "units.json", "units[1].stats", "carries troops (carryAmount above 0) but the type has no \"carries\"")]
    [InlineData("balance/units.json", "\"carries\": \"Rifleman\"", "\"carries\": \"Riflemen\"", "units.json", "units[Troop Truck].carries", "names the unknown unit type \"Riflemen\"")]
    [InlineData("balance/units.json", "\"carries\": \"Rifleman\"", "\"carries\": \"Troop Truck\"", "units.json", "units[Troop Truck].carries", "(Troop Truck → Troop Truck); a carrier cannot carry itself")]
    [InlineData("balance/units.json", "\"name\": \"Rifleman\",", "\"name\": \"Rifleman\", \"carries\": \"Troop Truck\",", "units.json", "units[Rifleman].carries", "(Rifleman → Troop Truck → Rifleman)")]
    // Upgrade tracks and the starting stats they add to.
    [InlineData("balance/upgrades.json", MissileTrack, "\"missileUpgrades\": []", "upgrades.json", "missileUpgrades", "has no steps")]
    [InlineData("balance/upgrades.json", "{\"price\": 200, \"machineGunStats\"", "{\"price\": 0, \"machineGunStats\"", "upgrades.json", "machineGunUpgrades[1].price", "is 0; a step must cost more than 0")]
    [InlineData("balance/upgrades.json", "{\"price\": 250, \"missileStats\"", "{\"price\": 50, \"missileStats\"", "upgrades.json", "missileUpgrades[1].price", "is 50, lower than the step before it (100); prices must rise")]
    [InlineData("balance/upgrades.json", "\"damage\": 1, \"cooldownTime\": 0.5", "\"damage\": 1, \"cooldownTime\": 1.5", "upgrades.json", "machineGunUpgrades[1].machineGunStats.cooldownTime", "takes the machine gun's cooldownTime to 0 (it starts at 2); it must stay above 0")]
    [InlineData("balance/upgrades.json", "\"numberOfUnits\": 0, \"unitStats\": {\"hp\": 8}", "\"numberOfUnits\": 0, \"unitStats\": {\"hp\": -80}", "upgrades.json", "troopsUpgrades[1].troopStats.unitStats.hp", "takes the troops' hp to -12 (it starts at 60)")]
    [InlineData("balance/upgrades.json", "\"numberOfUnits\": 1, \"unitStats\"", "\"numberOfUnits\": -5, \"unitStats\"", "upgrades.json", "troopsUpgrades[0].troopStats.numberOfUnits", "takes the troops' numberOfUnits to 0 (it starts at 5)")]
    [InlineData("balance/starting-stats.json", "\"damageArea\": 6, \"cooldownTime\": 5", "\"damageArea\": 6, \"cooldownTime\": 0", "starting-stats.json", "startingMissileStats.cooldownTime", "is 0; it must be above 0")]
    [InlineData("balance/starting-stats.json", "\"movementSpeed\": 3.4, \"carryAmount\": 0", "\"movementSpeed\": 3.4, \"carryAmount\": 2", "starting-stats.json", "startingTroopStats.unitStats.carryAmount", "must be 0, not 2")]
    // Things standing inside each other.
    [InlineData("levels/Second.json", "{\"kind\": \"rock\", \"at\": [-10, 24]}", "{\"kind\": \"rock\", \"at\": [0, 30]}", "Second.json", "scenery[0]", "stands on the path point at (0, 30); soldiers could never reach it")]
    [InlineData("levels/Third.json", "{\"kind\": \"pine\", \"at\": [25, 0]}", "{\"kind\": \"pine\", \"at\": [20, 20]}", "Third.json", "scenery[0]", "stands on the path point at (20, 20)")]
    [InlineData("levels/Second.json", "{\"type\": \"Gun Tower\", \"at\": [12, -20]}", "{\"type\": \"Gun Tower\", \"at\": [0.5, 0]}", "Second.json", "buildings[0]", "stands on the path point at (0, 0); soldiers could never reach it")]
    [InlineData("levels/Second.json", "{\"type\": \"Rifleman\", \"at\": [10, 0]}", "{\"type\": \"Rifleman\", \"at\": [12, -20]}", "Second.json", "enemies[0]", "stands inside buildings[0] (Gun Tower)")]
    [InlineData("levels/Second.json", "{\"type\": \"Troop Truck\", \"at\": [-8, -10]}", "{\"type\": \"Troop Truck\", \"at\": [-10, 24.5]}", "Second.json", "enemies[1]", "stands inside scenery[0] (a rock)")]
    [InlineData("levels/Second.json", "\"start\": {\"at\": [0, 40]", "\"start\": {\"at\": [-11, 11]", "Second.json", "start", "stands inside buildings[1] (Bunker); soldiers would start inside it")]
    [InlineData("levels/Third.json", "{\"at\": [20, 40]", "{\"at\": [25, 0]", "Third.json", "extraStarts[0]", "stands inside scenery[0] (a pine)")]
    [InlineData("levels/Second.json", "{\"type\": \"Bunker\", \"at\": [-12, 10]", "{\"type\": \"Bunker\", \"at\": [10, -18]", "Second.json", "buildings[1]", "overlaps buildings[0] (Gun Tower)")]
    [InlineData("levels/Second.json", "{\"kind\": \"rock\", \"at\": [-10, 24]}", "{\"kind\": \"rock\", \"at\": [-13, 11]}", "Second.json", "scenery[0]", "stands inside buildings[1] (Bunker)")]
    // Routes that no soldier can follow.
    [InlineData("levels/Second.json", "\"scenery\": [", "\"scenery\": [" + RingAroundMainStart, "Second.json", "path[0]", "cannot be reached from its starting point: buildings and scenery close the way")]
    [InlineData("levels/Third.json", "\"scenery\": [", "\"scenery\": [" + RingAroundExtraStart, "Third.json", "extraStarts[0].path[0]", "cannot be reached from its starting point")]
    // Further routes that do not lead through the gate as the main one does.
    [InlineData("levels/Third.json", "[10, -20], [0, -30]]}", "[10, -20]]}", "Third.json", "extraStarts[0].path", "ends at (10, -20), 14 m from the main path's last point (0, -30); its soldiers would stop there")]
    [InlineData("levels/Third.json", "[[20, 20], [10, -20], [0, -30]]", "[[20, 20], [0, -30]]", "Third.json", "extraStarts[0].path", "has 2 points and the main path 3; the battle counts progress by point number, so its soldiers could never win it")]
    [InlineData("levels/Third.json", "[[20, 20], [10, -20], [0, -30]]", "[[20, 20], [14, 0], [10, -20], [0, -30]]", "Third.json", "extraStarts[0].path", "has 4 points and the main path 3; the battle counts progress by point number, so its soldiers would win it before they reach the gate")]
    // Scenery that neither side can shoot past, between a defender and a route point both are in range of.
    [InlineData("levels/Second.json", "\"scenery\": [", "\"scenery\": [{\"kind\": \"wall\", \"at\": [5, 0], \"facing\": 90}, ", "Second.json", "scenery[0]", "(a wall) stands on the line of fire between enemies[0] (Rifleman) and the path point path[1] at (0, 0); shots cannot pass it either way")]
    [InlineData("levels/Second.json", "\"scenery\": [", "\"scenery\": [{\"kind\": \"wall\", \"at\": [-6, 5]}, ", "Second.json", "scenery[0]", "(a wall) stands on the line of fire between buildings[1] (Bunker) and the path point path[1] at (0, 0)")]
    // A building's shot at a soldier's feet without a blast lands in the ground short of him past a few metres.
    [InlineData("balance/buildings.json", "\"fireRate\": 1.5, \"fireDamageArea\": 2}", "\"fireRate\": 1.5}", "buildings.json", "buildings[Bunker].stats.range", "is 28 m, but aimed at a soldier's feet from 2 m up, its Rifle Bullet meets the ground short of any soldier farther than 8.7 m")]
    public void A_broken_file_is_reported_with_its_file_and_field(string file, string find, string replace, string reportedFile, string field, string message)
    {
        using var content = SmallContent();
        // Edit changes the first match only and throws when there is none, so a row whose text no
        // longer fits the small content fails here and does not pass unnoticed.
        content.Edit(file, find, replace);
        using var test = new TestWorld();

        var result = ContentValidator.Validate(test.World, content.Root);

        // Some changes offend twice and must still give one finding. Cutting the last point off
        // the further route leaves it with two points and with another end, and only the end is
        // reported. A step price of 0 is also lower than the 100 before it, and only the 0 is
        // reported.
        var problem = Assert.Single(result.Problems);
        // The reported file can differ from the edited one. Changing the terrain in Second.json is
        // reported against sequence.json, whose entry no longer agrees with it.
        Assert.EndsWith(reportedFile, problem.File, StringComparison.Ordinal);
        // The field must match in full. List positions count from 0, as in enemies[0].type, while
        // some findings about a type as a whole carry its name, as in units[Troop Truck].carries.
        // Text that is not JSON has no field, so a line number takes its place.
        Assert.Equal(field, problem.Field);
        // A fragment is enough here, so the rest of the wording may change without breaking the
        // row.
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    // Each row gives one number the game cannot play; the problem names the file, the field and the range.
    [Theory]
    // Soldiers that cannot be killed, cannot shoot or cannot be stopped.
    [InlineData("balance/units.json", "\"hp\": 30, \"detectSight\": 34", "\"detectSight\": 34", "units.json", "units[0].stats.hp", "is missing; it must be between 1 and 1000000")]
    [InlineData("balance/units.json", "\"hp\": 30, \"detectSight\": 34", "\"hp\": 0, \"detectSight\": 34", "units.json", "units[0].stats.hp", "must be between 1 and 1000000, not 0")]
    [InlineData("balance/units.json", "\"hp\": 30, \"detectSight\": 34", "\"hp\": -40, \"detectSight\": 34", "units.json", "units[0].stats.hp", "must be between 1 and 1000000, not -40")]
    [InlineData("balance/units.json", "\"range\": 22, \"fireRate\": 1.6", "\"range\": -3, \"fireRate\": 1.6", "units.json", "units[0].stats.range", "must be between 0 and 1000, not -3")]
    [InlineData("balance/units.json", "\"fireRate\": 1.6", "\"fireRate\": 0", "units.json", "units[0].stats.fireRate", "must be above 0 (and at most 60) for a soldier with damage 4")]
    [InlineData("balance/units.json", "\"fireRate\": 1.6", "\"fireRate\": -2", "units.json", "units[0].stats.fireRate", "must be between 0 and 60, not -2")]
    [InlineData("balance/units.json", "\"fireRate\": 1.6", "\"fireRate\": 1e30", "units.json", "units[0].stats.fireRate", "must be between 0 and 60, not 1e30")]
    [InlineData("balance/units.json", "\"movementSpeed\": 3.0, \"carryAmount\": 0", "\"movementSpeed\": -1, \"carryAmount\": 0", "units.json", "units[0].stats.movementSpeed", "must be between 0 and 50, not -1")]
    [InlineData("balance/units.json", "\"movementSpeed\": 3.0, \"carryAmount\": 0", "\"movementSpeed\": 1000000, \"carryAmount\": 0", "units.json", "units[0].stats.movementSpeed", "must be between 0 and 50, not 1000000")]
    [InlineData("balance/units.json", "\"damage\": 4, \"damageArea\": 0", "\"damage\": 4, \"damageArea\": 1e30", "units.json", "units[0].stats.damageArea", "must be between 0 and 100, not 1e30")]
    [InlineData("balance/units.json", "\"carryAmount\": 4", "\"carryAmount\": 100000", "units.json", "units[1].stats.carryAmount", "must be between 0 and 20, not 100000")]
    [InlineData("balance/units.json", "\"range\": 22, \"fireRate\": 1.6", "\"range\": 0, \"fireRate\": 1.6", "units.json", "units[0].stats.range", "must be above 0 (and at most 1000) for a soldier that fires or carries troops")]
    [InlineData("balance/units.json", "\"range\": 18, \"fireRate\": 0", "\"fireRate\": 0", "units.json", "units[1].stats.range", "must be above 0 (and at most 1000) for a soldier that fires or carries troops")]
    // Buildings.
    [InlineData("balance/buildings.json", "\"stats\": {\"hp\": 500}", "\"stats\": {}", "buildings.json", "buildings[2].stats.hp", "is missing; it must be between 1 and 1000000")]
    [InlineData("balance/buildings.json", "\"destroyedDamageArea\": 6", "\"destroyedDamageArea\": 1e30", "buildings.json", "buildings[0].stats.destroyedDamageArea", "must be between 0 and 100, not 1e30")]
    [InlineData("balance/buildings.json", "\"fireDamage\": 5, \"fireRate\": 1.5", "\"fireDamage\": 5, \"fireRate\": 0", "buildings.json", "buildings[1].stats.fireRate", "must be above 0 (and at most 60) for a building with fireDamage 5")]
    [InlineData("balance/buildings.json", "\"range\": 28, \"fireDamage\": 5", "\"range\": 0, \"fireDamage\": 5", "buildings.json", "buildings[1].stats.range", "must be above 0 (and at most 1000) for a building with fireDamage 5")]
    [InlineData("balance/buildings.json", "\"size\": [3, 7, 3]", "\"size\": [3, 1e30, 3]", "buildings.json", "buildings[0].size[1]", "must be between 0.1 and 200")]
    // Projectiles and money.
    [InlineData("balance/ammo.json", "\"speed\": 70, \"liveTime\": 1.0", "\"speed\": 1e30, \"liveTime\": 1.0", "ammo.json", "ammo[0].speed", "must be between 0.1 and 1000")]
    [InlineData("balance/prizes.json", "[100, 200, 300]", "[100, 200000000, 300]", "prizes.json", "prizes[1]", "must be between 0 and 100000000, not 200000000")]
    [InlineData("balance/upgrades.json", "{\"price\": 100, \"troopStats\"", "{\"price\": 500000000, \"troopStats\"", "upgrades.json", "troopsUpgrades[0].price", "must be between 0 and 100000000, not 500000000")]
    // Upgrade steps that overflow or carry a stat past what the game plays.
    [InlineData("balance/upgrades.json", "\"unitStats\": {\"hp\": 8}}}", "\"unitStats\": {\"hp\": 2147483647}}}", "upgrades.json", "troopsUpgrades[0].troopStats.unitStats.hp", "must be between -1000000 and 1000000, not 2147483647")]
    [InlineData("balance/upgrades.json", "\"unitStats\": {\"hp\": 8}}}", "\"unitStats\": {\"hp\": 999999}}}", "upgrades.json", "troopsUpgrades[0].troopStats.unitStats.hp", "takes the troops' hp to 1000059 (it starts at 60); it must stay at most 1000000")]
    [InlineData("balance/upgrades.json", "\"numberOfUnits\": 1, \"unitStats\"", "\"numberOfUnits\": 196, \"unitStats\"", "upgrades.json", "troopsUpgrades[0].troopStats.numberOfUnits", "takes the troops' numberOfUnits to 201 (it starts at 5); it must stay at most 200")]
    // A squad of nobody.
    [InlineData("balance/starting-stats.json", "\"numberOfUnits\": 5", "\"numberOfUnits\": -3", "starting-stats.json", "startingTroopStats.numberOfUnits", "must be between 0 and 200, not -3")]
    [InlineData("balance/starting-stats.json", "\"numberOfUnits\": 5", "\"numberOfUnits\": 0", "starting-stats.json", "startingTroopStats.numberOfUnits", "is 0; it must be above 0")]
    // The gun camera and the level's things.
    [InlineData("levels/Second.json", "\"spawnRandom\": 2.5", "\"camera\": {\"fieldOfView\": 0}, \"spawnRandom\": 2.5", "Second.json", "camera.fieldOfView", "must be between 1 and 179, not 0")]
    [InlineData("levels/Second.json", "\"spawnRandom\": 2.5", "\"camera\": {\"minTurnAngle\": -5, \"maxTurnAngle\": -20}, \"spawnRandom\": 2.5", "Second.json", "camera.minTurnAngle", "makes minTurnAngle (-5) greater than maxTurnAngle (-20)")]
    [InlineData("levels/Second.json", "\"spawnRandom\": 2.5", "\"camera\": {\"minTurnAngle\": 0}, \"spawnRandom\": 2.5", "Second.json", "camera.minTurnAngle", "makes minTurnAngle (0) greater than maxTurnAngle (-8)")]
    [InlineData("levels/Second.json", "{\"type\": \"Rifleman\", \"at\": [10, 0]}", "{\"type\": \"Rifleman\", \"at\": [10, 5000, 0]}", "Second.json", "enemies[0].at[1]", "must be between -1000 and 1000")]
    [InlineData("levels/Second.json", "{\"kind\": \"rock\", \"at\": [-10, 24]}", "{\"kind\": \"rock\", \"at\": [-10, 24], \"size\": [3, 1e30, 2]}", "Second.json", "scenery[0].size[1]", "must be between 0.05 and 200")]
    // The ad settings are content too.
    [InlineData("ads.json", "\"androidInterstitialId\": \"local-interstitial\",", "", "ads.json", "androidInterstitialId", "is missing")]
    public void A_number_the_game_cannot_play_is_refused_with_its_range(string file, string find, string replace, string reportedFile, string field, string message)
    {
        using var content = SmallContent();
        content.Edit(file, find, replace);
        using var test = new TestWorld();

        // The numbers are readable JSON but outside what the game plays, so these rows test ranges
        // and not parsing. A range can depend on another field: a fireRate of 0 is refused for the
        // Rifleman, who has damage 4, but accepted for the Troop Truck, whose damage is 0.
        var problem = Assert.Single(ContentValidator.Validate(test.World, content.Root).Problems);

        Assert.EndsWith(reportedFile, problem.File, StringComparison.Ordinal);
        // For an upgrade step the field is the step that crosses the limit. With 999999 hp added
        // by the first step the second lies past the limit too, yet only troopsUpgrades[0] is
        // reported.
        Assert.Equal(field, problem.Field);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    // A list far longer than any level needs would make the level load for ever or eat the memory. The level
    // already holds three pieces of scenery and two enemies.
    [Theory]
    [InlineData("scenery", "{\"kind\": \"crate\", \"at\": [-25, -45]}", 2998, "holds 3001 items; it may hold at most 3000")]
    [InlineData("enemies", "{\"type\": \"Rifleman\", \"at\": [10, 0]}", 999, "holds 1001 items; it may hold at most 1000")]
    public void A_level_list_past_its_limit_is_refused(string list, string item, int added, string message)
    {
        using var content = SmallContent();
        // The new items go in front of the existing ones, each with its own comma, so the list
        // stays valid JSON. The counts land one past the limit: 2998 + 3 = 3001 and 999 + 2 =
        // 1001.
        content.Edit("levels/Second.json", $"\"{list}\": [", $"\"{list}\": [" + string.Concat(Enumerable.Repeat(item + ", ", added)));
        using var test = new TestWorld();

        // The added items all stand on the same spot, yet the length of the list is the only
        // finding expected.
        var problem = Assert.Single(ContentValidator.Validate(test.World, content.Root).Problems);

        Assert.EndsWith("Second.json", problem.File, StringComparison.Ordinal);
        Assert.Equal(list, problem.Field);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_file_may_start_with_a_byte_order_mark()
    {
        using var content = SmallContent();
        // Puts the three bytes of the UTF-8 mark in front of each file's own bytes. Working on
        // bytes leaves the rest exactly as it was, and the search through all folders takes in the
        // ad settings and the balance files as well as the levels.
        foreach (var file in Directory.GetFiles(content.Root, "*.json", SearchOption.AllDirectories))
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(file)]);
        using var test = new TestWorld();

        Assert.Empty(ContentValidator.Validate(test.World, content.Root).Problems);
    }

    [Fact]
    public void A_folder_where_the_ad_settings_belong_is_a_problem_not_a_crash()
    {
        using var content = SmallContent();
        // The file has to go first, since a folder cannot be created under a name that a file
        // holds.
        File.Delete(content.PathOf("ads.json"));
        Directory.CreateDirectory(content.PathOf("ads.json"));
        using var test = new TestWorld();

        var problem = Assert.Single(ContentValidator.Validate(test.World, content.Root).Problems);

        Assert.EndsWith("ads.json", problem.File, StringComparison.Ordinal);
        // The validator has to return this as a finding; an exception from reading the path would
        // fail the test before this line.
        Assert.Contains("is a folder", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_camera_value_has_a_range_that_holds_its_default()
    {
        // Defaults count in the checks too. A level that sets only minTurnAngle to 0 is refused
        // against the default maxTurnAngle of -8, so a default outside its own range would put
        // levels at fault that never mention it.
        foreach (var (name, value) in TopCover.Scenes.Templates.CameraRig.Defaults)
            Assert.True(LevelFile.CameraRanges[name].Contains(value), $"{name} = {value} is outside its range");
    }

    [Fact]
    public void A_line_of_fire_to_a_further_route_names_that_route_and_point()
    {
        using var content = SmallContent();
        // The new rifleman becomes enemies[0], 18 m from the further route's first point at (20,
        // 20) and so within his range of 22 m.
        content.Edit("levels/Third.json", "\"enemies\": [", "\"enemies\": [{\"type\": \"Rifleman\", \"at\": [20, 2]}, ");
        // Halfway between the two: (2 + 20) / 2 = 11. Without a facing the wall lies across that
        // line.
        content.Edit("levels/Third.json", "\"scenery\": [", "\"scenery\": [{\"kind\": \"wall\", \"at\": [20, 11]}, ");
        using var test = new TestWorld();

        var problem = Assert.Single(ContentValidator.Validate(test.World, content.Root).Problems);

        Assert.Equal("scenery[0]", problem.Field);
        // The point is named through its own route, extraStarts[0].path[0], so it cannot be taken
        // for a point of the main path.
        Assert.Contains("between enemies[0] (Rifleman) and the path point extraStarts[0].path[0] at (20, 20)", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Low_cover_that_one_side_shoots_over_is_no_closed_line_of_fire()
    {
        using var content = SmallContent();
        // Sandbags two metres in front of the rifleman: its shots pass over them, the squad's from the path point
        // at (0, 0) would not.
        content.Edit("levels/Second.json", "\"scenery\": [", "\"scenery\": [{\"kind\": \"sandbags\", \"at\": [8, 0], \"facing\": 90}, ");
        using var test = new TestWorld();

        // A line of fire counts as closed only when neither side can shoot past. The wall in the
        // broken rows stops both; here one side can still fire, so nothing is reported.
        Assert.Empty(ContentValidator.Validate(test.World, content.Root).Problems);
    }

    [Fact]
    public void Something_placed_on_top_of_a_building_stands_on_it_not_in_it()
    {
        // A position of two numbers lies on the ground; with three, the middle one is the height.
        // The tower at (12, -20) is 3 m square and covers x 10.5 to 13.5 and z -21.5 to -18.5, so
        // both things moved below are over its roof.
        using var content = SmallContent();
        // The tower is 7 m high.
        content.Edit("levels/Second.json", "{\"type\": \"Rifleman\", \"at\": [10, 0]}", "{\"type\": \"Rifleman\", \"at\": [12, 7, -20]}");
        content.Edit("levels/Second.json", "{\"kind\": \"rock\", \"at\": [-10, 24]}", "{\"kind\": \"crate\", \"at\": [13, 7, -21]}");
        using var test = new TestWorld();

        // The same rifleman at (12, -20) without a height is one of the broken rows, so the 7 m
        // alone make the difference.
        Assert.Empty(ContentValidator.Validate(test.World, content.Root).Problems);
    }

    [Fact]
    public void A_way_round_an_obstacle_is_not_a_closed_route()
    {
        using var content = SmallContent();
        // A long wall across the way between two points, with the ground round its end open; low enough for the
        // bunker's shots at the first point to pass over it.
        content.Edit("levels/Second.json", "\"scenery\": [", "\"scenery\": [{\"kind\": \"wall\", \"at\": [-14, 15], \"size\": [8, 1, 0.8]}, {\"kind\": \"wall\", \"at\": [-6, 15], \"size\": [8, 1, 0.8]}, {\"kind\": \"wall\", \"at\": [2, 15], \"size\": [8, 1, 0.8]}, {\"kind\": \"wall\", \"at\": [10, 15], \"size\": [8, 1, 0.8]}, ");
        using var test = new TestWorld();

        // The four walls are 8 m long and 8 m apart, so they join into one line from x -18 to 14.
        // That is 32 m of a terrain 60 m wide, and the way round the ends keeps the first two
        // route points connected.
        Assert.Empty(ContentValidator.Validate(test.World, content.Root).Problems);
    }

    /// <summary>
    /// Attribute arguments must be constants, and the row that empties this track needs its whole
    /// text to search for. SmallContent writes the same constant, so the two cannot drift apart.
    /// </summary>
    private const string MissileTrack = "\"missileUpgrades\": [{\"price\": 100, \"missileStats\": {\"damage\": 10, \"cooldownTime\": 1}}, {\"price\": 250, \"missileStats\": {\"damage\": 10, \"cooldownTime\": 1}}]";

    // Four walls shut a starting point in; each is far enough from the route's points not to stand on one.
    private const string RingAroundMainStart =
        "{\"kind\": \"wall\", \"at\": [0, 43], \"size\": [7, 3, 0.8]}, {\"kind\": \"wall\", \"at\": [0, 37], \"size\": [7, 3, 0.8]}, "
        + "{\"kind\": \"wall\", \"at\": [-3, 40], \"facing\": 90, \"size\": [7, 3, 0.8]}, {\"kind\": \"wall\", \"at\": [3, 40], \"facing\": 90, \"size\": [7, 3, 0.8]}, ";

    /// <summary>
    /// The same ring moved 20 m along x, around the further start at (20, 40). The walls stand 3 m
    /// from the start and are 7 m long, so they cross at the corners and leave no gap. As in the
    /// first ring, the closing comma lets the text go in front of the existing scenery.
    /// </summary>
    private const string RingAroundExtraStart =
        "{\"kind\": \"wall\", \"at\": [20, 43], \"size\": [7, 3, 0.8]}, {\"kind\": \"wall\", \"at\": [20, 37], \"size\": [7, 3, 0.8]}, "
        + "{\"kind\": \"wall\", \"at\": [17, 40], \"facing\": 90, \"size\": [7, 3, 0.8]}, {\"kind\": \"wall\", \"at\": [23, 40], \"facing\": 90, \"size\": [7, 3, 0.8]}, ";

    /// <summary>
    /// A copy of the content folder whose balance and levels are replaced by a small set of its own: a tutorial
    /// and two levels, so the rows above do not follow the shipped files as they change.
    /// </summary>
    private static ContentFixture SmallContent()
    {
        // Starts from the shipped files and overwrites the balance and the levels. The ad settings
        // are not replaced, so the row about them searches the shipped text. The caller owns the
        // copy and deletes it by disposing it.
        var content = new ContentFixture();
        // The Machine Gun Bullet has neither radius nor look and the set still passes, so both may
        // be left out. Rifle Bullet serves the allies, both unit types and the Bunker.
        content.Write("balance/ammo.json", """
            {"ammo": [
              {"name": "Rifle Bullet", "speed": 70, "liveTime": 1.0, "radius": 0.12},
              {"name": "Tower Shell", "speed": 45, "liveTime": 1.6, "radius": 0.25, "areaFloor": 0.4, "look": "shell"},
              {"name": "Machine Gun Bullet", "speed": 160, "liveTime": 1.2},
              {"name": "Missile", "speed": 70, "liveTime": 3.0, "radius": 0.3, "look": "missile"}
            ]}
            """);
        // Rifleman comes first and is units[0] in findings; the truck is units[1]. The truck
        // neither fires nor does damage, but it still needs a range because it carries troops, and
        // leaving the range out is reported like a range of 0. The chain of carriers must end:
        // truck to rifleman is sound, while a rifleman who carries trucks closes a circle.
        content.Write("balance/units.json", """
            {
              "ally": {"model": "soldier", "ammo": "Rifle Bullet"},
              "units": [
                {"name": "Rifleman", "ammo": "Rifle Bullet",
                 "stats": {"hp": 30, "detectSight": 34, "range": 22, "fireRate": 1.6, "damage": 4, "damageArea": 0, "movementSpeed": 3.0, "carryAmount": 0}},
                {"name": "Troop Truck", "model": "truck", "ammo": "Rifle Bullet", "carries": "Rifleman", "radius": 1.4, "height": 2.6,
                 "stats": {"hp": 120, "detectSight": 60, "range": 18, "fireRate": 0, "damage": 0, "damageArea": 0, "movementSpeed": 5.0, "carryAmount": 4}}
              ]
            }
            """);
        // The Bunker's fireDamageArea is what makes its range of 28 m acceptable. Without a blast
        // its shots at a soldier's feet count only up to 8.7 m, and the range is refused. The
        // doors show the least a building needs, its hp. There are two of them because the
        // tutorial level and the later levels each require their own.
        content.Write("balance/buildings.json", """
            {"buildings": [
              {"name": "Gun Tower", "model": "tower", "ammo": "Tower Shell", "size": [3, 7, 3],
               "stats": {"hp": 260, "destroyedDamage": 40, "destroyedDamageArea": 6, "range": 34, "fireDamage": 7, "fireDamageArea": 2, "fireRate": 0.6}},
              {"name": "Bunker", "model": "bunker", "ammo": "Rifle Bullet", "size": [5, 2.5, 4],
               "stats": {"hp": 400, "range": 28, "fireDamage": 5, "fireRate": 1.5, "fireDamageArea": 2}},
              {"name": "Base Door", "model": "door", "size": [9, 6, 1.5], "stats": {"hp": 500}},
              {"name": "Base Door Onboarding", "model": "door", "size": [9, 6, 1.5], "stats": {"hp": 200}}
            ]}
            """);
        // The upgrade rows start from these numbers. Five soldiers and a step of 196 make 201, one
        // above the limit of 200, and 60 hp with a step of 999999 make 1000059, above 1000000. The
        // carryAmount of the squad has to stay 0, although unit types may have one.
        content.Write("balance/starting-stats.json", """
            {
              "startingMoney": 0,
              "startingTroopStats": {"numberOfUnits": 5,
                "unitStats": {"hp": 60, "detectSight": 34, "range": 24, "fireRate": 2.0, "damage": 6, "damageArea": 0, "movementSpeed": 3.4, "carryAmount": 0}},
              "startingMachineGunStats": {"fireRate": 8, "damage": 7, "damageArea": 0, "overheatTime": 3, "cooldownTime": 2},
              "startingMissileStats": {"damage": 70, "damageArea": 6, "cooldownTime": 5}
            }
            """);
        // Steps add up along a track, but cooldownTime is taken off. The machine gun goes from 2
        // to 1.5 and then to 1; a second step of 1.5 would bring it to 0, which is refused. In the
        // same way troop hp goes 60, 68, 76, and a second step of -80 gives 68 - 80 = -12. Prices
        // have to rise from step to step.
        content.Write("balance/upgrades.json", """
            {
              "troopsUpgrades": [
                {"price": 100, "troopStats": {"numberOfUnits": 1, "unitStats": {"hp": 8}}},
                {"price": 200, "troopStats": {"numberOfUnits": 0, "unitStats": {"hp": 8}}}],
              "machineGunUpgrades": [
                {"price": 100, "machineGunStats": {"fireRate": 0.5, "cooldownTime": 0.5}},
                {"price": 200, "machineGunStats": {"damage": 1, "cooldownTime": 0.5}}],
            """ + MissileTrack + "}");
        // One prize for each level of the sequence below; a shorter list is refused.
        content.Write("balance/prizes.json", """{"prizes": [100, 200, 300]}""");
        // The order decides which level is the tutorial: the first one. Each terrain is repeated
        // in the level's own file and the two must agree.
        content.Write("levels/sequence.json", """
            {"levels": [
              {"name": "First", "terrain": "Forest"},
              {"name": "Second", "terrain": "Desert"},
              {"name": "Third", "terrain": "Snow"}
            ]}
            """);
        // As the first level it has to hold a Gun Tower and a Base Door Onboarding; replacing
        // either is a finding. It has no enemies list, which is accepted.
        content.Write("levels/First.json", """
            {
              "terrain": {"type": "Forest", "size": [60, 100]},
              "start": {"at": [0, 40], "facing": 180},
              "path": [[0, 30], [2, 0], [0, -30]],
              "buildings": [
                {"type": "Gun Tower", "at": [12, -20]},
                {"type": "Base Door Onboarding", "at": [0, -40]}
              ],
              "scenery": [
                {"kind": "tree", "at": [-10, 20]},
                {"kind": "wall", "at": [-10, -40]}
              ]
            }
            """);
        // Many rows edit this level, so its distances matter. The rifleman at (10, 0) and the
        // Bunker at (-12, 10) both cover the middle route point (0, 0): a wall at (5, 0) or at
        // (-6, 5) is halfway along one of those lines. The rock is clear of the route and the
        // Bunker, and becomes a fault only when a row moves it. Scenery added by a row goes in
        // front, so it is scenery[0].
        content.Write("levels/Second.json", """
            {
              "terrain": {"type": "Desert", "size": [60, 100], "hills": [{"at": [-20, 0], "radius": 15, "height": 4}]},
              "start": {"at": [0, 40], "facing": 180},
              "spawnRandom": 2.5,
              "path": [[0, 30], [0, 0], [0, -30]],
              "enemies": [
                {"type": "Rifleman", "at": [10, 0]},
                {"type": "Troop Truck", "at": [-8, -10]}
              ],
              "buildings": [
                {"type": "Gun Tower", "at": [12, -20]},
                {"type": "Bunker", "at": [-12, 10], "facing": 20},
                {"type": "Base Door", "at": [0, -40]}
              ],
              "scenery": [
                {"kind": "rock", "at": [-10, 24]},
                {"kind": "sandbags", "at": [8, 4], "facing": 180},
                {"kind": "wall", "at": [-10, -40]}
              ]
            }
            """);
        // The level with a second start. Its route has as many points as the main one and the same
        // last point (0, -30), as the checks demand. Cut off at (10, -20) it would end 10 m short
        // each way, about 14 m in a straight line. The main path has to stay on the eighth line of
        // this text, because the row with the broken bracket expects that number.
        content.Write("levels/Third.json", """
            {
              "terrain": {"type": "Snow", "size": [80, 100]},
              "start": {"at": [-10, 40], "facing": 180},
              "extraStarts": [
                {"at": [20, 40], "facing": 180, "path": [[20, 20], [10, -20], [0, -30]]}
              ],
              "spawnRandom": 2,
              "path": [[-10, 30], [0, 0], [0, -30]],
              "enemies": [
                {"type": "Rifleman", "at": [-10, 10]}
              ],
              "buildings": [
                {"type": "Gun Tower", "at": [-20, -10]},
                {"type": "Base Door", "at": [0, -40]}
              ],
              "scenery": [
                {"kind": "pine", "at": [25, 0]},
                {"kind": "crate", "at": [-25, 20]}
              ]
            }
            """);
        return content;
    }
}
