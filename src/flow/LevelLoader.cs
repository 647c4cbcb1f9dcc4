using System.Collections;
using TopCover.Platform.Core;
using TopCover.Platform.Time;
using TopCover.Platform.Ui;

namespace TopCover.Flow;

/// <summary>The loading scene's component: loads a scene in the background and shows the progress on a bar.</summary>
public class LevelLoader : Component
{
    /// <summary>The engine reports 0.9 while a loaded scene waits to be switched in; the bar is full from there.</summary>
    public const float ReadyProgress = 0.9f;

    public int listIndex;
    public List<string> scenes = [];
    public SceneObject? loadingScreen;
    public Slider? slider;

    /// <summary>For buttons: loads the scene with build index <paramref name="sceneIndex"/>.</summary>
    public void LoadLevel(int sceneIndex) => StartRoutine(LoadAsynchronously(sceneIndex));

    /// <summary>Does nothing.</summary>
    public void Refresh()
    {
    }

    /// <summary>The bar's value for a load progress.</summary>
    public static float BarValue(float progress) => Math.Clamp(progress / ReadyProgress, 0f, 1f);

    protected override void OnStart() => StartRoutine(LoadAsynchronously(listIndex));

    private IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var operation = World.Scenes.LoadAsync(sceneIndex);
        if (loadingScreen != null)
            loadingScreen.SetActive(true);
        while (!operation.IsDone)
        {
            if (slider != null)
                slider.Value = BarValue(operation.Progress);
            yield return WaitFrame.Instance;
        }
    }
}
