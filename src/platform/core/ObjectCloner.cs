using System.Collections;
using System.Reflection;

namespace TopCover.Platform.Core;

/// <summary>
/// Points the references of copied components at the copies: a field that referred to an object inside the
/// original hierarchy refers to its copy afterwards; references outside it (assets, other scene objects) stay.
/// Fields typed as an interface or as object count too, as game code holds targets as <c>IDamageable</c>.
/// Lists, arrays and handler lists are copied so that two instances never share a designer list, and a handler
/// bound to one copy's event does not fire for the template or the other copies.
/// </summary>
/// <remarks>PERF: the field plan of each type is found by reflection once; copying itself runs per instance.</remarks>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldPlan[]> plans = [];

    public static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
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
        if (plans.TryGetValue(type, out var cached))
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
        plans[type] = cached;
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
