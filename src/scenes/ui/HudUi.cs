using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>
/// The battle HUD's widget tree: mission caption, progress bar and ally count in the top-left corner, restart and
/// settings in the top-right one, so the middle of the top edge, where the enemy base usually stands, stays in
/// sight; weapon buttons with their gauges at the bottom right, zoom and infrared at the right edge, crosshairs in
/// the centre and the off-screen enemy indicator over everything.
/// </summary>
public static class HudUi
{
    public const string RootName = "Gameplay Screen";

    /// <summary>Margin in reference pixels kept by the enemy indicator from the left, right and bottom edges.</summary>
    public const float AlertMargin = 56f;

    /// <summary>Margin kept from the top edge: the indicator and its arrow stay below the corners' caption, bar and buttons.</summary>
    public const float AlertTopMargin = 164f;

    private static readonly Vector2 MachineGunSize = new(168f);
    private static readonly Vector2 MissileSize = new(128f);
    private static readonly Vector2 ZoomButtonSize = new(76f);

    private static readonly Vector4 Rim = new(0.85f, 0.88f, 0.82f, 0.7f);
    private static readonly Vector4 Track = new(0.05f, 0.06f, 0.05f, 0.85f);
    private static readonly Vector4 TowerRed = new(0.62f, 0.08f, 0.06f, 0.88f);

    /// <summary>Builds the HUD, hidden, under <paramref name="canvas"/>; its buttons call <paramref name="screens"/>.</summary>
    public static GameplayScreen Build(Canvas canvas, UIController screens, UiWords? words = null)
    {
        words ??= UiWords.Touch;
        var root = HiddenScreen(RootName, canvas.Transform, blocksPointer: false);
        var hud = root.SceneObject.AddComponent<GameplayScreen>();
        var parent = root.Transform;

        TopBar(hud, parent);
        var restart = Button("Restart Button", parent, TopRight, new Vector2(136f, 48f), new Vector2(-160f, -16f), "button_small", Olive, "RESTART", screens.RepeatLevel, 20f);
        hud.restartButton = restart.SceneObject;
        var settings = Button("Settings Button", parent, TopRight, new Vector2(136f, 48f), new Vector2(-16f, -16f), "button_small", Olive, "SETTINGS", screens.ShowSettingsUI, 20f);
        if (words.ShowKeys)
        {
            KeyCap(restart.Transform, KeyAction.Restart, Bottom, new Vector2(0f, -26f));
            KeyCap(settings.Transform, KeyAction.Settings, Bottom, new Vector2(0f, -26f));
        }
        Weapons(hud, parent, words);
        Zoom(hud, parent, words);
        Infrared(hud, parent, words);
        Aims(hud, parent);
        HitMarkers(parent);
        KillCounter(parent);
        TowerWarning(parent);
        EnemyAlert(canvas, parent);
        return hud;
    }

    private static void TopBar(GameplayScreen hud, Transform parent)
    {
        hud.missionText = Caption("Mission Text", parent, TopLeft, new Vector2(300f, 40f), new Vector2(20f, -12f), "MISSION", 30f, White, TextAlignment.Left, bold: true);

        // A pale rim round a dark track: the rim reads on a black (infrared) sky, the track on a white one.
        var bar = Anchored("Progress Bar", parent, TopLeft, new Vector2(286f, 22f), new Vector2(53f, -59f));
        Picture(bar, "progress_back", Rim);
        var track = Stretched("Progress Track", bar.Transform, 3f);
        Picture(track, "progress_back", Track);
        hud.progressBar = Picture(Stretched("Progress Fill", track.Transform, 3f), "progress_fill", Amber, fillAmount: 0f);
        Picture("Start Icon", bar.Transform, Left, new Vector2(28f), new Vector2(-31f, 0f), "icon_squad", White);
        Picture("Goal Icon", bar.Transform, Right, new Vector2(28f), new Vector2(31f, 0f), "icon_flag", White);

        var allies = Anchored("Ally Units", parent, TopLeft, new Vector2(110f, 40f), new Vector2(384f, -50f));
        Picture("Ally Icon", allies.Transform, Left, new Vector2(36f), Vector2.Zero, "icon_soldier", White);
        hud.allyUnits = Caption("Ally Count", allies.Transform, Right, new Vector2(66f, 40f), Vector2.Zero, "0", 30f, White, TextAlignment.Left, bold: true);
    }

