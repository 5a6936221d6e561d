using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Cast;

/// <summary>Sets up a particle effect that throws one burst per play and stops: muzzle flashes, shells, impacts, blasts.</summary>
internal static class OneShotEffect
{
    public static ParticleEffect Add(SceneObject o, int burst, float duration, float lifetime, float speed, float spread, float gravity, float size, Color color, Color endColor)
    {
        ParticleEffect fx = o.AddComponent<ParticleEffect>();
        fx.Rate = 0f;
        fx.Burst = burst;
        fx.Loop = false;
        fx.Duration = duration;
        fx.Lifetime = lifetime;
        fx.Speed = speed;
        fx.Spread = spread;
        fx.Gravity = gravity;
        fx.Size = size;
        fx.Color = color;
        fx.EndColor = endColor;
        return fx;
    }
}
