using System.Globalization;
using System.Numerics;
using System.Text;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Math;
using TopCover.Platform.Ui;
using TopCover.Services;

namespace TopCover.Economy;

/// <summary>
/// The upgrades screen between levels: three tracks (machine gun, missile, troops) bought with the saved
/// money, one of them offered for a rewarded video after a defeat, the mission strip at the top, and the play
/// button that starts the battle once the troop has at least two soldiers.
/// </summary>
/// <remarks>
/// Every upgrade is written to the save file at once, so leaving the level never loses a purchase.
/// The read-only properties (<see cref="Money"/>, <see cref="CanPlay"/>, <see cref="PlayButton"/> and those of
/// each track's <see cref="UpgradeButtonPrefab"/>) say what a person sees, for a player bot that presses
/// the same buttons.
/// </remarks>
public class UpgradesScreen : Component
{
    public const string MissionCaption = "MISSION {0}";

    /// <summary>Least pixels between two markers of the mission strip.</summary>
    public const float MarkerGap = 8f;

    /// <summary>Set by a defeat; the next upgrades screen offers one track for free. Survives scene loads.</summary>
    public static bool FREE_UPGRADE;

    /// <summary>Raised when the play button closes the screen.</summary>
    public static event Action? onUpgradesDone;

    /// <summary>Raised when an upgrade was bought.</summary>
    public static event Action? onUpgrade;

    public UpgradeSystem upgradeSystem = null!;
    public SceneObject onboarding = null!;
    public Text missionText = null!;
    public Text moneyText = null!;
    public RectTransform scenarioLevels = null!;
    public LevelUI levelUIprefab = null!;
    public Image currentScenarioImage = null!;
    public Image nextScenarioImage = null!;
    public string? forestIcon;
    public string? desertIcon;
    public string? snowIcon;
    public UpgradeButtonPrefab machineGun = null!;
    public UpgradeButtonPrefab missileGun = null!;
    public UpgradeButtonPrefab troops = null!;

    private SaveData? saveData;
    private LevelManager.TerrainType nextTerrainType;
    private bool machineGunFreeUpgrade;
    private bool missileFreeUpgrade;
    private bool troopsFreeUpgrade;

    /// <summary>The button that calls <see cref="PlayLevel"/>.</summary>
    public Button? PlayButton { get; set; }

    /// <summary>The screen has taken the saved progression and shows it.</summary>
    public bool IsReady => saveData != null;

    /// <summary>The money on display.</summary>
    public int Money => saveData != null ? saveData.money : 0;

    /// <summary>The play button starts the battle: the troop has at least two soldiers.</summary>
    public bool CanPlay => saveData != null && saveData.troopStats.numberOfUnits >= 2;

    private int MachineGunPrice => StepAt(upgradeSystem.machineGunUpgrades, saveData!.machineGunLevel)?.price ?? 0;

    private int MissilePrice => StepAt(upgradeSystem.missileUpgrades, saveData!.missileLevel)?.price ?? 0;

    private int TroopsPrice => StepAt(upgradeSystem.troopsUpgrades, saveData!.troopsLevel)?.price ?? 0;

    private bool MachineGunAtMax => saveData!.machineGunLevel > upgradeSystem.machineGunUpgrades.Count;

    private bool MissileAtMax => saveData!.missileLevel > upgradeSystem.missileUpgrades.Count;

    private bool TroopsAtMax => saveData!.troopsLevel > upgradeSystem.troopsUpgrades.Count;

    /// <summary>Closes the screen and starts the battle, as the play button does.</summary>
    public static void RaiseUpgradesDone() => onUpgradesDone?.Invoke();

    /// <summary>Tells the listeners that an upgrade was bought.</summary>
    public static void RaiseUpgrade() => onUpgrade?.Invoke();

    /// <summary>The machine-gun track's button: a video for a free step, otherwise an upgrade with money.</summary>
    public void MachineGunUpgrade()
    {
        if (machineGunFreeUpgrade)
            MachineGunRewardedVideo();
        else
            DoMachineGunUpgrade();
    }

