using System.Collections;
using System.Reflection;
using TopCover.Platform.Scenes;

namespace TopCover.Platform.Core;

/// <summary>
/// Copies scene objects for one world: the object with its children and components, whose created and enabled
/// call-backs run once the whole copy exists. The copied components' references are then pointed at the copies:
/// a field that referred to an object inside the original hierarchy refers to its copy afterwards; references
/// outside it (assets, other scene objects) stay. Fields typed as an interface or as object count too, as game
/// code holds targets as <c>IDamageable</c>. Lists, arrays and handler lists are copied so that two instances
/// never share a designer list, and a handler bound to one copy's event does not fire for the template or the
/// other copies.
/// </summary>
/// <remarks>PERF: the field plan of each type is found by reflection once; copying itself runs per instance.</remarks>
internal sealed class ObjectCloner(World world)
{
    // What a type declares is the same in every world, so the plans are class-wide; the pools are this world's.
    private static readonly Dictionary<Type, FieldPlan[]> Plans = [];

    private readonly Stack<Dictionary<EngineObject, EngineObject>> cloneMaps = new();
    private readonly Stack<List<Component>> componentLists = new();

    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent)
    {
        if (!EngineObject.IsAlive(original))
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        if (parent is not null && !EngineObject.IsAlive(parent))
            throw new ArgumentException($"Cannot put a copy of '{original.Name}' under a destroyed parent.", nameof(parent));
        if (parent is not null && parent.SceneObject.IsTemplate)
            throw new ArgumentException($"Cannot put a copy of '{original.Name}' under template '{parent.Name}'; copies live in a scene.", nameof(parent));
        var scene = parent?.SceneObject.Scene ?? world.SceneForNewObjects;
        // PERF: pools grow and soldiers spawn in battle, and a fresh map grown entry by entry cost a good share of
        // each copy. Rented rather than held, so a copy made from inside another one's making gets its own.
        var map = cloneMaps.Count > 0 ? cloneMaps.Pop() : new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = componentLists.Count > 0 ? componentLists.Pop() : [];
        world.BeginDeferredLifecycle();
        try
        {
            var copy = CopyTree(original, scene, original.Name + "(Clone)", map, copies);
            if (parent != null)
                copy.Transform.SetParent(parent, keepWorldPose: false);
            if (position is { } p)
                copy.Transform.Position = p;
            if (rotation is { } r)
                copy.Transform.Rotation = r;
            foreach (var component in copies)
                Remap(component, map);
            return copy;
        }
        finally
        {
            map.Clear();
            cloneMaps.Push(map);
            copies.Clear();
            componentLists.Push(copies);
            world.EndDeferredLifecycle();
        }
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var plan in PlanFor(copy.GetType()))
        {
            var value = plan.Field.GetValue(copy);
            switch (plan.Kind)
            {
                case FieldKind.Reference when value is EngineObject original && map.TryGetValue(original, out var replacement):
                    plan.Field.SetValue(copy, replacement);
                    break;
                case FieldKind.List when value is IList list:
                    var listCopy = plan.CopyList!(list);
                    if (plan.ElementsMayReferToObjects)
                        RemapElements(listCopy, map);
                    plan.Field.SetValue(copy, listCopy);
                    break;
                case FieldKind.Handlers when value is Events.ActionList handlers:
                    plan.Field.SetValue(copy, handlers.Copy());
                    break;
                case FieldKind.Array when value is Array array:
                    var arrayCopy = (Array)array.Clone();
                    if (plan.ElementsMayReferToObjects && arrayCopy.Rank == 1)
                        RemapElements(arrayCopy, map);
                    plan.Field.SetValue(copy, arrayCopy);
                    break;
            }
        }
    }

    private static SceneObject CopyTree(SceneObject original, Scene scene, string name, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var copy = SceneObject.CreateCopy(original, scene, name);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var components = original.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            var componentCopy = component.ShallowCopy();
            componentCopy.ResetEngineState();
            copy.AddCopiedComponent(componentCopy);
            map[component] = componentCopy;
            copies.Add(componentCopy);
        }
        var children = original.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed)
                continue;
            var childCopy = CopyTree(child.SceneObject, scene, child.SceneObject.Name, map, copies);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }
        return copy;
    }

    private static void RemapElements(IList list, Dictionary<EngineObject, EngineObject> map)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is EngineObject original && map.TryGetValue(original, out var replacement))
                list[i] = replacement;
        }
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        if (Plans.TryGetValue(type, out var cached))
            return cached;
        var result = new List<FieldPlan>();
        for (var current = type; current != null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var fieldType = field.FieldType;
                if (MayReferToObject(fieldType))
                    result.Add(new FieldPlan(field, FieldKind.Reference, false));
                else if (fieldType == typeof(Events.ActionList))
                    result.Add(new FieldPlan(field, FieldKind.Handlers, false));
                else if (fieldType.IsArray)
                    result.Add(new FieldPlan(field, FieldKind.Array, MayReferToObject(fieldType.GetElementType()!)));
                else if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
                    result.Add(new FieldPlan(field, FieldKind.List, MayReferToObject(fieldType.GetGenericArguments()[0]), ListCopier(fieldType.GetGenericArguments()[0])));
            }
        }
        cached = [.. result];
        Plans[type] = cached;
        return cached;
    }

    // PERF: a typed copy made once per element type; finding the list's constructor by reflection on every copy
    // cost more than the copy itself.
    private static Func<IList, IList> ListCopier(Type elementType) =>
        typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(elementType).CreateDelegate<Func<IList, IList>>();

    private static IList CopyList<T>(IList list) => new List<T>((IEnumerable<T>)list);

    /// <summary>Whether a value of this static type can be an engine object.</summary>
    private static bool MayReferToObject(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || type == typeof(object);

    private enum FieldKind
    {
        Reference,
        List,
        Array,
        Handlers,
    }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind, bool ElementsMayReferToObjects, Func<IList, IList>? CopyList = null);
}
