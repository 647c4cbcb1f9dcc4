using TopCover.Platform.Core;

namespace TopCover.Platform.Scenes;

/// <summary>
/// Knows the game's scenes by build index and loads them. A load asked for during a frame happens at the end
/// of that frame, so no component is torn down while the frame still runs it; the new scene's first-frame
/// calls run at the start of the next frame. A load asked for while a scene is being built or torn down waits
/// for the end of the next frame, so one load never runs inside another.
/// </summary>
public sealed class SceneDirector
{
    /// <summary>The build index of the empty scene a world starts with.</summary>
    public const int NoSceneIndex = -1;

    private readonly World world;
    private readonly Dictionary<int, SceneDefinition> definitions = [];
    private int? pendingLoad;
    private SceneLoadOperation? pendingAsync;
    private bool loading;

    internal SceneDirector(World world)
    {
        this.world = world;
        ActiveScene = new Scene(world, NoSceneIndex, "Empty");
        KeptScene = new Scene(world, NoSceneIndex, "KeptAcrossLoads");
    }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>The scene whose builder is running, if any; new objects go there.</summary>
    internal Scene? LoadingScene { get; private set; }

    public IReadOnlyCollection<SceneDefinition> Definitions => definitions.Values;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indices start at 0.");
        definitions[buildIndex] = new SceneDefinition(buildIndex, name, build);
    }

    /// <summary>Replaces the active scene with the scene of <paramref name="buildIndex"/>.</summary>
    public void Load(int buildIndex)
    {
        Require(buildIndex);
        if (world.InFrame || loading)
            pendingLoad = buildIndex;
        else
            LoadNow(buildIndex);
    }

    /// <summary>Loads the active scene again.</summary>
    public void Reload() => Load(ActiveScene.BuildIndex);

    /// <summary>Starts loading a scene over the next frames; poll the operation for progress.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        Require(buildIndex);
        pendingAsync = new SceneLoadOperation(buildIndex);
        return pendingAsync;
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return KeptScene;
    }

    internal void MoveToKeptScene(SceneObject sceneObject) => sceneObject.MoveToScene(KeptScene);

    internal void EndOfFrame()
    {
        if (pendingLoad is { } index)
        {
            pendingLoad = null;
            LoadNow(index);
        }
        if (pendingAsync is { } operation)
        {
            if (operation.FramesWaited++ == 0)
            {
                operation.Progress = 0.9f;
            }
            else
            {
                pendingAsync = null;
                LoadNow(operation.BuildIndex);
                operation.Progress = 1f;
                operation.IsDone = true;
            }
        }
    }

    internal void UnloadAll()
    {
        world.DestroySceneObjects(ActiveScene);
        world.DestroySceneObjects(KeptScene);
    }

    private void LoadNow(int buildIndex)
    {
        var definition = definitions[buildIndex];
        loading = true;
        try
        {
            world.DestroySceneObjects(ActiveScene);
            var scene = new Scene(world, buildIndex, definition.Name);
            ActiveScene = scene;
            LoadingScene = scene;
            world.BeginDeferredLifecycle();
            try
            {
                definition.Build(scene);
            }
            finally
            {
                LoadingScene = null;
                world.EndDeferredLifecycle();
            }
            SceneLoaded?.Invoke(scene);
        }
        finally
        {
            loading = false;
        }
    }

    private void Require(int buildIndex)
    {
        if (!definitions.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene is registered with build index {buildIndex}.");
    }
}
