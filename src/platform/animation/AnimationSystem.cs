using TopCover.Platform.Core;

namespace TopCover.Platform.Animation;

/// <summary>Advances every running <see cref="AnimationController"/> of a world once per frame, after the every-frame calls.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<AnimationController> controllers = [];

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>The animation system of <paramref name="world"/>, created and registered with it the first time it is asked for.</summary>
    public static AnimationSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.FindService<AnimationSystem>();
        if (system != null)
            return system;
        system = new AnimationSystem();
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    public void Run(World world)
    {
        var deltaTime = world.Time.DeltaTime;

        // Index loop: a controller switched off by a track's target leaves by swapping, so recheck the slot.
        for (var i = 0; i < controllers.Count; i++)
        {
            var controller = controllers[i];
            controller.Advance(deltaTime);
            if (i < controllers.Count && !ReferenceEquals(controllers[i], controller))
                i--;
        }
    }

    internal void Add(AnimationController controller)
    {
        var index = controller.RegistryIndex;
        if (index >= 0 && index < controllers.Count && ReferenceEquals(controllers[index], controller))
            return;
        controller.RegistryIndex = controllers.Count;
        controllers.Add(controller);
    }

    internal void Remove(AnimationController controller)
    {
        var index = controller.RegistryIndex;
        if (index < 0 || index >= controllers.Count || !ReferenceEquals(controllers[index], controller))
            return;
        var last = controllers.Count - 1;
        if (index != last)
        {
            controllers[index] = controllers[last];
            controllers[index].RegistryIndex = index;
        }
        controllers.RemoveAt(last);
        controller.RegistryIndex = -1;
    }
}
