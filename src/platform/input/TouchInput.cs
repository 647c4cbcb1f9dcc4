using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Replay;

namespace TopCover.Platform.Input;

/// <summary>
/// The touches of one world, frame by frame, and the primary pointer made from them. Between frames a host
/// (the desktop window turns the mouse into finger 0) or a test says what the fingers did with
/// <see cref="Begin"/>, <see cref="MoveTo"/>, <see cref="End"/> and <see cref="Cancel"/>; at the start of each
/// frame, before the every-frame calls, that becomes the frame's list of touches with their phases.
/// </summary>
/// <remarks>
/// <para>Phases: a finger shows <see cref="TouchPhase.Began"/> in the first frame after it touched down, then
/// <see cref="TouchPhase.Moved"/> or <see cref="TouchPhase.Stationary"/> each frame, and
/// <see cref="TouchPhase.Ended"/> or <see cref="TouchPhase.Canceled"/> in the frame after it lifted; the frame
/// after that no longer lists it. A finger that touched down and lifted between two frames still shows Began
/// in one frame and Ended in the next, so a quick tap is never lost.</para>
/// <para>Order: touches are listed oldest first. When a finger leaves the list the ones after it move up, so a
/// second finger that stays down after the first one lifted becomes touch 0.</para>
/// <para>Primary pointer: the first finger that touches down while no other finger drives the pointer takes it
/// over until it lifts; fingers that touch down meanwhile are not the pointer. In the frame the pointer's
/// finger lifts, no other finger takes over, so a frame never has the pointer both going up and going down.</para>
/// </remarks>
public sealed class TouchInput : IFrameSystem
{
    private readonly List<Finger> fingers = [];
    private readonly List<Touch> touches = [];
    private int pointerFinger;
    private bool pointerTracking;

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>The touches of the current frame, oldest first.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer is down: from the frame it went down up to the frame before it went up.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Where the primary pointer is, or was last: screen pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Hears what the host says between steps, for a replay; null when nothing records.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The touch input of <paramref name="world"/>, created and registered on first use.</summary>
    public static TouchInput Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.FindService<TouchInput>();
        if (input != null)
            return input;
        input = new TouchInput();
        world.SetService(input);
        world.AddSystem(input);
        return input;
    }

    /// <summary>Touch <paramref name="index"/> of the current frame, 0 being the oldest.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches in this frame.");
        return touches[index];
    }

    /// <summary>The touch of finger <paramref name="fingerId"/> in the current frame, if it is listed.</summary>
    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                touch = touches[i];
                return true;
            }
        }
        touch = default;
        return false;
    }

    /// <summary>Finger <paramref name="fingerId"/> touched down at <paramref name="position"/>.</summary>
    /// <exception cref="InvalidOperationException">That finger is already down.</exception>
    public void Begin(int fingerId, Vector2 position)
    {
        CheckPosition(position);
        if (FindDown(fingerId) >= 0)
            throw new InvalidOperationException($"Finger {fingerId} is already down.");
        fingers.Add(new Finger { Id = fingerId, Position = position, LastPosition = position });
        Recorder?.Touch(ReplayEventKind.TouchBegin, fingerId, position);
    }

    /// <summary>Finger <paramref name="fingerId"/>, which is down, is now at <paramref name="position"/>.</summary>
    /// <exception cref="InvalidOperationException">That finger is not down.</exception>
    public void MoveTo(int fingerId, Vector2 position)
    {
        CheckPosition(position);
        var index = RequireDown(fingerId);
        var finger = fingers[index];
        // A held mouse is reported every frame; only a move says something new to a replay.
        if (finger.Position != position)
            Recorder?.Touch(ReplayEventKind.TouchMove, fingerId, position);
        finger.Position = position;
        fingers[index] = finger;
    }

    /// <summary>Finger <paramref name="fingerId"/> lifted, where it was or at <paramref name="position"/>.</summary>
    /// <exception cref="InvalidOperationException">That finger is not down.</exception>
    public void End(int fingerId, Vector2? position = null) => Finish(fingerId, position, TouchPhase.Ended);

    /// <summary>The system took finger <paramref name="fingerId"/> away: it ends as cancelled, not lifted.</summary>
    /// <exception cref="InvalidOperationException">That finger is not down.</exception>
    public void Cancel(int fingerId) => Finish(fingerId, null, TouchPhase.Canceled);

    /// <summary>Where a hovering pointer (a mouse with no button down) is; ignored while a finger drives the pointer.</summary>
    public void HoverPointer(Vector2 position)
    {
        CheckPosition(position);
        Recorder?.Hover(position);
        if (!pointerTracking)
            PointerPosition = position;
    }

    /// <summary>Turns what the fingers did since the last frame into this frame's touches and pointer state.</summary>
    public void Run(World world)
    {
        // Fingers whose end the last frame showed leave now; the ones after them move up.
        fingers.RemoveAll(static f => f.EndShown);
        touches.Clear();
        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            TouchPhase phase;
            var delta = finger.Position - finger.LastPosition;
            if (!finger.Shown)
            {
                // Lifted and touched down again between two frames: the new touch waits until the old one has ended.
                if (IsListedBefore(finger.Id, i))
                    continue;
                finger.Shown = true;
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
            }
            else if (finger.EndPhase is { } end)
            {
                finger.EndShown = true;
                phase = end;
            }
            else
            {
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            finger.LastPosition = finger.Position;
            fingers[i] = finger;
            touches.Add(new Touch(finger.Id, finger.Position, delta, phase));
        }
        UpdatePointer();
    }

    private static void CheckPosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentException($"A touch position must be finite, not {position}.", nameof(position));
    }

    private void UpdatePointer()
    {
        PointerDown = false;
        PointerUp = false;
        if (pointerTracking)
        {
            if (TryGetTouch(pointerFinger, out var touch))
            {
                PointerPosition = touch.Position;
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    PointerUp = true;
                    PointerHeld = false;
                    pointerTracking = false;
                }
            }
            else
            {
                PointerUp = true;
                PointerHeld = false;
                pointerTracking = false;
            }
            return;
        }
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Began)
                continue;
            pointerTracking = true;
            pointerFinger = touch.FingerId;
            PointerDown = true;
            PointerHeld = true;
            PointerPosition = touch.Position;
            return;
        }
    }

    private void Finish(int fingerId, Vector2? position, TouchPhase phase)
    {
        if (position is { } p)
            CheckPosition(p);
        var index = RequireDown(fingerId);
        var finger = fingers[index];
        if (position is { } at)
            finger.Position = at;
        finger.EndPhase = phase;
        fingers[index] = finger;
        Recorder?.Touch(phase == TouchPhase.Canceled ? ReplayEventKind.TouchCancel : ReplayEventKind.TouchEnd, fingerId, position);
    }

    /// <summary>The finger of that id that is down and not yet lifted, or -1.</summary>
    private int FindDown(int fingerId)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == fingerId && fingers[i].EndPhase == null)
                return i;
        }
        return -1;
    }

    private int RequireDown(int fingerId)
    {
        var index = FindDown(fingerId);
        return index >= 0 ? index : throw new InvalidOperationException($"Finger {fingerId} is not down.");
    }

    private bool IsListedBefore(int fingerId, int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (fingers[i].Id == fingerId)
                return true;
        }
        return false;
    }

    private struct Finger
    {
        public int Id;
        public Vector2 Position;

        /// <summary>Where the last frame saw it, for the frame's movement.</summary>
        public Vector2 LastPosition;

        /// <summary>A frame has listed it (as Began).</summary>
        public bool Shown;

        /// <summary>Lifted or cancelled, not yet shown.</summary>
        public TouchPhase? EndPhase;

        /// <summary>A frame has listed its end; the next one drops it.</summary>
        public bool EndShown;
    }
}
