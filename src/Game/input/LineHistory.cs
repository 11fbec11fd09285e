namespace Starline.Game.Input;

/// <summary>
/// The lines a player has had on the board, as values (the line's cell numbers in drawing order, as its
/// state gives them), for undo and redo. The present state is one entry; committing a different line
/// drops the states ahead of it (what redo would bring back) and, past <see cref="Capacity"/>, the oldest.
/// It starts, and clears to, the empty line.
/// </summary>
public sealed class LineHistory
{
    public const int Capacity = 100;
    readonly List<int[]> states = new() { Array.Empty<int>() };
    int at;

    public bool CanUndo => at > 0;
    public bool CanRedo => at < states.Count - 1;
    public int Count => states.Count;

    /// <summary>Records <paramref name="line"/> as the present state unless it is the present state already.</summary>
    public bool Commit(ReadOnlySpan<int> line)
    {
        if (line.SequenceEqual(states[at])) return false;
        states.RemoveRange(at + 1, states.Count - at - 1);
        states.Add(line.ToArray());
        if (states.Count > Capacity) states.RemoveAt(0);
        at = states.Count - 1;
        return true;
    }

    /// <summary>Steps back and returns the line to show, or null at the oldest state.</summary>
    public int[]? Undo() => at > 0 ? states[--at] : null;

    /// <summary>Steps forward again and returns the line to show, or null at the newest state.</summary>
    public int[]? Redo() => at < states.Count - 1 ? states[++at] : null;

    public void Clear()
    {
        states.Clear();
        states.Add(Array.Empty<int>());
        at = 0;
    }
}
