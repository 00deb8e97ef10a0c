using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CheckpointRush.Engine.Scenes;

/// <summary>
/// Points the references of a copied component that pointed inside its template at the matching
/// objects and components of the copy. Object and component fields are remapped, and so are arrays and
/// lists of them (the copy gets its own array or list) and delegates such as a button's click handler:
/// a handler bound to a component of the template, or a lambda that captured one, calls the copy's
/// component instead. Anything else is shared with the template.
/// </summary>
internal static class TemplateReferences
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void Remap(Component copy, Dictionary<object, object> map) => RemapFields(copy, map);

    /// <summary>Remaps the fields of <paramref name="target"/> in place; true if any changed.</summary>
    private static bool RemapFields(object target, Dictionary<object, object> map)
    {
        var changed = false;
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value is not null && TryRemapValue(value, map, out var mapped))
            {
                field.SetValue(target, mapped);
                changed = true;
            }
        }

        return changed;
    }

    private static bool TryRemapValue(object value, Dictionary<object, object> map, out object mapped)
    {
        switch (value)
        {
            case SceneObject or Component:
                return map.TryGetValue(value, out mapped!);
            case Delegate d:
                mapped = RemapDelegate(d, map);
                return !ReferenceEquals(mapped, d);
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

                mapped = newArray;
                return true;
            case System.Collections.IList list when IsReferenceList(list.GetType()):
                var newList = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list)
                {
                    newList.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                }

                mapped = newList;
                return true;
            default:
                mapped = value;
                return false;
        }
    }

    /// <summary>
    /// The delegate with every call retargeted into the copy: a method of a template component becomes the
    /// same method of the copy's component; a lambda's captured variables are copied when they hold a
    /// template reference. Unchanged when nothing points into the template.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var calls = d.GetInvocationList();
        Delegate? result = null;
        var changed = false;
        foreach (var call in calls)
        {
            var target = call.Target;
            var newTarget = target is null ? null : RemapTarget(target, map);
            if (!ReferenceEquals(newTarget, target))
            {
                changed = true;
                result = Delegate.Combine(result, Delegate.CreateDelegate(call.GetType(), newTarget, call.Method));
            }
            else
            {
                result = Delegate.Combine(result, call);
            }
        }

        return changed ? result! : d;
    }

    private static object RemapTarget(object target, Dictionary<object, object> map)
    {
        if (map.TryGetValue(target, out var mapped))
        {
            return mapped;
        }

        if (!target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
        {
            return target;
        }

        // A lambda's captured variables: copy them only when they reach into the template, so that
        // handlers without such references keep sharing what they captured.
        var clone = MemberwiseCloneMethod.Invoke(target, null)!;
        map[target] = clone;
        if (RemapFields(clone, map))
        {
            return clone;
        }

        map.Remove(target);
        return target;
    }

    private static bool IsReferenceElement(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private static bool IsReferenceList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReferenceElement(t.GetGenericArguments()[0]);

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return [.. fields];
    });
}
