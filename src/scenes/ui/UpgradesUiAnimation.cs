using TopCover.Platform.Animation;
using TopCover.Platform.Ui;

namespace TopCover.Scenes.Ui;

/// <summary>
/// The upgrade animation of a track button: the text of the bought amounts fades in, holds, and fades out.
/// Its one state is the initial state, so restarting the controller plays it again from the start.
/// </summary>
internal static class UpgradesUiAnimation
{
    public const string StateName = "Upgrade";
    public const float Length = 1.6f;

    public static readonly AnimationControllerDefinition Definition = Build();

    private static AnimationControllerDefinition Build()
    {
        var definition = new AnimationControllerDefinition("Upgrade Animation");
        definition.AddState(StateName, Length)
            .AddTrack(CanvasGroup.AlphaProperty)
            .AddKey(0f, 0f)
            .AddKey(0.15f, 1f)
            .AddKey(1.1f, 1f)
            .AddKey(Length, 0f);
        definition.DefaultStateName = StateName;
        return definition;
    }
}
