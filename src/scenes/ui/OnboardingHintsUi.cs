using System.Numerics;
using TopCover.Onboarding;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>
/// The tutorial's hints as a widget tree: a caption for each step between the top of the view (where the tower
/// and the base stand) and the crosshairs, arrows beside the crosshairs and a hand that swipes below them for the
/// steps that turn the view, and pointing hands at the weapon buttons for the
/// steps that ask for a button. No hint takes the pointer, so a hand over a button never keeps the finger off it.
/// </summary>
public static class OnboardingHintsUi
{
    public const string RootName = "Onboarding";

    private const float CaptionFontSize = 28f;

    // Where the HUD puts the centres of its weapon buttons, from the screen's bottom-right corner, for a caller
    // that does not hand the buttons over.
    private static readonly Vector2 MachineGunButtonCentre = new(-108f, 108f);
    private static readonly Vector2 MissileButtonCentre = new(-284f, 88f);

    // The hand sits below and left of a button's centre, its finger on the button.
    private static readonly Vector2 HandOffset = new(-36f, -36f);
    private static readonly Vector2 HandSize = new(96f);

    /// <summary>
    /// Builds the hints under <paramref name="parent"/> and the <see cref="OnboardingController"/> that shows them,
    /// wired to the HUD's <paramref name="weaponsContainer"/> and <paramref name="restartButton"/>. The pointing
    /// hands are laid on <paramref name="machineGunButton"/> and <paramref name="missileButton"/> when given (both
    /// must lie under the same canvas as <paramref name="parent"/>), else where the HUD usually has them.
    /// </summary>
    /// <remarks>
    /// <paramref name="parent"/> must cover the screen and be active when the level starts (the canvas, for
    /// instance): the controller must hear the tutorial's start, which comes before the first frame of the battle.
    /// </remarks>
    public static OnboardingController Build(Transform parent, SceneObject weaponsContainer, SceneObject restartButton, SceneObject? machineGunButton = null, SceneObject? missileButton = null, UiWords? words = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        words ??= UiWords.Touch;
        var root = Stretched(RootName, parent);
        var hints = root.Transform;

        var aimToTower = Hint(hints, "Aim To Tower", words.AimToTower);
        TurnArrows(aimToTower);
        var tapToShootHand = Hand(hints, "Tap To Shoot Hand", root, machineGunButton, MachineGunButtonCentre, "hint_hand_tap");
        var tapToShootMachineGun = Hint(hints, "Tap To Shoot Machine Gun", words.HoldMachineGun);
        var aimMachineGun = Hint(hints, "Aim Machine Gun", "KEEP THE MACHINE GUN ON THE TARGET");
        var tapToShootAndAimHand = Hand(hints, "Tap To Shoot And Aim Hand", root, machineGunButton, MachineGunButtonCentre, "hint_hand_hold");
        var slideArrowSize = new Vector2(72f);
        var slideArrowAt = ButtonCentre(root, machineGunButton, MachineGunButtonCentre) + new Vector2(-120f, 70f);
        Picture("Slide Arrow", tapToShootAndAimHand.Transform, BottomRight, slideArrowSize, CentredOn(slideArrowAt, slideArrowSize), "hint_arrow_up_left", Amber);
        var tapToShootMachineGun2 = Hint(hints, "Tap To Shoot Machine Gun 2", words.HoldMachineGunAndAim);
        var tapToSelectMissile = Hint(hints, "Tap To Select Missile", words.SelectMissile);
        var tapToSelectMissileHand = Hand(hints, "Tap To Select Missile Hand", root, missileButton, MissileButtonCentre, "hint_hand_tap");
        var holdToShootMissile = Hint(hints, "Hold To Shoot Missile", words.HoldToShootMissile);
        Picture("Hold Hand", holdToShootMissile.Transform, Centre, HandSize, new Vector2(0f, -96f), "hint_hand_hold", White);
        var aimToBaseGate = Hint(hints, "Aim To Base Gate", words.AimToBaseGate);
        TurnArrows(aimToBaseGate);
        var tapToSelectMachineGun = Hint(hints, "Tap To Select Machine Gun", words.SelectMachineGun);
        var tapToSelectMachineGunHand = Hand(hints, "Tap To Select Machine Gun Hand", root, machineGunButton, MachineGunButtonCentre, "hint_hand_tap");
        var autoShootAndAim = Hint(hints, "Auto Shoot And Aim", words.AutoShootAndAim);
        SwipingHand(autoShootAndAim);

        return root.SceneObject.AddComponent<OnboardingController>(controller =>
        {
            controller.weaponsContainer = weaponsContainer;
            controller.restartButton = restartButton;
            controller.aimToTower = aimToTower.SceneObject;
            controller.tapToShootHand = tapToShootHand.SceneObject;
            controller.tapToShootMachineGun = tapToShootMachineGun.SceneObject;
            controller.aimMachineGun = aimMachineGun.SceneObject;
            controller.tapToShootAndAimHand = tapToShootAndAimHand.SceneObject;
            controller.tapToShootMachineGun2 = tapToShootMachineGun2.SceneObject;
            controller.tapToSelectMissile = tapToSelectMissile.SceneObject;
            controller.tapToSelectMissileHand = tapToSelectMissileHand.SceneObject;
            controller.holdToShootMissile = holdToShootMissile.SceneObject;
            controller.aimToBaseGate = aimToBaseGate.SceneObject;
            controller.tapToSelectMachineGun = tapToSelectMachineGun.SceneObject;
            controller.tapToSelectMachineGunHand = tapToSelectMachineGunHand.SceneObject;
            controller.autoShootAndAim = autoShootAndAim.SceneObject;
        });
    }

