using System.Globalization;
using System.Numerics;
using System.Text;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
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

    // Made when the screen is created, so a copied screen gets tracks of its own.
    private Track machineGunTrack = null!;
    private Track missileTrack = null!;
    private Track troopsTrack = null!;
    private Track[] tracks = [];

    /// <summary>The button that calls <see cref="PlayLevel"/>.</summary>
    public Button? PlayButton { get; set; }

    /// <summary>The screen has taken the saved progression and shows it.</summary>
    public bool IsReady => saveData != null;

    /// <summary>The money on display.</summary>
    public int Money => saveData != null ? saveData.money : 0;

    /// <summary>The play button starts the battle: the troop has at least two soldiers.</summary>
    public bool CanPlay => saveData != null && saveData.troopStats.numberOfUnits >= 2;

    /// <summary>Closes the screen and starts the battle, as the play button does.</summary>
    public static void RaiseUpgradesDone() => onUpgradesDone?.Invoke();

    /// <summary>Tells the listeners that an upgrade was bought.</summary>
    public static void RaiseUpgrade() => onUpgrade?.Invoke();

    /// <summary>The machine-gun track's button: a video for a free step, otherwise an upgrade with money.</summary>
    public void MachineGunUpgrade() => Press(machineGunTrack);

    /// <summary>The missile track's button.</summary>
    public void MissileUpgrade() => Press(missileTrack);

    /// <summary>The troops track's button.</summary>
    public void TroopsUpgrade() => Press(troopsTrack);

    /// <summary>The play button: starts the battle when the troop has at least two soldiers.</summary>
    public void PlayLevel()
    {
        if (CanPlay)
            RaiseUpgradesDone();
    }

    protected override void OnCreated()
    {
        machineGunTrack = new MachineGunTrack(this);
        missileTrack = new MissileTrack(this);
        troopsTrack = new TroopsTrack(this);
        tracks = [machineGunTrack, missileTrack, troopsTrack];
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
        foreach (var track in tracks)
            track.Button.UpdateUI(track.Level, track.Price, saveData.money, track.AtMax, track.Free);
        onboarding.SetActive(saveData.troopStats.numberOfUnits < 2);
    }

    // The cheapest track becomes free, ties going to the earlier one; a maxed track counts as price 0 and wins,
    // though its button cannot be pressed.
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
        Track? cheapest = null;
        var anyPrice = false;
        foreach (var track in tracks)
        {
            var price = track.Price;
            anyPrice |= price != 0;
            if (cheapest == null || price < cheapest.Price)
                cheapest = track;
        }
        if (anyPrice)
            cheapest!.Free = true;
        FREE_UPGRADE = false;
    }

    private void Press(Track track)
    {
        if (track.Free)
            track.RewardedVideo();
        else
            track.Upgrade();
    }

    private void MachineGunRewardedVideo() => OfferVideo(machineGunTrack);

    private void MissileRewardedVideo() => OfferVideo(missileTrack);

    private void TroopsRewardedVideo() => OfferVideo(troopsTrack);

    // The free flag stays set when no video is ready, so the track stays reserved for a video.
    private void OfferVideo(Track track)
    {
        var ads = ApplovinAdsController.instance;
        if (ads == null || !ads.IsRewardedVideoReady())
        {
            UpdateUI();
            return;
        }
        // Only the upgrade asked for now may be granted by this video's reward.
        ApplovinAdsController.OnRewardedVideoComplete = track.Upgrade;
        ads.ShowRewardedAd();
    }

    // A reward may arrive after the level was left, when this screen no longer exists.
    private bool IsGone() => IsDestroyed || SceneObject.IsDestroyed;

    private void DoMachineGunUpgrade() => Buy(machineGunTrack);

    private void DoMissileUpgrade() => Buy(missileTrack);

    private void DoTroopsUpgrade() => Buy(troopsTrack);

    // The purchase rule of every track: the step of the current level, paid for unless it is the free one.
    private void Buy(Track track)
    {
        if (IsGone())
        {
            Log.Warning(track.UpgradeOperation + " BAD EVENT - should not happen");
            return;
        }
        if (saveData == null || !track.HasStep || (saveData.money < track.Price && !track.Free))
            return;
        var price = track.Price;
        var text = new StringBuilder();
        track.Describe(text);
        track.Button.PlayUpgradeAnim(text.ToString().Trim());
        track.AddStep();
        if (!track.Free)
            saveData.money -= price;
        saveData.SaveData();
        track.Free = false;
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

    /// <summary>
    /// One upgrade track as the purchase rule sees it: its button and operations, its level in the saved record,
    /// its free flag, and the step of its current level with what that step adds.
    /// </summary>
    private abstract class Track(UpgradesScreen screen, string upgradeOperation, Action rewardedVideo, Action upgrade)
    {
        protected UpgradesScreen Screen => screen;

        protected SaveData Save => screen.saveData!;

        /// <summary>The name of the track's upgrade operation, which names the warning of a reward for a screen that is gone.</summary>
        public string UpgradeOperation => upgradeOperation;

        /// <summary>The track's video operation: the free step offered for a rewarded video.</summary>
        public Action RewardedVideo => rewardedVideo;

        /// <summary>The track's upgrade operation, also the reward of a video.</summary>
        public Action Upgrade => upgrade;

        public abstract UpgradeButtonPrefab Button { get; }

        public abstract bool Free { get; set; }

        public abstract int Level { get; }

        /// <summary>The number of steps: the maximum level is one more.</summary>
        public abstract int StepCount { get; }

        public bool AtMax => Level > StepCount;

        /// <summary>The level has a step to buy.</summary>
        public bool HasStep => Level >= 1 && Level <= StepCount;

        /// <summary>The price of the current step; 0 at the maximum.</summary>
        public abstract int Price { get; }

        /// <summary>Appends a line for every positive increment of the current step.</summary>
        public abstract void Describe(StringBuilder text);

        /// <summary>Raises the level by one and adds the increments of the step it was at to the saved stats.</summary>
        public abstract void AddStep();
    }

    private sealed class MachineGunTrack(UpgradesScreen screen)
        : Track(screen, nameof(DoMachineGunUpgrade), screen.MachineGunRewardedVideo, screen.DoMachineGunUpgrade)
    {
        public override UpgradeButtonPrefab Button => Screen.machineGun;

        public override bool Free
        {
            get => Screen.machineGunFreeUpgrade;
            set => Screen.machineGunFreeUpgrade = value;
        }

        public override int Level => Save.machineGunLevel;

        public override int StepCount => Screen.upgradeSystem.machineGunUpgrades.Count;

        public override int Price => Step?.price ?? 0;

        private UpgradeSystem.MachineGunUpgrade? Step => StepAt(Screen.upgradeSystem.machineGunUpgrades, Level);

        public override void Describe(StringBuilder text)
        {
            var amounts = Step!.machineGunStats;
            AppendLine(text, "+{0} DAMAGE\n", amounts.damage);
            AppendLine(text, "+{0} AOE\n", amounts.damageArea);
            AppendLine(text, "+{0} FIRERATE\n", amounts.fireRate);
            AppendLine(text, "+{0}s TO HEAT\n", amounts.overheatTime);
            AppendLine(text, "-{0}s COOLDOWN\n", amounts.cooldownTime);
        }

        public override void AddStep()
        {
            var amounts = Step!.machineGunStats;
            var save = Save;
            save.machineGunLevel++;
            save.machineGunStats.damage += amounts.damage;
            save.machineGunStats.damageArea += amounts.damageArea;
            save.machineGunStats.fireRate += amounts.fireRate;
            save.machineGunStats.overheatTime += amounts.overheatTime;
            save.machineGunStats.cooldownTime -= amounts.cooldownTime;
        }
    }

    private sealed class MissileTrack(UpgradesScreen screen)
        : Track(screen, nameof(DoMissileUpgrade), screen.MissileRewardedVideo, screen.DoMissileUpgrade)
    {
        public override UpgradeButtonPrefab Button => Screen.missileGun;

        public override bool Free
        {
            get => Screen.missileFreeUpgrade;
            set => Screen.missileFreeUpgrade = value;
        }

        public override int Level => Save.missileLevel;

        public override int StepCount => Screen.upgradeSystem.missileUpgrades.Count;

        public override int Price => Step?.price ?? 0;

        private UpgradeSystem.MissileUpgrade? Step => StepAt(Screen.upgradeSystem.missileUpgrades, Level);

        public override void Describe(StringBuilder text)
        {
            var amounts = Step!.missileStats;
            AppendLine(text, "+{0} DAMAGE\n", amounts.damage);
            AppendLine(text, "+{0} AOE\n", amounts.damageArea);
            AppendLine(text, "-{0}s COOLDOWN\n", amounts.cooldownTime);
        }

        public override void AddStep()
        {
            var amounts = Step!.missileStats;
            var save = Save;
            save.missileLevel++;
            save.missileStats.damage += amounts.damage;
            save.missileStats.damageArea += amounts.damageArea;
            save.missileStats.cooldownTime -= amounts.cooldownTime;
        }
    }

    // Sight, speed and carried soldiers of a troops step are not part of the upgrade.
    private sealed class TroopsTrack(UpgradesScreen screen)
        : Track(screen, nameof(DoTroopsUpgrade), screen.TroopsRewardedVideo, screen.DoTroopsUpgrade)
    {
        public override UpgradeButtonPrefab Button => Screen.troops;

        public override bool Free
        {
            get => Screen.troopsFreeUpgrade;
            set => Screen.troopsFreeUpgrade = value;
        }

        public override int Level => Save.troopsLevel;

        public override int StepCount => Screen.upgradeSystem.troopsUpgrades.Count;

        public override int Price => Step?.price ?? 0;

        private UpgradeSystem.TroopsUpgrade? Step => StepAt(Screen.upgradeSystem.troopsUpgrades, Level);

        public override void Describe(StringBuilder text)
        {
            var amounts = Step!.troopStats;
            AppendLine(text, "+{0} UNITS\n", amounts.numberOfUnits);
            AppendLine(text, "+{0} HP\n", amounts.unitStats.hp);
            AppendLine(text, "+{0} DAMAGE\n", amounts.unitStats.damage);
            AppendLine(text, "+{0} AOE\n", amounts.unitStats.damageArea);
            AppendLine(text, "+{0} FIRERATE\n", amounts.unitStats.fireRate);
            AppendLine(text, "+{0} RANGE\n", amounts.unitStats.range);
        }

        public override void AddStep()
        {
            var amounts = Step!.troopStats;
            var save = Save;
            save.troopsLevel++;
            save.troopStats.numberOfUnits += amounts.numberOfUnits;
            save.troopStats.unitStats.hp += amounts.unitStats.hp;
            save.troopStats.unitStats.damage += amounts.unitStats.damage;
            save.troopStats.unitStats.damageArea += amounts.unitStats.damageArea;
            save.troopStats.unitStats.fireRate += amounts.unitStats.fireRate;
            save.troopStats.unitStats.range += amounts.unitStats.range;
        }
    }
}
