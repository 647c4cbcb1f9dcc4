/*
 * Selects the test that lets a waiting routine resume.
 */
namespace TopCover.Platform.Time;

internal enum RoutineWait
{
    Frame,
    ScaledTime,
    RealTime,
    /// <summary>
    /// Never ready in RunFramePhase; RunEndOfFramePhase resumes it.
    /// </summary>
    EndOfFrame,
    Routine,
}
