using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Cast;

/// <summary>Turns a cash bundle about the vertical and bobs it gently, so it catches the eye on the street.</summary>
public sealed class CashSpin : Behaviour
{
    public float degreesPerSecond = 120f;

    public float bobHeight = 0.06f;

    public float bobSeconds = 1.6f;

    private float _baseY = float.NaN;

    protected override void OnUpdate()
    {
        Transform t = Transform;
        Vector3 p = t.LocalPosition;
        if (float.IsNaN(_baseY))
        {
            _baseY = p.Y;
        }

        t.LocalRotation = Rotations.Euler(0f, Mathx.Repeat(GameTime.Time * degreesPerSecond, 360f), 0f);
        float phase = GameTime.Time / MathF.Max(bobSeconds, 0.1f) * MathF.Tau;
        t.LocalPosition = new Vector3(p.X, _baseY + (MathF.Sin(phase) * bobHeight), p.Z);
    }
}
