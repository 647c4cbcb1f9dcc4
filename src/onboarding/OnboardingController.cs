using System.Collections;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Time;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Onboarding;

/// <summary>
/// The guided first level: the player turns the view onto the tower, destroys it, then turns onto the base gate
/// and destroys that. Each step shows its hints; the weapon buttons stay hidden until the view first rests on
/// the tower, and the restart button for the whole tutorial. The form of the steps follows the fire control's
/// control type. The battle runs as usual meanwhile: the tutorial only shows and hides objects and watches.
/// </summary>
/// <remarks>
/// The button and camera events only set one-shot flags; the routine reads and clears them once per frame, so
/// an event that arrives while a step does not look at it waits for the step that does.
/// </remarks>
public class OnboardingController : Component
{
    /// <summary>Seconds the machine-gun button must stay held on the tower before the tower step counts as learnt.</summary>
    public const float HOLD_TO_AIM_TIME = 1.0f;

    public enum Stage
    {
        AimingToTower = 0,
        TapShootButton = 1,
        HoldToAim = 2,
        ShootingTower = 3,
        AimingBaseGate = 4,
        Tap2ndShootButton = 5,
        HoldToShoot2 = 6,
        ShootingGate = 7,
        Finish = 8,
    }

    /// <summary>The weapon buttons, hidden until the view first rests on the tower.</summary>
    public SceneObject? weaponsContainer;

    /// <summary>The battle's restart control, hidden for the whole tutorial.</summary>
    public SceneObject? restartButton;

    public SceneObject? aimToTower;
    public SceneObject? tapToShootHand;
    public SceneObject? tapToShootMachineGun;

    /// <summary>Hidden at creation and never shown.</summary>
    public SceneObject? aimMachineGun;

    public SceneObject? tapToShootAndAimHand;
    public SceneObject? tapToShootMachineGun2;
    public SceneObject? tapToSelectMissile;
    public SceneObject? tapToSelectMissileHand;
    public SceneObject? holdToShootMissile;
    public SceneObject? aimToBaseGate;
    public SceneObject? tapToSelectMachineGun;
    public SceneObject? tapToSelectMachineGunHand;
    public SceneObject? autoShootAndAim;

    private OnboardingHelper? onboardingHelper;
    private Stage stage;
    private bool machineGunPressTrigger;
    private bool machineGunReleaseTrigger;
    private bool missilePressTrigger;
    private bool missileShootTrigger;
    private bool startMoveTrigger;
    private bool endMoveTrigger;
    private float movingTime;
    private Routine? routine;

    internal Stage CurrentStage => stage;

    /// <summary>A tutorial routine is running.</summary>
    internal bool IsRunning => routine != null && routine.IsRunning;

    internal float MovingTime => movingTime;

    /// <summary>Starts the tutorial on the first level, if the level has its helper.</summary>
    public void OnboardingStart()
    {
        var levels = GameLevelsController.Instance;
        if (levels == null || !levels.IsTutorial)
            return;
        // One tutorial per level scene, however often the start is announced.
        if (routine != null)
            return;
        onboardingHelper = World.FindFirst<OnboardingHelper>();
        if (onboardingHelper == null)
            return;
        var shooter = ShootController.instance;
        if (shooter == null)
        {
            Log.Warning($"OnboardingController on '{Name}': the level has no fire control, so the tutorial does not run.");
            return;
        }
        SetShown(weaponsContainer, false);
        SetShown(restartButton, false);
        routine = shooter.controlType switch
        {
            ShootController.ControlType.MachineGunShootAndAim => StartRoutine(ShootAndAimOnboarding()),
            ShootController.ControlType.AutoShooting => StartRoutine(AutoShootingOnboarding()),
            _ => StartRoutine(ClassicOnboarding()),
        };
    }

    public void OnMachineGunPress() => machineGunPressTrigger = true;

    public void OnMachineGunReleased() => machineGunReleaseTrigger = true;

    public void OnMissilePress() => missilePressTrigger = true;

    public void OnStartMove() => startMoveTrigger = true;

    public void OnEndMove() => endMoveTrigger = true;

    public void OnMissileShoot() => missileShootTrigger = true;

    protected override void OnCreated() => HideHints();

