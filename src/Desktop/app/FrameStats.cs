using System.Diagnostics;
using System.Globalization;

namespace Duskport.Desktop.App;

/// <summary>
/// Counts what the window did once it settled (after a warm-up): frame rate, draw calls,
/// triangles, and managed bytes allocated per frame by the whole frame and by drawing alone.
/// </summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 30;

    private readonly Stopwatch _clock = new();
    private int _frames;
    private long _drawCalls;
    private long _triangles;
    private long _frameBytes;
    private long _drawBytes;
    private long _frameStart;
    private long _drawStart;
    private int _gcStart;

    public int SettledFrames => _frames;

    public void BeginFrame(int frameIndex)
    {
        if (frameIndex == WarmUpFrames)
        {
            _clock.Start();
            _gcStart = GC.CollectionCount(0);
        }

        _frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginDraw() => _drawStart = GC.GetAllocatedBytesForCurrentThread();

    public void EndDraw(int frameIndex, int drawCalls, int triangles)
    {
        if (frameIndex < WarmUpFrames)
        {
            return;
        }

        long now = GC.GetAllocatedBytesForCurrentThread();
        _drawBytes += now - _drawStart;
        _frameBytes += now - _frameStart;
        _drawCalls += drawCalls;
        _triangles += triangles;
        _frames++;
    }

    public string Report(int width, int height, string font, bool audio)
    {
        double seconds = _clock.Elapsed.TotalSeconds;
        double n = Math.Max(1, _frames);
        return string.Create(CultureInfo.InvariantCulture, $"""
            stats: {width}x{height}, {_frames} frames after warm-up in {seconds:0.00} s
            stats: frames per second {(seconds > 0 ? _frames / seconds : 0):0.0}
            stats: draw calls per frame {_drawCalls / n:0.0}, triangles per frame {_triangles / n:0}
            stats: managed bytes per frame: whole frame {_frameBytes / n:0.0}, drawing {_drawBytes / n:0.0}
            stats: gen0 collections {GC.CollectionCount(0) - _gcStart}
            stats: font {font}, audio {(audio ? "on" : "none")}
            """);
    }
}
