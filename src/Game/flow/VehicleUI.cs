using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Game.Flow;

/// <summary>The widgets of the vehicle panel: tachometer needle, power-shift bar, speed and gear.</summary>
[CopyDeep]
public sealed class VehicleUI
{
    public UIImage? tachometerNeedle;
    public UIImage? barShiftGUI;
    public UIText? speedText;
    public UIText? gearText;
}