    protected override void OnEnabled()
    {
        LevelManager.onOnboardingStart += OnboardingStart;
        LevelManager.onGameplayVictory += OnGameplayOver;
        LevelManager.onGameplayDefeat += OnGameplayOver;
        GameplayScreen.onMachineGunPress += OnMachineGunPress;
        GameplayScreen.onMachineGunReleased += OnMachineGunReleased;
        GameplayScreen.onMissilePress += OnMissilePress;
        CameraController.onStartMove += OnStartMove;
        CameraController.onEndMove += OnEndMove;
        ShootController.onMissileShoot += OnMissileShoot;
    }

    protected override void OnDisabled()
    {
        LevelManager.onOnboardingStart -= OnboardingStart;
        LevelManager.onGameplayVictory -= OnGameplayOver;
        LevelManager.onGameplayDefeat -= OnGameplayOver;
        GameplayScreen.onMachineGunPress -= OnMachineGunPress;
        GameplayScreen.onMachineGunReleased -= OnMachineGunReleased;
        GameplayScreen.onMissilePress -= OnMissilePress;
        CameraController.onStartMove -= OnStartMove;
        CameraController.onEndMove -= OnEndMove;
        ShootController.onMissileShoot -= OnMissileShoot;
    }

    private IEnumerator ClassicOnboarding() => MachineGunOnboarding(tapToShootHand, tapToShootMachineGun);

    private IEnumerator ShootAndAimOnboarding() => MachineGunOnboarding(tapToShootAndAimHand, tapToShootMachineGun2);

    // The two machine-gun forms differ only in the hint that asks for the fire button.
    private IEnumerator MachineGunOnboarding(SceneObject? tapHand, SceneObject? tapHint)
    {
        stage = Stage.AimingToTower;
        while (stage != Stage.Finish)
        {
            MachineGunStep();
            SetShown(aimToTower, stage == Stage.AimingToTower);
            SetShown(tapHand, stage == Stage.TapShootButton);
            SetShown(tapHint, stage == Stage.TapShootButton);
            SetShown(aimToBaseGate, stage == Stage.AimingBaseGate);
            SetShown(weaponsContainer, stage != Stage.AimingToTower);
            yield return null;
        }
    }

    private IEnumerator AutoShootingOnboarding()
    {
        stage = Stage.AimingToTower;
        while (stage != Stage.Finish)
        {
            AutoShootingStep();
            SetShown(aimToTower, stage == Stage.AimingToTower);
            SetShown(tapToSelectMissile, stage == Stage.TapShootButton);
            SetShown(tapToSelectMissileHand, stage == Stage.TapShootButton);
            SetShown(holdToShootMissile, stage == Stage.HoldToAim);
            SetShown(aimToBaseGate, stage == Stage.AimingBaseGate);
            SetShown(tapToSelectMachineGun, stage == Stage.Tap2ndShootButton);
            SetShown(tapToSelectMachineGunHand, stage == Stage.Tap2ndShootButton);
            SetShown(autoShootAndAim, stage == Stage.HoldToShoot2);
            SetShown(weaponsContainer, stage != Stage.AimingToTower);
            yield return null;
        }
    }

    // Checks run in order and a later one overrides an earlier one of the same step.
    private void MachineGunStep()
    {
        var helper = onboardingHelper!;
        switch (stage)
        {
            case Stage.AimingToTower:
                if (helper.isLookingAtTower)
                    stage = Stage.TapShootButton;
                if (helper.IsTowerDestroyed())
                    stage = Stage.AimingBaseGate;
                break;
            case Stage.TapShootButton:
                if (!helper.isLookingAtTower)
                    stage = Stage.AimingToTower;
                if (helper.IsTowerDestroyed())
                    stage = Stage.AimingBaseGate;
                if (machineGunPressTrigger)
                {
                    machineGunPressTrigger = false;
                    machineGunReleaseTrigger = false;
                    movingTime = 0f;
                    stage = Stage.HoldToAim;
                }
                break;
            case Stage.HoldToAim:
                movingTime += Time.DeltaTime;
                if (movingTime >= HOLD_TO_AIM_TIME)
                {
                    stage = Stage.ShootingTower;
                    break;
                }
                if (helper.IsTowerDestroyed())
                    stage = Stage.AimingBaseGate;
                if (machineGunReleaseTrigger)
                {
                    machineGunReleaseTrigger = false;
                    stage = Stage.TapShootButton;
                }
                break;
            case Stage.ShootingTower:
                if (helper.IsTowerDestroyed())
                    stage = Stage.AimingBaseGate;
                break;
            case Stage.AimingBaseGate:
                if (helper.isLookingAtBaseGate)
                    stage = Stage.ShootingGate;
                break;
            case Stage.ShootingGate:
                if (!helper.isLookingAtBaseGate)
                    stage = Stage.AimingBaseGate;
                if (helper.IsBaseGateDestroyed())
                    stage = Stage.Finish;
                break;
        }
    }

