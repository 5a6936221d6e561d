using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Hud;

/// <summary>Makes an interface element throb gently (the ringing phone), so it catches the eye.</summary>
public sealed class UIPulse : Behaviour
{
    /// <summary>Throbs per second.</summary>
    public float Rate = 1.6f;

    /// <summary>How much bigger the element gets at the top of a throb (0.12 = 12 %).</summary>
    public float Amount = 0.12f;

    private float _phase;

    protected override void OnEnable() => _phase = 0f;

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;

    protected override void OnUpdate()
    {
        // Real time, so a paused game still shows the phone ringing.
        _phase += GameTime.UnscaledDeltaTime * Rate;
        _phase -= MathF.Floor(_phase);
        float k = 1f + (Amount * 0.5f * (1f - MathF.Cos(_phase * MathF.Tau)));
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
