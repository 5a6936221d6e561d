using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>Marks the button that Esc (or the gamepad's B) presses in its screen: Back, Close, No.</summary>
public sealed class UICancel : Component
{
}
