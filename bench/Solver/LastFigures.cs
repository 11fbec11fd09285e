namespace Starline.Bench;

/// <summary>
/// Prints each "name=value" figure with the same figure of an earlier run beside it ("last: value"),
/// read from that run's output, so a change shows at a glance. Other lines pass unchanged.
/// </summary>
sealed class LastFigures(TextWriter inner, IReadOnlyDictionary<string, string> last) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;
    public override void Write(char value) => inner.Write(value);
    public override void Flush() => inner.Flush();

    public override void WriteLine(string? line)
    {
        int eq = line?.IndexOf('=') ?? -1;
        if (line != null && eq > 0 && last.TryGetValue(line[..eq], out var before)) inner.WriteLine($"{line}    last: {before}");
        else inner.WriteLine(line);
    }

    /// <summary>The figures of an earlier run's output: its "name=value" lines.</summary>
    public static Dictionary<string, string> Read(string file)
    {
        var figures = new Dictionary<string, string>();
        foreach (var line in File.ReadLines(file))
        {
            // A line printed beside older figures keeps only its own value.
            var text = line.Split("    last: ")[0];
            int eq = text.IndexOf('=');
            if (eq > 0) figures[text[..eq]] = text[(eq + 1)..];
        }
        return figures;
    }
}
