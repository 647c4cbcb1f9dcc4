using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>
/// The battle HUD's widget tree: mission caption, progress bar and ally count at the top, restart and settings
/// at the top left, weapon buttons with their gauges at the bottom right, zoom and infrared at the right edge,
/// crosshairs in the centre and the off-screen enemy indicator over everything.
/// </summary>
public static class HudUi
{
    public const string RootName = "Gameplay Screen";

    /// <summary>Margin in reference pixels kept by the enemy indicator from the left, right and bottom edges.</summary>
    public const float AlertMargin = 56f;

    /// <summary>Margin kept from the top edge, below the mission caption and progress bar.</summary>
    public const float AlertTopMargin = 124f;

    private static readonly Vector2 MachineGunSize = new(168f);
    private static readonly Vector2 MissileSize = new(128f);
    private static readonly Vector2 ZoomButtonSize = new(76f);

    private static readonly Vector4 Rim = new(0.85f, 0.88f, 0.82f, 0.7f);
    private static readonly Vector4 Track = new(0.05f, 0.06f, 0.05f, 0.85f);

    /// <summary>Builds the HUD, hidden, under <paramref name="canvas"/>; its buttons call <paramref name="screens"/>.</summary>
    public static GameplayScreen Build(Canvas canvas, UIController screens)
    {
        var root = HiddenScreen(RootName, canvas.Transform, blocksPointer: false);
        var hud = root.SceneObject.AddComponent<GameplayScreen>();
        var parent = root.Transform;

        TopBar(hud, parent);
        hud.restartButton = Button("Restart Button", parent, TopLeft, new Vector2(136f, 48f), new Vector2(16f, -16f), "button_small", Olive, "RESTART", screens.RepeatLevel, 20f).SceneObject;
        Button("Settings Button", parent, TopLeft, new Vector2(136f, 48f), new Vector2(160f, -16f), "button_small", Olive, "SETTINGS", screens.ShowSettingsUI, 20f);
        Weapons(hud, parent);
        Zoom(hud, parent);
        Infrared(hud, parent);
        Aims(hud, parent);
        EnemyAlert(canvas, parent);
        return hud;
    }

    private static void TopBar(GameplayScreen hud, Transform parent)
    {
        hud.missionText = Caption("Mission Text", parent, Top, new Vector2(420f, 44f), new Vector2(0f, -12f), "MISSION", 34f, White, bold: true);

        var bar = Anchored("Progress Bar", parent, Top, new Vector2(460f, 18f), new Vector2(0f, -66f));
        // A pale rim round a dark track: the rim reads on a black (infrared) sky, the track on a white one.
        Picture("Progress Rim", bar.Transform, Centre, new Vector2(466f, 24f), Vector2.Zero, "progress_back", Rim);
        Picture(Stretched("Progress Track", bar.Transform), "progress_back", Track);
        hud.progressBar = Picture(Stretched("Progress Fill", bar.Transform, 3f), "progress_fill", Amber, fillAmount: 0f);
        Picture("Start Icon", bar.Transform, Left, new Vector2(28f), new Vector2(-36f, 0f), "icon_squad", White);
        Picture("Goal Icon", bar.Transform, Right, new Vector2(28f), new Vector2(36f, 0f), "icon_flag", White);

        var allies = Anchored("Ally Units", parent, Top, new Vector2(110f, 40f), new Vector2(-320f, -54f));
        Picture("Ally Icon", allies.Transform, Left, new Vector2(36f), Vector2.Zero, "icon_soldier", White);
        hud.allyUnits = Caption("Ally Count", allies.Transform, Right, new Vector2(66f, 40f), Vector2.Zero, "0", 30f, White, TextAlignment.Left, bold: true);
    }

