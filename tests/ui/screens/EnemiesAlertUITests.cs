/*
 * Checks how EnemiesAlertUI picks an enemy and points an on-screen indicator at it when it is off
 * the screen. Field builds the scene and fills the manager's unit and building lists by hand; a
 * test then steps the world and reads the target, the indicator's position and the arrow's
 * rotation. Targets are chosen by world distance from the first ally, while the indicator's place
 * comes from screen pixels. The alert keeps its target between frames, so several tests depend on
 * the order of their steps.
 */
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Units;

namespace TopCover.Tests.Ui.Screens;

public sealed class EnemiesAlertUITests
{
    private const int Width = 1080;
    private const int Height = 720;
    private const float Margin = 100f;
    private const float TopMargin = 150f;

    /// <summary>
    /// A battle manager that never starts (its lists are filled by hand), a camera at the origin looking along +z
    /// over a 1080 × 720 screen, and the indicator with a reference rectangle whose half size times its scale is
    /// the screen's centre.
    /// </summary>
    private sealed class Field : IDisposable
    {
        public Field()
        {
            Test = new TestWorld().WithEmptyScene();
            Manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
            Manager.Enabled = false;
            Camera = new SceneObject("Camera").AddComponent<Camera>(c =>
            {
                c.PixelWidth = Width;
                c.PixelHeight = Height;
            });
            Indicator = new SceneObject("Indicator");
            var arrow = new SceneObject("Arrow");
            arrow.Transform.SetParent(Indicator.Transform, keepWorldPose: false);
            Arrow = arrow.Transform;
            // Half of 540 × 360 is 270 × 180, and the scale of 2 brings it to 540 × 360, the
            // centre of the screen. Changing the size or the scale alone would move the point the
            // arrow is measured from.
            var screenArea = new SceneObject("Screen Area").AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(Width / 2f, Height / 2f));
            screenArea.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            Alert = new SceneObject("Enemy Alert").AddComponent<EnemiesAlertUI>(a =>
            {
                a.mainCam = Camera;
                a.enemyAlertUI = Indicator;
                a.enemyAlertArrow = Arrow;
                a.enemyAlertArrow2 = screenArea;
                a.screenThreshold = Margin;
                a.screenTopThreshold = TopMargin;
            });
        }

        public TestWorld Test { get; }

        public LevelManager Manager { get; }

        public Camera Camera { get; }

        public SceneObject Indicator { get; }

        public Transform Arrow { get; }

        public EnemiesAlertUI Alert { get; }

        /// <summary>A world point 20 m along the camera's ray through a screen point, on the screen or off it.</summary>
        public Vector3 AtScreen(float x, float y) => Camera.ScreenPointToRay(new Vector2(x, y)).GetPoint(20f);

        /// <summary>
        /// The body is switched off before the component goes on, so the unit does not run and
        /// stays where the test puts it. The side also picks the manager's list, which is where the
        /// alert looks for it.
        /// </summary>
        public UnitPrefab Unit(UnitPrefab.AllyOrEnemy side, Vector3 at)
        {
            var body = new SceneObject(side.ToString());
            body.SetActive(false);
            body.Transform.Position = at;
            var unit = body.AddComponent<UnitPrefab>(u => u.allyOrEnemy = side);
            (side == UnitPrefab.AllyOrEnemy.Ally ? Manager.allyUnits : Manager.enemyUnits).Add(unit);
            return unit;
        }

