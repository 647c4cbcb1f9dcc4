using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>
/// Builds the upgrades screen inside its panel, laid out for a 1280 × 720 reference window and anchored so it
/// scales: the mission strip with the level's name and the money at the top, the three upgrade tracks in the
/// middle (each card says what its next step adds), the play button and the hint that asks for more troops at
/// the bottom.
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

    public const string LevelNameName = "Level Name";

    /// <summary>Reference pixels of a marker of the mission strip.</summary>
    public const float MarkerSize = 44f;

    /// <summary>Builds the screen with the upgrade steps of the run's balance.</summary>
    public static UpgradesScreen Build(SceneObject panel, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Build(panel, content.Balance.UpgradeSystem, content.Words);
    }

    /// <summary>Builds the screen inside <paramref name="panel"/> over <paramref name="upgradeSystem"/>; returns its component, on the panel.</summary>
    public static UpgradesScreen Build(SceneObject panel, UpgradeSystem upgradeSystem, UiWords? words = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(upgradeSystem);
        words ??= UiWords.Touch;
        var screenBox = Root(panel, ReferenceSize);

        var strip = Node(screenBox, "Mission Strip", Top, Top, new Vector2(0f, -16f), new Vector2(760f, 176f));
        Picture(strip, StripSprite, Strip);
        var missionText = Caption(Node(strip, "Mission Text", Top, Top, new Vector2(0f, -8f), new Vector2(720f, 52f)),
            "MISSION", 40f, White, bold: true);
        var currentTerrain = Picture(Node(strip, "Current Terrain", new Vector2(0f, 0.4f), Left, new Vector2(24f, 0f), new Vector2(84f, 84f)), null, White);
        var scenarioLevels = Node(strip, "Scenario Levels", new Vector2(0.5f, 0.4f), Centre, Vector2.Zero, new Vector2(520f, 48f)).Rect;
        var nextTerrain = Picture(Node(strip, "Next Terrain", new Vector2(1f, 0.4f), Right, new Vector2(-24f, 0f), new Vector2(84f, 84f)), null, White);
        var levelName = Caption(Node(strip, LevelNameName, Bottom, Bottom, new Vector2(0f, 8f), new Vector2(460f, 30f)), string.Empty, 22f, Muted, bold: true);

        // Clear of the strip's right end at every window shape: the tree keeps its shares of the width.
        var money = Node(screenBox, "Money", TopRight, TopRight, new Vector2(-16f, -24f), new Vector2(200f, 60f));
        Picture(Node(money, "Coin", Left, Left, Vector2.Zero, new Vector2(52f, 52f)), CoinIcon, Gold);
        var moneyText = Caption(Node(money, "Money Text", Right, Right, Vector2.Zero, new Vector2(140f, 56f)),
            "0", 38f, White, TextAlignment.Right, bold: true);

        var tracks = Node(screenBox, "Upgrade Tracks", Centre, Centre, new Vector2(0f, -20f), new Vector2(1020f, 350f));
        var machineGun = Track(tracks, "Machine Gun Upgrade", MachineGunTitle, MachineGunIcon, 1f / 6f, words);
        var missile = Track(tracks, "Missile Upgrade", MissileTitle, MissileIcon, 0.5f, words);
        var troops = Track(tracks, "Troops Upgrade", TroopsTitle, TroopsIcon, 5f / 6f, words);

        var onboarding = Node(screenBox, "Onboarding", Bottom, Bottom, new Vector2(0f, 128f), new Vector2(640f, 40f));
        Caption(onboarding, OnboardingCaption, 26f, Gold, bold: true);
        Picture(Node(onboarding, "Hand", Right, Left, new Vector2(8f, 0f), new Vector2(38f, 38f)), HandIcon, White);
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
            s.levelName = levelName;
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

    public const string NextStepName = "Next Step";

    // Four lines of a step fit the box at this size even on a window as short as 21:9.
    private const float NextStepFontSize = 16f;
    private static readonly Vector2 NextStepSize = new(280f, 86f);

    /// <summary>The centre of a widget's rectangle in screen pixels from the bottom-left corner: where a finger presses it.</summary>
    public static Vector2 ScreenCenter(Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var rect = widget.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{widget.Name}' has no rectangle.", nameof(widget));
        var centre = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return new Vector2(centre.X, centre.Y);
    }

    // A card from the top: title, icon, level, what the next step adds, the tap hint, and the price or video offer.
    private static UpgradeButtonPrefab Track(Box tracks, string name, string title, string icon, float anchorX, UiWords words)
    {
        var card = Node(tracks, name, new Vector2(anchorX, 0.5f), Centre, Vector2.Zero, new Vector2(300f, 340f));
        Picture(card, CardSprite, Card);
        var button = Press(card);
        Caption(Node(card, "Title", Top, Top, new Vector2(0f, -10f), new Vector2(280f, 38f)), title, 28f, White, bold: true);
        Picture(Node(card, "Icon", Top, Top, new Vector2(0f, -52f), new Vector2(130f, 74f)), icon, White);
        var level = Caption(Node(card, "Level", Top, Top, new Vector2(0f, -128f), new Vector2(280f, 32f)),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, UpgradeButtonPrefab.LevelCaption, 1), 26f, White, bold: true);
        var nextStep = Caption(Node(card, NextStepName, Top, Top, new Vector2(0f, -160f), NextStepSize), string.Empty, NextStepFontSize, White, bold: true);

        var moneyObj = Node(card, "Money", Bottom, Bottom, new Vector2(0f, 14f), new Vector2(240f, 52f));
        Picture(moneyObj, PriceTagSprite, Strip);
        Picture(Node(moneyObj, "Coin", Left, Left, new Vector2(12f, 0f), new Vector2(36f, 36f)), CoinIcon, Gold);
        var price = Caption(Node(moneyObj, "Price", Centre, Centre, new Vector2(22f, 0f), new Vector2(170f, 48f)), "0", 32f, White, bold: true);
        var priceAsRed = Caption(Node(moneyObj, "Price Red", Centre, Centre, new Vector2(22f, 0f), new Vector2(170f, 48f)), "0", 32f, Red, bold: true);
        priceAsRed.SceneObject.SetActive(false);

        var video = Node(card, "Rewarded Video", Bottom, Bottom, new Vector2(0f, 14f), new Vector2(240f, 52f));
        Picture(video, VideoBadgeSprite, Green);
        Picture(Node(video, "Video Icon", Left, Left, new Vector2(12f, 0f), new Vector2(44f, 32f)), VideoIcon, White);
        Caption(Node(video, "Free Text", Centre, Centre, new Vector2(22f, 0f), new Vector2(170f, 48f)), FreeCaption, 30f, White, bold: true);
        video.Object.SetActive(false);

        var tap = Node(card, "Tap To Upgrade", Bottom, Bottom, new Vector2(0f, 70f), new Vector2(260f, 24f));
        Caption(tap, words.TapToUpgrade, 18f, Gold, bold: true);
        Picture(Node(tap, "Hand", Right, Right, new Vector2(-2f, 0f), new Vector2(24f, 24f)), HandIcon, White);

        var disabled = Fill(card, "Disabled");
        Picture(disabled, null, Shade);
        disabled.Object.SetActive(false);

        var animationObj = Fill(card, "Upgrade Animation");
        animationObj.Object.AddComponent<CanvasGroup>();
        var animation = animationObj.Object.AddComponent<AnimationController>(controller => controller.Definition = UpgradesUiAnimation.Definition);
        // The bought lines take the place of the next step's lines, on a plate of the card's colour that hides them.
        var plate = Node(animationObj, "Plate", Top, Top, new Vector2(0f, -160f), NextStepSize);
        Picture(plate, CardSprite, Card with { W = 1f });
        var animationText = Caption(Node(plate, "Upgrade Animation Text", Centre, Centre, Vector2.Zero, NextStepSize),
            string.Empty, NextStepFontSize, Green, bold: true);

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
            view.nextStepText = nextStep;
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
