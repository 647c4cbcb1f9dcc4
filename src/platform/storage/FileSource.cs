namespace TopCover.Platform.Storage;

/// <summary>Which generation of a guarded file a load took its content from.</summary>
public enum FileSource
{
    None,
    Main,
    Backup,
}
