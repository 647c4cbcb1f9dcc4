/*
 * Tests the upgrade steps and the lists that hold them. Steps are written through
 * StatRecordTests.Write and compared with literal JSON, then read back with ApplyJson. The tests
 * also require new assets not to share a list, and a failed read to leave a step as it was.
 */
using System.Text.Json;
using TopCover.Economy;
using TopCover.Platform.Assets;
using TopCover.Tests.Support;

namespace TopCover.Tests.Economy;

public class UpgradeSystemTests
{
    [Fact]
    public void New_assets_start_with_empty_lists_of_their_own()
    {
        using var t = new TestWorld().WithEmptyScene();
        var first = DataAsset.Create<UpgradeSystem>("Upgrades", t.World);
        var second = DataAsset.Create<UpgradeSystem>("Upgrades 2", t.World);
        var prizes = DataAsset.Create<LevelPrizes>("LevelPrizes", t.World);

        // Adding to one asset shows up in the other if both hold the same list, for instance one
        // kept in a static default.
        first.troopsUpgrades.Add(new UpgradeSystem.TroopsUpgrade());

        Assert.Empty(second.troopsUpgrades);
        Assert.Empty(first.machineGunUpgrades);
        Assert.Empty(first.missileUpgrades);
        Assert.Empty(prizes.prizes);
    }

    [Fact]
    public void Steps_write_their_price_then_their_increments()
    {
        // The stats left unset here, detectSight, movementSpeed and carryAmount, still appear in
        // the expected text as 0. Members are therefore written even when they are zero.
        var troops = new UpgradeSystem.TroopsUpgrade { price = 120, troopStats = new TroopStats { numberOfUnits = 1, unitStats = new UnitStats { hp = 10, range = 0.5f, fireRate = 0.2f, damage = 1, damageArea = 0.05f } } };
        var machineGun = new UpgradeSystem.MachineGunUpgrade { price = 80, machineGunStats = new MachineGunStats { fireRate = 1f, damage = 1, damageArea = 0.1f, overheatTime = 0.5f, cooldownTime = 0.25f } };
        var missile = new UpgradeSystem.MissileUpgrade { price = 95, missileStats = new MissileStats { damage = 10, damageArea = 0.5f, cooldownTime = 0.5f } };

        Assert.Equal(
            "{\"price\":120,\"troopStats\":{\"numberOfUnits\":1,\"unitStats\":{\"hp\":10,\"detectSight\":0,\"range\":0.5,\"fireRate\":0.2,\"damage\":1,\"damageArea\":0.05,\"movementSpeed\":0,\"carryAmount\":0}}}",
            StatRecordTests.Write(troops.WriteJson));
        Assert.Equal(
            "{\"price\":80,\"machineGunStats\":{\"fireRate\":1,\"damage\":1,\"damageArea\":0.1,\"overheatTime\":0.5,\"cooldownTime\":0.25}}",
            StatRecordTests.Write(machineGun.WriteJson));
        Assert.Equal(
            "{\"price\":95,\"missileStats\":{\"damage\":10,\"damageArea\":0.5,\"cooldownTime\":0.5}}",
            StatRecordTests.Write(missile.WriteJson));
    }

    [Fact]
    public void Steps_read_back_what_they_wrote_and_keep_everything_on_a_malformed_member()
    {
        // One third has no exact short decimal form, so the equality below holds only if the text
        // carries enough digits to restore the same float.
        var written = new UpgradeSystem.MissileUpgrade { price = 95, missileStats = new MissileStats { damage = 10, damageArea = 0.5f, cooldownTime = 1f / 3f } };
        var read = new UpgradeSystem.MissileUpgrade();
        using (var document = JsonDocument.Parse(StatRecordTests.Write(written.WriteJson)))
            read.ApplyJson(document.RootElement);
        Assert.Equal(written.price, read.price);
        Assert.Equal(written.missileStats, read.missileStats);

        // The valid price of 1 comes before the bad member. Reading has to finish checking the
        // nested stats before it stores anything, or price would be 1 instead of 95.
        using var broken = JsonDocument.Parse("{\"price\":1,\"missileStats\":{\"damage\":true}}");
        Assert.Throws<InvalidDataException>(() => read.ApplyJson(broken.RootElement));
        Assert.Equal(95, read.price);
        Assert.Equal(written.missileStats, read.missileStats);
    }
}
