namespace TopCover.Scenes.Templates;

/// <summary>The projectile types the player's guns fire; ammo.json must define both.</summary>
public static class PlayerAmmo
{
    public const string MachineGun = "Machine Gun Bullet";
    public const string Missile = "Missile";
}
