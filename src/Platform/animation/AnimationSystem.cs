using Duskport.Platform.Core;

namespace Duskport.Platform.Animation;

/// <summary>Advances every live animation controller once a frame, after the updates.</summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<AnimationController> _controllers = [];

    internal void Add(AnimationController c) => _controllers.Add(c);

    internal void Remove(AnimationController c) => _controllers.Remove(c);

    public void AfterUpdate()
    {
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < _controllers.Count; i++)
        {
            _controllers[i].Advance(dt);
        }
    }

    public void EndOfFrame()
    {
    }
}
