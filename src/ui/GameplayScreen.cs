using TopCover.Platform.Core;

namespace TopCover.Ui;

/// <summary>
/// The battle HUD. Its weapon, zoom and infrared buttons raise these class-wide events; the widgets and
/// gauges join it with the HUD, and until then the player bot and the tests raise them as the buttons do.
/// </summary>
public class GameplayScreen : Component
{
    public static event Action? onMachineGunPress;
    public static event Action? onMachineGunReleased;
    public static event Action? onMissilePress;
    public static event Action? onX1Click;
    public static event Action? onX2Click;
    public static event Action<bool>? onIRtoggle;

    public static void RaiseMachineGunPress() => onMachineGunPress?.Invoke();

    public static void RaiseMachineGunReleased() => onMachineGunReleased?.Invoke();

    public static void RaiseMissilePress() => onMissilePress?.Invoke();

    public static void RaiseX1Click() => onX1Click?.Invoke();

    public static void RaiseX2Click() => onX2Click?.Invoke();

    public static void RaiseIRtoggle(bool on) => onIRtoggle?.Invoke(on);
}
