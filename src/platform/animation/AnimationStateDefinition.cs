namespace TopCover.Platform.Animation;

/// <summary>One state of an animation controller: a named clip of a length in seconds that loops or holds its end.</summary>
public sealed class AnimationStateDefinition
{
    private readonly List<AnimationTrack> tracks = [];

    internal AnimationStateDefinition(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping state starts over at its end; any other holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Values of components that this state animates.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Adds a track that animates <paramref name="property"/> while this state plays.</summary>
    /// <returns>The new track, to add keys to.</returns>
    public AnimationTrack AddTrack(string property)
    {
        var track = new AnimationTrack(property);
        tracks.Add(track);
        return track;
    }
}
