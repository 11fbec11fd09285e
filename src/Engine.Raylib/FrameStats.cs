using System.Diagnostics;
using System.Globalization;

namespace Starline.Engine.Desktop;

/// <summary>
/// Frame timings a developer can switch on (<c>--stats</c>): every few seconds one log line with the
/// frames run and drawn, the frame time's median, 99th percentile and longest, the longest draw, the
/// bytes allocated per frame and the collections, the managed heap and the process's memory now and at its
/// peak (and a last line when the run ends), so a hitch shows with its size. Records without allocating;
/// only the line itself allocates.
/// </summary>
internal sealed class FrameStats(LogHub log, double periodSeconds = 5)
{
    readonly double[] frameMs = new double[4096];
    int count, drawn, frames;
    double longestDraw, periodStart = double.NaN;
    long bytesAtStart;
    int gcAtStart;

    /// <summary>Adds one frame: its whole time, its drawing time (0 when not drawn), and the clock.</summary>
    public void Add(double frameTimeMs, double drawMs, bool wasDrawn, double now)
    {
        if (double.IsNaN(periodStart)) Restart(now);
        if (count < frameMs.Length) frameMs[count++] = frameTimeMs;
        frames++;
        if (wasDrawn) { drawn++; longestDraw = Math.Max(longestDraw, drawMs); }
        if (now - periodStart >= periodSeconds) Report(now);
    }

    /// <summary>Logs what was gathered since the last line (at the end of a run).</summary>
    public void Flush(double now)
    {
        if (frames > 0) Report(now);
    }

    void Restart(double now)
    {
        periodStart = now;
        count = drawn = frames = 0;
        longestDraw = 0;
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        gcAtStart = GC.CollectionCount(0);
    }

    void Report(double now)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        int gcs = GC.CollectionCount(0) - gcAtStart;
        Array.Sort(frameMs, 0, count);
        double At(double q) => count == 0 ? 0 : frameMs[Math.Min(count - 1, (int)(q * count))];
        double seconds = now - periodStart;
        var inv = CultureInfo.InvariantCulture;
        log.Write(LogLevel.Information, string.Format(inv,
            "Frame stats: {0} frames in {1:0.0} s ({2:0.0} per second), {3} drawn; frame median {4:0.00} ms, 99% {5:0.00} ms, longest {6:0.00} ms; longest draw {7:0.00} ms; {8:0} bytes allocated per frame, {9} collections; managed heap {10:0} MiB, process {11:0} MiB, peak {12:0} MiB",
            frames, seconds, frames / seconds, drawn, At(0.5), At(0.99), count == 0 ? 0 : frameMs[count - 1], longestDraw,
            frames == 0 ? 0 : bytes / (double)frames, gcs, GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0, Environment.WorkingSet / 1048576.0, PeakMiB()));
        Restart(now);
    }

    static double PeakMiB()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1048576.0;
    }
}
