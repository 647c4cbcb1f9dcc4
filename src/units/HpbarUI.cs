using System.Collections;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Time;
using TopCover.Platform.Ui;

namespace TopCover.Units;

/// <summary>
/// The health bar over a unit or building: hidden until the first hit, faded in on a hit and out again a while
/// after the last one, and gone for good once empty.
/// </summary>
public class HpbarUI : Component
{
    private const string FadeInState = "FadeIn";
    private const string FadeOutState = "FadeOut";

    /// <summary>Seconds the bar stays after a hit.</summary>
    public readonly float TIME_TO_FADE;

    /// <summary>Seconds of the fade-out.</summary>
    public readonly float TIME_TO_FADE_OUT;

    public CanvasGroup canvasGroup = null!;
    public AnimationController anim = null!;
    public Image hp = null!;

    private readonly WaitSeconds holdWait;
    private readonly WaitSeconds fadeOutWait;

    public HpbarUI()
    {
        TIME_TO_FADE = 3.0f;
        TIME_TO_FADE_OUT = 0.55f;
        holdWait = new WaitSeconds(TIME_TO_FADE);
        fadeOutWait = new WaitSeconds(TIME_TO_FADE_OUT);
    }

    /// <summary>Shows the bar at <paramref name="fillAmount"/> (health left over starting health) and restarts its fade.</summary>
    public void UpdateHP(float fillAmount)
    {
        Enabled = true;
        SceneObject.SetActive(true);
        hp.FillAmount = fillAmount;
        StopAllRoutines();
        StartRoutine(Fade());
    }

    protected override void OnStart() => DisableObj();

    private void DisableObj()
    {
        canvasGroup.Alpha = 0f;
        SceneObject.SetActive(false);
        Enabled = false;
    }

    private IEnumerator Fade()
    {
        // A bar already fully shown does not fade in again.
        if (canvasGroup.Alpha != 1f)
            anim.Play(FadeInState);
        if (hp.FillAmount > 0f)
            yield return holdWait;
        anim.Play(FadeOutState);
        yield return fadeOutWait;
        DisableObj();
        // An empty bar belongs to a dead owner and must never come back.
        if (hp.FillAmount <= 0f)
            SceneObject.Destroy(SceneObject);
    }
}
