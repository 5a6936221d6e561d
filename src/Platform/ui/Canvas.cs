using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>
/// The root of a user interface drawn over the 3D view, laid out on a 1280×720 reference canvas.
/// Canvases draw in increasing sort order; one on a display other than 0 is not shown.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int TargetDisplay;

    public int SortOrder;

    protected override void OnEnable() => World.Current.GetService<UISystem>().Add(this);

    protected override void OnDisable() => World.Current.GetService<UISystem>().Remove(this);
}
