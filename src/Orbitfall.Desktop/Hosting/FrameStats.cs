using System.Diagnostics;
using System.Globalization;

namespace Orbitfall.Desktop;

/// <summary>
/// Frame times and bytes allocated on the game thread per frame, after a warm-up. Times are the
/// wall-clock gaps between consecutive draws (so they include presenting); storage is made up front.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _times;
    private readonly int _warmup;
    private long _lastTicks = -1;
    private int _frame;
    private int _count;
    private long _allocStart;
    private long _allocEnd;
    private long _stepAlloc;
    private long _drawCalls;
    private long _triangles;
    private double _firstFrameUnixMs;
    private double _firstPictureUnixMs;
    // The whole process's processor time over the measured frames (the rasteriser's threads too).
    private TimeSpan _cpuStart;
    private TimeSpan _cpuEnd;
    // Frames presented among the measured ones: an unchanged frame is not.
    private int _presented;
    // Frames that put back only the tiles drawn over, not the whole backdrop-and-lines layer.
    private int _partial;

    public FrameStats(int totalFrames, int? warmup = null)
    {
        _warmup = warmup ?? WarmupFor(totalFrames);
        _times = new double[Math.Max(0, totalFrames - _warmup)];
    }

    /// <summary>Frames left out at the start: loading, JIT and first-use glyphs.</summary>
    public static int WarmupFor(int totalFrames) => totalFrames >= 600 ? 300 : Math.Max(1, totalFrames / 2);

    public int Warmup => _warmup;
    public int Measured => _count;

    /// <summary>Call once per drawn frame, at the same point of each frame.</summary>
    public void OnFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _frame++;
        if (_frame == _warmup)
        {
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            _cpuStart = Environment.CpuUsage.TotalTime;
        }
        else if (_frame > _warmup && _count < _times.Length)
        {
            _times[_count++] = (now - _lastTicks) * 1000.0 / Stopwatch.Frequency;
            _allocEnd = GC.GetAllocatedBytesForCurrentThread();
            if (_count == _times.Length)
                _cpuEnd = Environment.CpuUsage.TotalTime;
        }
        _lastTicks = now;
    }

    /// <summary>
    /// Call when a frame has been presented, saying whether it showed more than one plain colour; the
    /// first call stamps the wall-clock time, so a script can time launch to first frame, and the
    /// first that showed a picture (the first level fading in, after the boot scene's black) too.
    /// </summary>
    public void OnPresented(bool picture)
    {
        if (_frame > _warmup && _presented < _count)
            _presented++;
        double now = 0;
        if (_firstFrameUnixMs == 0)
            _firstFrameUnixMs = now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        if (picture && _firstPictureUnixMs == 0)
            _firstPictureUnixMs = now != 0 ? now : (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
    }

    /// <summary>Whether a frame that showed a picture has been presented yet.</summary>
    public bool HasPicture => _firstPictureUnixMs != 0;

    /// <summary>The process's peak resident memory in kB.</summary>
    public static long PeakResidentKilobytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1024;
    }

    /// <summary>Bytes the engine's frame step allocated this frame, so the report can tell the engine's share from the host's.</summary>
    /// <summary>Call for a drawn frame that put back only what the frame before drew over.</summary>
    public void OnPartialFrame() => _partial++;

    public void AddStepAllocation(long bytes)
    {
        if (_frame >= _warmup && _count < _times.Length)
            _stepAlloc += bytes;
    }

    /// <summary>The device's draw calls and triangles of one frame: what a software rasteriser pays for.</summary>
    public void AddDrawWork(long drawCalls, long triangles)
    {
        if (_frame > _warmup && _count <= _times.Length)
        {
            _drawCalls += drawCalls;
            _triangles += triangles;
        }
    }

    public string Report(string mode)
    {
        if (_count == 0)
            return $"stats: mode={mode} frames=0 (run more frames than the {_warmup}-frame warm-up)";
        var sorted = new double[_count];
        Array.Copy(_times, sorted, _count);
        Array.Sort(sorted);
        double sum = 0;
        foreach (double t in sorted)
            sum += t;
        double mean = sum / _count;
        long bytes = _allocEnd - _allocStart;
        var cpuEnd = _count == _times.Length ? _cpuEnd : Environment.CpuUsage.TotalTime;
        double cpu = (cpuEnd - _cpuStart).TotalMilliseconds / _count;
        var ci = CultureInfo.InvariantCulture;
        return string.Create(ci,
            $"stats: mode={mode} frames={_count} warmup={_warmup} mean_ms={mean:0.0000} p50_ms={Pct(sorted, 0.50):0.0000} p99_ms={Pct(sorted, 0.99):0.0000} max_ms={sorted[^1]:0.0000} fps={1000.0 / mean:0.0} cpu_ms_per_frame={cpu:0.0000} presented_frames={_presented} partial_frames={_partial} alloc_bytes={bytes} alloc_bytes_per_frame={bytes / (double)_count:0.00} step_alloc_bytes_per_frame={_stepAlloc / (double)_count:0.00} host_alloc_bytes_per_frame={(bytes - _stepAlloc) / (double)_count:0.00} draws_per_frame={_drawCalls / (double)_count:0.0} triangles_per_frame={_triangles / (double)_count:0} first_frame_unix_ms={_firstFrameUnixMs:0.0} first_picture_unix_ms={_firstPictureUnixMs:0.0} peak_rss_kb={PeakResidentKilobytes()}");
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
