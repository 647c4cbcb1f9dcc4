/*
 * Checks which shooter sides may hit which kinds of object. Each test opens an empty test world,
 * has Target build a soldier, building, crate or ground through Arena, and passes that scene
 * object to HitRules.MayHit with the shooter's side. The table covers every pairing of the three
 * sides with five kinds of target, and a second test asks about a bare child under a target that
 * the table spares.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Tests.Support;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons;

public class HitRulesTests
{
    private const UnitPrefab.AllyOrEnemy None = UnitPrefab.AllyOrEnemy.None;
    private const UnitPrefab.AllyOrEnemy Ally = UnitPrefab.AllyOrEnemy.Ally;
    private const UnitPrefab.AllyOrEnemy Enemy = UnitPrefab.AllyOrEnemy.Enemy;

    [Theory]
    [InlineData(Ally, "ally soldier", false)]
    [InlineData(Ally, "enemy soldier", true)]
    [InlineData(Ally, "building", true)]
    [InlineData(Ally, "crate", true)]
    [InlineData(Ally, "scenery", true)]
    [InlineData(Enemy, "ally soldier", true)]
    [InlineData(Enemy, "enemy soldier", false)]
    [InlineData(Enemy, "building", false)]
    [InlineData(Enemy, "crate", true)]
    [InlineData(Enemy, "scenery", true)]
    [InlineData(None, "ally soldier", true)]
    [InlineData(None, "enemy soldier", true)]
    [InlineData(None, "building", true)]
    [InlineData(None, "crate", true)]
    [InlineData(None, "scenery", true)]
    public void Fire_spares_its_own_soldiers_and_enemy_fire_passes_buildings(UnitPrefab.AllyOrEnemy shooter, string target, bool hits)
    {
        using var t = new TestWorld().WithEmptyScene();

        Assert.Equal(hits, HitRules.MayHit(shooter, Target(target)));
    }

    // The rule reads the touched object only: a soldier's weapon or a tower's door hanging under it is fair game.
    [Theory]
    [InlineData(Ally, "ally soldier")]
    [InlineData(Enemy, "building")]
    public void Only_the_touched_object_counts_not_its_parents(UnitPrefab.AllyOrEnemy shooter, string parent)
    {
        using var t = new TestWorld().WithEmptyScene();
        var child = new SceneObject("Part");
        // Both parents are ones the shooter spares in the table above, so a rule that climbed the
        // hierarchy would return false here.
        child.Transform.SetParent(Target(parent).Transform, keepWorldPose: false);

        Assert.True(HitRules.MayHit(shooter, child));
    }

    /// <summary>
    /// A kind not named in the switch becomes the ground. "scenery" relies on that, and a misspelt
    /// kind would silently test the ground too.
    /// </summary>
    private static SceneObject Target(string kind)
    {
        var at = new Vector3(0f, 1f, 5f);
        return kind switch
        {
            "ally soldier" => Arena.Soldier("Ally", at, Ally).SceneObject,
            "enemy soldier" => Arena.Soldier("Enemy", at, Enemy).SceneObject,
            "building" => Arena.Building("Tower", at).SceneObject,
            "crate" => Arena.Crate("Crate", at).SceneObject,
            _ => Arena.Ground().SceneObject,
        };
    }
}
