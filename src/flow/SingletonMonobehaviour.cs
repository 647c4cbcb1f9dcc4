using TopCover.Platform.Core;

namespace TopCover.Flow;

/// <summary>
/// A class-wide access point to the newest instance of <typeparamref name="T"/>: a new instance replaces
/// (and destroys) an older one. The instance lives and dies with its scene and is never created on demand.
/// </summary>
public abstract class SingletonMonobehaviour<T> : Component
    where T : Component
{
    /// <summary>The current instance; empty between scenes.</summary>
    public static T? Instance { get; protected set; }

    protected override void OnCreated()
    {
        var old = Instance;
        if (old != null && !ReferenceEquals(old, this))
            SceneObject.Destroy(old.SceneObject);
        // A component that derives from this base for another type is a programming error: the cast fails.
        Instance = (T)(object)this;
    }
}
