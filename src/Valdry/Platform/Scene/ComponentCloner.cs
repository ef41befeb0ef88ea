using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Valdry.Platform;

/// <summary>Redirects a cloned component's references into the cloned hierarchy.</summary>
internal static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldCache.GetOrAdd(copy.GetType(), ReferenceFields))
        {
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(copy, mapped);
            }
            else if (value is Array array && IsSceneReference(array.GetType().GetElementType()!))
            {
                var remapped = (Array)array.Clone();
                for (var i = 0; i < remapped.Length; i++)
                {
                    var item = remapped.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out var target))
                    {
                        remapped.SetValue(target, i);
                    }
                }

                field.SetValue(copy, remapped);
            }
            else if (value is IList list && value.GetType().IsGenericType
                && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                && IsSceneReference(value.GetType().GetGenericArguments()[0]))
            {
                var remapped = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    remapped.Add(item is not null && map.TryGetValue(item, out var target) ? target : item);
                }

                field.SetValue(copy, remapped);
            }
        }
    }

    private static bool IsSceneReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
        || type.IsInterface || type == typeof(object);

    private static FieldInfo[] ReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var fieldType = field.FieldType;
                if (!fieldType.IsValueType && fieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(fieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }
}