    private static void Weapons(GameplayScreen hud, Transform parent)
    {
        var weapons = Anchored("Weapons", parent, BottomRight, new Vector2(340f, 220f), new Vector2(-24f, 24f));
        hud.weaponsContainer = weapons.SceneObject;

        var machineGun = HoldButton("Machine Gun Button", weapons.Transform, BottomRight, MachineGunSize, Vector2.Zero, "button_round", Olive);
        hud.machineGun = GunButton(machineGun.SceneObject, "icon_machine_gun", "MACHINE GUN");
        machineGun.onPointerDown.Add(hud.MachineGunPress);
        machineGun.onPointerUp.Add(hud.MachineGunRelease);
        machineGun.onPointerExit.Add(hud.MachineGunExit);
        machineGun.Clicked.Add(hud.MachineGunClick);

        var missile = HoldButton("Missile Button", weapons.Transform, BottomRight, MissileSize, new Vector2(-196f, 0f), "button_round", Olive);
        hud.missile = GunButton(missile.SceneObject, "icon_missile", "MISSILE");
        missile.onPointerDown.Add(hud.MissilePress);
        missile.Clicked.Add(hud.MissileClick);
    }

    // Gauge, icon, caption, lock, selection and tap hint of one weapon button, in drawing order.
    private static GunButtonPrefab GunButton(SceneObject button, string icon, string words)
    {
        var parent = button.Transform;
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        var gauge = Picture(Stretched("Gauge", parent, -6f), "gauge_ring", Amber, fillAmount: 0f);
        Picture("Icon", parent, Centre, size * 0.5f, new Vector2(0f, 8f), icon, White);
        Caption("Label", parent, Bottom, new Vector2(size.X, 22f), new Vector2(0f, 10f), words, 16f, White, bold: true);
        var locked = Stretched("Locked", parent);
        Picture(locked, "button_round", Shade);
        Picture("Lock Icon", locked.Transform, Centre, new Vector2(44f), Vector2.Zero, "icon_lock", Alert);
        var selected = Stretched("Selected", parent, -10f);
        Picture(selected, "selection_ring", White);
        var hint = Anchored("Tap To Shoot", parent, Top, new Vector2(200f, 40f), new Vector2(0f, 46f));
        Caption(hint, "TAP TO SHOOT", 22f, Amber, bold: true);
        return button.AddComponent<GunButtonPrefab>(gun =>
        {
            gun.cooldownLayout = gauge;
            gun.lockedObj = locked.SceneObject;
            gun.selectedObj = selected.SceneObject;
            gun.tapToShootObj = hint.SceneObject;
        });
    }

    private static void Zoom(GameplayScreen hud, Transform parent)
    {
        var zoom = Anchored("Zoom", parent, Right, new Vector2(84f, 176f), new Vector2(-24f, -40f));
        hud.zoomContainer = zoom.SceneObject;
        var x1 = Button("Zoom X1", zoom.Transform, Top, ZoomButtonSize, new Vector2(0f, -4f), "button_round", Olive, "x1", hud.ZoomX1);
        hud.zoom1Selected = SelectionRing(x1.SceneObject);
        var x2 = Button("Zoom X2", zoom.Transform, Bottom, ZoomButtonSize, new Vector2(0f, 4f), "button_round", Olive, "x2", hud.ZoomX2);
        hud.zoom2Selected = SelectionRing(x2.SceneObject);

        var hint = Anchored("Zoom Hint", parent, Right, new Vector2(220f, 56f), new Vector2(-118f, -40f));
        Caption(hint, "TAP TO ZOOM", 22f, Amber, TextAlignment.Right, bold: true);
        Picture("Arrow", hint.Transform, Right, new Vector2(28f), new Vector2(24f, 0f), "hint_arrow_right", Amber);
        hud.zoomOnboarding = hint.SceneObject;
    }

    private static SceneObject SelectionRing(SceneObject button)
    {
        var ring = Stretched("Selected", button.Transform, -6f);
        Picture(ring, "selection_ring", Amber);
        return ring.SceneObject;
    }