    /// <summary>The missile track's button.</summary>
    public void MissileUpgrade()
    {
        if (missileFreeUpgrade)
            MissileRewardedVideo();
        else
            DoMissileUpgrade();
    }

    /// <summary>The troops track's button.</summary>
    public void TroopsUpgrade()
    {
        if (troopsFreeUpgrade)
            TroopsRewardedVideo();
        else
            DoTroopsUpgrade();
    }

    /// <summary>The play button: starts the battle when the troop has at least two soldiers.</summary>
    public void PlayLevel()
    {
        if (CanPlay)
            RaiseUpgradesDone();
    }

    protected override void OnStart()
    {
        var manager = LevelManager.instance;
        if (manager == null)
        {
            Log.Error($"Upgrades screen '{Name}' found no battle manager; it shows nothing and buys nothing.");
            return;
        }
        saveData = manager.saveData;
        LevelsUpdate();
        UpdateUI();
    }

    private static T? StepAt<T>(List<T> steps, int level)
        where T : class
    {
        var index = level - 1;
        return index >= 0 && index < steps.Count ? steps[index] : null;
    }

    private static void AppendLine(StringBuilder text, string line, int amount)
    {
        if (amount > 0)
            text.Append(string.Format(CultureInfo.InvariantCulture, line, amount));
    }

    private static void AppendLine(StringBuilder text, string line, float amount)
    {
        if (amount > 0f)
            text.Append(string.Format(CultureInfo.InvariantCulture, line, amount.ToString("G7", CultureInfo.InvariantCulture)));
    }

    private void UpdateUI()
    {
        if (saveData == null)
            return;
        moneyText.Value = saveData.money.ToString(CultureInfo.InvariantCulture);
        if (FREE_UPGRADE)
            ChooseFreeUpgrade();
        machineGun.UpdateUI(saveData.machineGunLevel, MachineGunPrice, saveData.money, MachineGunAtMax, machineGunFreeUpgrade);
        missileGun.UpdateUI(saveData.missileLevel, MissilePrice, saveData.money, MissileAtMax, missileFreeUpgrade);
        troops.UpdateUI(saveData.troopsLevel, TroopsPrice, saveData.money, TroopsAtMax, troopsFreeUpgrade);
        onboarding.SetActive(saveData.troopStats.numberOfUnits < 2);
    }

    // The cheapest track becomes free; a maxed track counts as price 0 and wins, though its button cannot be pressed.
    private void ChooseFreeUpgrade()
    {
        var ads = ApplovinAdsController.instance;
        if (ads == null || !ads.IsRewardedVideoReady())
        {
            // Without a video the free upgrade of this defeat is lost.
            FREE_UPGRADE = false;
            if (ads != null)
                ads.LoadRewardedAd();
            return;
        }
        var machineGunPrice = MachineGunPrice;
        var missilePrice = MissilePrice;
        var troopsPrice = TroopsPrice;
        if (machineGunPrice != 0 || missilePrice != 0 || troopsPrice != 0)
        {
            if (machineGunPrice <= missilePrice && machineGunPrice <= troopsPrice)
                machineGunFreeUpgrade = true;
            else if (missilePrice <= machineGunPrice && missilePrice <= troopsPrice)
                missileFreeUpgrade = true;
            else if (troopsPrice <= machineGunPrice && troopsPrice <= missilePrice)
                troopsFreeUpgrade = true;
        }
        FREE_UPGRADE = false;
    }

    private void MachineGunRewardedVideo() => OfferVideo(DoMachineGunUpgrade);

    private void MissileRewardedVideo() => OfferVideo(DoMissileUpgrade);

    private void TroopsRewardedVideo() => OfferVideo(DoTroopsUpgrade);

    // The free flag stays set when no video is ready, so the track stays reserved for a video.
    private void OfferVideo(Action upgrade)
    {
        var ads = ApplovinAdsController.instance;
        if (ads == null || !ads.IsRewardedVideoReady())
        {
            UpdateUI();
            return;
        }
        // Only the upgrade asked for now may be granted by this video's reward.
        ApplovinAdsController.OnRewardedVideoComplete = upgrade;
        ads.ShowRewardedAd();
    }

    // A reward may arrive after the level was left, when this screen no longer exists.
    private bool IsGone() => IsDestroyed || SceneObject.IsDestroyed;

