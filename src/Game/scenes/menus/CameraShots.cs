using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// A title sequence: the camera it sits on flies a list of shots, each a straight move from one
/// viewpoint to another while looking from one target to another, eased in and out.
/// </summary>
public sealed class CameraShots : Behaviour
{
    public Vector3[] From = [];
    public Vector3[] To = [];
    public Vector3[] LookFrom = [];
    public Vector3[] LookTo = [];
    public float ShotSeconds = 2.5f;

    private float _time;

    /// <summary>The shot on screen now.</summary>
    public int CurrentShot => Math.Min((int)(_time / ShotSeconds), Math.Max(From.Length - 1, 0));

    protected override void OnStart() => Place();

    protected override void OnUpdate()
    {
        _time += GameTime.DeltaTime;
        Place();
    }

    private void Place()
    {
        int n = Math.Min(Math.Min(From.Length, To.Length), Math.Min(LookFrom.Length, LookTo.Length));
        if (n == 0 || ShotSeconds <= 0f)
        {
            return;
        }

        int shot = Math.Min((int)(_time / ShotSeconds), n - 1);
        float t = Math.Clamp((_time - (shot * ShotSeconds)) / ShotSeconds, 0f, 1f);
        float eased = t * t * (3f - (2f * t));
        Transform.Position = Vector3.Lerp(From[shot], To[shot], eased);
        Transform.LookAt(Vector3.Lerp(LookFrom[shot], LookTo[shot], eased));
    }
}