    private static void Infrared(GameplayScreen hud, Transform parent)
    {
        // The toggle at the bottom, where it always was; the palette button above it comes and goes with it.
        var infrared = Anchored("Infrared", parent, Right, new Vector2(84f, 172f), new Vector2(-24f, 156f));
        hud.irContainer = infrared.SceneObject;
        var rect = Anchored("Infrared Toggle", infrared.Transform, Bottom, new Vector2(76f), new Vector2(0f, 4f), blocksPointer: true);
        Picture(rect, "button_round", Olive);
        Caption(Stretched("Label", rect.Transform), "IR", 28f, White, bold: true);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.ValueChanged += hud.IRtoggle;
        PaletteButton(infrared.Transform);

        // Outside the group: the hint shows on its levels whatever the ground.
        var hint = Anchored("Infrared Hint", parent, Right, new Vector2(260f, 56f), new Vector2(-118f, 112f));
        Caption(hint, "THERMAL VISION", 22f, Amber, TextAlignment.Right, bold: true);
        Picture("Arrow", hint.Transform, Right, new Vector2(28f), new Vector2(24f, 0f), "hint_arrow_right", Amber);
        hud.irOnboarding = hint.SceneObject;
    }

    private static void PaletteButton(Transform parent)
    {
        var rect = Anchored("Palette Button", parent, Top, new Vector2(76f), new Vector2(0f, -4f), blocksPointer: true);
        Picture(rect, "button_round", Olive);
        var label = Caption(Stretched("Label", rect.Transform), InfraredPaletteButton.WhiteHotCaption, 18f, White, bold: true);
        var palette = rect.SceneObject.AddComponent<InfraredPaletteButton>(p => p.label = label);
        rect.SceneObject.AddComponent<Button>().Clicked.Add(palette.Flip);
    }

    private static void Aims(GameplayScreen hud, Transform parent)
    {
        var aims = Anchored("Aims", parent, Centre, new Vector2(160f), Vector2.Zero);
        hud.aimsContainer = aims.SceneObject;
        hud.machineGunAim = Picture("Machine Gun Aim", aims.Transform, Centre, new Vector2(72f), Vector2.Zero, "crosshair_machine_gun", White).SceneObject;
        hud.missileAim = Picture("Missile Aim", aims.Transform, Centre, new Vector2(120f), Vector2.Zero, "crosshair_missile", White).SceneObject;
        var loading = Anchored("Missile Loading", aims.Transform, Centre, new Vector2(148f), Vector2.Zero);
        Picture(loading, "gauge_ring", Shade);
        hud.missileShootLoadingImage = Picture(Stretched("Fill", loading.Transform), "gauge_ring", Amber, fillAmount: 0f);
        hud.missileShootLoadingObj = loading.SceneObject;
    }

    private static void EnemyAlert(Canvas canvas, Transform parent)
    {
        var area = Stretched("Enemy Alert", parent);
        // The arrow points from half this rectangle's size times its scale: kept at the canvas's scale, that is
        // the centre of the screen in pixels on any window. It draws nothing and has no children to scale.
        var screenArea = Stretched("Enemy Alert Screen", parent);
        var indicator = Anchored("Enemy Alert Indicator", area.Transform, Centre, new Vector2(72f), Vector2.Zero);
        Picture(indicator, "enemy_alert", Alert);
        Picture("Icon", indicator.Transform, Centre, new Vector2(36f), Vector2.Zero, "icon_enemy", White);
        var arrow = Anchored("Arrow", indicator.Transform, Centre, Vector2.Zero, Vector2.Zero);
        Picture("Arrow Head", arrow.Transform, Centre, new Vector2(30f, 20f), new Vector2(0f, 50f), "enemy_alert_arrow", Alert);
        indicator.SceneObject.SetActive(false);

        var alert = area.SceneObject.AddComponent<EnemiesAlertUI>(a =>
        {
            a.enemyAlertUI = indicator.SceneObject;
            a.enemyAlertArrow = arrow.Transform;
            a.enemyAlertArrow2 = screenArea;
        });
        FollowScale(canvas, alert);
        canvas.ScreenSizeChanged += c => FollowScale(c, alert);
    }

    private static void FollowScale(Canvas canvas, EnemiesAlertUI alert)
    {
        var scale = canvas.ScaleFactor;
        alert.enemyAlertArrow2!.Transform.LocalScale = new Vector3(scale, scale, 1f);
        alert.screenThreshold = AlertMargin * scale;
        alert.screenTopThreshold = AlertTopMargin * scale;
    }
}
