using System.Collections.Concurrent;
using System.Reflection;

namespace CheckpointRush.Engine.Scenes;

/// <summary>
/// Points the references of a copied component that pointed inside its template at the matching
/// objects and components of the copy. Object and component fields are remapped, and so are arrays and
/// lists of them (the copy gets its own array or list). Anything else is shared with the template.
/// </summary>
internal static class TemplateReferences
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case SceneObject or Component:
                    if (map.TryGetValue(value, out var mapped))
                    {
                        field.SetValue(copy, mapped);
                    }

                    break;
                case Array array when IsReferenceElement(array.GetType().GetElementType()!):
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        var item = newArray.GetValue(i);
                        if (item is not null && map.TryGetValue(item, out var m))
                        {
                            newArray.SetValue(m, i);
                        }
                    }

                    field.SetValue(copy, newArray);
                    break;
                case System.Collections.IList list when IsReferenceList(list.GetType()):
                    var newList = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list)
                    {
                        newList.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                    }

                    field.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static bool IsReferenceElement(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private static bool IsReferenceList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReferenceElement(t.GetGenericArguments()[0]);

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return [.. fields];
    });
}
