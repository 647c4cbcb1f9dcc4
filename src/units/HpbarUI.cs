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

    /// <summary>Seconds the damage segment holds before it drains.</summary>
    public const float DAMAGE_LAG_HOLD = 0.35f;

    /// <summary>Share of the bar per second at which the damage segment drains down to the health left.</summary>
    public const float DAMAGE_LAG_RATE = 0.9f;

    public CanvasGroup canvasGroup = null!;
    public AnimationController anim = null!;
    public Image hp = null!;

    private float damageLag;
    private float lagHold;
    private readonly WaitSeconds holdWait;
    private readonly WaitSeconds fadeOutWait;

    public HpbarUI()
    {
        TIME_TO_FADE = 3.0f;
        TIME_TO_FADE_OUT = 0.55f;
        holdWait = new WaitSeconds(TIME_TO_FADE);
        fadeOutWait = new WaitSeconds(TIME_TO_FADE_OUT);
    }

    /// <summary>
    /// Where the bar stood before the latest hits, 0..1: the health just lost shows as a segment from the fill up to
    /// here, which holds a moment and then drains down to the fill.
    /// </summary>
    public float DamageLag => MathF.Max(damageLag, hp.FillAmount);

    /// <summary>Shows the bar at <paramref name="fillAmount"/> (health left over starting health) and restarts its fade.</summary>
    public void UpdateHP(float fillAmount)
    {
        Enabled = true;
        SceneObject.SetActive(true);
        // A segment still draining from earlier hits keeps its top.
        damageLag = MathF.Max(damageLag, hp.FillAmount);
        lagHold = DAMAGE_LAG_HOLD;
        hp.FillAmount = fillAmount;
        StopAllRoutines();
        RunRoutine(FadeRoutine.For(this));
    }

    protected override void OnStart() => DisableObj();

    protected override void OnUpdate()
    {
        if (damageLag <= hp.FillAmount)
            return;
        var dt = Time.DeltaTime;
        if (lagHold > 0f)
        {
            lagHold -= dt;
            return;
        }
        damageLag = MathF.Max(hp.FillAmount, damageLag - DAMAGE_LAG_RATE * dt);
    }

    private void DisableObj()
    {
        canvasGroup.Alpha = 0f;
        damageLag = 0f;
        SceneObject.SetActive(false);
        Enabled = false;
    }

    /// <summary>
    /// The fade: fade in unless fully shown, hold while the bar is not empty, fade out, hide, and remove an empty
    /// bar for good. The same steps as an iterator method, written out so that fades are kept for reuse.
    /// </summary>
    /// <remarks>
    /// PERF: every hit restarts the fade; an iterator method would allocate each time. Idle fades wait in one
    /// shared stack, since a routine is never copied with its component. The scheduler disposes each fade once,
    /// when it ends or is stopped, and that puts it back.
    /// </remarks>
    private sealed class FadeRoutine : IEnumerator, IDisposable
    {
        private static readonly Stack<FadeRoutine> idle = new();

        private HpbarUI? bar;
        private int step;

        public object? Current { get; private set; }

        public static FadeRoutine For(HpbarUI bar)
        {
            var fade = idle.Count > 0 ? idle.Pop() : new FadeRoutine();
            fade.bar = bar;
            fade.step = 0;
            fade.Current = null;
            return fade;
        }

        public bool MoveNext()
        {
            var owner = bar!;
            switch (step)
            {
                case 0:
                    // A bar already fully shown does not fade in again.
                    if (owner.canvasGroup.Alpha != 1f)
                        owner.anim.Play(FadeInState);
                    if (owner.hp.FillAmount > 0f)
                    {
                        step = 1;
                        Current = owner.holdWait;
                        return true;
                    }
                    return FadeOut(owner);
                case 1:
                    return FadeOut(owner);
                case 2:
                    step = 3;
                    Current = null;
                    owner.DisableObj();
                    // An empty bar belongs to a dead owner and must never come back.
                    if (owner.hp.FillAmount <= 0f)
                        SceneObject.Destroy(owner.SceneObject);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (bar == null)
                return;
            bar = null;
            step = 3;
            Current = null;
            idle.Push(this);
        }

        private bool FadeOut(HpbarUI owner)
        {
            owner.anim.Play(FadeOutState);
            step = 2;
            Current = owner.fadeOutWait;
            return true;
        }
    }
}
