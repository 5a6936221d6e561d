using System.Diagnostics;
using Duskport.Desktop.Render;
using Duskport.Platform.Services;
using Raylib_cs;

namespace Duskport.Desktop.App;

/// <summary>
/// Applies the anti-aliasing setting to the window's frames: the player's choice when set, else
/// the automatic one (off on a software renderer; on a GPU, the choice measured before on it, or a
/// fresh measurement with 4× over the first seconds, remembered in the settings). A change made
/// in the settings file while playing takes effect within half a second.
/// </summary>
internal sealed class AntiAliasingControl : IDisposable
{
    private const int RereadEvery = 30;

    private readonly DesktopSettings _settings;
    private readonly GlFunctions _gl;
    private readonly MultisampleTarget _target;
    private readonly int _maxSamples;
    private AntiAliasingChooser? _chooser;
    private AntiAliasing? _chosen;
    private AntiAliasing _automatic;
    private int _frame;
    private long _frameStart;
    private bool _warned;

    public AntiAliasingControl(DesktopSettings settings)
    {
        _settings = settings;
        _gl = GlFunctions.Load();
        _target = new MultisampleTarget(_gl);
        Renderer = _gl.Renderer;
        Software = AntiAliasingChooser.IsSoftwareRenderer(Renderer);
        _maxSamples = _gl.MaxSamples;
        _chosen = settings.AntiAliasing;
        if (Software || !_gl.Multisampling)
        {
            _automatic = AntiAliasing.Off;
        }
        else if (settings.TryGetMeasuredAntiAliasing(Renderer, out AntiAliasing measured))
        {
            _automatic = measured;
        }
        else
        {
            _automatic = AntiAliasing.FourX;
            _chooser = new AntiAliasingChooser();
        }
    }

    /// <summary>The GPU's name as the driver reports it.</summary>
    public string Renderer { get; }

    public bool Software { get; }

    /// <summary>What the frames use now.</summary>
    public AntiAliasing Current { get; private set; }

    /// <summary>True when the automatic choice is in force.</summary>
    public bool Automatic => _chosen is null;

    /// <summary>Call after BeginDrawing: sizes the multisampled frame and points drawing at it.</summary>
    public void BeginFrame()
    {
        if (_frame++ % RereadEvery == 0)
        {
            _chosen = _settings.AntiAliasing;
        }

        AntiAliasing wanted = _chosen ?? _automatic;
        int samples = Math.Min((int)wanted, Math.Max(_maxSamples, 0));
        if (!_target.Ensure(samples, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
        {
            if (!_warned)
            {
                Log.Info($"Anti-aliasing {(int)wanted}x is not available on {Renderer}; drawing without it.");
                _warned = true;
            }

            _automatic = AntiAliasing.Off;
            _chosen = AntiAliasing.Off;
        }

        Current = (AntiAliasing)_target.Samples;
        _target.Begin();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Call before screenshots and EndDrawing: measures while choosing and resolves the frame onto the window.</summary>
    public void EndFrame()
    {
        if (_chooser is not null && _chosen is null && Current == AntiAliasing.FourX)
        {
            if (_chooser.Measuring)
            {
                // Wait for the GPU so the time is what the frame cost, not how fast it was queued.
                _gl.Finish();
            }

            _chooser.AddFrame(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
            if (_chooser.Done)
            {
                _automatic = _chooser.Result;
                _settings.SetMeasuredAntiAliasing(Renderer, _automatic);
                Log.Info($"Anti-aliasing chosen from measured speed on {Renderer}: {(int)_automatic}x.");
                _chooser = null;
            }
        }

        _target.Resolve();
    }

    /// <summary>A line for the stats: what is used and why.</summary>
    public string Describe() =>
        $"{Renderer}{(Software ? " (software)" : "")}, anti-aliasing {(Current == AntiAliasing.Off ? "off" : (int)Current + "x")}{(Automatic ? " (automatic)" : "")}";

    public void Dispose() => _target.Dispose();
}
