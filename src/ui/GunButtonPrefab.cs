using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Ui;

/// <summary>One weapon button of the battle HUD: its heat or cooldown gauge, lock overlay, selection marker and tap hint.</summary>
public class GunButtonPrefab : Component
{
    public SceneObject? tapToShootObj;
    public SceneObject? lockedObj;
    public SceneObject? selectedObj;
    public Image? cooldownLayout;

    /// <summary>Sets the gauge to <paramref name="cooldownValue"/> and shows the lock exactly when <paramref name="locked"/>.</summary>
    public void UpdateUI(float cooldownValue, bool locked)
    {
        if (cooldownLayout != null)
            cooldownLayout.FillAmount = cooldownValue;
        if (lockedObj != null)
            lockedObj.SetActive(locked);
    }

    public void SetSelected(bool isSelected)
    {
        if (selectedObj != null)
            selectedObj.SetActive(isSelected);
    }

    /// <summary>Hides the tap hint; nothing shows it again.</summary>
    public void HideTapHint()
    {
        if (tapToShootObj != null)
            tapToShootObj.SetActive(false);
    }

    protected override void OnCreated()
    {
        HideTapHint();
        if (lockedObj != null)
            lockedObj.SetActive(false);
        SetSelected(false);
    }
}
