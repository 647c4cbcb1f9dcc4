using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Ui;

namespace TopCover.Input;

/// <summary>
/// The gamepad's right stick as an aiming drag: while it leans past the dead zone in the battle view, a finger of its
/// own touches down at the centre of the screen and moves as fast as the stick leans, so the camera turns exactly as
/// it does for a finger. Before the finger runs far from the centre it lifts and touches down at the centre again.
/// </summary>
public class StickAim : Component
{
    /// <summary>The finger id of the stick; the mouse is finger 0.</summary>
    public const int FingerId = 9;

    /// <summary>Screen pixels a second the finger moves with the stick fully leaned, at sensitivity 1.</summary>
    public const float PixelsPerSecond = 700f;

    /// <summary>How far from the centre, as a share of the screen's shorter side, the finger may run before it starts over.</summary>
    public const float Reach = 0.35f;

    private GamepadSticks? sticks;
    private TouchInput? touches;
    private PlayerSettings? settings;
    private bool down;
    private Vector2 finger;
    private Vector2 centre;

    /// <summary>The finger is down.</summary>
    public bool IsAiming => down;

    /// <summary>
    /// The stick's lean past a radial dead zone of <paramref name="deadZone"/>, stretched so that the edge of the zone
    /// reads 0 and a full lean still reads 1.
    /// </summary>
    public static Vector2 PastDeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (!(length > deadZone) || deadZone >= 1f)
            return Vector2.Zero;
        var scaled = System.Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }

    protected override void OnCreated()
    {
        sticks = GamepadSticks.Of(World);
        touches = TouchInput.Of(World);
        settings = PlayerSettings.Of(World);
    }

    protected override void OnDisabled() => Lift();

    protected override void OnUpdate()
    {
        var lean = PastDeadZone(sticks!.Right, settings!.StickDeadZone);
        if (lean == Vector2.Zero || !BattleView.IsOpen(UIController.instance))
        {
            Lift();
            return;
        }
        if (!down)
        {
            var canvas = World.FindFirst<Canvas>();
            var screen = canvas != null && canvas.ScreenSize.X > 0f ? canvas.ScreenSize : new Vector2(1280f, 720f);
            centre = screen * 0.5f;
            finger = centre;
            touches!.Begin(FingerId, finger);
            down = true;
            return;
        }
        finger += lean * (PixelsPerSecond * settings.StickSensitivity * Time.UnscaledDeltaTime);
        if (Vector2.Distance(finger, centre) > Reach * 2f * System.Math.Min(centre.X, centre.Y))
        {
            Lift();
            return;
        }
        touches!.MoveTo(FingerId, finger);
    }

    private void Lift()
    {
        if (!down)
            return;
        touches!.End(FingerId, finger);
        down = false;
    }
}
