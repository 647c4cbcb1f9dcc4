/*
 * Pins down two singleton bases that settle duplicates in opposite ways: Singleton keeps the first
 * object and creates one when asked for a missing instance, while SingletonMonobehaviour keeps the
 * newest and creates nothing. The small nested classes give the bases concrete types to work on.
 * Singleton's switches are static, so they outlive a test and are reset around it.
 */
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Flow;

public sealed class SingletonTests : IDisposable
{
    private readonly TestWorld test = new TestWorld().WithEmptyScene();

    /// <summary>
    /// The switches belong to the closed type Singleton&lt;Keeper&gt;, not to a world, so a value
    /// left by one test would reach the next. They are set here and again in Dispose.
    /// </summary>
    public SingletonTests()
    {
        Singleton<Keeper>.verbose = false;
        Singleton<Keeper>.keepAlive = true;
    }

    public void Dispose()
    {
        Singleton<Keeper>.verbose = false;
        Singleton<Keeper>.keepAlive = true;
        test.Dispose();
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object_and_the_first_stays()
    {
        var first = new SceneObject("First").AddComponent<Keeper>();
        var second = new SceneObject("Second").AddComponent<Keeper>();
        test.Step();

        Assert.True(second.SceneObject == null);
        Assert.Same(first, Singleton<Keeper>.instance);
        Assert.Empty(test.LogSink.Entries);
    }

    [Fact]
    public void Verbose_logs_the_duplicate_and_the_adoption()
    {
        Singleton<Keeper>.verbose = true;
        new SceneObject("First").AddComponent<Keeper>();
        new SceneObject("Second").AddComponent<Keeper>();

        // No frame is stepped before this check: both messages are out by the time AddComponent
        // returns, the adoption of First before the duplicate.
        Assert.Equal(
            ["SingleAccessPoint instance found Keeper", "SingleAccessPoint, Destroy duplicate instance Second of First"],
            test.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void Asking_for_a_missing_instance_creates_one_that_survives_a_scene_load()
    {
        // Must be asked before instance is read, because that read creates the object.
        Assert.False(Singleton<Keeper>.isInstanceAlive);
        Assert.Empty(test.World.FindAll<Keeper>());

        var created = Singleton<Keeper>.instance;

        Assert.Equal(typeof(Keeper).FullName, created.SceneObject.Name);
        Assert.True(Singleton<Keeper>.isInstanceAlive);
        test.World.Scenes.Reload();
        test.Step();
        Assert.True(created != null);
        Assert.Same(created, Singleton<Keeper>.instance);
    }

    [Fact]
    public void Without_keep_alive_the_instance_dies_with_its_scene_and_a_new_one_is_found()
    {
        Singleton<Keeper>.keepAlive = false;
        var first = new SceneObject("First").AddComponent<Keeper>();
        test.World.Scenes.Reload();

        Assert.True(first == null);
        Assert.False(Singleton<Keeper>.isInstanceAlive);
        // Placed before instance is read, since a read that finds no Keeper may create one
        // instead.
        var placed = new SceneObject("Placed").AddComponent<Keeper>();
        Assert.Same(placed, Singleton<Keeper>.instance);
    }

    [Fact]
    public void The_newest_scene_singleton_replaces_the_older_one()
    {
        var first = new SceneObject("First").AddComponent<Newest>();
        var second = new SceneObject("Second").AddComponent<Newest>();
        test.Step();

        Assert.True(first.SceneObject == null);
        Assert.Same(second, SingletonMonobehaviour<Newest>.Instance);
    }

    [Fact]
    public void A_scene_singleton_dies_with_its_scene_and_is_never_created_on_demand()
    {
        new SceneObject("Only").AddComponent<Newest>();
        test.World.Scenes.Reload();

        Assert.True(SingletonMonobehaviour<Newest>.Instance == null);
        Assert.Empty(test.World.FindAll<Newest>());
    }

    [Fact]
    public void A_scene_singleton_of_the_wrong_type_fails_with_a_type_error()
    {
        // AddComponent wraps the failure, so the cast error is found one level down.
        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("Odd").AddComponent<Mismatched>());
        Assert.IsType<InvalidCastException>(error.InnerException);
    }

    public sealed class Keeper : Singleton<Keeper>
    {
    }

    public sealed class Newest : SingletonMonobehaviour<Newest>
    {
    }

    /// <summary>
    /// Names Newest as its type argument without being a Newest, which compiles but cannot be cast
    /// when the component registers itself.
    /// </summary>
    public sealed class Mismatched : SingletonMonobehaviour<Newest>
    {
    }
}
