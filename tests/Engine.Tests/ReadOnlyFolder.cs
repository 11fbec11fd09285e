/*
 * Takes write permission from a folder and the files directly in it, then probes whether a write
 * still succeeds. Only if it does is chattr run to add the immutable attribute, followed by a
 * second probe. Dispose works backwards from the same file list.
 */
using System.Diagnostics;

namespace Starline.Testing;

/// <summary>
/// Makes a folder and its files unwritable for this process until disposed: by permissions, and where the
/// process ignores them (root) by the immutable attribute as well.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    /// <summary>
    /// The execute bits stay, so the folder can still be entered and its files read.
    /// </summary>
    const UnixFileMode ReadOnlyDir = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
        UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode ReadOnlyFile = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    readonly string dir;
    readonly string[] files;
    readonly bool immutable;

    public ReadOnlyFolder(string dir)
    {
        this.dir = dir;
        files = Directory.GetFiles(dir);
        foreach (var f in files) File.SetUnixFileMode(f, ReadOnlyFile);
        File.SetUnixFileMode(dir, ReadOnlyDir);
        if (!CanWrite(dir))
            return;
        Chattr("+i");
        immutable = true;
        if (CanWrite(dir)) throw new InvalidOperationException($"cannot make {dir} read-only for this test");
    }

    static bool CanWrite(string dir)
    {
        // Creating a new file tests the folder itself, not the modes of the files in it.
        var probe = Path.Combine(dir, ".probe");
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    void Chattr(string flag)
    {
        var p = Process.Start(new ProcessStartInfo("chattr", [flag, .. files, dir]) { RedirectStandardError = true })!;
        // Read to the end before waiting, or a full error pipe could block chattr and hang both.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} failed: {error}");
    }

    public void Dispose()
    {
        // The attribute must go first, because modes cannot be changed while it is set.
        if (immutable) Chattr("-i");
        File.SetUnixFileMode(dir, ReadOnlyDir | UnixFileMode.UserWrite);
        foreach (var f in files) File.SetUnixFileMode(f, ReadOnlyFile | UnixFileMode.UserWrite);
    }
}