    private void DoMachineGunUpgrade()
    {
        if (IsGone())
        {
            Log.Warning("DoMachineGunUpgrade BAD EVENT - should not happen");
            return;
        }
        if (saveData == null)
            return;
        var step = StepAt(upgradeSystem.machineGunUpgrades, saveData.machineGunLevel);
        if (step == null || (saveData.money < step.price && !machineGunFreeUpgrade))
            return;
        var amounts = step.machineGunStats;
        var text = new StringBuilder();
        AppendLine(text, "+{0} DAMAGE\n", amounts.damage);
        AppendLine(text, "+{0} AOE\n", amounts.damageArea);
        AppendLine(text, "+{0} FIRERATE\n", amounts.fireRate);
        AppendLine(text, "+{0}s TO HEAT\n", amounts.overheatTime);
        AppendLine(text, "-{0}s COOLDOWN\n", amounts.cooldownTime);
        machineGun.PlayUpgradeAnim(text.ToString().Trim());
        saveData.machineGunLevel++;
        saveData.machineGunStats.damage += amounts.damage;
        saveData.machineGunStats.damageArea += amounts.damageArea;
        saveData.machineGunStats.fireRate += amounts.fireRate;
        saveData.machineGunStats.overheatTime += amounts.overheatTime;
        saveData.machineGunStats.cooldownTime -= amounts.cooldownTime;
        if (!machineGunFreeUpgrade)
            saveData.money = SaturatingMath.Subtract(saveData.money, step.price);
        saveData.SaveData();
        machineGunFreeUpgrade = false;
        UpdateUI();
        onUpgrade?.Invoke();
    }

    private void DoMissileUpgrade()
    {
        if (IsGone())
        {
            Log.Warning("DoMissileUpgrade BAD EVENT - should not happen");
            return;
        }
        if (saveData == null)
            return;
        var step = StepAt(upgradeSystem.missileUpgrades, saveData.missileLevel);
        if (step == null || (saveData.money < step.price && !missileFreeUpgrade))
            return;
        var amounts = step.missileStats;
        var text = new StringBuilder();
        AppendLine(text, "+{0} DAMAGE\n", amounts.damage);
        AppendLine(text, "+{0} AOE\n", amounts.damageArea);
        AppendLine(text, "-{0}s COOLDOWN\n", amounts.cooldownTime);
        missileGun.PlayUpgradeAnim(text.ToString().Trim());
        saveData.missileLevel++;
        saveData.missileStats.damage += amounts.damage;
        saveData.missileStats.damageArea += amounts.damageArea;
        saveData.missileStats.cooldownTime -= amounts.cooldownTime;
        if (!missileFreeUpgrade)
            saveData.money = SaturatingMath.Subtract(saveData.money, step.price);
        saveData.SaveData();
        missileFreeUpgrade = false;
        UpdateUI();
        onUpgrade?.Invoke();
    }

    // Sight, speed and carried soldiers of a troops step are not part of the upgrade.
    private void DoTroopsUpgrade()
    {
        if (IsGone())
        {
            Log.Warning("DoTroopsUpgrade BAD EVENT - should not happen");
            return;
        }
        if (saveData == null)
            return;
        var step = StepAt(upgradeSystem.troopsUpgrades, saveData.troopsLevel);
        if (step == null || (saveData.money < step.price && !troopsFreeUpgrade))
            return;
        var amounts = step.troopStats;
        var text = new StringBuilder();
        AppendLine(text, "+{0} UNITS\n", amounts.numberOfUnits);
        AppendLine(text, "+{0} HP\n", amounts.unitStats.hp);
        AppendLine(text, "+{0} DAMAGE\n", amounts.unitStats.damage);
        AppendLine(text, "+{0} AOE\n", amounts.unitStats.damageArea);
        AppendLine(text, "+{0} FIRERATE\n", amounts.unitStats.fireRate);
        AppendLine(text, "+{0} RANGE\n", amounts.unitStats.range);
        troops.PlayUpgradeAnim(text.ToString().Trim());
        saveData.troopsLevel++;
        saveData.troopStats.numberOfUnits += amounts.numberOfUnits;
        saveData.troopStats.unitStats.hp += amounts.unitStats.hp;
        saveData.troopStats.unitStats.damage += amounts.unitStats.damage;
        saveData.troopStats.unitStats.damageArea += amounts.unitStats.damageArea;
        saveData.troopStats.unitStats.fireRate += amounts.unitStats.fireRate;
        saveData.troopStats.unitStats.range += amounts.unitStats.range;
        if (!troopsFreeUpgrade)
            saveData.money = SaturatingMath.Subtract(saveData.money, step.price);
        saveData.SaveData();
        troopsFreeUpgrade = false;
        UpdateUI();
        onUpgrade?.Invoke();
    }

