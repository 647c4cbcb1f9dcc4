using TopCover.Platform.Diagnostics;
using TopCover.Platform.Scenes;

namespace TopCover.Platform.Core;

/// <summary>
/// The destructions of one world: asked for during a frame, carried out at its end, and the teardown itself.
/// Tearing down an object runs, for every component in its tree, the disabled call-back of those that ran and
/// then the destroyed call-back of those that were created; call-backs may ask for more destructions, and may
/// hang new objects on the tree, which go with it.
/// </summary>
internal sealed class DestructionQueue(World world)
{
    private readonly List<EngineObject> queue = [];
    private readonly Stack<List<SceneObject>> objectLists = new();

    public void Request(EngineObject target)
    {
        switch (target)
        {
            case SceneObject sceneObject when !sceneObject.PendingDestroy:
                sceneObject.PendingDestroy = true;
                queue.Add(sceneObject);
                break;
            case Component component:
                // Asked twice, it is listed twice; the second turn finds it destroyed.
                queue.Add(component);
                break;
        }
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void Process()
    {
        // Destroy call-backs may ask for more destructions; they are handled in the same pass.
        for (var i = 0; i < queue.Count; i++)
        {
            switch (queue[i])
            {
                case SceneObject sceneObject:
                    DestroyNow(sceneObject);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }
        queue.Clear();
    }

    /// <summary>Tears down every object of a scene that is being unloaded.</summary>
    public void DestroySceneObjects(Scene scene)
    {
        // Destroy call-backs may make new objects (debris, effects) in the scene being torn down; they go too.
        const int MaxPasses = 8;
        for (var pass = 0; pass < MaxPasses && scene.Roots.Count > 0; pass++)
        {
            foreach (var root in scene.Roots.ToArray())
                DestroyNow(root);
        }
        if (scene.Roots.Count > 0)
            Log.Warning($"Scene '{scene.Name}' still makes objects while it is torn down ('{scene.Roots[0].Name}' and {scene.Roots.Count - 1} more); they are left behind.");
    }

    /// <summary>Adds the objects of the tree that are not yet being torn down.</summary>
    private static void CollectTree(SceneObject sceneObject, List<SceneObject> into)
    {
        if (!sceneObject.Destroying)
            into.Add(sceneObject);
        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            CollectTree(children[i].SceneObject, into);
    }

    private void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || sceneObject.Destroying)
            return;
        var tree = objectLists.Count > 0 ? objectLists.Pop() : [];
        try
        {
            CollectTree(sceneObject, tree);
            // Call-backs may hang new children on the tree; each round tears down what the last one added.
            for (var first = 0; first < tree.Count;)
            {
                var end = tree.Count;
                for (var i = first; i < end; i++)
                {
                    var member = tree[i];
                    member.Destroying = true;
                    var components = member.ComponentList;
                    for (var c = 0; c < components.Count; c++)
                    {
                        // One never created has nothing to tear down; its object's teardown keeps it from being created.
                        if (components[c].LifecycleState != ComponentState.Attached)
                            components[c].BeginDestroy();
                    }
                }
                for (var i = first; i < end; i++)
                {
                    var components = tree[i].ComponentList;
                    for (var c = 0; c < components.Count; c++)
                        world.RefreshLive(components[c]);
                }
                for (var i = first; i < end; i++)
                {
                    var components = tree[i].ComponentList;
                    for (var c = 0; c < components.Count; c++)
                        Finish(components[c]);
                }
                first = end;
                CollectTree(sceneObject, tree);
            }
            sceneObject.Transform.DetachForDestruction();
            for (var m = 0; m < tree.Count; m++)
            {
                // Components added by a later member's call-backs, and members moved out of the tree by one.
                var member = tree[m];
                var components = member.ComponentList;
                for (var c = 0; c < components.Count; c++)
                    Finish(components[c]);
                if (member.Transform.Parent is { } parent && !parent.SceneObject.Destroying)
                    member.Transform.DetachForDestruction();
                member.MarkDestroyed();
            }
        }
        finally
        {
            tree.Clear();
            objectLists.Push(tree);
        }
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.LifecycleState != ComponentState.Attached)
            component.BeginDestroy();
        world.RefreshLive(component);
        Finish(component);
        component.SceneObject.RemoveComponent(component);
    }

    private void Finish(Component component)
    {
        if (component.IsDestroyed)
            return;
        world.Routines.StopAll(component);
        world.DelayedCalls.Cancel(component, null);
        if (component.LifecycleState == ComponentState.Destroying)
        {
            try
            {
                component.InvokeDestroyed();
            }
            catch (Exception error)
            {
                world.ReportError(error, component, "destroy");
            }
        }
        component.MarkDestroyed();
    }
}
