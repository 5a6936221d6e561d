using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Game.Actors;

/// <summary>
/// Makes a runner really flee while its animation says "RunNow": it picks, among the street points it
/// knows, one further from the player than it is now and not back past them, and runs there along the
/// walk grid; on arrival or every few seconds it picks again. It stands still otherwise and once dead,
/// and one that was hiding (crouched) stands up when it bolts.
/// </summary>
public sealed class RunnerFlight : Behaviour
{
    /// <summary>Points along the streets it may run to (sidewalk corners, yards).</summary>
    public Vector3[] fleePoints = [];

    /// <summary>Seconds between fresh picks while running.</summary>
    public float repickSeconds = 3f;

    /// <summary>Closer than this to its goal, it picks the next one.</summary>
    public float arriveDistance = 2.5f;

    private NavigationAgent? _agent;

    private AnimationController? _anim;

    private SpookyRunner? _runner;

    private float _nextPick;

    private bool _running;

    private Vector3 _goal;

    /// <summary>Where it is running to now (meaningful while <see cref="IsFleeing"/>).</summary>
    public Vector3 Goal => _goal;

    public bool IsFleeing => _running;

    protected override void OnStart()
    {
        _agent = GetComponent<NavigationAgent>();
        _anim = GetComponent<AnimationController>();
        _runner = GetComponent<SpookyRunner>();
        if (_agent != null)
        {
            _agent.IsStopped = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_agent == null || _anim == null)
        {
            return;
        }

        if (_runner != null && _runner.dead)
        {
            // It falls where it was hit: no more legs.
            _running = false;
            _agent.Enabled = false;
            Enabled = false;
            return;
        }

        if (!_anim.GetBool(AnimationNames.RunNow))
        {
            if (_running)
            {
                _running = false;
                _agent.IsStopped = true;
                _anim.Loop = "Idle";
            }

            return;
        }

        Vector3 here = Transform.Position;
        bool arrived = _running && Flat(_goal - here).Length() < arriveDistance;
        if (!_running || arrived || GameTime.Time >= _nextPick)
        {
            // One who was hiding gets up to run.
            if (!_running && _anim.GetBool(AnimationNames.Hide))
            {
                _anim.SetBool(AnimationNames.Hide, false);
            }

            _running = true;
            _nextPick = GameTime.Time + repickSeconds;
            if (PickGoal(here, out Vector3 goal))
            {
                _goal = goal;
                _agent.IsStopped = false;
                _agent.SetDestination(goal);
                _anim.Loop = "Run";
            }
        }
    }

    protected override void OnDisable()
    {
        _running = false;
        if (_agent != null)
        {
            _agent.IsStopped = true;
        }
    }

    /// <summary>The best point away from the player: far from them, not far to run, never towards them.</summary>
    private bool PickGoal(Vector3 here, out Vector3 goal)
    {
        goal = here;
        if (fleePoints.Length == 0)
        {
            return false;
        }

        SceneObject? player = GameManager.instance != null ? GameManager.instance.activePlayer : null;
        Vector3 chaser = player != null ? player.Transform.Position : here;
        Vector3 away = Flat(here - chaser);
        float gap = away.Length();
        away = gap > 0.01f ? away / gap : Vector3.Zero;
        float best = float.MinValue;
        bool found = false;
        for (int i = 0; i < fleePoints.Length; i++)
        {
            Vector3 p = fleePoints[i];
            Vector3 leg = Flat(p - here);
            float length = leg.Length();
            if (length < arriveDistance)
            {
                continue;
            }

            // A point past the player (or beside them) would hand the chase over: those come last.
            float along = Vector3.Dot(leg / length, away);
            float score = Flat(p - chaser).Length() - (0.35f * length) + (along * 40f) - (along < 0.2f ? 1000f : 0f);
            if (score > best)
            {
                best = score;
                goal = p;
                found = true;
            }
        }

        return found;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
