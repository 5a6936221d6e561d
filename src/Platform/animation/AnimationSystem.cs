using Duskport.Platform.Core;

namespace Duskport.Platform.Animation;

/// <summary>
/// Advances every live animation controller once a frame, after the updates. An event that switches a
/// controller off or on during the pass is safe: the walk is that of the hook lists.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly PassList<AnimationController> _controllers = new();

    public int Order => SystemOrder.Animation;

    internal void Add(AnimationController c) => _controllers.Add(c);

    internal void Remove(AnimationController c) => _controllers.Remove(c);

    public void AfterUpdate()
    {
        float dt = GameTime.DeltaTime;
        int count = _controllers.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                _controllers[i]?.Advance(dt);
            }
        }
        finally
        {
            _controllers.EndPass();
        }
    }

    public void EndOfFrame()
    {
    }
}
