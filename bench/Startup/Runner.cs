using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Starline.Bench.Startup;

/// <summary>What one run of a program cost: wall and CPU seconds, peak memory, CPU while idle.</summary>
public readonly record struct Result(double Wall, double Cpu, double PeakMiB, double IdleCores);

/// <summary>Runs a .NET program (`dotnet X.dll ...`, or an executable as it is) and measures it from outside.</summary>
public sealed class Runner(string dll)
{
    /// <summary>A run to its own exit: wall from start to exit, CPU of the reaped child.</summary>
    public Result Start(string args)
    {
        // A run that died of a signal (the virtual display's software GL does, now and then) is run
        // again and counted, not measured.
        for (int attempt = 0; ; attempt++)
        {
            var r = StartOnce(args, out int code);
            if (code == 0) return r;
            if (code < 128 || attempt == 4)
                throw new InvalidOperationException($"{dll} {args} exited with {code}; its last output:\n{string.Join("\n", lastLines)}");
            Crashes++;
        }
    }

    /// <summary>Runs that died of a signal and were run again.</summary>
    public int Crashes { get; private set; }

    Result StartOnce(string args, out int code)
    {
        var before = ChildCpu();
        var sw = Stopwatch.StartNew();
        using var p = Launch(args);
        p.WaitForExit();
        double wall = sw.Elapsed.TotalSeconds;
        code = p.ExitCode;
        return new Result(wall, ChildCpu() - before, 0, 0);
    }

    /// <summary>
    /// A run left alone: after <paramref name="settle"/> seconds, the CPU it uses over <paramref name="seconds"/>
    /// (in cores) and its memory high-water mark; then it is stopped.
    /// </summary>
    public Result Idle(string args, double seconds, double settle)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return IdleOnce(args, seconds, settle); }
            catch (IOException) when (attempt < 4) { Crashes++; }
        }
    }

    /// <summary>One idle run; an <see cref="IOException"/> when the program ended before it was measured.</summary>
    Result IdleOnce(string args, double seconds, double settle)
    {
        using var p = Launch(args);
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            double c0 = ProcCpu(p.Id);
            var sw = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            double c1 = ProcCpu(p.Id);
            double cores = (c1 - c0) / sw.Elapsed.TotalSeconds;
            double peak = PeakMiB(p.Id);
            if (p.HasExited) throw new IOException("ended early");
            return new Result(0, 0, peak, cores);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    Process Launch(string args)
    {
        bool managed = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(managed ? "dotnet" : dll) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (managed) psi.ArgumentList.Add(dll);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        lock (lastLines) lastLines.Clear();
        p.OutputDataReceived += (_, e) => Keep(e.Data);
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    readonly Queue<string> lastLines = new();

    void Keep(string? line)
    {
        if (line == null) return;
        lock (lastLines)
        {
            lastLines.Enqueue(line);
            while (lastLines.Count > 8) lastLines.Dequeue();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, out RUsage usage);

    /// <summary>User and system seconds of every child reaped so far.</summary>
    static double ChildCpu()
    {
        if (getrusage(-1, out var u) != 0) throw new InvalidOperationException("getrusage failed");
        return u.UtimeSec + u.StimeSec + (u.UtimeUsec + u.StimeUsec) / 1e6;
    }

    /// <summary>User and system seconds of a running process, from /proc.</summary>
    static double ProcCpu(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        double ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    static double PeakMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }
}
