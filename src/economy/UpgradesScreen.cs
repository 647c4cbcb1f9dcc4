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

    /// <summary>The level's name beside its number, in capitals; optional.</summary>
    public Text? levelName;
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

    // The tracks keep no state: every screen, and every copy of one, hands itself to them.
    private static readonly Track machineGunTrack = new MachineGunTrack();
    private static readonly Track missileTrack = new MissileTrack();
    private static readonly Track troopsTrack = new TroopsTrack();
    private static readonly Track[] tracks = [machineGunTrack, missileTrack, troopsTrack];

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
        {
            var button = track.Button(this);
            button.UpdateUI(track.Level(this), track.Price(this), saveData.money, track.AtMax(this), track.Free(this));
            button.ShowNextStep(NextStepLines(track));
        }
        onboarding.SetActive(saveData.troopStats.numberOfUnits < 2);
    }

    // What the track's next step adds, in the lines its purchase will show; nothing at the maximum.
    private string NextStepLines(Track track)
    {
        if (!track.HasStep(this))
            return string.Empty;
        var text = new StringBuilder();
        track.Describe(this, text);
        return text.ToString().Trim();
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
            var price = track.Price(this);
            anyPrice |= price != 0;
            if (cheapest == null || price < cheapest.Price(this))
                cheapest = track;
        }
        if (anyPrice)
            cheapest!.Free(this) = true;
        FREE_UPGRADE = false;
    }

    private void Press(Track track)
    {
        if (track.Free(this))
            track.RewardedVideo(this);
        else
            Buy(track);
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
        ApplovinAdsController.OnRewardedVideoComplete = track.UpgradeOperation(this);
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
            Log.Warning(track.UpgradeName + " BAD EVENT - should not happen");
            return;
        }
        if (saveData == null || !track.HasStep(this) || (saveData.money < track.Price(this) && !track.Free(this)))
            return;
        var price = track.Price(this);
        var text = new StringBuilder();
        track.Describe(this, text);
        track.Button(this).PlayUpgradeAnim(text.ToString().Trim());
        track.AddStep(this);
        if (!track.Free(this))
            saveData.money = SaturatingMath.Subtract(saveData.money, price);
        saveData.SaveData();
        track.Free(this) = false;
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
        if (levelName != null)
            levelName.Value = levels.CurrentGameLevelIndex >= 0 && levels.CurrentGameLevelIndex < levels.GameLevels.Length
                ? levels.GameLevels[levels.CurrentGameLevelIndex].Name.ToUpperInvariant()
                : string.Empty;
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
    /// One upgrade track as the purchase rule sees it: where a screen keeps its button, operations, free flag and
    /// steps, where the saved record keeps its level, and what the step of a level adds.
    /// </summary>
    private abstract class Track(string upgradeName)
    {
        /// <summary>The name of the track's upgrade operation, which names the warning of a reward for a screen that is gone.</summary>
        public string UpgradeName => upgradeName;

        public abstract UpgradeButtonPrefab Button(UpgradesScreen screen);

        public abstract ref bool Free(UpgradesScreen screen);

        public abstract int Level(UpgradesScreen screen);

        /// <summary>The track's video operation: the free step offered for a rewarded video.</summary>
        public abstract void RewardedVideo(UpgradesScreen screen);

        /// <summary>The track's upgrade operation, as the reward handler of a video.</summary>
        public abstract Action UpgradeOperation(UpgradesScreen screen);

        /// <summary>The price of the current step; 0 at the maximum.</summary>
        public abstract int Price(UpgradesScreen screen);

        /// <summary>The level has a step to buy.</summary>
        public bool HasStep(UpgradesScreen screen)
        {
            var level = Level(screen);
            return level >= 1 && level <= StepCount(screen.upgradeSystem);
        }

        /// <summary>The track is past its last step.</summary>
        public bool AtMax(UpgradesScreen screen) => Level(screen) > StepCount(screen.upgradeSystem);

        /// <summary>Appends a line for every positive increment of the current step.</summary>
        public abstract void Describe(UpgradesScreen screen, StringBuilder text);

        /// <summary>Raises the level by one and adds the increments of the step it was at to the saved stats.</summary>
        public abstract void AddStep(UpgradesScreen screen);

        protected abstract int StepCount(UpgradeSystem steps);
    }

    private sealed class MachineGunTrack() : Track(nameof(DoMachineGunUpgrade))
    {
        public override UpgradeButtonPrefab Button(UpgradesScreen screen) => screen.machineGun;

        public override ref bool Free(UpgradesScreen screen) => ref screen.machineGunFreeUpgrade;

        public override int Level(UpgradesScreen screen) => screen.saveData!.machineGunLevel;

        public override void RewardedVideo(UpgradesScreen screen) => screen.MachineGunRewardedVideo();

        public override Action UpgradeOperation(UpgradesScreen screen) => screen.DoMachineGunUpgrade;

        public override int Price(UpgradesScreen screen) => Step(screen)?.price ?? 0;

        public override void Describe(UpgradesScreen screen, StringBuilder text)
        {
            var amounts = Step(screen)!.machineGunStats;
            AppendLine(text, "+{0} DAMAGE\n", amounts.damage);
            AppendLine(text, "+{0} AOE\n", amounts.damageArea);
            AppendLine(text, "+{0} FIRERATE\n", amounts.fireRate);
            AppendLine(text, "+{0}s TO HEAT\n", amounts.overheatTime);
            AppendLine(text, "-{0}s COOLDOWN\n", amounts.cooldownTime);
        }

        public override void AddStep(UpgradesScreen screen)
        {
            var amounts = Step(screen)!.machineGunStats;
            var save = screen.saveData!;
            save.machineGunLevel++;
            save.machineGunStats.damage += amounts.damage;
            save.machineGunStats.damageArea += amounts.damageArea;
            save.machineGunStats.fireRate += amounts.fireRate;
            save.machineGunStats.overheatTime += amounts.overheatTime;
            save.machineGunStats.cooldownTime -= amounts.cooldownTime;
        }

        protected override int StepCount(UpgradeSystem steps) => steps.machineGunUpgrades.Count;

        private static UpgradeSystem.MachineGunUpgrade? Step(UpgradesScreen screen) =>
            StepAt(screen.upgradeSystem.machineGunUpgrades, screen.saveData!.machineGunLevel);
    }

    private sealed class MissileTrack() : Track(nameof(DoMissileUpgrade))
    {
        public override UpgradeButtonPrefab Button(UpgradesScreen screen) => screen.missileGun;

        public override ref bool Free(UpgradesScreen screen) => ref screen.missileFreeUpgrade;

        public override int Level(UpgradesScreen screen) => screen.saveData!.missileLevel;

        public override void RewardedVideo(UpgradesScreen screen) => screen.MissileRewardedVideo();

        public override Action UpgradeOperation(UpgradesScreen screen) => screen.DoMissileUpgrade;

        public override int Price(UpgradesScreen screen) => Step(screen)?.price ?? 0;

        public override void Describe(UpgradesScreen screen, StringBuilder text)
        {
            var amounts = Step(screen)!.missileStats;
            AppendLine(text, "+{0} DAMAGE\n", amounts.damage);
            AppendLine(text, "+{0} AOE\n", amounts.damageArea);
            AppendLine(text, "-{0}s COOLDOWN\n", amounts.cooldownTime);
        }

        public override void AddStep(UpgradesScreen screen)
        {
            var amounts = Step(screen)!.missileStats;
            var save = screen.saveData!;
            save.missileLevel++;
            save.missileStats.damage += amounts.damage;
            save.missileStats.damageArea += amounts.damageArea;
            save.missileStats.cooldownTime -= amounts.cooldownTime;
        }

        protected override int StepCount(UpgradeSystem steps) => steps.missileUpgrades.Count;

        private static UpgradeSystem.MissileUpgrade? Step(UpgradesScreen screen) =>
            StepAt(screen.upgradeSystem.missileUpgrades, screen.saveData!.missileLevel);
    }

    // Sight, speed and carried soldiers of a troops step are not part of the upgrade.
    private sealed class TroopsTrack() : Track(nameof(DoTroopsUpgrade))
    {
        public override UpgradeButtonPrefab Button(UpgradesScreen screen) => screen.troops;

        public override ref bool Free(UpgradesScreen screen) => ref screen.troopsFreeUpgrade;

        public override int Level(UpgradesScreen screen) => screen.saveData!.troopsLevel;

        public override void RewardedVideo(UpgradesScreen screen) => screen.TroopsRewardedVideo();

        public override Action UpgradeOperation(UpgradesScreen screen) => screen.DoTroopsUpgrade;

        public override int Price(UpgradesScreen screen) => Step(screen)?.price ?? 0;

        public override void Describe(UpgradesScreen screen, StringBuilder text)
        {
            var amounts = Step(screen)!.troopStats;
            AppendLine(text, "+{0} UNITS\n", amounts.numberOfUnits);
            AppendLine(text, "+{0} HP\n", amounts.unitStats.hp);
            AppendLine(text, "+{0} DAMAGE\n", amounts.unitStats.damage);
            AppendLine(text, "+{0} AOE\n", amounts.unitStats.damageArea);
            AppendLine(text, "+{0} FIRERATE\n", amounts.unitStats.fireRate);
            AppendLine(text, "+{0} RANGE\n", amounts.unitStats.range);
        }

        public override void AddStep(UpgradesScreen screen)
        {
            var amounts = Step(screen)!.troopStats;
            var save = screen.saveData!;
            save.troopsLevel++;
            save.troopStats.numberOfUnits += amounts.numberOfUnits;
            save.troopStats.unitStats.hp += amounts.unitStats.hp;
            save.troopStats.unitStats.damage += amounts.unitStats.damage;
            save.troopStats.unitStats.damageArea += amounts.unitStats.damageArea;
            save.troopStats.unitStats.fireRate += amounts.unitStats.fireRate;
            save.troopStats.unitStats.range += amounts.unitStats.range;
        }

        protected override int StepCount(UpgradeSystem steps) => steps.troopsUpgrades.Count;

        private static UpgradeSystem.TroopsUpgrade? Step(UpgradesScreen screen) =>
            StepAt(screen.upgradeSystem.troopsUpgrades, screen.saveData!.troopsLevel);
    }
}