    private static void Weapons(GameplayScreen hud, Transform parent, UiWords words)
    {
        var weapons = Anchored("Weapons", parent, BottomRight, new Vector2(340f, 220f), new Vector2(-24f, 24f));
        hud.weaponsContainer = weapons.SceneObject;

        var machineGun = HoldButton("Machine Gun Button", weapons.Transform, BottomRight, MachineGunSize, Vector2.Zero, "button_round", Olive);
        hud.machineGun = GunButton(machineGun.SceneObject, "icon_machine_gun", "MACHINE GUN", words, KeyAction.MachineGun);
        machineGun.onPointerDown.Add(hud.MachineGunPress);
        machineGun.onPointerUp.Add(hud.MachineGunRelease);
        machineGun.onPointerExit.Add(hud.MachineGunExit);
        machineGun.Clicked.Add(hud.MachineGunClick);
        ReleaseCue(machineGun.SceneObject);

        var missile = HoldButton("Missile Button", weapons.Transform, BottomRight, MissileSize, new Vector2(-196f, 0f), "button_round", Olive);
        hud.missile = GunButton(missile.SceneObject, "icon_missile", "MISSILE", words, KeyAction.Missile);
        missile.onPointerDown.Add(hud.MissilePress);
        missile.Clicked.Add(hud.MissileClick);
    }

    // Gauge, icon, caption, lock, selection and tap hint of one weapon button, in drawing order.
    private static GunButtonPrefab GunButton(SceneObject button, string icon, string words, UiWords hints, KeyAction key)
    {
        var parent = button.Transform;
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        var gauge = Picture(Stretched("Gauge", parent, -6f), "gauge_ring", Amber, fillAmount: 0f);
        Picture("Icon", parent, Centre, size * 0.5f, new Vector2(0f, 8f), icon, White);
        Caption("Label", parent, Bottom, new Vector2(size.X, 22f), new Vector2(0f, 10f), words, 16f, White, bold: true);
        var locked = Stretched("Locked", parent);
        Picture(locked, "button_round", Shade);
        if (hints.ShowKeys)
            KeyCap(parent, key, TopLeft, new Vector2(4f, -4f));
        Picture("Lock Icon", locked.Transform, Centre, new Vector2(44f), Vector2.Zero, "icon_lock", Alert);
        var selected = Stretched("Selected", parent, -10f);
        Picture(selected, "selection_ring", White);
        var hint = Anchored("Tap To Shoot", parent, Top, new Vector2(200f, 40f), new Vector2(0f, 46f));
        Caption(hint, hints.TapToShoot, 22f, Amber, bold: true);
        return button.AddComponent<GunButtonPrefab>(gun =>
        {
            gun.cooldownLayout = gauge;
            gun.lockedObj = locked.SceneObject;
            gun.selectedObj = selected.SceneObject;
            gun.tapToShootObj = hint.SceneObject;
        });
    }

    // Zoom at the middle of the right edge and infrared above it keep clear of the weapons and the top buttons on a window as short as 21:9.
    private static void Zoom(GameplayScreen hud, Transform parent, UiWords words)
    {
        var zoom = Anchored("Zoom", parent, Right, new Vector2(84f, 176f), new Vector2(-24f, 0f));
        hud.zoomContainer = zoom.SceneObject;
        var x1 = Button("Zoom X1", zoom.Transform, Top, ZoomButtonSize, new Vector2(0f, -4f), "button_round", Olive, "x1", hud.ZoomX1);
        hud.zoom1Selected = SelectionRing(x1.SceneObject);
        var x2 = Button("Zoom X2", zoom.Transform, Bottom, ZoomButtonSize, new Vector2(0f, 4f), "button_round", Olive, "x2", hud.ZoomX2);
        hud.zoom2Selected = SelectionRing(x2.SceneObject);
        if (words.ShowKeys)
        {
            KeyCap(x1.Transform, KeyAction.ZoomX1, TopLeft, Vector2.Zero);
            KeyCap(x2.Transform, KeyAction.ZoomX2, TopLeft, Vector2.Zero);
        }

        var hint = Anchored("Zoom Hint", parent, Right, new Vector2(240f, 56f), new Vector2(-150f, 0f));
        Caption(hint, words.TapToZoom, 22f, Amber, TextAlignment.Right, bold: true);
        Picture("Arrow", hint.Transform, Right, new Vector2(28f), new Vector2(24f, 0f), "hint_arrow_right", Amber);
        hud.zoomOnboarding = hint.SceneObject;
    }

    private static SceneObject SelectionRing(SceneObject button)
    {
        var ring = Stretched("Selected", button.Transform, -6f);
        Picture(ring, "selection_ring", Amber);
        return ring.SceneObject;
    }

    private static void Infrared(GameplayScreen hud, Transform parent, UiWords words)
    {
        // The toggle at the right, where it always was; the palette button beside it comes and goes with it. Beside,
        // not above: on an ultra-wide window there is no room between the toggle and the top-right buttons.
        var infrared = Anchored("Infrared", parent, Right, new Vector2(172f, 84f), new Vector2(-24f, 150f));
        hud.irContainer = infrared.SceneObject;
        var rect = Anchored("Infrared Toggle", infrared.Transform, Right, new Vector2(76f), new Vector2(-4f, 0f), blocksPointer: true);
        Picture(rect, "button_round", Olive);
        Caption(Stretched("Label", rect.Transform), "IR", 28f, White, bold: true);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.ValueChanged += hud.IRtoggle;
        if (words.ShowKeys)
            KeyCap(rect.Transform, KeyAction.Infrared, TopLeft, Vector2.Zero);
        PaletteButton(infrared.Transform, words);

        // Outside the group: the hint shows on its levels whatever the ground.
        var hint = Anchored("Infrared Hint", parent, Right, new Vector2(260f, 56f), new Vector2(-238f, 150f));
        Caption(hint, "THERMAL VISION", 22f, Amber, TextAlignment.Right, bold: true);
        Picture("Arrow", hint.Transform, Right, new Vector2(28f), new Vector2(24f, 0f), "hint_arrow_right", Amber);
        hud.irOnboarding = hint.SceneObject;
    }

