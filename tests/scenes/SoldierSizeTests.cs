/*
 * Checks the on-screen height of soldiers in two ways. The theory plays whole battles on autoplay
 * and holds the measured heights to minimums, so it depends on the shipped levels and the camera's
 * flight. The fact places single units before a fixed camera and compares the probe with
 * projection geometry, so a failure there points at the measuring and not at a level. Battle data
 * goes to a temporary folder of each test's own, which is deleted afterwards.
 */
using System.Numerics;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Scenes;
using TopCover.Scenes.Runs;
using TopCover.Scenes.Templates;
using TopCover.Tests.Support;
using TopCover.Units;

namespace TopCover.Tests.Scenes;

/// <summary>How tall the soldiers look through the gun camera at 1280x720, as the probe measures it.</summary>
public sealed class SoldierSizeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "size-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(2)]  // forest
    [InlineData(8)]  // desert, the smallest figures of the campaign
    [InlineData(15)] // snow, the largest crowd
    public void Over_the_first_minute_the_median_soldier_is_16_px_tall_and_the_tenth_percentile_10_px(int level)
    {
        // The battle is given 90 s, longer than the 60 s asked of the measurement, so its own time
        // limit does not fall inside the measured span.
        var report = SoldierSizeRun.Measure(new BattleRunOptions
        {
            Level = level,
            Seconds = 90f,
            DataDirectory = Path.Combine(folder, level.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ContentRoot = ContentLibrary.DefaultRoot,
            Autoplay = true,
        }, seconds: 60f, every: 10);

        // The counts come first, because a median or percentile over a handful of soldiers would
        // prove little.
        Assert.True(report.All.Samples > 500, $"only {report.All.Samples} soldiers were seen");
        Assert.True(report.Enemies.Samples > 100, $"only {report.Enemies.Samples} enemies were seen");
        Assert.True(report.All.Median >= 16, $"median {report.All.Median} px");
        Assert.True(report.All.P10 >= 10, $"10th percentile {report.All.P10} px");
    }

    [Fact]
    public void A_soldier_measures_the_height_of_its_drawn_model_through_the_camera_and_only_inside_the_picture()
    {
        using var test = new TestWorld(rethrowErrors: false).WithEmptyScene();
        var content = GameContent.Load(test.World, ContentLibrary.DefaultRoot);
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            // The expected height below uses half of this angle (20 degrees) and half of the pixel
            // height (360), so these values and that formula must change together.
            c.FieldOfView = 40f;
            c.PixelWidth = 1280;
            c.PixelHeight = 720;
        });
        var rifleman = content.Units.Enemy("Rifleman");
        // The camera stays at the origin and looks along positive Z. At a depth of 50 the picture
        // reaches about 50 * tan(20°) * 16/9 = 32 to each side, so X = 60 is well outside it.
        var ahead = Place(rifleman, new Vector3(0f, -1f, 50f));
        var far = Place(rifleman, new Vector3(0f, -1f, 100f));
        var aside = Place(rifleman, new Vector3(60f, -1f, 50f));
        var behind = Place(rifleman, new Vector3(0f, -1f, -20f));
        var truck = Place(content.Units.Enemy("Troop Truck"), new Vector3(0f, -1f, 30f));

        var height = Looks.DrawnSoldierHeight(rifleman.GetComponent<CapsuleCollider>()!.Height);
        Assert.True(height > 1.8f, "soldiers are drawn larger than their bodies");
        Assert.True(SoldierSizeProbe.TryMeasure(camera, ahead, out var near));
        // Half the picture's height spans tan(20 degrees) of the depth: a soldier at 50 m straight ahead.
        var expected = height * 360f / (50f * MathF.Tan(20f * MathF.PI / 180f));
        // At 50 m this comes to about 19.8 px per metre of drawn height, so a figure 2 m tall
        // would measure near 40 px; one percent is allowed either way.
        Assert.Equal(expected, near, expected * 0.01f);
        Assert.True(SoldierSizeProbe.TryMeasure(camera, far, out var twiceAsFar));
        // Projected height falls in proportion to depth, so 100 m must give half the pixels of 50
        // m.
        Assert.Equal(near / 2f, twiceAsFar, near * 0.02f);
        Assert.False(SoldierSizeProbe.TryMeasure(camera, aside, out _), "outside the picture");
        Assert.False(SoldierSizeProbe.TryMeasure(camera, behind, out _), "behind the camera");
        Assert.False(SoldierSizeProbe.TryMeasure(camera, truck, out _), "a vehicle is no soldier");
    }

    private static UnitPrefab Place(UnitPrefab template, Vector3 at) => SceneObject.Instantiate(template, at, Quaternion.Identity);
}
