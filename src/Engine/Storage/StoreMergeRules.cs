namespace Starline.Engine;

/// <summary>
/// How a commit combines this process's writes with what another copy of the game wrote to the same save
/// since. Any key not named here is simply overwritten (the last writer wins). A grow-only key keeps the
/// larger of the two values: a copy that is behind never lowers it. A follower key is derived from a
/// grow-only leader key (such as a progress bar from the level reached) and is not monotonic itself; it is
/// written only by a copy that is not behind on its leader (nor was found behind on it since it last raised
/// it: its followers were computed from the stale value), otherwise the file's value is kept.
/// In both cases a kept value from the file is taken into memory, so the copy then reads the real progress.
/// </summary>
public sealed class StoreMergeRules
{
    /// <summary>No merging: every commit writes what this process changed.</summary>
    public static readonly StoreMergeRules None = new([], [], new Dictionary<string, string>());

    readonly HashSet<string> growOnly;
    readonly string[] growOnlyPrefixes;
    readonly Dictionary<string, int> leaderOf;
    readonly string[] leaders;

    /// <param name="growOnlyKeys">exact keys whose value only grows</param>
    /// <param name="growOnlyNumberedPrefixes">prefixes of keys "prefix + decimal number" whose values only grow</param>
    /// <param name="followers">follower key to the grow-only key it is derived from</param>
    public StoreMergeRules(IEnumerable<string> growOnlyKeys, IEnumerable<string> growOnlyNumberedPrefixes,
        IReadOnlyDictionary<string, string> followers)
    {
        growOnly = new HashSet<string>(growOnlyKeys, StringComparer.Ordinal);
        growOnlyPrefixes = growOnlyNumberedPrefixes.ToArray();
        leaders = followers.Values.Distinct(StringComparer.Ordinal).ToArray();
        leaderOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (follower, leader) in followers)
        {
            if (!IsGrowOnly(leader))
                throw new ArgumentException($"'{follower}' follows '{leader}', which is not a grow-only key", nameof(followers));
            if (IsGrowOnly(follower))
                throw new ArgumentException($"'{follower}' cannot both grow only and follow another key", nameof(followers));
            leaderOf[follower] = Array.IndexOf(leaders, leader);
        }
    }

    /// <summary>The keys that followers follow, in a fixed order (see <see cref="LeaderIndex"/>).</summary>
    public IReadOnlyList<string> Leaders => leaders;

    public bool IsGrowOnly(string key)
    {
        if (growOnly.Contains(key)) return true;
        foreach (var prefix in growOnlyPrefixes)
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && IsDecimal(key.AsSpan(prefix.Length)))
                return true;
        return false;
    }

    /// <summary>Position in <see cref="Leaders"/> of the key that <paramref name="key"/> follows, or -1.</summary>
    public int LeaderIndex(string key) => leaderOf.TryGetValue(key, out var i) ? i : -1;

    static bool IsDecimal(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
