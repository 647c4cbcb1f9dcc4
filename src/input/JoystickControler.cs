using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;

namespace TopCover.Input;

/// <summary>
/// A floating joystick: its base appears where the finger touches down, the knob trails the finger within
/// <see cref="radius"/>, and every frame of a drag the knob's offset goes out through <see cref="GetJoystick"/>
/// as a direction of length 0 to 1. It reads the primary pointer; base and knob are widgets placed by their
/// anchored positions.
/// </summary>
public class JoystickControler : Component, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob's direction (length 0 to 1), and whether the finger touched down in this frame.</summary>
    public static event Action<Vector2, bool>? GetJoystick;

    public Canvas? canvas;
    public Image? joystickBAckground;
    public Image? joystick;
    public Vector2 direction;
    public Vector2 normalizedDirection;
    public float radius = 300f;
    public Vector2 parentPosition = Vector2.Zero;
    public bool started;
    public bool drag;
    public bool isEnabled;

    /// <summary>Puts the joystick at rest: knob centred, base back at its place and hidden.</summary>
    public void ResetJoystick()
    {
        started = false;
        direction = Vector2.Zero;
        normalizedDirection = Vector2.Zero;
        if (Rects(out var baseRect, out var knobRect))
        {
            knobRect.AnchoredPosition = Vector2.Zero;
            baseRect.AnchoredPosition = Vector2.Zero;
            baseRect.SceneObject.SetActive(false);
        }
        drag = false;
    }

    public void OnDrag(PointerEventData eventData) => MoveKnob(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => ResetJoystick();

    protected override void OnStart()
    {
        direction = Vector2.Zero;
        if (!Rects(out _, out _))
            Log.Error($"JoystickControler on '{Name}' needs a base and a knob image with a RectTransform each.");
    }

    protected override void OnUpdate()
    {
        if (!isEnabled)
            return;
        var pointer = TouchInput.Of(World);
        if (pointer.PointerUp)
        {
            ResetJoystick();
            GetJoystick?.Invoke(normalizedDirection, false);
        }
        if (pointer.PointerDown)
        {
            MoveKnob(pointer.PointerPosition);
            GetJoystick?.Invoke(normalizedDirection, true);
        }
        if (pointer.PointerHeld)
        {
            if (!drag && Rects(out var baseRect, out _))
            {
                parentPosition = baseRect.ScreenPointToLocalPoint(pointer.PointerPosition);
                baseRect.AnchoredPosition = parentPosition;
                baseRect.SceneObject.SetActive(true);
                drag = true;
            }
        }
        else if (!drag)
        {
            return;
        }
        MoveKnob(pointer.PointerPosition);
        GetJoystick?.Invoke(normalizedDirection, false);
    }

    [SuppressMessage("Style", "IDE0051", Justification = "The joystick's own way to place the knob at the pointer; nothing calls it yet.")]
    private void Placejoystick() => MoveKnob(TouchInput.Of(World).PointerPosition);

    /// <summary>The knob goes half-way from where it is towards the screen point, and no farther out than the radius.</summary>
    private void MoveKnob(Vector2 screenPoint)
    {
        if (!Rects(out var baseRect, out var knobRect))
            return;
        var local = baseRect.ScreenPointToLocalPoint(screenPoint);
        var knob = knobRect.AnchoredPosition;
        var a = knob + (local - knob) * 0.5f;
        direction = a.LengthSquared() <= radius * radius ? a : a / a.Length() * radius;
        knobRect.AnchoredPosition = direction;
        normalizedDirection = direction / radius;
    }

    private bool Rects([NotNullWhen(true)] out RectTransform? baseRect, [NotNullWhen(true)] out RectTransform? knobRect)
    {
        baseRect = joystickBAckground != null ? joystickBAckground.GetComponent<RectTransform>() : null;
        knobRect = joystick != null ? joystick.GetComponent<RectTransform>() : null;
        return baseRect != null && knobRect != null;
    }
}
