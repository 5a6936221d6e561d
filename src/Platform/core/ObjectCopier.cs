using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Duskport.Platform.Core;

/// <summary>
/// Deep-copies a tree of scene objects for Instantiate: objects, transforms and what a designer set on
/// each component (public fields, settable auto-properties, fields marked [Copy]; see
/// <see cref="Copies"/>), with references that point inside the original tree remapped to the copy.
/// Run-time state is left as a new component has it. The field copier of each type comes compiled with
/// its assembly (<see cref="CompiledCopiers"/>) or, for a type the build could not name, is compiled here once.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();

    public static SceneObject CopyTree(SceneObject original)
    {
        var context = new CopyContext();
        SceneObject copy = CopyObjects(original, null, context);
        for (int i = 0; i < context.Pairs.Count; i++)
        {
            (Component src, Component dst) = context.Pairs[i];
            dst.CopyEngineState(src);
            CopierFor(src.GetType())(src, dst, context);
        }

        return copy;
    }

    private static SceneObject CopyObjects(SceneObject src, Transform? parent, CopyContext context)
    {
        var dst = new SceneObject(src.Name, adopt: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst._activeSelf = src._activeSelf;
        dst.Transform.CopyLocalFrom(src.Transform);
        if (parent is not null)
        {
            dst.Transform.SetParentRaw(parent);
        }

        context.Map[src] = dst;
        context.Map[src.Transform] = dst.Transform;
        IReadOnlyList<Component> components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var made = (Component)FactoryFor(c.GetType())();
            dst.AttachWithoutLifecycle(made);
            context.Map[c] = made;
            context.Pairs.Add((c, made));
        }

        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            CopyObjects(src.Transform.GetChild(i).Owner, dst.Transform, context);
        }

        return dst;
    }

    /// <summary>Makes a new instance of a type: the build's compiled factory, else one compiled now.</summary>
    internal static Func<object> FactoryFor(Type type) => Factories.GetOrAdd(type, static t =>
        CompiledCopiers.TryGet(t, out CompiledCopiers.Entry entry) ? entry.Create
            : Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(t), typeof(object))).Compile());

    /// <summary>Carries a type's copied fields over: the build's compiled copier, else one compiled now.</summary>
    internal static Action<object, object, CopyContext> CopierFor(Type type) => Copiers.GetOrAdd(type, static t =>
        CompiledCopiers.TryGet(t, out CompiledCopiers.Entry entry) ? entry.Copy : Build(t));

    private static Action<object, object, CopyContext> Build(Type type)
    {
        ParameterExpression src = Expression.Parameter(typeof(object), "src");
        ParameterExpression dst = Expression.Parameter(typeof(object), "dst");
        ParameterExpression ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        ParameterExpression s = Expression.Variable(type, "s");
        ParameterExpression d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };

        foreach (FieldInfo f in CopiedFields(type))
        {
            Expression read = Expression.Field(s, f);
            body.Add(Expression.Assign(Expression.Field(d, f), ValueFor(f.FieldType, read, ctx)));
        }

        var block = Expression.Block([s, d], body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, src, dst, ctx).Compile();
    }

    /// <summary>The fields a copy of the type takes from its original, the type's own first, then its bases' up to the engine's.</summary>
    internal static List<FieldInfo> CopiedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (Copies(f))
                {
                    fields.Add(f);
                }
            }
        }

        return fields;
    }

    /// <summary>
    /// Whether the copier carries a field over: what a designer sets, that is a public field, the field
    /// behind a public settable auto-property, or a field marked [Copy]; never one fixed at construction,
    /// one marked [NoCopy], or a handler bound at run time.
    /// </summary>
    internal static bool Copies(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<NoCopyAttribute>() is not null
            || typeof(Delegate).IsAssignableFrom(f.FieldType))
        {
            return false;
        }

        return f.IsPublic || f.GetCustomAttribute<CopyAttribute>() is not null || BacksSettableProperty(f);
    }

    private static bool BacksSettableProperty(FieldInfo f)
    {
        const string suffix = ">k__BackingField";
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(suffix, StringComparison.Ordinal))
        {
            return false;
        }

        string name = f.Name[1..^suffix.Length];
        PropertyInfo? p = f.DeclaringType!.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        MethodInfo? set = p?.SetMethod;
        if (set is null || !set.IsPublic || p!.GetMethod is not { IsPublic: true })
        {
            return false;
        }

        // An init accessor is set once when the object is made, not by a designer afterwards.
        Type[] modifiers = set.ReturnParameter.GetRequiredCustomModifiers();
        return Array.IndexOf(modifiers, typeof(System.Runtime.CompilerServices.IsExternalInit)) < 0;
    }

    private static Expression ValueFor(Type fieldType, Expression read, ParameterExpression ctx)
    {
        if (typeof(EngineObject).IsAssignableFrom(fieldType))
        {
            return Call(nameof(CopyContext.Remap), fieldType, read, ctx);
        }

        if (fieldType.IsArray && fieldType.GetArrayRank() == 1)
        {
            Type element = fieldType.GetElementType()!;
            return typeof(EngineObject).IsAssignableFrom(element)
                ? Call(nameof(CopyContext.RemapArray), element, read, ctx)
                : Call(nameof(CopyContext.CloneArray), element, read, ctx);
        }

        if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = fieldType.GetGenericArguments()[0];
            return typeof(EngineObject).IsAssignableFrom(element)
                ? Call(nameof(CopyContext.RemapList), element, read, ctx)
                : Call(nameof(CopyContext.CloneList), element, read, ctx);
        }

        if (fieldType.IsClass && fieldType.GetCustomAttribute<CopyDeepAttribute>() is not null)
        {
            return Call(nameof(CopyContext.CopyDeep), fieldType, read, ctx);
        }

        return read;
    }

    private static MethodCallExpression Call(string method, Type generic, Expression read, ParameterExpression ctx)
    {
        MethodInfo m = typeof(CopyContext).GetMethod(method)!.MakeGenericMethod(generic);
        return Expression.Call(ctx, m, read);
    }
}
