namespace Starline.Game.Analytics;

/// <summary>
/// A token or key for an outside kit. It prints as "(hidden)" so it cannot slip into a log line, a
/// record's text or an analytics event by accident.
/// </summary>
public sealed class Secret
{
    readonly string value;
    internal Secret(string value) { this.value = value; }

    /// <summary>The value itself, only for handing to the kit that needs it.</summary>
    internal string Reveal() => value;

    public override string ToString() => "(hidden)";
}
