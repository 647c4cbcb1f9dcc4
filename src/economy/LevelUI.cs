using TopCover.Platform.Core;

namespace TopCover.Economy;

/// <summary>One marker of the mission strip: a finished level, the current one, or one still ahead.</summary>
public class LevelUI : Component
{
    public enum Type
    {
        Done = 0,
        Current = 1,
        Other = 2,
    }

    public SceneObject levelDoneObj = null!;
    public SceneObject currentLevelObj = null!;
    public SceneObject otherLevelsObj = null!;

    private Type shownType = Type.Other;

    /// <summary>The look the marker was last given.</summary>
    public Type ShownType => shownType;

    /// <summary>Shows the look of <paramref name="type"/> and hides the other two.</summary>
    public void Initialize(Type type)
    {
        shownType = type;
        levelDoneObj.SetActive(type == Type.Done);
        currentLevelObj.SetActive(type == Type.Current);
        otherLevelsObj.SetActive(type == Type.Other);
    }
}