    // A step's hint covers the screen; its caption sits in a band above the crosshairs, below the top of the view
    // where the targets it names stand, and takes two lines when the words need them.
    private static RectTransform Hint(Transform parent, string name, string words)
    {
        var hint = Stretched(name, parent);
        var band = Anchored("Caption", hint.Transform, Centre, new Vector2(1000f, 76f), new Vector2(0f, 116f));
        Picture(band, "hint_panel", Shade);
        Caption(Stretched("Text", band.Transform, 8f), words, CaptionFontSize, White, bold: true);
        return hint;
    }

    // Arrows either side of the crosshairs and a swiping hand below them: turn the view.
    private static void TurnArrows(RectTransform hint)
    {
        var parent = hint.Transform;
        Picture("Arrow Left", parent, Centre, new Vector2(64f), new Vector2(-150f, 0f), "hint_arrow_left", Amber);
        Picture("Arrow Right", parent, Centre, new Vector2(64f), new Vector2(150f, 0f), "hint_arrow_right", Amber);
        SwipingHand(hint);
    }

    // A hand that swipes from side to side below the crosshairs, clear of the squad at the bottom of the view.
    private static void SwipingHand(RectTransform hint)
    {
        var hand = Anchored("Swipe Hand", hint.Transform, Centre, HandSize, new Vector2(-110f, -96f));
        Picture(hand, "hint_hand_swipe", White);
        hand.SceneObject.AddComponent<SwipeDemonstration>(swipe =>
        {
            swipe.from = new Vector2(-110f, -96f);
            swipe.to = new Vector2(110f, -96f);
        });
    }

    // A pointing hand on a weapon button, anchored to the bottom-right corner as the buttons are.
    private static RectTransform Hand(Transform parent, string name, RectTransform root, SceneObject? button, Vector2 usualCentre, string sprite)
    {
        var hand = Stretched(name, parent);
        var centre = ButtonCentre(root, button, usualCentre);
        var ringSize = new Vector2(40f);
        Picture("Ring", hand.Transform, BottomRight, ringSize, CentredOn(centre, ringSize), "hint_ring", Amber);
        Picture("Hand", hand.Transform, BottomRight, HandSize, CentredOn(centre + HandOffset, HandSize), sprite, White);
        return hand;
    }

    /// <summary>Where a button's centre lies from the bottom-right corner of <paramref name="root"/>, in reference pixels.</summary>
    private static Vector2 ButtonCentre(RectTransform root, SceneObject? button, Vector2 usualCentre)
    {
        if (button == null)
            return usualCentre;
        // A widget's position is its pivot, which need not be its middle.
        var world = button.GetComponent<RectTransform>() is { } buttonRect
            ? button.Transform.TransformPoint(new Vector3(buttonRect.Rect.Center, 0f))
            : button.Transform.Position;
        var local = root.Transform.InverseTransformPoint(world);
        var rect = root.Rect;
        return new Vector2(local.X - rect.Max.X, local.Y - rect.Min.Y);
    }

    // The anchored position that centres a widget pivoted on the bottom-right corner on a point measured from it.
    private static Vector2 CentredOn(Vector2 point, Vector2 size) => point + new Vector2(size.X * 0.5f, -size.Y * 0.5f);
}
