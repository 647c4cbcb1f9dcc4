using TopCover.Platform.Core;
using TopCover.Platform.Input;

namespace TopCover.Platform.Ui;

/// <summary>
/// Sends the fingers of each frame to the widgets under them, before the every-frame calls: pointer down to
/// the widget a finger touches down on, drag while it moves, exit when it slides off a widget, and when it
/// lifts, pointer up to the widget it touched down on and a click if it lifted over that widget again.
/// </summary>
/// <remarks>
/// The widget under a finger is the topmost element of <see cref="PointerBlockers"/>; an event goes to the
/// first object from there up through its parents that has a handler for it, as a button's label passes its
/// touches to the button. Only running components hear events.
/// </remarks>
public sealed class UiEventSystem : IFrameSystem
{
    private readonly List<Press> presses = [];
    private readonly List<IPointerDownHandler> downHandlers = [];
    private readonly List<IPointerUpHandler> upHandlers = [];
    private readonly List<IPointerExitHandler> exitHandlers = [];
    private readonly List<IPointerClickHandler> clickHandlers = [];
    private readonly List<IDragHandler> dragHandlers = [];

    // PERF: the bot and a player aiming touch down every second or so; a finger's data is reused once it has lifted.
    private readonly Stack<PointerEventData> spareData = [];
    private readonly TouchInput input;
    private readonly PointerBlockers blockers;

    private UiEventSystem(TouchInput input, PointerBlockers blockers)
    {
        this.input = input;
        this.blockers = blockers;
    }

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>The UI event delivery of <paramref name="world"/>, created on first use to run after the world's touch input.</summary>
    public static UiEventSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.FindService<UiEventSystem>();
        if (system != null)
            return system;
        // The touch input is registered first, so it has made the frame's touches when this runs.
        var input = TouchInput.Of(world);
        system = new UiEventSystem(input, PointerBlockers.Of(world));
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    public void Run(World world)
    {
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(world, touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Continue(world, touch);
                    break;
                default:
                    Finish(world, touch);
                    break;
            }
        }
    }

    private static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var current = start; current != null; current = current.Transform.Parent?.SceneObject)
        {
            if (current.GetComponent<T>() != null)
                return current;
        }
        return null;
    }

    private static bool IsSameOrAncestor(SceneObject candidate, SceneObject? of)
    {
        for (var current = of; current != null; current = current.Transform.Parent?.SceneObject)
        {
            if (ReferenceEquals(current, candidate))
                return true;
        }
        return false;
    }

    private SceneObject? ObjectUnder(Touch touch) => blockers.FindAt(touch.Position) is Component widget && widget != null ? widget.SceneObject : null;

    private void Begin(World world, Touch touch)
    {
        var index = FindPress(touch.FingerId);
        if (index >= 0)
        {
            spareData.Push(presses[index].Data);
            presses.RemoveAt(index);
        }
        var hover = ObjectUnder(touch);
        var data = spareData.Count > 0 ? spareData.Pop() : new PointerEventData();
        data.PointerId = touch.FingerId;
        data.Position = touch.Position;
        data.Delta = default;
        data.PressPosition = touch.Position;
        var press = new Press
        {
            FingerId = touch.FingerId,
            Hover = hover,
            Target = FindHandler<IPointerDownHandler>(hover) ?? FindHandler<IPointerUpHandler>(hover) ?? FindHandler<IPointerClickHandler>(hover),
            DragTarget = FindHandler<IDragHandler>(hover),
            Data = data,
        };
        presses.Add(press);
        if (press.Target != null)
            Send(world, press.Target, downHandlers, press.Data, static (h, e) => h.OnPointerDown(e), "pointer down");
    }

    private void Continue(World world, Touch touch)
    {
        var index = FindPress(touch.FingerId);
        if (index < 0)
            return;
        var press = presses[index];
        press.Data.Position = touch.Position;
        press.Data.Delta = touch.DeltaPosition;
        var hover = ObjectUnder(touch);
        if (!ReferenceEquals(hover, press.Hover))
        {
            SendExit(world, press, hover);
            press.Hover = hover;
            presses[index] = press;
        }
        if (touch.Phase == TouchPhase.Moved && press.DragTarget != null)
            Send(world, press.DragTarget, dragHandlers, press.Data, static (h, e) => h.OnDrag(e), "drag");
    }

    private void Finish(World world, Touch touch)
    {
        var index = FindPress(touch.FingerId);
        if (index < 0)
            return;
        var press = presses[index];
        presses.RemoveAt(index);
        press.Data.Position = touch.Position;
        press.Data.Delta = touch.DeltaPosition;
        if (press.Target != null)
        {
            Send(world, press.Target, upHandlers, press.Data, static (h, e) => h.OnPointerUp(e), "pointer up");
            if (touch.Phase == TouchPhase.Ended && IsSameOrAncestor(press.Target, ObjectUnder(touch)))
                Send(world, press.Target, clickHandlers, press.Data, static (h, e) => h.OnPointerClick(e), "click");
        }
        spareData.Push(press.Data);
    }

    /// <summary>Tells the objects the finger was over, and no longer is, that it left them.</summary>
    private void SendExit(World world, Press press, SceneObject? newHover)
    {
        for (var current = press.Hover; current != null; current = current.Transform.Parent?.SceneObject)
        {
            if (IsSameOrAncestor(current, newHover))
                break;
            Send(world, current, exitHandlers, press.Data, static (h, e) => h.OnPointerExit(e), "pointer exit");
        }
    }

    private int FindPress(int fingerId)
    {
        for (var i = 0; i < presses.Count; i++)
        {
            if (presses[i].FingerId == fingerId)
                return i;
        }
        return -1;
    }

    private static void Send<T>(World world, SceneObject target, List<T> handlers, PointerEventData data, Action<T, PointerEventData> call, string what)
        where T : class
    {
        handlers.Clear();
        target.GetComponents(handlers);
        try
        {
            for (var i = 0; i < handlers.Count; i++)
            {
                if (handlers[i] is not Component component || !component.IsActiveAndEnabled)
                    continue;
                try
                {
                    call(handlers[i], data);
                }
                catch (Exception error)
                {
                    world.ReportError(error, component, what);
                }
            }
        }
        finally
        {
            handlers.Clear();
        }
    }

    private struct Press
    {
        public int FingerId;

        /// <summary>The object the finger was over at the last look.</summary>
        public SceneObject? Hover;

        /// <summary>The object that heard the pointer down and hears its pointer up and click.</summary>
        public SceneObject? Target;

        public SceneObject? DragTarget;

        public PointerEventData Data;
    }
}
