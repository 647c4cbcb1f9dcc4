namespace TopCover.Tests.Support;

/// <summary>
/// The game keeps instances, events and the current world in class-wide fields. Tests that start the game as a
/// process run side by side (the classes marked <c>[Trait("Run", "Parallel")]</c>); the little they do with the
/// game in this process (a world to measure a layout, a save read back) holds this lock, so two of them never
/// share those fields. In the serial test assembly nothing else holds it.
/// </summary>
public static class ClassWideState
{
    private static readonly Lock Gate = new();

    /// <summary>Held until the returned scope is disposed: <c>using (ClassWideState.Hold()) { ... }</c>.</summary>
    public static Lock.Scope Hold() => Gate.EnterScope();
}
