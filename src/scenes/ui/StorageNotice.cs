using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Scenes.Ui;

/// <summary>
/// Shows the world's storage warnings over every screen: a save that failed, a file restored from its backup.
/// Lasting warnings stay while their problem lasts; news is dismissed after <see cref="NewsSeconds"/>.
/// </summary>
public sealed class StorageNotice : Component
{
    /// <summary>Seconds of real time that news stays on screen.</summary>
    public const float NewsSeconds = 8f;

    public Text text = null!;
    public SceneObject panel = null!;

    private int shownVersion = -1;
    private float newsShownFor;

    /// <summary>The words on screen; empty while there is nothing to tell.</summary>
    public string Shown => panel.ActiveSelf ? text.Value : string.Empty;

    protected override void OnStart() => Refresh(0f);

    protected override void OnUpdate() => Refresh(Time.UnscaledDeltaTime);

    private void Refresh(float seconds)
    {
        var warnings = World.StorageWarnings;
        if (warnings.HasNews)
        {
            newsShownFor += seconds;
            if (newsShownFor >= NewsSeconds)
            {
                newsShownFor = 0f;
                warnings.DismissNews();
            }
        }
        else
        {
            newsShownFor = 0f;
        }
        if (warnings.Version == shownVersion)
            return;
        shownVersion = warnings.Version;
        text.Value = string.Join("\n", warnings.Messages);
        panel.SetActive(warnings.Count > 0);
    }
}