    private void LevelsUpdate()
    {
        var levels = SingletonMonobehaviour<GameLevelsController>.Instance;
        var manager = LevelManager.instance;
        if (levels == null || manager == null)
        {
            Log.Warning($"Upgrades screen '{Name}' found no level progression; the mission strip stays empty.");
            return;
        }
        missionText.Value = string.Format(CultureInfo.InvariantCulture, MissionCaption, levels.RealLevel);
        ShowTerrain(currentScenarioImage, manager.terrainType);
        CreateLevelsBetweenScenarions();
        ShowTerrain(nextScenarioImage, nextTerrainType);
    }

    // The run of same-terrain levels around the current one; the level being played counts with the battle
    // manager's terrain, the others with their own.
    private void CreateLevelsBetweenScenarions()
    {
        var container = scenarioLevels.Transform;
        for (var i = 0; i < container.ChildCount; i++)
            SceneObject.Destroy(container.GetChild(i).SceneObject);
        var levels = SingletonMonobehaviour<GameLevelsController>.Instance!;
        var terrain = LevelManager.instance!.terrainType;
        var current = levels.CurrentGameLevelIndex;
        var sequence = levels.GameLevels;
        var before = 0;
        for (var i = System.Math.Min(current, sequence.Length) - 1; i >= 0 && sequence[i].terrainType == terrain; i--)
            before++;
        var after = 0;
        var next = current + 1;
        for (; next < sequence.Length && sequence[next].terrainType == terrain; next++)
            after++;
        if (next < sequence.Length)
            nextTerrainType = sequence[next].terrainType;
        // The sequence wraps to its first level after the last one.
        if (nextTerrainType == LevelManager.TerrainType.None && sequence.Length > 0)
            nextTerrainType = sequence[0].terrainType;
        var count = before + after + 1;
        for (var k = 0; k < count; k++)
        {
            var marker = SceneObject.Instantiate(levelUIprefab, parent: container);
            marker.Initialize(k < before ? LevelUI.Type.Done : k == before ? LevelUI.Type.Current : LevelUI.Type.Other);
            PlaceMarker(marker, k, count);
        }
    }

    // Markers are squares as tall as the strip, side by side and centred, closer together when a long run
    // would overflow it. They are anchored by shares of the strip, so they scale with it.
    private void PlaceMarker(LevelUI marker, int index, int count)
    {
        var rect = marker.GetComponent<RectTransform>();
        var size = scenarioLevels.Rect.Size;
        if (rect == null || !(size.X > 0f) || !(size.Y > 0f))
            return;
        var width = size.Y / size.X;
        var spacing = (size.Y + MarkerGap) / size.X;
        if (spacing * count > 1f)
        {
            spacing = 1f / count;
            width = System.Math.Min(width, spacing);
        }
        var centre = 0.5f + ((index - ((count - 1) * 0.5f)) * spacing);
        rect.AnchorMin = new Vector2(centre - (width * 0.5f), 0f);
        rect.AnchorMax = new Vector2(centre + (width * 0.5f), 1f);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private void ShowTerrain(Image image, LevelManager.TerrainType terrain)
    {
        var icon = terrain switch
        {
            LevelManager.TerrainType.Forest => forestIcon,
            LevelManager.TerrainType.Desert => desertIcon,
            LevelManager.TerrainType.Snow => snowIcon,
            _ => null,
        };
        image.Sprite = icon;
        image.SceneObject.SetActive(icon != null);
    }
}
