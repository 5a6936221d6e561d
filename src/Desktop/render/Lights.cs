/*
 * Feeds a scene shader its per-view lighting. The constructor resolves the uniform locations by
 * name, and Set then writes one view's values through them, so locations are valid only for the
 * shader they came from.
 */
using System.Numerics;
using Raylib_cs;

namespace Duskport.Desktop.Render;

/// <summary>The light and fog uniforms of one scene shader, looked up once and set per view.</summary>
internal sealed unsafe class Lights
{
    private readonly Shader _shader;
    private readonly int _light;
    private readonly int _lightColor;
    private readonly int _sky;
    private readonly int _ground;
    private readonly int _view;
    private readonly int _fog;
    private readonly int _fogDensity;

    public Lights(Shader shader)
    {
        _shader = shader;
        // These names must match the uniforms declared in LitShaderSource exactly; a name that is
        // not found gives -1, and its value then has no effect.
        _light = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _sky = Raylib.GetShaderLocation(shader, "skyColor");
        _ground = Raylib.GetShaderLocation(shader, "groundColor");
        _view = Raylib.GetShaderLocation(shader, "viewPosition");
        _fog = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
    }

    /// <summary>Sets the view's lighting; <paramref name="eye"/> is already in the mirrored space.</summary>
    public void Set(in SceneLighting l, Vector3 eye)
    {
        // Geometry is stored with z negated, so the direction must be too: (0, -1, 0.5) is sent as
        // (0, -1, -0.5).
        Vec3(_light, new Vector3(l.LightDirection.X, l.LightDirection.Y, -l.LightDirection.Z));
        Vec3(_lightColor, l.LightColor);
        Vec3(_sky, l.SkyColor);
        Vec3(_ground, l.GroundColor);
        Vec3(_view, eye);
        Vec3(_fog, l.FogColor);
        // Copied to a local because the native call needs an address.
        float density = l.FogDensity;
        Raylib.SetShaderValue(_shader, _fogDensity, &density, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The by-value parameter lives on the stack, so its address can be taken without pinning.
    /// </summary>
    private void Vec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);
}
