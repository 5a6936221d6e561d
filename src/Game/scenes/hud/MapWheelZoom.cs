using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Hud;

/// <summary>Zooms the big map with the mouse wheel while the pointer is over the map's view.</summary>
internal sealed class MapWheelZoom : Behaviour
{
    public GameUI? Hud;

    protected override void OnUpdate()
    {
        float wheel = Mouse.Wheel;
        if (wheel == 0f || Hud == null)
        {
            return;
        }

        // Looked up only on frames the wheel turns, not every frame.
        Camera? view = GetComponent<Camera>();
        if (view == null)
        {
            return;
        }

        // The viewport counts from the bottom of the screen; the canvas from the top.
        var p = Mouse.CanvasPosition;
        float x = p.X / 1280f;
        float y = 1f - (p.Y / 720f);
        if (x < view.ViewportX || x > view.ViewportX + view.ViewportWidth || y < view.ViewportY || y > view.ViewportY + view.ViewportHeight)
        {
            return;
        }

        Hud.MapSize(-wheel * VehicleHud.ZoomStep);
    }
}
