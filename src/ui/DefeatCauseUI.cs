using System.Globalization;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// The lose screen's line that says what wiped out the squad and what to do about it: it counts, through a battle,
/// which kind of enemy brought down each ally, and on defeat names the kind that killed the most (the latest of
/// them on a tie). It lives on an object that stays active through the battle; the lose screen is hidden until then.
/// </summary>
public class DefeatCauseUI : Component
{
    public enum Killer
    {
        Unknown = 0,
        Tower = 1,
        Soldier = 2,
        BaseDoor = 3,
        Explosion = 4,
    }

    public const string UnknownCaption = "YOUR SQUAD WAS WIPED OUT";
    public const string TowerCaption = "THE {0} DESTROYED YOUR SQUAD – AIM THE MISSILE AT IT";
    public const string SoldierCaption = "ENEMY SOLDIERS DESTROYED YOUR SQUAD – MOW THEM DOWN FIRST";
    public const string BaseDoorCaption = "THE BASE DOOR DESTROYED YOUR SQUAD – BREAK IT WITH THE MISSILE";
    public const string ExplosionCaption = "A BLAST DESTROYED YOUR SQUAD – MIND THE FUEL DEPOTS";

    private const string DefaultTowerName = "GUN TOWER";

    private static readonly int KillerCount = Enum.GetValues<Killer>().Length;

    /// <summary>The line on the lose screen.</summary>
    public Text? caption;

    private readonly int[] kills = new int[KillerCount];
    private Killer latest;
    private string towerName = DefaultTowerName;

    // PERF: towers bring allies down all through a battle; a name is upper-cased once, not at every kill.
    private string? towerNameOf;

    /// <summary>The kind of enemy that killed the most allies so far, the latest of them on a tie; unknown before any.</summary>
    public Killer Verdict
    {
        get
        {
            var best = Killer.Unknown;
            for (var i = 1; i < kills.Length; i++)
            {
                var kind = (Killer)i;
                if (kills[i] > kills[(int)best] || (kills[i] > 0 && kills[i] == kills[(int)best] && kind == latest))
                    best = kind;
            }
            return best;
        }
    }

    /// <summary>The line for <paramref name="killer"/>; a tower is named after its type, as "GUN TOWER".</summary>
    public static string CaptionOf(Killer killer, string towerName = DefaultTowerName) => killer switch
    {
        Killer.Tower => string.Format(CultureInfo.InvariantCulture, TowerCaption, towerName),
        Killer.Soldier => SoldierCaption,
        Killer.BaseDoor => BaseDoorCaption,
        Killer.Explosion => ExplosionCaption,
        _ => UnknownCaption,
    };

    /// <summary>What kind of enemy <paramref name="shooter"/> is, from the building or soldier on it.</summary>
    public static Killer KindOf(SceneObject? shooter)
    {
        if (shooter == null)
            return Killer.Unknown;
        var building = shooter.GetComponent<BuildingPrefab>();
        if (building != null)
        {
            var asset = building.building;
            if (Array.IndexOf(LevelManager.BaseDoorNames, asset.Name) >= 0)
                return Killer.BaseDoor;
            // A building that does not fire can only have hurt the squad with its destruction blast.
            return asset.buildingStats.fireDamage > 0 ? Killer.Tower : Killer.Explosion;
        }
        var unit = shooter.GetComponent<UnitPrefab>();
        return unit != null && unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy ? Killer.Soldier : Killer.Unknown;
    }

    protected override void OnEnabled()
    {
        KillingBlows.onKilled += OnKilled;
        LevelManager.onGameplayStart += Clear;
        LevelManager.onGameplayDefeat += Show;
    }

    protected override void OnDisabled()
    {
        KillingBlows.onKilled -= OnKilled;
        LevelManager.onGameplayStart -= Clear;
        LevelManager.onGameplayDefeat -= Show;
    }

    private void Clear()
    {
        Array.Clear(kills);
        latest = Killer.Unknown;
        towerName = DefaultTowerName;
        towerNameOf = null;
    }

    private void OnKilled(SceneObject target, SceneObject shooter)
    {
        var victim = target.GetComponent<UnitPrefab>();
        if (victim == null || victim.allyOrEnemy != UnitPrefab.AllyOrEnemy.Ally)
            return;
        var kind = KindOf(shooter);
        if (kind == Killer.Unknown)
            return;
        kills[(int)kind]++;
        latest = kind;
        if (kind == Killer.Tower)
        {
            var name = shooter.GetComponent<BuildingPrefab>()!.building.Name;
            if (!string.Equals(name, towerNameOf, StringComparison.Ordinal))
            {
                towerNameOf = name;
                towerName = name.ToUpperInvariant();
            }
        }
    }

    private void Show()
    {
        if (caption != null)
            caption.Value = CaptionOf(Verdict, towerName);
    }
}
