using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>
/// Builds the upgrades screen inside its panel, laid out for a 1280 × 720 reference window and anchored so it
/// scales: the mission strip and the money at the top, the three upgrade tracks in the middle, the play
/// button and the hint that asks for more troops at the bottom.
/// </summary>
public static class UpgradesUi
{
    public const string MachineGunTitle = "MACHINE GUN";
    public const string MissileTitle = "MISSILE";
    public const string TroopsTitle = "TROOPS";
    public const string PlayCaption = "PLAY";
    public const string FreeCaption = "FREE";
    public const string TapCaption = "TAP TO UPGRADE";
    public const string OnboardingCaption = "UPGRADE YOUR TROOPS TO PLAY";

    public const string ForestIcon = "terrain_forest";
    public const string DesertIcon = "terrain_desert";
    public const string SnowIcon = "terrain_snow";
    public const string MachineGunIcon = "icon_machine_gun";
    public const string MissileIcon = "icon_missile";
    public const string TroopsIcon = "icon_troops";
    public const string CoinIcon = "coin";
    public const string VideoIcon = "video";
    public const string HandIcon = "tap_hand";
    public const string CardSprite = "upgrade_card";
    public const string PriceTagSprite = "price_tag";
    public const string VideoBadgeSprite = "video_badge";
    public const string PlayButtonSprite = "button_play";
    public const string StripSprite = "mission_strip";
    public const string MarkerDoneSprite = "marker_done";
    public const string MarkerCurrentSprite = "marker_current";
    public const string MarkerOtherSprite = "marker_other";

    /// <summary>The window the layout is drawn for; the widgets keep their shares of it at any size.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    /// <summary>Reference pixels of a marker of the mission strip.</summary>
    public const float MarkerSize = 44f;

    /// <summary>Builds the screen with the upgrade steps of the run's balance.</summary>
    public static UpgradesScreen Build(SceneObject panel, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Build(panel, content.Balance.UpgradeSystem);
    }

    /// <summary>Builds the screen inside <paramref name="panel"/> over <paramref name="upgradeSystem"/>; returns its component, on the panel.</summary>
    public static UpgradesScreen Build(SceneObject panel, UpgradeSystem upgradeSystem)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(upgradeSystem);
        var screenBox = Root(panel, ReferenceSize);

        var strip = Node(screenBox, "Mission Strip", Top, Top, new Vector2(0f, -16f), new Vector2(760f, 150f));
        Picture(strip, StripSprite, Strip);
        var missionText = Caption(Node(strip, "Mission Text", Top, Top, new Vector2(0f, -8f), new Vector2(720f, 52f)),
            "MISSION", 40f, White, bold: true);
        var currentTerrain = Picture(Node(strip, "Current Terrain", new Vector2(0f, 0.36f), Left, new Vector2(24f, 0f), new Vector2(84f, 84f)), null, White);
        var scenarioLevels = Node(strip, "Scenario Levels", new Vector2(0.5f, 0.36f), Centre, Vector2.Zero, new Vector2(520f, 48f)).Rect;
        var nextTerrain = Picture(Node(strip, "Next Terrain", new Vector2(1f, 0.36f), Right, new Vector2(-24f, 0f), new Vector2(84f, 84f)), null, White);

        var money = Node(screenBox, "Money", TopRight, TopRight, new Vector2(-24f, -24f), new Vector2(240f, 60f));
        Picture(Node(money, "Coin", Left, Left, Vector2.Zero, new Vector2(52f, 52f)), CoinIcon, Gold);
        var moneyText = Caption(Node(money, "Money Text", Right, Right, Vector2.Zero, new Vector2(180f, 56f)),
            "0", 38f, White, TextAlignment.Right, bold: true);

        var tracks = Node(screenBox, "Upgrade Tracks", Centre, Centre, new Vector2(0f, -20f), new Vector2(1020f, 350f));
        var machineGun = Track(tracks, "Machine Gun Upgrade", MachineGunTitle, MachineGunIcon, 1f / 6f);
        var missile = Track(tracks, "Missile Upgrade", MissileTitle, MissileIcon, 0.5f);
        var troops = Track(tracks, "Troops Upgrade", TroopsTitle, TroopsIcon, 5f / 6f);

        var onboarding = Node(screenBox, "Onboarding", Bottom, Bottom, new Vector2(0f, 128f), new Vector2(640f, 40f));
        Caption(onboarding, OnboardingCaption, 26f, Gold, bold: true);
        Picture(Node(onboarding, "Hand", Right, Left, new Vector2(8f, 0f), new Vector2(48f, 48f)), HandIcon, White);
        onboarding.Object.SetActive(false);

        var play = Node(screenBox, "Play Button", Bottom, Bottom, new Vector2(0f, 24f), new Vector2(320f, 96f));
        Picture(play, PlayButtonSprite, Green);
        var playButton = Press(play);
        Caption(Fill(play, "Play Text"), PlayCaption, 44f, White, bold: true);

