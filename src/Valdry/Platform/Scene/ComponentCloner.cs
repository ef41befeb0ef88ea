using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Valdry.Platform;

/// <summary>
/// Makes a cloned component its own: references into the cloned hierarchy are redirected to the copies; arrays,
/// lists and per-instance state (<see cref="IPerInstanceState"/>) are copied, so nothing mutable is shared with
/// the template; events start with no subscribers. Shared assets (<see cref="ISharedAsset"/>), strings, plain
/// delegates and outside scene objects keep pointing where they did. Any other reference is refused: sharing it
/// silently would let one copy change another, so the template must say which it is.
/// Copies are shared through <c>map</c>, so two fields that held one list in the template hold one list in
/// the clone.
/// </summary>
internal static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo[] references, FieldInfo[] events)> FieldCache = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        var (references, events) = FieldCache.GetOrAdd(copy.GetType(), FieldsOf);
        foreach (var field in references)
        {
            var value = field.GetValue(copy);
            if (value is not null)
            {
                field.SetValue(copy, Redirect(value, map, field));
            }
        }

        // Whoever listened to the template subscribed to the template, not to its copies.
        foreach (var field in events)
        {
            field.SetValue(copy, null);
        }
    }

    private static object Redirect(object value, Dictionary<object, object> map, FieldInfo field)
    {
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        var copied = value switch
        {
            IPerInstanceState state => state.CopyForClone(),
            Array { Rank: 1 } array => CopyArray(array, map, field),
            IList list when IsList(list.GetType()) => CopyList(list, map, field),
            _ => null,
        };

        if (copied is null)
        {
            return IsShareable(value)
                ? value
                : throw new InvalidOperationException(
                    $"{field.DeclaringType!.Name}.{field.Name} holds a {value.GetType().Name}, which is neither a shared asset nor per-instance state: a copy would share it with its template.");
        }

        map[value] = copied;
        return copied;
    }

    /// <summary>What copies may keep sharing with their template: assets, immutable text, plain delegates, and
    /// scene objects outside the copied hierarchy (those inside were redirected before this is asked).</summary>
    public static bool IsShareable(object value) =>
        value is ISharedAsset or string or Delegate or SceneObject or Component or Transform;

    // Elements are redirected, copied or refused by the same rules as fields.
    private static Array CopyArray(Array array, Dictionary<object, object> map, FieldInfo field)
    {
        var copy = (Array)array.Clone();
        var elements = array.GetType().GetElementType()!;
        if (!elements.IsValueType && elements != typeof(string))
        {
            for (var i = 0; i < copy.Length; i++)
            {
                if (copy.GetValue(i) is { } item)
                {
                    copy.SetValue(Redirect(item, map, field), i);
                }
            }
        }

        return copy;
    }

    private static IList CopyList(IList list, Dictionary<object, object> map, FieldInfo field)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list)
        {
            copy.Add(item is null || item.GetType().IsValueType ? item : Redirect(item, map, field));
        }

        return copy;
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static (FieldInfo[] references, FieldInfo[] events) FieldsOf(Type type)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var references = new List<FieldInfo>();
        var events = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(Declared))
            {
                var fieldType = field.FieldType;
                if (typeof(Delegate).IsAssignableFrom(fieldType))
                {
                    // A field-like event keeps its subscribers in a field of the event's own name.
                    if (current.GetEvent(field.Name, Declared) is not null)
                    {
                        events.Add(field);
                    }
                }
                else if (!fieldType.IsValueType && fieldType != typeof(string))
                {
                    references.Add(field);
                }
            }
        }

        return (references.ToArray(), events.ToArray());
    }
}
