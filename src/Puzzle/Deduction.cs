namespace Starline.Puzzle;

/// <summary>What the deduction found: its steps in order, whether they give the whole line, and the line when they do.</summary>
public sealed record DeductionResult(IReadOnlyList<DeductionStep> Steps, bool Solved, int[]? Line)
{
    /// <summary>The hardest technique the steps needed, bookkeeping aside, and how many steps of it.</summary>
    public DeductionGrade Grade
    {
        get
        {
            var real = Steps.Where(s => s.Technique > Technique.Carry).ToList();
            if (real.Count == 0) return new(Technique.Done, 0, Solved, Steps.Count);
            var hardest = real.Max(s => s.Technique);
            return new(hardest, real.Count(s => s.Technique == hardest), Solved, Steps.Count);
        }
    }
}

/// <summary>
/// Reasons a board out as a person would: the techniques of <see cref="Technique"/>, always the
/// simplest one that still gives something, one step at a time, until the line is known or nothing
/// more follows. Every step records its technique, the cells it looks at and the facts it gives.
/// </summary>
public static class Deduction
{
    /// <summary>
    /// Deduces a board from nothing, or from a line already drawn (<paramref name="drawn"/>, cell indices
    /// from its start cell). Techniques above <paramref name="hardest"/> are not used; <paramref name="until"/>
    /// stops the deduction as soon as it answers true.
    /// </summary>
    public static DeductionResult Run(BoardData board, Technique hardest = Technique.Trial, IReadOnlyList<int>? drawn = null, Func<DeductionStep, bool>? until = null)
    {
        var net = new DeductionNet(board);
        var s = new DeductionState(net);
        Rules(s);
        if (drawn != null) Drawn(s, drawn);
        var steps = new List<DeductionStep>();
        while (!s.Broken && !Complete(s))
        {
            DeductionStep? step = null;
            for (var t = Technique.Done; t <= hardest && step == null; t++) step = Once(s, t);
            if (step == null) break;
            steps.Add(step);
            if (until != null && until(step)) break;
        }
        var line = s.Broken ? null : Line(board, s);
        return new(steps, line != null, line);
    }

    /// <summary>What the drawing rules say before any reasoning: which cells can end the line.</summary>
    static void Rules(DeductionState s)
    {
        var net = s.Net;
        for (int i = 0; i < net.N; i++)
        {
            if (net.StartCount >= 2 && !net.Start[i]) s.SetRole(i, DeductionState.IsThrough);
            if (net.StartCount == 1 && net.Start[i] && net.N > 1) s.SetRole(i, DeductionState.IsEnd);
            if (net.Start[i] && net.OwnCounts(i)) s.SetColour(i, net.Own[i]);
        }
        s.Changes = 0;
    }

    static void Drawn(DeductionState s, IReadOnlyList<int> drawn)
    {
        if (drawn.Count == 0) return;
        if (s.Net.N > 1) s.SetRole(drawn[0], DeductionState.IsEnd);
        for (int k = 1; k < drawn.Count; k++)
        {
            int e = s.Net.EdgeOf(drawn[k - 1], drawn[k]);
            if (e < 0) { s.Broken = true; return; }
            s.Join(e);
            if (k < drawn.Count - 1 || drawn.Count < s.Net.N) s.SetRole(drawn[k], DeductionState.IsThrough);
        }
        s.Changes = 0;
    }

    static bool Complete(DeductionState s)
    {
        int taken = 0;
        foreach (byte e in s.Edge) if (e == DeductionState.Taken) taken++;
        return taken == s.Net.N - 1;
    }

    /// <summary>The line the taken links make, when they make a winning line (drawn from either end).</summary>
    static int[]? Line(BoardData board, DeductionState s)
    {
        if (!Complete(s) || s.Net.N == 0) return s.Net.N == 1 ? new[] { 0 } : null;
        int start = Array.FindIndex(s.In, v => v == 1);
        if (start < 0) return null;
        var line = new List<int> { start };
        int prev = -1, cur = start;
        while (line.Count < s.Net.N)
        {
            int next = -1;
            foreach (int e in s.Net.CellEdges[cur])
                if (s.Edge[e] == DeductionState.Taken && s.Net.Other(e, cur) != prev) { next = s.Net.Other(e, cur); break; }
            if (next < 0) return null;
            prev = cur;
            cur = next;
            line.Add(cur);
        }
        if (BoardRules.CheckLine(board, line) == null) return line.ToArray();
        line.Reverse();
        return BoardRules.CheckLine(board, line) == null ? line.ToArray() : null;
    }

    /// <summary>One step of a technique, taken on the state, or null when the technique gives nothing now.</summary>
    static DeductionStep? Once(DeductionState s, Technique t)
    {
        var facts = new List<DeductionFact>();
        s.Facts = facts;
        int[]? cells = DeductionTechniques.Apply(s, t, once: true);
        s.Facts = null;
        return cells == null || facts.Count == 0 ? null : new DeductionStep(t, cells, facts);
    }

    /// <summary>Follows every technique up to <paramref name="hardest"/> without recording, until nothing more follows or a contradiction shows.</summary>
    internal static void Settle(DeductionState s, Technique hardest)
    {
        while (!s.Broken)
        {
            int before = s.Changes;
            for (var t = Technique.Done; t <= hardest && !s.Broken; t++) DeductionTechniques.Apply(s, t, once: false);
            if (s.Changes == before) return;
        }
    }
}
