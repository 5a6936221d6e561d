/*
 * Holds the copiers compiled at build time to the rules that ObjectCopier and HookTable work out
 * for each type. The first test goes through the types of four assemblies and compares field names
 * and hooks, using Nameable and BasesInOwnAssembly to decide whether a missing copier is a fault.
 * The second instantiates a template holding a CompiledHolder, whose members cover the different
 * copy cases, and checks the clone member by member.
 */
using System.Numerics;
using System.Reflection;
using Duskport.Desktop.App;
using Duskport.Game.Flow;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

/// <summary>Data a compiled copier copies whole.</summary>
[CopyDeep]
internal sealed class CompiledParts
{
    public SceneObject? Part;
    public float Weight;
}

/// <summary>A component of every kind of field, internal so the build compiles its copier.</summary>
internal sealed class CompiledHolder : Behaviour
{
    public SceneObject? Child;
    public CompiledHolder? Self;
    public Transform[] Points = [];
    public List<SceneObject> Extra = [];
    public List<float> Weights = [];
    public SceneObject? Outside;
    public int[] Numbers = [];
    public CompiledParts Parts = new();
    /// <summary>
    /// Public, yet not carried over: the template sets a delegate and the clone must have null.
    /// </summary>
    public Action? Handler;

    /// <summary>
    /// The attribute takes a public field out of the copy, so 7 on the template is 0 on the clone.
    /// </summary>
    [NoCopy]
    public int Hits;

    /// <summary>
    /// The attribute brings a private field into the copy; without it the field would stay behind
    /// as _ticks does.
    /// </summary>
    [Copy]
    private float _limit = 1f;

    private int _ticks;

    public float Limit
    {
        get => _limit;
        set => _limit = value;
    }

    public string Label { get; set; } = "none";

    /// <summary>
    /// The private setter keeps this out of the copy, while Label with its public setter is carried
    /// over.
    /// </summary>
    public int Reads { get; private set; }

    public string Fixed { get; init; } = "made";

    public int Ticks => _ticks;

    /// <summary>
    /// Makes both pieces of run-time state non-zero on the template, so a 0 on the clone shows they
    /// were not copied.
    /// </summary>
    public void Tick()
    {
        _ticks++;
        Reads++;
    }
}

public sealed class CompiledCopierTests
{
    [Fact]
    public void CompiledCopiers_CarryExactlyTheFieldsTheCopyRulesName_AndTheHooksOverridden_ForEveryComponentTheBuildCanName()
    {
        // The last assembly is this test project's own, so CompiledHolder and CompiledParts are
        // checked as well.
        Assembly[] assemblies = [typeof(Component).Assembly, typeof(GameManager).Assembly, typeof(DesktopApp).Assembly, typeof(CompiledHolder).Assembly];
        var faults = new List<string>();
        int compiled = 0;
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in assembly.GetTypes())
            {
                bool copied = (type.IsSubclassOf(typeof(Component)) && type != typeof(Transform)) || type.GetCustomAttribute<CopyDeepAttribute>() is not null;
                // Skips types that cannot be created with a plain new: abstract ones, open
                // generics and those without a public parameterless constructor.
                if (!copied || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                string? fields = CompiledCopiers.FieldsOf(type);
                if (fields is null)
                {
                    // A missing copier counts only where the build could have written one. A
                    // component nested privately in a test class, for instance, is passed over.
                    if (Nameable(type) && BasesInOwnAssembly(type))
                    {
                        faults.Add(type.FullName + " has no compiled copier");
                    }

                    continue;
                }

                compiled++;
                // Both lists are sorted the same way, so declaration order does not matter but a
                // missing, extra or repeated name does. Dropping empty entries lets a type with no
                // copied fields give an empty list instead of one blank name.
                string[] expected = [.. ObjectCopier.CopiedFields(type).Select(static f => f.Name).Order(StringComparer.Ordinal)];
                string[] actual = [.. fields.Split(',', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal)];
                if (!expected.SequenceEqual(actual))
                {
                    faults.Add(type.FullName + ": compiled [" + string.Join(",", actual) + "], rules [" + string.Join(",", expected) + "]");
                }

                if (HookTable.For(type) != HookTable.Find(type))
                {
                    faults.Add(type.FullName + ": compiled hooks " + HookTable.For(type) + ", overridden " + HookTable.Find(type));
                }
            }
        }

