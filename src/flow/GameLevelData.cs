using System.Numerics;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;

namespace TopCover.Flow;

/// <summary>One level of the sequence. The asset's name names its content object, "Levels/" + name.</summary>
public class GameLevelData : DataAsset
{
    public const string ContentPrefix = "Levels/";

    public LevelManager.TerrainType terrainType;

    /// <summary>Places the level's content object at the world origin.</summary>
    public virtual void LoadData()
    {
        if (string.IsNullOrEmpty(Name))
            return;
        var contentName = ContentPrefix + Name;
        var template = World.Content.Load(contentName);
        if (template == null)
        {
            // Without its content the level is an empty field; say which file is missing instead of failing later.
            Log.Error($"Level content '{contentName}' was not found (looked for '{World.Content.FileFor(contentName) ?? contentName}').");
            return;
        }
        SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }
}
