namespace TopCover.Ui;

/// <summary>The names of the clips the game's audio sources play; the host makes a sound for each name.</summary>
public static class SoundClips
{
    public const string Music = "music";
    public const string MachineGun = "machine_gun";
    public const string Missile = "missile";
    public const string Explosion = "explosion";
    public const string UnitKilled = "unit_killed";
    public const string PlayerHit = "player_hit";
    public const string PlayerKill = "player_kill";
    public const string MissileBlast = "missile_blast";
    public const string Victory = "victory";
    public const string Defeat = "defeat";
    public const string Click = "click";
}
