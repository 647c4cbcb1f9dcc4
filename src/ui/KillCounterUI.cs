/*
 * Adds one to a running total for each player hit reported as a kill and rewrites the caption;
 * hits reported while the component is disabled are missed.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>The HUD's count of what the player's own rounds brought down this battle: soldiers and buildings.</summary>
public class KillCounterUI : Component
{
    public Text? killsText;

    private int kills;

    public int Kills => kills;

    protected override void OnEnabled() => PlayerHits.onPlayerHit += OnPlayerHit;

    protected override void OnDisabled() => PlayerHits.onPlayerHit -= OnPlayerHit;

    /// <summary>
    /// Without this the caption would keep its initial text until the first kill.
    /// </summary>
    protected override void OnStart() => Refresh();

    private void OnPlayerHit(SceneObject target, bool killed)
    {
        if (!killed)
            return;
        kills++;
        Refresh();
    }

    private void Refresh()
    {
        // With no caption set, kills are still counted and Kills stays correct.
        if (killsText != null)
            killsText.Value = kills.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
