using System.Numerics;
using TopCover.Desktop.Rendering;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Scenes;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

/// <summary>
/// The infrared look as level content carries it: every soldier, vehicle, building, wreck, prop, fire and the ground
/// swaps its first material for a thermal one on the toggle, and the renderer draws whichever the scene holds.
/// </summary>
public sealed class InfraredLooksTests
{
    private static readonly HashSet<string> Bodies = new(StringComparer.Ordinal) { "soldier", "truck" };
    private static readonly HashSet<string> Buildings = new(StringComparer.Ordinal) { "tower", "bunker", "depot", "door" };
    private static readonly HashSet<string> Props = new(StringComparer.Ordinal) { "tree", "pine", "rock", "sandbags", "wall", "crate", "ruin" };

    // What burns and blows up on the field (a projectile's own flash and hit keep their look).
    private static readonly HashSet<string> Fires = new(StringComparer.Ordinal) { "fire", "explosion", "fireworks" };

    [Theory]
    [InlineData("Birch Hollow")]
    [InlineData("Desert Pass")]
    [InlineData("Frozen Lake")]
    public void Every_object_that_changes_look_carries_a_normal_and_a_thermal_material_and_the_toggle_swaps_what_the_renderer_reads(string levelName)
    {
        using var test = LiveLevel(levelName, out var level);
        var looks = Looks(level).Concat(Looks(AllyIn(test.World)!)).ToList();
        // What each renderer had when made: the hit glow later gives some their own copy, which the swap back drops.
        var normal = looks.ToDictionary(look => look.Renderer, look => look.Renderer.SharedMaterials[0]);
        test.Step();
        Assert.NotNull(CameraController.instance);

        var meshes = looks.Select(look => look.Renderer.Mesh!).ToHashSet();
        Assert.Contains("terrain", meshes);
        Assert.Contains("soldier", meshes);
        Assert.Contains("truck", meshes);
        Assert.Contains("truck_wreck", meshes);
        Assert.Contains(meshes, Buildings.Contains);
        Assert.Contains(meshes, mesh => mesh.EndsWith("_wreck", StringComparison.Ordinal) && Buildings.Contains(mesh[..^"_wreck".Length]));
        Assert.Contains(meshes, Props.Contains);
        Assert.Contains("fire", meshes);
        Assert.Contains("explosion", meshes);
        Assert.Contains("fireworks", meshes);
        foreach (var (renderer, ir) in looks)
        {
            Assert.NotNull(ir);
            Assert.Same(renderer, ir.irRenderer);
            Assert.Equal(MaterialShader.Thermal, ir.irMaterial!.Shader);
            Assert.False(SurfaceLook.Of(renderer).Thermal, $"{renderer.Mesh} should start with its normal look");
        }
        // Bodies are what the infrared view is for: nothing standing still on the field may read as hot.
        var bodyHeat = looks.Where(look => look.Renderer.Mesh == "soldier").Min(look => look.Ir!.irMaterial!.Color.X);
        Assert.All(looks.Where(look => !Bodies.Contains(look.Renderer.Mesh!) && !Fires.Contains(look.Renderer.Mesh!)), look => Assert.True(look.Ir!.irMaterial!.Color.X < bodyHeat, $"{look.Renderer.Mesh} reads hotter than a soldier"));
        var shown = looks.Where(look => look.Renderer.SceneObject.ActiveInHierarchy).ToList();
        var hidden = looks.Where(look => !look.Renderer.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(hidden);

        GameplayScreen.RaiseIRtoggle(true);

        foreach (var (renderer, ir) in shown)
        {
            var seen = SurfaceLook.Of(renderer);
            Assert.True(seen.Thermal, $"{renderer.Mesh} should show its infrared look");
            Assert.Equal(new Vector3(ir!.irMaterial!.Color.X, ir.irMaterial.Color.Y, ir.irMaterial.Color.Z), seen.Tint);
        }
        // A wreck comes into play later, and then shows warm from its first frame.
        var wreck = hidden.First(look => look.Renderer.Mesh!.EndsWith("_wreck", StringComparison.Ordinal)).Renderer;
        Assert.False(SurfaceLook.Of(wreck).Thermal);
        wreck.SceneObject.SetActive(true);
        test.Step();
        Assert.True(SurfaceLook.Of(wreck).Thermal, $"{wreck.Mesh} appeared while infrared was on");

        GameplayScreen.RaiseIRtoggle(false);

        Assert.All(shown, look => Assert.Same(normal[look.Renderer], look.Renderer.SharedMaterials[0]));
        Assert.Same(normal[wreck], wreck.SharedMaterials[0]);
        Assert.All(looks, look => Assert.False(SurfaceLook.Of(look.Renderer).Thermal));
    }

    [Fact]
    public void A_hit_glows_through_the_infrared_view_and_stays_thermal_after_the_glow()
    {
        using var test = LiveLevel("Forest Road", out var level);
        test.Step();
        var damage = level.GetComponentInChildren<BuildingPrefab>()!.destroyBehaviour;
        GameplayScreen.RaiseIRtoggle(true);

        damage.TakeDamage(10);

        // The glow lights the renderer's own copy of the infrared material: still thermal, now glowing.
        var hit = SurfaceLook.Of(damage.damageableRenderer);
        Assert.True(hit.Thermal);
        Assert.True(hit.Glow);
        Assert.NotEqual(Vector3.Zero, hit.Emission);
        test.StepFrames(12);
        Assert.False(SurfaceLook.Of(damage.damageableRenderer).Glow);
        Assert.True(SurfaceLook.Of(damage.damageableRenderer).Thermal);

        GameplayScreen.RaiseIRtoggle(false);
        damage.TakeDamage(10);

        var normalHit = SurfaceLook.Of(damage.damageableRenderer);
        Assert.False(normalHit.Thermal);
        Assert.True(normalHit.Glow);
    }

    /// <summary>A level's content put into a scene, with the squad's soldier beside it; not stepped yet.</summary>
    private static TestWorld LiveLevel(string levelName, out SceneObject level)
    {
        // Without the screens the battle manager cannot start; the looks and the gun camera do not need it.
        var test = new TestWorld(rethrowErrors: false).WithEmptyScene();
        var content = GameContent.Load(test.World, ContentLibrary.DefaultRoot);
        level = SceneObject.Instantiate(content.Levels.Build(content.Level(levelName)));
        SceneObject.Instantiate(content.Units.Ally.SceneObject);
        return test;
    }

    private static SceneObject? AllyIn(World world)
    {
        foreach (var unit in world.FindAll<UnitPrefab>())
        {
            if (unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Ally)
                return unit.SceneObject;
        }
        return null;
    }

    /// <summary>Each model with a look of its own, and each fire, with the infrared swap on its object.</summary>
    private static IEnumerable<(MeshRenderer Renderer, IRbehaviour? Ir)> Looks(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            var mesh = renderer.Mesh ?? string.Empty;
            var model = mesh.EndsWith("_wreck", StringComparison.Ordinal) ? mesh[..^"_wreck".Length] : mesh;
            if (mesh == "terrain" || Bodies.Contains(model) || Buildings.Contains(model) || Props.Contains(model) || Fires.Contains(mesh))
                yield return (renderer, renderer.SceneObject.GetComponent<IRbehaviour>());
        }
    }
}
