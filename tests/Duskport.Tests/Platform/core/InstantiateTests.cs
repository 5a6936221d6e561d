/*
 * Checks what Instantiate carries from a template to its copy. Gauge separates values set from
 * outside from private run-time state, and Holder has references that point inside or outside the
 * template, alone and in an array and a list. Each test builds a template with CreateTemplate,
 * instantiates it and compares the copy with what was set on the template.
 */
using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public class InstantiateTests
{
    private sealed class Holder : Behaviour
    {
        public SceneObject? Child;
        public Holder? Self;
        public Transform[] Points = [];
        public List<SceneObject> Extra = [];
        public SceneObject? Outside;
        public float Health = 100f;
        public int[] Numbers = [];
        public bool Started;

        protected override void OnStart() => Started = true;
    }

    private sealed class Gauge : Behaviour
    {
        /// <summary>
        /// The mark opts a private field into the copy; _ticks, without it, starts again at 0.
        /// </summary>
        [Copy]
        private float _limit = 1f;

        private int _ticks;

        public float Level;

        public float Limit
        {
            get => _limit;
            set => _limit = MathF.Max(0f, value);
        }

        public string Label { get; set; } = "none";

        /// <summary>
        /// The private setter keeps it out of the copy, unlike Label, so it reads 0 there after two
        /// ticks on the template.
        /// </summary>
        public int Reads { get; private set; }

        public int Ticks => _ticks;

        public void Tick()
        {
            _ticks++;
            Reads++;
        }
    }

    [Fact]
    public void Copy_TakesWhatADesignerSets_AndNoRunTimeState()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ => { });
        SceneObject template = SceneObject.CreateTemplate("Gauge");
        Gauge g = template.AddComponent<Gauge>();
        g.Level = 3f;
        g.Limit = 9f;
        g.Label = "fuel";
        g.Tick(); // run-time state of the template itself
        g.Tick();

        Gauge copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Gauge>()!;

        Assert.Equal(3f, copy.Level);
        Assert.Equal(9f, copy.Limit);
        Assert.Equal("fuel", copy.Label);
        Assert.Equal(0, copy.Ticks);
        Assert.Equal(0, copy.Reads);
    }

    [Fact]
    public void Copy_RemapsReferencesInsideTheTemplate_AndKeepsOutsideOnes()
    {
        using var sim = new Simulation();
        SceneObject? outside = null;
        SceneObject template = SceneObject.CreateTemplate("Robot");
        sim.LoadFixture(_ => outside = new SceneObject("player"));
        var child = new SceneObject("gun", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.Child = child;
        holder.Self = holder;
        // Child first, root second, so the copy's array shows that both the remapping and the
        // element order hold.
        holder.Points = [child.Transform, template.Transform];
        holder.Extra = [child];
        holder.Outside = outside;
        holder.Health = 55f;
        holder.Numbers = [1, 2];

        SceneObject copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, h);
        Assert.Same(copy.Transform.GetChild(0).Owner, h.Child);
        Assert.Same(h, h.Self);
        Assert.Same(copy.Transform.GetChild(0), h.Points[0]);
        Assert.Same(copy.Transform, h.Points[1]);
        Assert.Same(copy.Transform.GetChild(0).Owner, h.Extra[0]);
        Assert.Same(outside, h.Outside);
        Assert.Equal(55f, h.Health);
        // The copy needs its own array, or a write through one holder would show in the other.
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // OnStart waits for the first frame, so Started is still false on the copy until this
        // step.
        sim.Step();
        Assert.True(h.Started);
        Assert.False(holder.Started); // templates take no part in the frame
    }
}
