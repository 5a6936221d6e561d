/*
 * Builds the small scene the civilian tests share and keeps references to its parts. Build fills
 * the fields while the fixture loads: floor, managers, path, then the civilian, and last the
 * caller's configure step. The other methods turn a point index into its transform, trigger or
 * distance, or make a waypoint that belongs to another path.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Game.Actors;

/// <summary>
/// A civilian copied from the street template on a flat "Ground" floor, with a game manager and its
/// UI manager (for the kill cash) and a path of waypoint triggers along +Z, four metres apart.
/// </summary>
internal sealed class CivilianRig
{
    public const float Spacing = 4f;

    public UIManager Ui = null!;
    public SceneObject Person = null!;
    public CiviliansAI Civilian = null!;
    public NavigationAgent Agent = null!;
    public AnimationController Anim = null!;
    public Transform Path = null!;

    /// <summary>
    /// The starting point is passed on unchecked, and pathPoints may be 0, so tests can build a
    /// civilian with a bad index or an empty path.
    /// </summary>
    public static CivilianRig Build(Simulation sim, int pathPoints, int startingPoint, Vector3 standAt, Action<CivilianRig>? configure = null)
    {
        var rig = new CivilianRig();
        SceneObject template = CivilianTemplates.Build();
        sim.LoadFixture(_ =>
        {
            FlatFloor.Add("Ground", 120f, GameTags.Ground);

            var manager = new SceneObject("GameManager");
            rig.Ui = manager.AddComponent<UIManager>();
            manager.AddComponent<GameManager>();

            var path = new SceneObject("Test path");
            rig.Path = path.Transform;
            for (int i = 0; i < pathPoints; i++)
            {
                // Points are numbered from 1 but placed from 0: the first is at Z = 0, the third
                // at Z = 8.
                PavementPaths.Point(path, i + 1, new Vector3(0f, 0f, i * Spacing));
            }

            rig.Person = SceneObject.Instantiate(template, standAt, Quaternion.Identity);
            rig.Civilian = rig.Person.GetComponent<CiviliansAI>()!;
            rig.Civilian.path = rig.Path;
            rig.Civilian.startingPoint = startingPoint;
            rig.Agent = rig.Person.GetComponent<NavigationAgent>()!;
            rig.Anim = rig.Person.GetComponent<AnimationController>()!;
            // Runs last, when the fields are filled, so a test can change the civilian or add
            // objects before its first step.
            configure?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>
    /// Takes the child index, counted from 0, so index 2 is the point created with number 3.
    /// </summary>
    public Transform Point(int index) => Path.GetChild(index);

    /// <summary>A waypoint trigger elsewhere, named after no point of the civilian's path.</summary>
    public Collider Foreign(string name)
    {
        var other = new SceneObject(name);
        // Placed at (40, 40), far off the path along X = 0, so a civilian walking that path does
        // not meet it.
        PavementPaths.Point(other, 1, new Vector3(40f, 0f, 40f));
        return other.Transform.GetChild(0).Owner.GetComponent<Collider>()!;
    }

    public Collider TriggerOf(int index) => Point(index).Owner.GetComponent<Collider>()!;

    public float FlatDistanceTo(int index)
    {
        Vector3 d = Person.Transform.Position - Point(index).Position;
        d.Y = 0f;
        return d.Length();
    }
}
