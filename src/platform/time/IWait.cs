namespace TopCover.Platform.Time;

/// <summary>What a routine waits for before it goes on. Routines yield these (or null for one frame).</summary>
public interface IWait;