        var marker = MarkerTemplate();
        var screen = panel.AddComponent<UpgradesScreen>(s =>
        {
            s.upgradeSystem = upgradeSystem;
            s.onboarding = onboarding.Object;
            s.missionText = missionText;
            s.moneyText = moneyText;
            s.scenarioLevels = scenarioLevels;
            s.levelUIprefab = marker;
            s.currentScenarioImage = currentTerrain;
            s.nextScenarioImage = nextTerrain;
            s.forestIcon = ForestIcon;
            s.desertIcon = DesertIcon;
            s.snowIcon = SnowIcon;
            s.machineGun = machineGun;
            s.missileGun = missile;
            s.troops = troops;
            s.PlayButton = playButton;
        });
        machineGun.button.Clicked.Add(screen.MachineGunUpgrade);
        missile.button.Clicked.Add(screen.MissileUpgrade);
        troops.button.Clicked.Add(screen.TroopsUpgrade);
        playButton.Clicked.Add(screen.PlayLevel);
        return screen;
    }

    /// <summary>The centre of a widget's rectangle in screen pixels from the bottom-left corner: where a finger presses it.</summary>
    public static Vector2 ScreenCenter(Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var rect = widget.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{widget.Name}' has no rectangle.", nameof(widget));
        var centre = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return new Vector2(centre.X, centre.Y);
    }

    private static UpgradeButtonPrefab Track(Box tracks, string name, string title, string icon, float anchorX)
    {
        var card = Node(tracks, name, new Vector2(anchorX, 0.5f), Centre, Vector2.Zero, new Vector2(300f, 340f));
        Picture(card, CardSprite, Card);
        var button = Press(card);
        Caption(Node(card, "Title", Top, Top, new Vector2(0f, -14f), new Vector2(280f, 40f)), title, 28f, White, bold: true);
        Picture(Node(card, "Icon", Centre, Centre, new Vector2(0f, 52f), new Vector2(160f, 110f)), icon, White);
        var level = Caption(Node(card, "Level", Centre, Centre, new Vector2(0f, -30f), new Vector2(280f, 36f)),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, UpgradeButtonPrefab.LevelCaption, 1), 28f, White, bold: true);

        var moneyObj = Node(card, "Money", Bottom, Bottom, new Vector2(0f, 18f), new Vector2(240f, 60f));
        Picture(moneyObj, PriceTagSprite, Strip);
        Picture(Node(moneyObj, "Coin", Left, Left, new Vector2(12f, 0f), new Vector2(40f, 40f)), CoinIcon, Gold);
        var price = Caption(Node(moneyObj, "Price", Centre, Centre, new Vector2(22f, 0f), new Vector2(170f, 52f)), "0", 34f, White, bold: true);
        var priceAsRed = Caption(Node(moneyObj, "Price Red", Centre, Centre, new Vector2(22f, 0f), new Vector2(170f, 52f)), "0", 34f, Red, bold: true);
        priceAsRed.SceneObject.SetActive(false);

        var video = Node(card, "Rewarded Video", Bottom, Bottom, new Vector2(0f, 18f), new Vector2(240f, 60f));
        Picture(video, VideoBadgeSprite, Green);
        Picture(Node(video, "Video Icon", Left, Left, new Vector2(12f, 0f), new Vector2(44f, 36f)), VideoIcon, White);
        Caption(Node(video, "Free Text", Centre, Centre, new Vector2(22f, 0f), new Vector2(170f, 52f)), FreeCaption, 32f, White, bold: true);
        video.Object.SetActive(false);

        var tap = Node(card, "Tap To Upgrade", Bottom, Bottom, new Vector2(0f, 84f), new Vector2(260f, 30f));
        Caption(tap, TapCaption, 20f, Gold, bold: true);
        Picture(Node(tap, "Hand", Right, Centre, new Vector2(-10f, -14f), new Vector2(44f, 44f)), HandIcon, White);

        var disabled = Fill(card, "Disabled");
        Picture(disabled, null, Shade);
        disabled.Object.SetActive(false);

        var animationObj = Fill(card, "Upgrade Animation");
        animationObj.Object.AddComponent<CanvasGroup>();
        var animation = animationObj.Object.AddComponent<AnimationController>(controller => controller.Definition = UpgradesUiAnimation.Definition);
        var animationText = Caption(Node(animationObj, "Upgrade Animation Text", Centre, Centre, new Vector2(0f, 20f), new Vector2(280f, 220f)),
            string.Empty, 30f, Green, bold: true);

        return card.Object.AddComponent<UpgradeButtonPrefab>(view =>
        {
            view.button = button;
            view.tapToUpgradeObj = tap.Object;
            view.disableImage = disabled.Object;
            view.level = level;
            view.moneyObj = moneyObj.Object;
            view.price = price;
            view.priceAsRed = priceAsRed;
            view.rewardedVideoObj = video.Object;
            view.upgradeAnimationObj = animationObj.Object;
            view.upgradeAnimationText = animationText;
            view.upgradeAnim = animation;
        });
    }

    // One marker of the mission strip, copied once per level of the current terrain run.
    private static LevelUI MarkerTemplate()
    {
        var marker = Root(SceneObject.CreateTemplate("Level Marker"), new Vector2(MarkerSize));
        var done = Fill(marker, "Done");
        Picture(done, MarkerDoneSprite, Green);
        var current = Fill(marker, "Current");
        Picture(current, MarkerCurrentSprite, Gold);
        var other = Fill(marker, "Other");
        Picture(other, MarkerOtherSprite, Grey);
        return marker.Object.AddComponent<LevelUI>(levelUi =>
        {
            levelUi.levelDoneObj = done.Object;
            levelUi.currentLevelObj = current.Object;
            levelUi.otherLevelsObj = other.Object;
        });
    }
}
