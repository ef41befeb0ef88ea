using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Valdry.Platform;

/// <summary>
/// Makes a cloned component its own: references into the cloned hierarchy are redirected to the copies,
/// arrays, lists and colour overrides are copied (so per-instance state is never shared with the template),
/// events start with no subscribers, and anything else (materials, meshes, tuning assets, outside objects,
/// plain delegate fields) keeps pointing where it did.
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
                field.SetValue(copy, Redirect(value, map));
            }
        }

        // Whoever listened to the template subscribed to the template, not to its copies.
        foreach (var field in events)
        {
            field.SetValue(copy, null);
        }
    }

    private static object Redirect(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        object? copied = value switch
        {
            ColorOverride block => block.Copy(),
            Array { Rank: 1 } array => CopyArray(array, map),
            IList list when IsList(list.GetType()) => CopyList(list, map),
            _ => null,
        };

        if (copied is null)
        {
            return value;
        }

        map[value] = copied;
        return copied;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        if (!array.GetType().GetElementType()!.IsValueType)
        {
            for (var i = 0; i < copy.Length; i++)
            {
                if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var target))
                {
                    copy.SetValue(target, i);
                }
            }
        }

        return copy;
    }

    private static IList CopyList(IList list, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list)
        {
            copy.Add(item is not null && map.TryGetValue(item, out var target) ? target : item);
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