        Assert.Empty(faults);
        // Without this floor the test would also pass if no copier had been compiled, as the fault
        // list would then lack any field mismatches.
        Assert.True(compiled > 100, compiled + " compiled copiers");
    }

    [Fact]
    public void CompiledCopy_RemapsClonesAndCopiesDeep_AndLeavesRunTimeStateFresh()
    {
        // Makes sure the type has a compiled copier, so that the checks below are about that
        // copier.
        Assert.NotNull(CompiledCopiers.FieldsOf(typeof(CompiledHolder)));
        using var sim = new Simulation();
        SceneObject? outside = null;
        // Lives in the scene and not under the template, so the clone must keep pointing at this
        // same object.
        sim.LoadFixture(_ => outside = new SceneObject("player"));
        SceneObject template = SceneObject.CreateTemplate("Holder");
        var child = new SceneObject("gun", template.Transform);
        CompiledHolder h = template.AddComponent<CompiledHolder>();
        h.Child = child;
        h.Self = h;
        h.Points = [child.Transform, template.Transform];
        h.Extra = [child];
        h.Weights = [0.5f];
        h.Outside = outside;
        h.Numbers = [1, 2];
        h.Parts = new CompiledParts { Part = child, Weight = 4f };
        h.Handler = static () => { };
        h.Hits = 7;
        h.Limit = 9f;
        h.Label = "fuel";
        h.Tick();

        SceneObject copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        CompiledHolder c = copy.GetComponent<CompiledHolder>()!;
        SceneObject gun = copy.Transform.GetChild(0).Owner;

        // References into the template's tree must lead to the matching object in the clone: the
        // gun to the cloned gun, the component to itself.
        Assert.Same(gun, c.Child);
        Assert.Same(c, c.Self);
        Assert.Equal([gun.Transform, copy.Transform], c.Points);
        // The arrays and lists must be new as well, or a change to the clone's would show in the
        // template.
        Assert.NotSame(h.Points, c.Points);
        Assert.Equal([gun], c.Extra);
        Assert.NotSame(h.Weights, c.Weights);
        Assert.Equal([0.5f], c.Weights);
        Assert.Same(outside, c.Outside);
        Assert.NotSame(h.Numbers, c.Numbers);
        Assert.Equal([1, 2], c.Numbers);
        Assert.NotSame(h.Parts, c.Parts);
        // Remapping reaches inside the deep-copied object too, not just the component's own
        // fields.
        Assert.Same(gun, c.Parts.Part);
        Assert.Equal(4f, c.Parts.Weight);
        Assert.Null(c.Handler);
        Assert.Equal(0, c.Hits);
        Assert.Equal(9f, c.Limit);
        Assert.Equal("fuel", c.Label);
        Assert.Equal(0, c.Reads);
        Assert.Equal(0, c.Ticks);
        Assert.Equal("made", c.Fixed);
    }

    /// <summary>
    /// Walks outward through the declaring types, because one private or protected level hides
    /// everything within it: a public type nested in a private one gives false.
    /// </summary>
    private static bool Nameable(Type type)
    {
        for (Type? t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsNested && !(t.IsNestedPublic || t.IsNestedAssembly || t.IsNestedFamORAssem))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Follows the base types up to Component, Behaviour or object, which may live elsewhere. Any
    /// other base from a different assembly gives false.
    /// </summary>
    private static bool BasesInOwnAssembly(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            if (t.Assembly != type.Assembly)
            {
                return false;
            }
        }

        return true;
    }
}
