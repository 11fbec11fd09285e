namespace Starline.Engine;

/// <summary>The local clock and calendar.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
    /// <summary>The time zone <see cref="Now"/> is read in, with its daylight-saving changes.</summary>
    TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>Uniform random numbers.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);
}

/// <summary>A stable identifier of this device.</summary>
public interface IDeviceId
{
    string Id { get; }
    /// <summary>Forgets the id: a stored one is removed, and the next ask makes a new one.</summary>
    void Forget() { }
}

public sealed class SystemClock : IClock { public DateTime Now => DateTime.Now; }

/// <summary>A clock that reads what it is set to, in a zone it is given (UTC unless told: no clock changes).</summary>
public sealed class FixedClock(DateTime now, TimeZoneInfo? zone = null) : IClock
{
    public DateTime Now { get; set; } = now;
    public TimeZoneInfo Zone { get; set; } = zone ?? TimeZoneInfo.Utc;
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    readonly System.Random rng = new(seed);
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
}

public sealed class FixedDeviceId(string id) : IDeviceId { public string Id { get; } = id; }

/// <summary>
/// A device id kept in a file of the data folder, made once from random bytes. The file is read when the
/// id is first asked for (by the first analytics event), not at start-up.
/// </summary>
public sealed class FileDeviceId(string dataDir) : IDeviceId
{
    Lazy<string> id = new(() => ReadOrMake(dataDir));

    public string Id => id.Value;

    public string PathOf => Path.Combine(dataDir, "device-id");

    public void Forget()
    {
        id = new(() => ReadOrMake(dataDir));
        try { File.Delete(PathOf); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string ReadOrMake(string dataDir)
    {
        var path = Path.Combine(dataDir, "device-id");
        string? made = null;
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(char.IsAsciiHexDigit)) return text;
            }
            // A random (version 4) GUID from the system's secure generator: 32 hex digits, and no
            // cryptography library to load for it.
            made = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, made);
            return made;
        }
        catch (IOException) { return made ?? "unknown-device"; }
        catch (UnauthorizedAccessException) { return made ?? "unknown-device"; }
    }
}

/// <summary>Static views of the clock, random numbers and device id.</summary>
public static class Clock
{
    public static DateTime Now => Runtime.Current!.Services.Clock.Now;
    public static TimeZoneInfo Zone => Runtime.Current!.Services.Clock.Zone;
}

public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current!.Services.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current!.Services.Random.Range(min, max);
    public static float value => Runtime.Current!.Services.Random.Range(0f, 1f);
}

public static class DeviceInfo { public static string UniqueId => Runtime.Current!.Services.Device.Id; }