    private static void PaletteButton(Transform parent, UiWords words)
    {
        var rect = Anchored("Palette Button", parent, Left, new Vector2(76f), new Vector2(4f, 0f), blocksPointer: true);
        Picture(rect, "button_round", Olive);
        var label = Caption(Stretched("Label", rect.Transform), InfraredPaletteButton.WhiteHotCaption, 18f, White, bold: true);
        var palette = rect.SceneObject.AddComponent<InfraredPaletteButton>(p => p.label = label);
        rect.SceneObject.AddComponent<Button>().Clicked.Add(palette.Flip);
        if (words.ShowKeys)
            KeyCap(rect.Transform, KeyAction.InfraredPalette, TopLeft, Vector2.Zero);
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

    // Over the crosshairs and outside their group, so a mark shows whichever weapon is selected.
    private static void HitMarkers(Transform parent)
    {
        var marks = Anchored("Hit Markers", parent, Centre, new Vector2(160f), Vector2.Zero);
        var hit = Picture("Hit Marker", marks.Transform, Centre, new Vector2(56f), Vector2.Zero, "hit_marker", White).SceneObject;
        var kill = Picture("Kill Marker", marks.Transform, Centre, new Vector2(84f), Vector2.Zero, "kill_marker", Red).SceneObject;
        marks.SceneObject.AddComponent<HitMarkerUI>(marker =>
        {
            marker.hitMarker = hit;
            marker.killMarker = kill;
        });
    }

    private static void KillCounter(Transform parent)
    {
        var kills = Anchored("Kill Counter", parent, TopLeft, new Vector2(130f, 40f), new Vector2(510f, -50f));
        Caption("Kills Label", kills.Transform, Left, new Vector2(62f, 40f), Vector2.Zero, "KILLS", 18f, Amber, TextAlignment.Right, bold: true);
        var count = Caption("Kill Count", kills.Transform, Right, new Vector2(62f, 40f), Vector2.Zero, "0", 30f, White, TextAlignment.Left, bold: true);
        kills.SceneObject.AddComponent<KillCounterUI>(counter => counter.killsText = count);
    }

    // Shown once an overheat's lock is over while the button is still held from before it.
    private static void ReleaseCue(SceneObject button)
    {
        var cue = Stretched("Release Cue", button.Transform, -6f);
        Picture(cue, "selection_ring", Alert);
        var words = Anchored("Release Words", cue.Transform, Centre, new Vector2(150f, 34f), Vector2.Zero);
        Picture(words, "button_small", Alert);
        Caption(Stretched("Release Text", words.Transform), "RELEASE", 22f, White, bold: true);
        button.AddComponent<ReleaseCueUI>(release => release.cue = cue.SceneObject);
    }

    // The caption in a red band below the crosshairs, as the tower it names usually stands high in the view; the
    // pin lies over the tower itself.
    private static void TowerWarning(Transform parent)
    {
        var area = Stretched("Tower Warning", parent);
        var band = Anchored("Tower Warning Caption", area.Transform, Centre, new Vector2(700f, 60f), new Vector2(0f, -150f));
        Picture(band, "hint_panel", TowerRed);
        var caption = Caption(Stretched("Text", band.Transform, 8f), TowerWarningUI.WarningCaption, 30f, White, bold: true);
        var pin = Anchored("Tower Pin", area.Transform, Centre, new Vector2(112f), Vector2.Zero);
        Picture(Stretched("Brackets", pin.Transform), "crosshair_missile", Alert);
        // An arrow above the brackets, pointing down at the tower.
        var arrow = Picture("Arrow", pin.Transform, Top, new Vector2(36f), new Vector2(0f, 40f), "hint_arrow_right", Alert);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        // While the tower is off screen, a bigger arrow at the edge shows the way to turn.
        var pointer = Picture("Tower Pointer", area.Transform, Centre, new Vector2(64f), Vector2.Zero, "hint_arrow_right", Alert);
        band.SceneObject.SetActive(false);
        pin.SceneObject.SetActive(false);
        pointer.SceneObject.SetActive(false);
        area.SceneObject.AddComponent<TowerWarningUI>(warning =>
        {
            warning.warning = band.SceneObject;
            warning.caption = caption;
            warning.pin = pin.SceneObject;
            warning.pointer = pointer.SceneObject;
        });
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
