using System.Globalization;
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// The battle HUD: mission caption, progress bar of the squad along its path, ally count, the two weapon
/// buttons with their gauges, crosshairs, zoom buttons and the infrared toggle. It turns touches on its
/// controls into the class-wide events that the fire control, the aim camera, the infrared view and the
/// tutorial follow; what a weapon button does depends on the fire control's control type.
/// </summary>
public class GameplayScreen : Component
{
    /// <summary>Distance a leading ally is searched from; no ally nearer leaves the current segment empty.</summary>
    private const float NoAllyDistance = 1000f;

    // PERF: the count changes at every spawn and every death of the squad; each number is formatted once.
    private static readonly List<string?> countTexts = [];

    private int shownAllyCount = -1;

    public static event Action? onMachineGunPress;
    public static event Action? onMachineGunReleased;
    public static event Action? onMissilePress;
    public static event Action? onX1Click;
    public static event Action? onX2Click;
    public static event Action<bool>? onIRtoggle;

    public SceneObject? restartButton;
    public Text? missionText;
    public Image? progressBar;
    public Text? allyUnits;
    public SceneObject? weaponsContainer;
    public GunButtonPrefab? machineGun;
    public GunButtonPrefab? missile;
    public SceneObject? zoomContainer;
    public SceneObject? zoom1Selected;
    public SceneObject? zoom2Selected;
    public SceneObject? zoomOnboarding;
    public SceneObject? irContainer;
    public SceneObject? irOnboarding;
    public SceneObject? aimsContainer;
    public SceneObject? machineGunAim;
    public SceneObject? missileAim;
    public SceneObject? missileShootLoadingObj;
    public Image? missileShootLoadingImage;

    // PERF: the gauges refresh on every idle aiming frame; the caption is formatted once per level number.
    private int missionLevel = int.MinValue;
    private string missionCaption = string.Empty;

    public static void RaiseMachineGunPress() => onMachineGunPress?.Invoke();

    public static void RaiseMachineGunReleased() => onMachineGunReleased?.Invoke();

    public static void RaiseMissilePress() => onMissilePress?.Invoke();

    public static void RaiseX1Click() => onX1Click?.Invoke();

    public static void RaiseX2Click() => onX2Click?.Invoke();

    public static void RaiseIRtoggle(bool on) => onIRtoggle?.Invoke(on);

    public void MachineGunPress()
    {
        HideHint(machineGun);
        if (Control() != ShootController.ControlType.AutoShooting)
            onMachineGunPress?.Invoke();
    }

    public void MachineGunRelease()
    {
        if (Control() != ShootController.ControlType.AutoShooting)
            onMachineGunReleased?.Invoke();
    }

    /// <summary>The finger slid off the button: only in the classic controls does that stop the gun.</summary>
    public void MachineGunExit()
    {
        if (Control() == ShootController.ControlType.Classic)
            onMachineGunReleased?.Invoke();
    }

    public void MachineGunClick()
    {
        if (Control() == ShootController.ControlType.AutoShooting)
            SelectMachineGun();
        else
            onMachineGunReleased?.Invoke();
    }

    public void MissilePress()
    {
        HideHint(missile);
        if (Control() != ShootController.ControlType.AutoShooting)
            onMissilePress?.Invoke();
    }

    public void MissileClick()
    {
        if (Control() == ShootController.ControlType.AutoShooting)
            SelectMissile();
    }

    public void ZoomX1()
    {
        onX1Click?.Invoke();
        SetShown(zoom1Selected, true);
        SetShown(zoom2Selected, false);
    }

    public void ZoomX2()
    {
        onX2Click?.Invoke();
        SetShown(zoom1Selected, false);
        SetShown(zoom2Selected, true);
    }

    public void IRtoggle(bool isOn) => onIRtoggle?.Invoke(isOn);

    /// <summary>Refreshes the mission caption, both weapon gauges and the missile's charge.</summary>
    public void UpdateUI()
    {
        if (missionText != null)
            missionText.Value = MissionCaption(RealLevel());
        var shooter = ShootController.instance;
        var manager = LevelManager.instance;
        if (shooter == null || manager == null || manager.saveData == null)
            return;
        var save = manager.saveData;
        if (machineGun != null)
        {
            if (shooter.machineGunCooldown > 0f)
                machineGun.UpdateUI(shooter.machineGunCooldown / save.machineGunStats.cooldownTime, true);
            else
                machineGun.UpdateUI(shooter.machineGunOverheat / save.machineGunStats.overheatTime, false);
        }
        if (missile != null)
            missile.UpdateUI(shooter.missileCooldown / save.missileStats.cooldownTime, shooter.missileCooldown > 0f);
        if (missileShootLoadingImage != null)
            missileShootLoadingImage.FillAmount = shooter.missileShootTimer / shooter.timeToShootMissile;
    }

    /// <summary>Shows the number of living allies.</summary>
    public void UpdateUnits()
    {
        var manager = LevelManager.instance;
        SetAllyCount(manager != null ? manager.allyUnits.Count : 0);
    }

    /// <summary>A soldier of either side died; the argument is not needed.</summary>
    public void UpdateAllyUnits(UnitPrefab unitPrefab) => UpdateUnits();

