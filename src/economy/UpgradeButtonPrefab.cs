using System.Globalization;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Services;

namespace TopCover.Economy;

/// <summary>
/// The view of one upgrade track on the upgrades screen: its level, its price in the affordable or the red
/// style, the video badge of a free step, the tap hint, the overlay of a maxed track and the upgrade animation.
/// </summary>
/// <remarks>
/// The read-only properties report what the last refresh put on the screen, for a player bot that decides
/// from what a person would see and then presses <see cref="button"/>.
/// </remarks>
public class UpgradeButtonPrefab : Component
{
    public const string MaxLevelCaption = "LVL MAX";
    public const string LevelCaption = "LVL {0}";
    public const string MaxPriceCaption = "-";

    // Once the player has bought something on this screen, no button invites a tap any more.
    private static bool boughtAnUpgrade;

    public Button button = null!;
    public SceneObject tapToUpgradeObj = null!;
    public SceneObject disableImage = null!;
    public Text level = null!;
    public SceneObject moneyObj = null!;
    public Text price = null!;
    public Text priceAsRed = null!;
    public SceneObject rewardedVideoObj = null!;
    public SceneObject upgradeAnimationObj = null!;
    public Text upgradeAnimationText = null!;
    public AnimationController upgradeAnim = null!;

    /// <summary>Lines of what the next step adds, shown on the card before it is bought; optional.</summary>
    public Text? nextStepText;

    private bool shown;
    private int shownLevel;
    private int shownPrice;
    private bool shownMaxLevel;
    private bool shownAffordable;
    private bool shownFree;
    private bool shownVideoOffer;

    /// <summary>Whether the track has been shown at least once.</summary>
    public bool IsShown => shown;

    /// <summary>The track level on display.</summary>
    public int ShownLevel => shownLevel;

    /// <summary>The price on display; 0 at the maximum.</summary>
    public int ShownPrice => shownPrice;

    /// <summary>The track is at its maximum: "LVL MAX", no price, button disabled.</summary>
    public bool IsMaxLevel => shownMaxLevel;

    /// <summary>The step can be paid: the track is not at its maximum and the money covers the price.</summary>
    public bool IsAffordable => shownAffordable;

    /// <summary>This track's next step is kept for a rewarded video; money cannot buy it on this screen.</summary>
    public bool IsReservedForVideo => shownFree;

    /// <summary>The video badge shows instead of the price: pressing the button plays a rewarded video.</summary>
    public bool IsVideoOffer => shownVideoOffer;

    /// <summary>Pressing the button now buys the step with money.</summary>
    public bool CanBuyWithMoney => shown && !shownMaxLevel && !shownFree && shownAffordable;

    /// <summary>Shows one track's state.</summary>
    public void UpdateUI(int level, int price, int money, bool maxLevel, bool free)
    {
        var affordable = money >= price;
        this.level.Value = maxLevel ? MaxLevelCaption : string.Format(CultureInfo.InvariantCulture, LevelCaption, level);
        var priceCaption = maxLevel ? MaxPriceCaption : price.ToString(CultureInfo.InvariantCulture);
        this.price.Value = priceCaption;
        priceAsRed.Value = priceCaption;
        this.price.SceneObject.SetActive(affordable);
        priceAsRed.SceneObject.SetActive(!affordable);
        button.Interactable = !maxLevel;
        disableImage.SetActive(maxLevel);
        tapToUpgradeObj.SetActive(!maxLevel && !boughtAnUpgrade && affordable);
        var videoOffer = free && IsRewardedVideoReady();
        rewardedVideoObj.SetActive(videoOffer);
        moneyObj.SetActive(!videoOffer);

        shown = true;
        shownLevel = level;
        shownPrice = price;
        shownMaxLevel = maxLevel;
        shownAffordable = affordable && !maxLevel;
        shownFree = free;
        shownVideoOffer = videoOffer;
    }

    /// <summary>Shows what the next step adds (empty at the maximum).</summary>
    public void ShowNextStep(string lines)
    {
        if (nextStepText != null)
            nextStepText.Value = lines;
    }

    /// <summary>Plays the upgrade animation with <paramref name="text"/>; from now on no button shows its tap hint.</summary>
    public void PlayUpgradeAnim(string text)
    {
        upgradeAnimationObj.SetActive(true);
        upgradeAnim.Rebind();
        upgradeAnimationText.Value = text;
        boughtAnUpgrade = true;
    }

    protected override void OnCreated()
    {
        upgradeAnimationObj.SetActive(false);
        tapToUpgradeObj.SetActive(false);
        boughtAnUpgrade = false;
    }

    // The badge needs a video that can be shown now; without one a fresh load is asked for, so the badge can
    // appear on a later refresh.
    private static bool IsRewardedVideoReady()
    {
        var ads = ApplovinAdsController.instance;
        if (ads == null)
            return false;
        if (ads.IsRewardedVideoReady())
            return true;
        ads.LoadRewardedAd();
        return false;
    }
}
