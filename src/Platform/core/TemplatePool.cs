using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Duskport.Platform.Core;

/// <summary>
/// Recycles destroyed copies of templates: a copy destroyed whole goes back to its template's pool,
/// and Instantiate hands it out again reset as a fresh copy (what a designer set copied from the
/// template again, runtime state back to what a new component starts with), so bullets and effects
/// cost no allocation. A copy whose shape changed (components or children added or removed), or
/// that holds runtime state the engine cannot reset (see <see cref="CanReset"/>), is not recycled.
/// </summary>
internal static class TemplatePool
{
    /// <summary>Copies kept per template; more are simply dropped.</summary>
    public const int Capacity = 512;

    private static readonly ConcurrentDictionary<Type, Action<object>?> Resetters = new();

    /// <summary>Whether every component of the template tree can be reset to a fresh copy.</summary>
    public static bool CanRecycle(SceneObject template)
    {
        IReadOnlyList<Component> cs = template.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Transform && !CanReset(cs[i].GetType()))
            {
                return false;
            }
        }

        Transform t = template.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!CanRecycle(t.GetChild(i).Owner))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A type resets when every field the copier leaves alone is a value (set back to a new
    /// instance's), a collection or a fixed buffer (emptied), a reference a new instance leaves null, or
    /// a delegate bound once in the constructor.
    /// </summary>
    public static bool CanReset(Type type) => ResetterFor(type) is not null;

    /// <summary>Whether the copy still has the template's shape: the same components and children.</summary>
    public static bool SameShape(SceneObject copy, SceneObject template)
    {
        IReadOnlyList<Component> a = copy.Components;
        IReadOnlyList<Component> b = template.Components;
        if (a.Count != b.Count || copy.Transform.ChildCount != template.Transform.ChildCount)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].GetType() != b[i].GetType())
            {
                return false;
            }
        }

        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            if (!SameShape(copy.Transform.GetChild(i).Owner, template.Transform.GetChild(i).Owner))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Brings a destroyed copy back as a fresh copy of its template (not yet in any scene).</summary>
    public static void Revive(SceneObject copy, SceneObject template, CopyContext context)
    {
        context.Map.Clear();
        context.Pairs.Clear();
        MapTree(copy, template, context);
        for (int i = 0; i < context.Pairs.Count; i++)
        {
            (Component src, Component dst) = context.Pairs[i];
            dst.IsDestroyed = false;
            dst._life++;
            dst._stage = LifecycleStage.New;
            dst._live = false;
            dst.CopyEngineState(src);
            if (dst is not Transform)
            {
                ResetterFor(dst.GetType())!(dst);
                ObjectCopier.CopierFor(src.GetType())(src, dst, context);
            }
        }

        context.Map.Clear();
        context.Pairs.Clear();
    }

    private static void MapTree(SceneObject dst, SceneObject src, CopyContext context)
    {
        dst.IsDestroyed = false;
        dst._life++;
        dst.Name = src.Name;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst._activeSelf = src._activeSelf;
        dst.RootScene = null;
        dst.IsTemplateRoot = false;
        dst.Transform.CopyLocalFrom(src.Transform);
        context.Map[src] = dst;
        IReadOnlyList<Component> a = dst.Components;
        IReadOnlyList<Component> b = src.Components;
        for (int i = 0; i < a.Count; i++)
        {
            context.Map[b[i]] = a[i];
            context.Pairs.Add((b[i], a[i]));
        }

        for (int i = 0; i < dst.Transform.ChildCount; i++)
        {
            MapTree(dst.Transform.GetChild(i).Owner, src.Transform.GetChild(i).Owner, context);
        }
    }

    private static Action<object>? ResetterFor(Type type) => Resetters.GetOrAdd(type, Build);

    private static Action<object>? Build(Type type)
    {
        object pristine = ObjectCopier.FactoryFor(type)();
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression d = Expression.Variable(type, "d");
        Expression p = Expression.Constant(pristine, type);
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(target, type)) };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (f.IsLiteral || ObjectCopier.Copies(f) || f.GetCustomAttribute<KeptOnRecycleAttribute>() is not null)
                {
                    continue;
                }

                Expression? reset = ResetField(f, d, p, pristine);
                if (reset is null)
                {
                    return null;
                }

                body.Add(reset);
            }
        }

        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object>>(Expression.Block([d], body), target).Compile();
    }

    private static Expression? ResetField(FieldInfo f, ParameterExpression d, Expression p, object pristine)
    {
        Type type = f.FieldType;
        object? fresh = f.GetValue(pristine);
        MemberExpression field = Expression.Field(d, f);
        if (type.IsValueType || type == typeof(string))
        {
            return f.IsInitOnly ? Expression.Empty() : Expression.Assign(field, Expression.Field(p, f));
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // A handler bound to the instance in its constructor stays; one set later must start empty.
            return f.IsInitOnly ? Expression.Empty() : fresh is null ? Expression.Assign(field, Expression.Constant(null, type)) : null;
        }

        MethodInfo? clear = IsCollection(type) ? type.GetMethod("Clear", Type.EmptyTypes) : null;
        if (clear is not null)
        {
            if (fresh is null)
            {
                return f.IsInitOnly ? null : Expression.Assign(field, Expression.Constant(null, type));
            }

            return Expression.IfThen(Expression.NotEqual(field, Expression.Constant(null, type)), Expression.Call(field, clear));
        }

        if (f.IsInitOnly && fresh is Array array && type.IsArray && AllDefault(array))
        {
            // A fixed buffer (particles, samples) that a new instance starts with empty.
            MethodInfo clearArray = typeof(Array).GetMethod(nameof(Array.Clear), [typeof(Array)])!;
            return Expression.IfThen(Expression.NotEqual(field, Expression.Constant(null, type)), Expression.Call(clearArray, field));
        }

        return fresh is null && !f.IsInitOnly ? Expression.Assign(field, Expression.Constant(null, type)) : null;
    }

    private static bool AllDefault(Array array)
    {
        Type element = array.GetType().GetElementType()!;
        object? empty = element.IsValueType ? Activator.CreateInstance(element) : null;
        for (int i = 0; i < array.Length; i++)
        {
            if (!Equals(array.GetValue(i), empty))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsCollection(Type type)
    {
        if (!type.IsGenericType)
        {
            return false;
        }

        Type g = type.GetGenericTypeDefinition();
        return g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Stack<>) || g == typeof(Queue<>);
    }
}
