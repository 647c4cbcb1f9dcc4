using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;

namespace TopCover.Flow;

/// <summary>
/// A class-wide access point to one instance of <typeparamref name="T"/>: the first instance wins and later
/// duplicates remove their own object. Asking for the instance when none exists creates one, and by default
/// the instance outlives scene loads.
/// </summary>
public class Singleton<T> : Component
    where T : Component, new()
{
    public static bool verbose = false;
    public static bool keepAlive = true;

    private static T? _instance;

    /// <summary>The instance, found among the loaded scenes or created when there is none.</summary>
    public static T instance
    {
        get
        {
            if (_instance == null)
                _instance = World.Current?.FindFirst<T>();
            if (_instance == null)
            {
                var created = new SceneObject(typeof(T).FullName ?? typeof(T).Name).AddComponent<T>();
                // Inside a scene build the creation step runs later; adopt the new component now so the
                // getter never returns empty, and that later step recognises it as the instance.
                if (_instance == null)
                    _instance = created;
            }
            return _instance;
        }
    }

    public static bool isInstanceAlive => _instance != null;

    protected override void OnCreated()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            if (verbose)
                Log.Info("SingleAccessPoint, Destroy duplicate instance " + SceneObject.Name + " of " + _instance.SceneObject.Name);
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = SceneObject.GetComponent<T>();
        if (keepAlive)
            SceneObject.KeepAcrossLoads();
        if (verbose)
        {
            if (_instance == null)
                Log.Error("SingleAccessPoint<" + typeof(T).Name + "> Instance null in Awake");
            else
                Log.Info("SingleAccessPoint instance found " + _instance.GetType().Name);
        }
    }
}
