using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>
/// Asks for the pointer to be captured for mouse look while it is live (the game scene's HUD
/// carries one). Panels that need the pointer (modal screens, rects marked to free it) and the
/// held free-pointer key let it go; closing them captures it again.
/// </summary>
public sealed class PointerCapture : Behaviour
{
    protected override void OnEnable() => World.Current.GetService<UIPointer>().CaptureRequests++;

    protected override void OnDisable() => World.Current.GetService<UIPointer>().CaptureRequests--;
}
