using Duskport.Platform.Core;

namespace Duskport.Platform.Render;

/// <summary>
/// A view into the scene. The desktop draws every enabled camera on display 0 by depth; a camera
/// on another display is not drawn on the main screen.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the vertical extent of an orthographic view, in metres.</summary>
    public float OrthographicSize = 5f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth;

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = ~0;

    public int TargetDisplay;

    public Color BackgroundColor = Color.FromHex(0x7FA8C9);

    /// <summary>Part of the screen the camera draws into (0–1 on both axes); the whole screen by default.</summary>
    public float ViewportX;
    public float ViewportY;
    public float ViewportWidth = 1f;
    public float ViewportHeight = 1f;

    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Every enabled camera on an active object.</summary>
    public static IReadOnlyList<Camera> AllLive => World.Current.GetService<RenderRegistry>().Cameras;

    /// <summary>The first live camera tagged <see cref="MainCameraTag"/>, else the first live camera on display 0.</summary>
    public static Camera? Main
    {
        get
        {
            IReadOnlyList<Camera> live = AllLive;
            Camera? first = null;
            for (int i = 0; i < live.Count; i++)
            {
                if (live[i].CompareTag(MainCameraTag))
                {
                    return live[i];
                }

                if (first is null && live[i].TargetDisplay == 0)
                {
                    first = live[i];
                }
            }

            return first;
        }
    }

    protected override void OnEnable() => World.Current.GetService<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.GetService<RenderRegistry>().Remove(this);
}
