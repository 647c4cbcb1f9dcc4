using System.Globalization;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Ui;

namespace TopCover.Economy;

/// <summary>The win screen's money caption: the prize this level paid.</summary>
public class WinScreen : Component
{
    public const string MoneyEarnedCaption = "+{0}";

    public Text moneyEarned = null!;

    // Runs when the win screen is first shown, after the prize has been paid.
    protected override void OnStart()
    {
        var manager = LevelManager.instance;
        if (manager == null)
        {
            Log.Warning("WinScreen shown without a battle manager; no prize to show.");
            return;
        }
        moneyEarned.Value = string.Format(CultureInfo.InvariantCulture, MoneyEarnedCaption, manager.LevelPrize);
    }
}
