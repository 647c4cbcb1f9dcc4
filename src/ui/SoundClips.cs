namespace TopCover.Ui;

/// <summary>The names of the clips the game's audio sources play; the host makes a sound for each name.</summary>
public static class SoundClips
{
    public const string Music = "music";
    public const string MachineGun = "machine_gun";
    public const string Missile = "missile";
    public const string Explosion = "explosion";
    public const string UnitKilled = "unit_killed";
    public const string Victory = "victory";
    public const string Defeat = "defeat";
    public const string Click = "click";
}
