/*
 * Collects timing, allocation and drawing figures for the running game and formats them as a text
 * report. A frame calls BeginFrame, BeginDraw and EndDraw in that order on one thread, since each
 * reads the ticks and byte counts the earlier ones stored. The first 30 frames after the start or
 * a Restart are left out, and later ones add to running totals and to sample arrays. Report sorts
 * those arrays for its percentiles and divides the totals by the counted frames. FirstFrameShown
 * stands apart and records the start-up times, which Restart keeps.
 */
using System.Diagnostics;
using System.Globalization;
using Duskport.Desktop.Render;

namespace Duskport.Desktop.App;

/// <summary>
/// Counts what the window did once it settled (after a warm-up): frame rate (mean, median and the
/// slow frames), draw calls and triangles in all and per view (the main view, the minimap, any
/// other camera), managed bytes allocated per frame by the whole frame and by drawing alone, and
/// how long the start took to the first frame.
/// </summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 30;

    // Frame times kept for the median: about nine minutes at 60 frames a second.
    private const int MaxSamples = 1 << 15;

    /// <summary>
    /// Slots in the three per-view arrays, whose length has to cover the highest slot.
    /// </summary>
    private const int MainView = 0;
    private const int MapView = 1;
    private const int OtherViews = 2;

    private readonly Stopwatch _clock = new();
    /// <summary>
    /// Allocated once at full size, so that storing samples adds nothing to the managed bytes being
    /// measured.
    /// </summary>
    private readonly float[] _frameSeconds = new float[MaxSamples];
    private readonly float[] _updateSeconds = new float[MaxSamples];
    private readonly float[] _drawSeconds = new float[MaxSamples];
    private readonly long[] _viewDrawCalls = new long[3];
    private readonly long[] _viewTriangles = new long[3];
    private readonly int[] _viewFrames = new int[3];
    /// <summary>
    /// Whole-frame times stored so far. This runs apart from _timed because a frame's full length
    /// is known only when the next frame begins.
    /// </summary>
    private int _samples;
    private int _frames;
    private long _drawCalls;
    private long _triangles;
    private long _frameBytes;
    private long _drawBytes;
    private long _frameStart;
    private long _drawStart;
    /// <summary>
    /// Start of the current frame. Until BeginFrame replaces it, it still holds the previous
    /// frame's start.
    /// </summary>
    private long _lastTick;
    private long _drawTick;
    private int _timed;
    private long _rebuilds;
    private int _gcStart;
    private int _firstFrame;
    private TimeSpan _cpuStart;

    public int SettledFrames => _frames;

    /// <summary>Milliseconds from the process start to the end of the first frame, once known.</summary>
    public double FirstFrameAfterStartMs { get; private set; } = -1;

    /// <summary>Milliseconds from building the first scene to the end of the first frame, once known.</summary>
    public double SceneAndFirstFrameMs { get; private set; } = -1;

    /// <summary>Forgets what was counted and counts again from <paramref name="frameIndex"/>, after a new warm-up.</summary>
    public void Restart(int frameIndex)
    {
        // Later frame numbers are taken relative to this: after Restart(100), frame 130 is the
        // first one counted.
        _firstFrame = frameIndex;
        // Reset also stops the clock; BeginFrame starts it again when the new warm-up ends and
        // takes new processor and collection baselines there.
        _clock.Reset();
        _samples = 0;
        _timed = 0;
        _rebuilds = 0;
        _frames = 0;
        _drawCalls = 0;
        _triangles = 0;
        _frameBytes = 0;
        _drawBytes = 0;
        Array.Clear(_viewDrawCalls);
        Array.Clear(_viewTriangles);
        Array.Clear(_viewFrames);
    }

    /// <summary>
    /// Expects an index that rises by one each frame, because the clock and the baselines are set
    /// only when the relative index is exactly 30.
    /// </summary>
    public void BeginFrame(int frameIndex)
    {
        long tick = Stopwatch.GetTimestamp();
        frameIndex -= _firstFrame;
        if (frameIndex == WarmUpFrames)
        {
            _clock.Start();
            _gcStart = GC.CollectionCount(0);
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else if (frameIndex > WarmUpFrames && _samples < MaxSamples)
        {
            // Measures from start to start, so the sample belongs to the previous frame and
            // includes whatever ran after its EndDraw. Frame 30's time is stored when frame 31
            // begins.
            _frameSeconds[_samples++] = (float)Stopwatch.GetElapsedTime(_lastTick, tick).TotalSeconds;
        }

        _lastTick = tick;
        // Read last, so that allocations made above, such as the Process object, stay out of the
        // frame's count. Only the calling thread's allocations are seen.
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Marks the border between game update and drawing; EndDraw measures both sides from it.
    /// </summary>
    public void BeginDraw()
    {
        _drawTick = Stopwatch.GetTimestamp();
        _drawStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Notes the first frame's end: <paramref name="sceneStart"/> is the timestamp taken before the scene was built.</summary>
    public void FirstFrameShown(long sceneStart)
    {
        SceneAndFirstFrameMs = Stopwatch.GetElapsedTime(sceneStart).TotalMilliseconds;
        FirstFrameAfterStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Adds the finished frame to the totals. It has to run after the scene is drawn, because it
    /// reads the renderer's figures for that frame.
    /// </summary>
    public void EndDraw(int frameIndex, int drawCalls, SceneRenderer scene)
    {
        if (frameIndex - _firstFrame < WarmUpFrames)
        {
            return;
        }

        long now = GC.GetAllocatedBytesForCurrentThread();
        long tick = Stopwatch.GetTimestamp();
        // Once the arrays are full, the percentiles keep describing the earlier frames while the
        // totals below go on growing.
        if (_timed < MaxSamples)
        {
            _updateSeconds[_timed] = (float)Stopwatch.GetElapsedTime(_lastTick, _drawTick).TotalSeconds;
            _drawSeconds[_timed] = (float)Stopwatch.GetElapsedTime(_drawTick, tick).TotalSeconds;
            _timed++;
        }

        _rebuilds += scene.Scenery.RebuildsLastFrame;
        _drawBytes += now - _drawStart;
        _frameBytes += now - _frameStart;
        _drawCalls += drawCalls;
        _triangles += scene.TrianglesLastFrame;
        // The extra view comes last in the renderer's list. With ViewCount 3 and the extra view
        // drawn, views 0 and 1 are cameras and view 2 is the minimap; without it, all three are
        // cameras.
        int cameras = scene.ViewCount - (scene.ExtraViewDrawn ? 1 : 0);
        for (int v = 0; v < cameras; v++)
        {
            Count(v == 0 ? MainView : OtherViews, scene.ViewDrawCalls(v), scene.ViewTriangles(v));
        }

        if (scene.ExtraViewDrawn)
        {
            Count(MapView, scene.ViewDrawCalls(cameras), scene.ViewTriangles(cameras));
        }

        _frames++;
    }

    /// <summary>
    /// Sorts the sample arrays in place, so their time order is lost. Numbers are written with the
    /// invariant culture, which keeps the decimal point the same on every machine.
    /// </summary>
    public string Report(int width, int height, string font, bool audio, string graphics)
    {
        double seconds = _clock.Elapsed.TotalSeconds;
        // At least 1, so a report made before any frame was counted divides safely; being a
        // double, it also keeps fractions in the averages.
        double n = Math.Max(1, _frames);
        // Only the filled part is sorted, since the unused zeros would otherwise move to the front
        // and pull the percentiles down.
        Array.Sort(_frameSeconds, 0, _samples);
        Array.Sort(_updateSeconds, 0, _timed);
        Array.Sort(_drawSeconds, 0, _timed);
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds;
        double median = Percentile(_frameSeconds, _samples, 0.5);
        // The 95th percentile of frame time: if it is 0.020 s, the slowest 5 % ran at about 50
        // frames a second or less.
        double slow = Percentile(_frameSeconds, _samples, 0.95);
        return string.Create(CultureInfo.InvariantCulture, $"""
            stats: {width}x{height}, {_frames} frames after warm-up in {seconds:0.00} s
            stats: frames per second {(seconds > 0 ? _frames / seconds : 0):0.0}, median {(median > 0 ? 1 / median : 0):0.0}, slowest 5 % under {(slow > 0 ? 1 / slow : 0):0.0}
            stats: milliseconds a frame, median / slowest 5 %: whole {median * 1000:0.0} / {slow * 1000:0.0}, game update {Percentile(_updateSeconds, _timed, 0.5) * 1000:0.0} / {Percentile(_updateSeconds, _timed, 0.95) * 1000:0.0}, sending the frame to the GPU {Percentile(_drawSeconds, _timed, 0.5) * 1000:0.0} / {Percentile(_drawSeconds, _timed, 0.95) * 1000:0.0}
            stats: processor time a frame, all threads (the software renderer's too) {cpu / n:0.0} ms
            stats: draw calls per frame {_drawCalls / n:0.0}, triangles per frame {_triangles / n:0}, static cells rebuilt {_rebuilds}
            {ViewLine("main view", MainView)}
            {ViewLine("minimap picture (when drawn again)", MapView)}
            {ViewLine("other cameras", OtherViews)}
            stats: managed bytes per frame: whole frame {_frameBytes / n:0.0}, drawing {_drawBytes / n:0.0}
            stats: gen0 collections {GC.CollectionCount(0) - _gcStart}
            stats: first frame {FirstFrameAfterStartMs:0} ms after the process started, scene build and first frame {SceneAndFirstFrameMs:0} ms
            stats: graphics {graphics}
            stats: font {font}, audio {(audio ? "on" : "none")}
            """);
    }

    /// <summary>
    /// Counts the view as drawn along with its figures, so ViewLine averages a view that is skipped
    /// in some frames only over the times it was drawn.
    /// </summary>
    private void Count(int slot, int drawCalls, int triangles)
    {
        _viewDrawCalls[slot] += drawCalls;
        _viewTriangles[slot] += triangles;
        _viewFrames[slot]++;
    }

    private string ViewLine(string name, int slot)
    {
        int frames = _viewFrames[slot];
        if (frames == 0)
        {
            return $"stats: {name}: not drawn";
        }

        return string.Create(CultureInfo.InvariantCulture, $"stats: {name}: draw calls {_viewDrawCalls[slot] / (double)frames:0.0}, triangles {_viewTriangles[slot] / (double)frames:0} (in {frames} frames)");
    }

    /// <summary>
    /// Picks the nearest stored sample without interpolating, and needs the first count entries
    /// sorted upwards. With 100 samples, 0.95 gives 94.05 and so index 94; with none the result is
    /// 0.
    /// </summary>
    private static double Percentile(float[] sorted, int count, double p)
    {
        if (count == 0)
        {
            return 0;
        }

        int i = Math.Clamp((int)Math.Round(p * (count - 1)), 0, count - 1);
        return sorted[i];
    }
}