        public BuildingPrefab Building(Vector3 at)
        {
            var body = new SceneObject("Building");
            body.SetActive(false);
            body.Transform.Position = at;
            var building = body.AddComponent<BuildingPrefab>();
            Manager.enemyBuildings.Add(building);
            return building;
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// The first three rows are on the screen, edges and corner included, so the indicator is
    /// hidden and the zeros are not read. Off the screen, x is held to 100..980 and y to 100..570,
    /// as the top margin is 150 and 720 - 150 = 570. The angle uses the enemy's unclamped point:
    /// for (-200, -200) the offset from the centre is (-740, -560), which lies 127.12 degrees to
    /// the left of up.
    /// </summary>
    [Theory]
    [InlineData(540f, 360f, false, 0f, 0f, 0f)]
    [InlineData(0f, 360f, false, 0f, 0f, 0f)]
    [InlineData(1080f, 720f, false, 0f, 0f, 0f)]
    [InlineData(-500f, 360f, true, 100f, 360f, 90f)]
    [InlineData(2000f, 360f, true, 980f, 360f, -90f)]
    [InlineData(540f, -400f, true, 540f, 100f, 180f)]
    [InlineData(540f, 1500f, true, 540f, 570f, 0f)]
    [InlineData(-200f, -200f, true, 100f, 100f, 127.11686f)]
    [InlineData(2000f, -200f, true, 980f, 100f, -110.98490f)]
    public void The_indicator_stays_inside_the_margins_with_its_arrow_turned_from_the_centre_to_an_enemy_off_screen(
        float x, float y, bool shown, float indicatorX, float indicatorY, float angle)
    {
        using var field = new Field();
        // Without an ally the indicator would stay hidden and the off-screen rows would fail.
        field.Unit(UnitPrefab.AllyOrEnemy.Ally, new Vector3(0f, 0f, 20f));
        field.Unit(UnitPrefab.AllyOrEnemy.Enemy, field.AtScreen(x, y));

        field.Test.Step();

        Assert.Equal(shown, field.Indicator.ActiveSelf);
        if (!shown)
            return;
        var position = field.Indicator.Transform.Position;
        Assert.Equal(indicatorX, position.X, 2);
        Assert.Equal(indicatorY, position.Y, 2);
        Assert.Equal(0f, position.Z);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. A value above 0.99999 means the two differ by about half a degree at most.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, field.Arrow.Rotation)) > 0.99999f, $"arrow at {field.Arrow.Rotation}, expected {expected}");
        // The arrow's up runs from the screen's centre towards the enemy.
        var up = Vector3.Transform(Vector3.UnitY, field.Arrow.Rotation);
        var towards = Vector3.Normalize(new Vector3(x - Width / 2f, y - Height / 2f, 0f));
        Assert.True(Vector3.Distance(towards, up) < 1e-3f, $"arrow up {up}, enemy towards {towards}");
    }

    /// <summary>
    /// Right is negative because a positive turn about +z runs counter-clockwise. Straight down
    /// must give 180 and not -180, and a zero vector, which has no direction, gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void The_signed_angle_from_up_is_positive_to_the_left(float x, float y, float angle) =>
        Assert.Equal(angle, EnemiesAlertUI.SignedAngleFromUp(new Vector3(x, y, 0f)), 4);

    /// <summary>
    /// The enemy at z = 190 is 10 from the second ally but 190 from the first, so it would win if
    /// every ally counted. The soldier and the building are both exactly 30 from the first ally,
    /// which makes the tie.
    /// </summary>
    [Fact]
    public void The_target_is_the_enemy_nearest_to_the_first_ally_and_a_soldier_wins_a_tie_with_a_building()
    {
        using var field = new Field();
        field.Unit(UnitPrefab.AllyOrEnemy.Ally, Vector3.Zero);
        field.Unit(UnitPrefab.AllyOrEnemy.Ally, new Vector3(0f, 0f, 200f));
        var building = field.Building(new Vector3(-30f, 0f, 0f));
        field.Unit(UnitPrefab.AllyOrEnemy.Enemy, new Vector3(0f, 0f, 190f));
        var soldier = field.Unit(UnitPrefab.AllyOrEnemy.Enemy, new Vector3(30f, 0f, 0f));

        field.Test.Step();
        Assert.Same(soldier.Transform, field.Alert.EnemyTarget);

        // At 40 the soldier is now farther than the building at 30, so the target must be chosen
        // anew and not held.
        soldier.Transform.Position = new Vector3(40f, 0f, 0f);
        field.Test.Step();
        Assert.Same(building.Transform, field.Alert.EnemyTarget);
    }

    [Fact]
    public void Enemies_a_thousand_units_away_or_more_leave_the_target_as_it_was()
    {
        using var field = new Field();
        field.Unit(UnitPrefab.AllyOrEnemy.Ally, Vector3.Zero);
        // Exactly 1000 from the ally: the limit itself is already out of reach, so no target is
        // set.
        var far = field.Unit(UnitPrefab.AllyOrEnemy.Enemy, new Vector3(0f, 0f, -1000f));
        field.Test.Step();
        Assert.Null(field.Alert.EnemyTarget);
        Assert.False(field.Indicator.ActiveSelf);

        var near = field.Unit(UnitPrefab.AllyOrEnemy.Enemy, new Vector3(-50f, 0f, 10f));
        field.Test.Step();
        Assert.Same(near.Transform, field.Alert.EnemyTarget);
        Assert.True(field.Indicator.ActiveSelf);

        // Both enemies are now out of reach. The old target stays and is still followed: its new
        // position far to the left puts the indicator on the left margin.
        near.Transform.Position = new Vector3(-1500f, 0f, 10f);
        field.Test.Step();
        Assert.Same(near.Transform, field.Alert.EnemyTarget);
        Assert.NotSame(far.Transform, field.Alert.EnemyTarget);
        Assert.Equal(Margin, field.Indicator.Transform.Position.X);
    }

    [Fact]
    public void No_allies_or_a_destroyed_target_hide_the_indicator()
    {
        using var field = new Field();
        var ally = field.Unit(UnitPrefab.AllyOrEnemy.Ally, Vector3.Zero);
        var enemy = field.Unit(UnitPrefab.AllyOrEnemy.Enemy, new Vector3(-50f, 0f, 10f));
        field.Unit(UnitPrefab.AllyOrEnemy.Enemy, new Vector3(-5000f, 0f, 10f));
        field.Test.Step();
        Assert.True(field.Indicator.ActiveSelf);

        // Gone from the list without a replacement nearer than the search distance: the old target is kept, and it is dead.
        field.Manager.enemyUnits.Remove(enemy);
        SceneObject.Destroy(enemy.SceneObject);
        // Only the state after the second frame is checked; what the first frame after the
        // destruction shows is left open.
        field.Test.Step();
        field.Test.Step();
        Assert.False(field.Indicator.ActiveSelf);

        // A new enemy within reach brings the indicator back, so the next check shows that
        // removing the last ally is what hides it.
        field.Unit(UnitPrefab.AllyOrEnemy.Enemy, new Vector3(-50f, 0f, 10f));
        field.Test.Step();
        Assert.True(field.Indicator.ActiveSelf);
        field.Manager.allyUnits.Remove(ally);
        field.Test.Step();
        Assert.False(field.Indicator.ActiveSelf);
        Assert.Null(field.Alert.EnemyTarget);
    }

    /// <summary>
    /// With a margin of 700 the x limits cross: the lower is 700 and the upper 1080 - 700 = 380. A
    /// point below the lower limit goes to 700, and only otherwise is one above the upper limit
    /// brought to 380, so x = -300 gives 700 and x = 3000 gives 380. Math.Clamp would throw here
    /// because its minimum exceeds its maximum.
    /// </summary>
    [Fact]
    public void Margins_wider_than_the_screen_keep_the_indicator_at_the_lower_limit()
    {
        using var field = new Field();
        field.Alert.screenThreshold = 700f;
        field.Unit(UnitPrefab.AllyOrEnemy.Ally, Vector3.Zero);
        var enemy = field.Unit(UnitPrefab.AllyOrEnemy.Enemy, field.AtScreen(-300f, 300f));

        field.Test.Step();
        Assert.Equal(new Vector2(700f, 700f), new Vector2(field.Indicator.Transform.Position.X, field.Indicator.Transform.Position.Y));

        enemy.Transform.Position = field.AtScreen(3000f, 300f);
        field.Test.Step();
        Assert.Equal(Width - 700f, field.Indicator.Transform.Position.X, 2);
    }
}
