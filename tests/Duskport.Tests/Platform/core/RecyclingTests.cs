/*
 * Checks that Instantiate reuses destroyed copies of a template and that a reused one carries
 * nothing over from its earlier life. ShotTemplate builds a small body with a collider, a Shot and
 * a child; tests instantiate it, destroy the copy, step the simulation so that the removal takes
 * place, and instantiate again. Shot counts its hooks and hits, which tells a reset from a
 * leftover.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Platform.Core;

public class RecyclingTests
{
    private sealed class Shot : Behaviour
    {
        public float Damage = 1f;
        public int Creates;
        public int Starts;
        public int Hits;

        /// <summary>
        /// Left out of the copy, so values taken from the template do not overwrite it; the reset
        /// for a new life has to empty it as well.
        /// </summary>
        [NoCopy]
        private readonly List<int> _trail = [];

        [NoCopy]
        private int _frames;

        public int Trail => _trail.Count;

        public int Frames => _frames;

        public void Hit() => Hits++;

        protected override void OnCreate() => Creates++;

        protected override void OnStart() => Starts++;

        protected override void OnUpdate()
        {
            _frames++;
            _trail.Add(_frames);
        }
    }

    private static SceneObject ShotTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate("Shot");
        // Without gravity the body stays where it was placed, which the position check after 40 s
        // depends on.
        template.AddComponent<RigidBody>().UseGravity = false;
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        template.AddComponent<Shot>().Damage = 7f;
        _ = new SceneObject("Glow", template.Transform);
        return template;
    }

    [Fact]
    public void DestroyedCopy_ComesBackFromInstantiate_ResetAsAFreshCopy()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ => { });
        SceneObject template = ShotTemplate();
        SceneObject first = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Shot shot = first.GetComponent<Shot>()!;
        shot.Damage = 99f;
        shot.Invoke(nameof(Shot.Hit), 5f);
        sim.Step(10);
        EngineObject.Destroy(first, 30f); // a request of this life, overtaken by the next line
        EngineObject.Destroy(first);
        sim.Step();
        Assert.True(first == null);

        SceneObject second = EngineObject.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        Shot again = second.GetComponent<Shot>()!;

        // The same C# object is back, so the old variable first, which compared equal to null a
        // moment ago, refers to a live object again.
        Assert.Same(first, second);
        Assert.Equal(7f, again.Damage);
        Assert.Equal(0, again.Frames);
        Assert.Equal(0, again.Trail);
        Assert.Equal(1, again.Creates); // copied from the template again, then created once more
        Assert.Equal("Glow", second.Transform.GetChild(0).Owner.Name);
        Assert.Equal(new Vector3(4, 0, 0), second.Transform.Position);

        // Passes both the 5 s call and the 30 s destroy asked for in the first life.
        sim.RunFor(40f);
        Assert.True(second != null, "a destroy asked for in its earlier life must not end the new one");
        Assert.Equal(1, again.Starts);
        Assert.Equal(0, again.Hits); // the call scheduled in its earlier life is gone with it
        Assert.Equal(new Vector3(4, 0, 0), second.Transform.Position);
    }

    [Fact]
    public void CopyThatChangedShape_IsNotRecycled()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ => { });
        SceneObject template = ShotTemplate();
        SceneObject first = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // With an extra component the copy no longer matches its template, and reusing it would
        // carry the collider into the next copy.
        first.AddComponent<BoxCollider>();
        EngineObject.Destroy(first);
        sim.Step();

        SceneObject second = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first, second);
        Assert.Null(second.GetComponent<BoxCollider>());
    }

    [Fact]
    public void ShotsFiredAndDestroyed_AllocateNothing_OnceThePoolIsFull()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ => { });
        SceneObject template = ShotTemplate();
        void Volley()
        {
            for (int i = 0; i < 20; i++)
            {
                SceneObject s = EngineObject.Instantiate(template, new Vector3(i, 1, 0), Quaternion.Identity);
                s.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 30f);
                // The 15 steps below have to cover this 0.2 s, or shots would still be out when
                // the next volley asks for more.
                EngineObject.Destroy(s, 0.2f);
            }

            sim.Step(15);
        }

        // Warm-up volleys create the copies first, so that the 400 shots measured afterwards can
        // run on reused objects.
        for (int i = 0; i < 5; i++)
        {
            Volley();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Volley();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