    // The tower is taken with the missile, the gate with the machine gun.
    private void AutoShootingStep()
    {
        var helper = onboardingHelper!;
        switch (stage)
        {
            case Stage.AimingToTower:
                if (helper.isLookingAtTower)
                    stage = Stage.TapShootButton;
                if (helper.IsTowerDestroyed())
                    stage = Stage.AimingBaseGate;
                break;
            case Stage.TapShootButton:
                if (!helper.isLookingAtTower)
                    stage = Stage.AimingToTower;
                if (helper.IsTowerDestroyed())
                    stage = Stage.AimingBaseGate;
                if (missilePressTrigger)
                {
                    missilePressTrigger = false;
                    startMoveTrigger = false;
                    endMoveTrigger = false;
                    stage = Stage.HoldToAim;
                }
                break;
            case Stage.HoldToAim:
                if (startMoveTrigger)
                {
                    endMoveTrigger = false;
                    missileShootTrigger = false;
                    startMoveTrigger = false;
                    stage = Stage.ShootingTower;
                }
                break;
            case Stage.ShootingTower:
                if (helper.IsTowerDestroyed())
                    stage = Stage.AimingBaseGate;
                // A gesture that ended before its missile left asks for the hold again.
                if (endMoveTrigger && !missileShootTrigger)
                {
                    endMoveTrigger = false;
                    stage = Stage.HoldToAim;
                }
                break;
            case Stage.AimingBaseGate:
                if (helper.isLookingAtBaseGate)
                {
                    // A machine-gun choice made during the tower steps must not skip the next hint.
                    machineGunPressTrigger = false;
                    stage = Stage.Tap2ndShootButton;
                }
                break;
            case Stage.Tap2ndShootButton:
                if (!helper.isLookingAtBaseGate)
                    stage = Stage.AimingBaseGate;
                if (machineGunPressTrigger)
                {
                    machineGunPressTrigger = false;
                    startMoveTrigger = false;
                    stage = Stage.HoldToShoot2;
                }
                break;
            case Stage.HoldToShoot2:
                if (startMoveTrigger)
                {
                    startMoveTrigger = false;
                    stage = Stage.ShootingGate;
                }
                break;
            case Stage.ShootingGate:
                if (helper.IsBaseGateDestroyed())
                    stage = Stage.Finish;
                break;
        }
    }

    // NOTE: once the battle is decided the HUD hides the weapon buttons; a tutorial still running would show
    // them again on its next step and ask for shots that can no longer matter, so it ends with the battle.
    private void OnGameplayOver()
    {
        if (routine == null || !routine.IsRunning)
            return;
        StopRoutine(routine);
        HideHints();
    }

    private void HideHints()
    {
        SetShown(aimToTower, false);
        SetShown(tapToShootHand, false);
        SetShown(tapToShootMachineGun, false);
        SetShown(aimMachineGun, false);
        SetShown(tapToShootAndAimHand, false);
        SetShown(tapToShootMachineGun2, false);
        SetShown(tapToSelectMissile, false);
        SetShown(tapToSelectMissileHand, false);
        SetShown(holdToShootMissile, false);
        SetShown(aimToBaseGate, false);
        SetShown(tapToSelectMachineGun, false);
        SetShown(tapToSelectMachineGunHand, false);
        SetShown(autoShootAndAim, false);
    }

    private static void SetShown(SceneObject? target, bool shown)
    {
        if (target != null)
            target.SetActive(shown);
    }
}
