using TopCover.Platform.Core;
using TopCover.Platform.Replay;

namespace TopCover.Platform.Input;

/// <summary>
/// The key and button presses of one world, frame by frame. Between frames a host (the desktop window turns its
/// keyboard, mouse buttons and gamepad into <see cref="InputKey"/>s) or a test says what went down and up with
/// <see cref="Press"/> and <see cref="Release"/>; at the start of each frame, before the every-frame calls, what
/// was said since the last frame becomes that frame's <see cref="Events"/>, in the order it was said.
/// </summary>
/// <remarks>
/// A press and its release between two frames are both in the next frame's events, press first, so a tap
/// shorter than a frame is never lost. What is said during a frame counts for the next one. A press of a key
/// that is already down, or a release of one that is up, says nothing new and is dropped, so a host that
/// reports a key twice does not press it twice.
/// </remarks>
public sealed class KeyInput : IFrameSystem
{
    private static readonly int KeyCount = Enum.GetValues<InputKey>().Length;

    private readonly bool[] downAsSaid = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private List<KeyEvent> pending = [];
    private List<KeyEvent> events = [];

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>What the keys did since the last frame, oldest first.</summary>
    public IReadOnlyList<KeyEvent> Events => events;

    /// <summary>Hears what the host says between steps, for a replay; null when nothing records.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The key input of <paramref name="world"/>, created and registered on first use.</summary>
    public static KeyInput Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.FindService<KeyInput>();
        if (input != null)
            return input;
        input = new KeyInput();
        world.SetService(input);
        world.AddSystem(input);
        return input;
    }

    /// <summary><paramref name="key"/> went down; ignored while it is already down.</summary>
    public void Press(InputKey key) => Say(key, true);

    /// <summary><paramref name="key"/> went up; ignored while it is already up.</summary>
    public void Release(InputKey key) => Say(key, false);

    /// <summary>Whether <paramref name="key"/> is down after the current frame's events.</summary>
    public bool IsDown(InputKey key) => down[Index(key)];

    /// <summary>Whether <paramref name="key"/> went down in the current frame (it may be up again already).</summary>
    public bool WasPressed(InputKey key) => Contains(key, true);

    /// <summary>Whether <paramref name="key"/> went up in the current frame.</summary>
    public bool WasReleased(InputKey key) => Contains(key, false);

    /// <summary>Makes what was said since the last frame this frame's events.</summary>
    public void Run(World world)
    {
        (events, pending) = (pending, events);
        pending.Clear();
        for (var i = 0; i < events.Count; i++)
            down[(int)events[i].Key] = events[i].Pressed;
    }

    private static int Index(InputKey key) =>
        (uint)key < (uint)KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the game knows.");

    private void Say(InputKey key, bool pressed)
    {
        var index = Index(key);
        if (downAsSaid[index] == pressed)
            return;
        downAsSaid[index] = pressed;
        pending.Add(new KeyEvent(key, pressed));
        Recorder?.Key(key, pressed);
    }

    private bool Contains(InputKey key, bool pressed)
    {
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Key == key && events[i].Pressed == pressed)
                return true;
        }
        return false;
    }
}
