using System.Collections;

namespace Starline.Game.Board;

/// <summary>
/// A line's cells in drawing order as scene cells: a read-only view of a <see cref="LiveLine"/>'s state,
/// never a copy, so it always shows the line as it is. Enumerating it with foreach allocates nothing.
/// </summary>
public sealed class LineCells : IReadOnlyList<Grid>
{
    /// <summary>No line: the view of a controller that has not drawn on a board yet.</summary>
    public static readonly LineCells None = new(null);

    readonly LiveLine? live;

    public LineCells(LiveLine? live) => this.live = live;

    public int Count => live?.State.Count ?? 0;

    public Grid this[int k] => k >= 0 && k < Count ? live!.CellAt(live.State[k]) : throw new ArgumentOutOfRangeException(nameof(k));

    /// <summary>The cell's place in the line, or -1.</summary>
    public int IndexOf(Grid g)
    {
        if (live == null) return -1;
        int i = live.IndexOf(g);
        return i >= 0 && i < live.State.Board.Count ? live.State.PositionOf(i) : -1;
    }

    public bool Contains(Grid g) => IndexOf(g) >= 0;

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Grid> IEnumerable<Grid>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Grid>
    {
        readonly LineCells cells;
        int k;

        internal Enumerator(LineCells cells)
        {
            this.cells = cells;
            k = -1;
        }

        public readonly Grid Current => cells[k];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++k < cells.Count;
        public void Reset() => k = -1;
        public readonly void Dispose() { }
    }
}
