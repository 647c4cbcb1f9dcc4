using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Navigation;

/// <summary>
/// Walks its object over the ground to a destination, around enabled obstacles, keeping apart from other
/// agents and turning to face where it goes. The world's <see cref="NavigationSystem"/> plans and moves it
/// after the every-frame calls, in game time, so slow motion slows it and a time scale of 0 stands it still.
/// </summary>
public class NavigationAgent : Component
{
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float radius = 0.5f;
    private float stoppingDistance;
    private NavigationSystem? system;

    /// <summary>Walking speed in metres per second of game time.</summary>
    public float Speed
    {
        get => speed;
        set => speed = Sanitize(value);
    }

    /// <summary>How fast it turns towards its motion, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = Sanitize(value);
    }

    /// <summary>Radius of its body, kept apart from other agents' bodies.</summary>
    public float Radius
    {
        get => radius;
        set => radius = Sanitize(value);
    }

    /// <summary>It stops this far short of the destination.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = Sanitize(value);
    }

    /// <summary>While set the agent keeps its path but does not walk, and other agents cannot push it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>A destination was asked for and its path has not been planned yet.</summary>
    public bool PathPending => NeedsPlan;

    /// <summary>It has a planned path left to walk.</summary>
    public bool HasPath => Corners.Count > CornerIndex;

    /// <summary>Distance left along the planned path; 0 without a path.</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>Movement of the last frame in metres per second of game time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The planned path stops short of the destination because the destination cannot be reached.</summary>
    public bool IsPathPartial { get; internal set; }

    internal List<Vector3> Corners { get; } = [];

    internal int CornerIndex { get; set; }

    internal bool NeedsPlan { get; set; }

    internal bool IsQueued { get; set; }

    internal bool HasDestination { get; set; }

    /// <summary>Reached the end of its path; used to let crowds settle at a shared goal.</summary>
    internal bool Arrived { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Frames in a row it pressed against squad-mates at its goal without getting nearer.</summary>
    internal int Stall { get; set; }

    /// <summary>How far pushes by other agents moved it since its path was last checked.</summary>
    internal float Drift { get; set; }

    /// <summary>Asks for a path to <paramref name="target"/>; it is planned in this frame's navigation step.</summary>
    /// <returns>True: the request is taken. Where the destination cannot be reached the agent goes as near as it can.</returns>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        HasDestination = true;
        NeedsPlan = true;
        Arrived = false;
        system?.QueuePlan(this);
        return true;
    }

    /// <summary>Drops the destination and the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        NeedsPlan = false;
        IsPathPartial = false;
        ClearPath();
    }

    /// <summary>Forgets the corners; whether the last plan fell short is kept until the next plan.</summary>
    internal void ClearPath()
    {
        Corners.Clear();
        CornerIndex = 0;
        RemainingDistance = 0f;
        Drift = 0f;
    }

    protected override void OnEnabled()
    {
        system = NavigationSystem.For(World);
        system.AddAgent(this);
    }

    protected override void OnDisabled()
    {
        Velocity = Vector3.Zero;
        system?.RemoveAgent(this);
        system = null;
    }

    private static float Sanitize(float value) => float.IsFinite(value) ? System.Math.Max(0f, value) : 0f;
}