    /// <summary>
    /// How far the squad has come, 0..1: each path segment is an equal share, and inside the current one the bar
    /// fills as the ally nearest to its end point closes in on it.
    /// </summary>
    public float GetProgress()
    {
        var manager = LevelManager.instance;
        if (manager == null)
            return 0f;
        var points = manager.allyPathPoints;
        var i = manager.FarthestPathPoint;
        var n = points.Count;
        if (i <= 0)
            return 0f;
        if (i >= n)
            return 1f;
        var p = points[i].Transform.Position;
        var q = points[i - 1].Transform.Position;
        var d = NoAllyDistance;
        var allies = manager.allyUnits;
        for (var k = 0; k < allies.Count; k++)
        {
            var distance = Vector3.Distance(p, allies[k].Transform.Position);
            if (distance < d)
                d = distance;
        }
        var c = System.Math.Clamp(d / Vector3.Distance(p, q), 0f, 1f);
        var share = 1f / (n - 1);
        return share * (i - 1) + (1f - c) * share;
    }

    /// <summary>The battle is over: the battle controls go; caption, progress bar and ally count stay.</summary>
    public void DisableUI()
    {
        SetShown(restartButton, false);
        SetShown(weaponsContainer, false);
        SetShown(zoomContainer, false);
        SetShown(aimsContainer, false);
        SetShown(irContainer, false);
    }

    protected override void OnCreated()
    {
        var realLevel = RealLevel();
        var manager = LevelManager.instance;
        var terrain = manager != null ? manager.terrainType : LevelManager.TerrainType.None;
        SetShown(weaponsContainer, true);
        // Zoom comes with the fifth level, where its hint introduces it.
        SetShown(zoomContainer, realLevel > 4);
        SetShown(zoom1Selected, true);
        SetShown(zoom2Selected, false);
        SetShown(zoomOnboarding, realLevel == 5);
        SetShown(irContainer, terrain == LevelManager.TerrainType.Forest && realLevel > 1);
        SetShown(irOnboarding, realLevel == 2 || realLevel == 10);
        SetShown(aimsContainer, true);
        SetShown(machineGunAim, true);
        SetShown(missileAim, false);
        SetShown(missileShootLoadingObj, false);
    }

    protected override void OnEnabled()
    {
        ShootController.onUpdate += UpdateUI;
        AllyUnitsSpawner.onUnitSpawn += UpdateUnits;
        UnitPrefab.onUnitKilled += UpdateAllyUnits;
        LevelManager.onGameplayVictory += DisableUI;
        LevelManager.onGameplayDefeat += DisableUI;
    }

    protected override void OnDisabled()
    {
        ShootController.onUpdate -= UpdateUI;
        AllyUnitsSpawner.onUnitSpawn -= UpdateUnits;
        UnitPrefab.onUnitKilled -= UpdateAllyUnits;
        LevelManager.onGameplayVictory -= DisableUI;
        LevelManager.onGameplayDefeat -= DisableUI;
    }

    protected override void OnStart()
    {
        UpdateUI();
        if (progressBar != null)
            progressBar.FillAmount = 0f;
        SetAllyCount(0);
    }

    protected override void OnUpdate()
    {
        if (progressBar != null)
            progressBar.FillAmount = GetProgress();
    }

    private static ShootController.ControlType Control()
    {
        var shooter = ShootController.instance;
        return shooter != null ? shooter.controlType : ShootController.ControlType.Classic;
    }

    private static int RealLevel()
    {
        var levels = GameLevelsController.Instance;
        return levels != null ? levels.RealLevel : 1;
    }

    private static void SetShown(SceneObject? target, bool shown)
    {
        if (target != null)
            target.SetActive(shown);
    }

    private static void HideHint(GunButtonPrefab? button)
    {
        if (button != null)
            button.HideTapHint();
    }

    private string MissionCaption(int realLevel)
    {
        if (realLevel != missionLevel)
        {
            missionLevel = realLevel;
            missionCaption = string.Format(CultureInfo.InvariantCulture, "MISSION {0}", realLevel);
        }
        return missionCaption;
    }

    private static string CountText(int count)
    {
        while (countTexts.Count <= count)
            countTexts.Add(null);
        return countTexts[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }

    // PERF: every death of either side lands here; the caption is rebuilt only when the count changed.
    private void SetAllyCount(int count)
    {
        if (allyUnits == null || count == shownAllyCount)
            return;
        shownAllyCount = count;
        allyUnits.Value = CountText(count);
    }

    private void SelectMachineGun()
    {
        onMachineGunPress?.Invoke();
        if (machineGun != null)
            machineGun.SetSelected(true);
        SetShown(machineGunAim, true);
        if (missile != null)
            missile.SetSelected(false);
        SetShown(missileAim, false);
        SetShown(missileShootLoadingObj, false);
    }

    private void SelectMissile()
    {
        onMissilePress?.Invoke();
        if (machineGun != null)
            machineGun.SetSelected(false);
        SetShown(machineGunAim, false);
        if (missile != null)
            missile.SetSelected(true);
        SetShown(missileAim, true);
        SetShown(missileShootLoadingObj, true);
        if (missileShootLoadingImage != null)
            missileShootLoadingImage.FillAmount = 0f;
    }
}
