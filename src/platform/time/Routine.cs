using System.Collections;
using TopCover.Platform.Core;

namespace TopCover.Platform.Time;

/// <summary>A running routine of a component. Another routine may yield it to wait until it ends.</summary>
public sealed class Routine : IWait
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning { get; internal set; }

    internal Component Owner { get; set; }

    internal IEnumerator Body { get; set; }

    /// <summary>Nobody outside the scheduler holds this record, so it is reused once the routine ends.</summary>
    internal bool Pooled { get; set; }

    internal RoutineWait Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal int ResumeFrame { get; set; }

    internal Routine? Awaited { get; set; }

    /// <summary>Its body is running right now; a stop from inside it disposes the body once it yields.</summary>
    internal bool Executing { get; set; }
}
