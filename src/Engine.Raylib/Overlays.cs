using Starline.Engine.UI;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Draws the canvases over the world, keeping runs of their items that stay the same from frame to
/// frame (the header and the bar over the map, while the map moves under them) drawn in textures of the
/// screen's size. Each kept run is blended from its texture, in its place among the other items, over
/// the rectangles its items may draw on; that costs less than drawing them from their mip levels only
/// where those rectangles are not much larger than the items, so a run is kept only then.
/// </summary>
internal sealed class Overlays : IDisposable
{
    /// <summary>Drawn frames an item must look the same before its run is kept.</summary>
    const int SteadyFrames = 3;
    /// <summary>Runs kept at once.</summary>
    const int Slots = 2;
    /// <summary>Frames between looks for a run to keep while a texture is free.</summary>
    const int LookEvery = 10;

    sealed class Slot : IDisposable
    {
        public readonly LayerTexture Texture = new();
        public Graphic? First;
        public readonly List<Viewport> Parts = new();
        /// <summary>Where the run is in this frame's items, or -1 when it is not there as it was.</summary>
        public int At = -1;
        public int Length => Texture.To - Texture.From;
        public void Dispose() => Texture.Dispose();
    }

    readonly Slot[] slots = new Slot[Slots];
    /// <summary>How each widget looked in the last frame drawn, and in how many frames in a row.</summary>
    readonly Dictionary<Graphic, (ulong Print, int Frames)> seen = new(ReferenceEqualityComparer.Instance);
    readonly List<Viewport> scratch = new();
    int frame;

    public Overlays()
    {
        for (int i = 0; i < Slots; i++) slots[i] = new Slot();
    }

    /// <summary>Draws the layer over the world gathered by the renderer; the viewport scissor is set on entry.</summary>
    public void Draw(Runtime rt, Viewport vp, UIRenderer ui, bool keepable)
    {
        int count = ui.FrontCount;
        frame++;
        for (int i = 0; i < count; i++)
        {
            var g = ui.FrontGraphic(i);
            ulong print = ui.FrontPrint(i);
            seen[g] = seen.TryGetValue(g, out var s) && s.Print == print ? (print, s.Frames + 1) : (print, 1);
        }
        // Widgets gone from the screen are forgotten now and then.
        if (frame % 600 == 0) Forget(ui);

        bool free = false;
        foreach (var slot in slots)
        {
            slot.At = keepable ? Find(slot, ui, vp) : -1;
            if (slot.At < 0) free = true;
        }
        if (keepable && free && frame % LookEvery == 0) KeepBest(rt, vp, ui);

        // The items in order, each kept run from its texture.
        int next = 0;
        while (true)
        {
            Slot? first = null;
            foreach (var slot in slots)
                if (slot.At >= next && (first == null || slot.At < first.At)) first = slot;
            if (first == null) break;
            ui.DrawFront(rt, vp, next, first.At);
            foreach (var part in first.Parts) first.Texture.Over(vp, part);
            next = first.At + first.Length;
        }
        ui.DrawFront(rt, vp, next, count);
    }

    /// <summary>Where a slot's run is among this frame's items, if they look as when it was drawn; else -1.</summary>
    static int Find(Slot slot, UIRenderer ui, Viewport vp)
    {
        if (slot.First == null || !slot.Texture.Holds(vp)) return -1;
        int length = slot.Length, count = ui.FrontCount;
        for (int i = 0; i + length <= count; i++)
            if (ui.FrontGraphic(i) == slot.First)
                return ui.FrontPrint(i, i + length) == slot.Texture.Print ? i : -1;
        return -1;
    }

    bool Steady(UIRenderer ui, int i) =>
        seen.TryGetValue(ui.FrontGraphic(i), out var s) && s.Frames >= SteadyFrames && ui.Keepable(i);

    bool Taken(int i)
    {
        foreach (var slot in slots) if (slot.At >= 0 && i >= slot.At && i < slot.At + slot.Length) return true;
        return false;
    }

    /// <summary>Draws into a free texture the steady run that saves the most, if any saves enough.</summary>
    void KeepBest(Runtime rt, Viewport vp, UIRenderer ui)
    {
        int count = ui.FrontCount, bestFrom = -1, bestTo = -1;
        long bestGain = 0;
        for (int i = 0; i < count;)
        {
            if (!Steady(ui, i) || Taken(i)) { i++; continue; }
            // A run stays inside masks or outside them: what a scroll view holds moves apart from what is around it.
            int j = i + 1;
            while (j < count && j - i < LongestRun && Steady(ui, j) && !Taken(j) && ui.Masked(j) == ui.Masked(i)) j++;
            // Any part of the run may save more than the whole (a thin bar beside a card joins them into one large rectangle).
            reach.Clear(); drawn.Clear();
            for (int k = i; k < j; k++) { reach.Add(ui.Reach(k)); drawn.Add(ui.Drawn(k)); }
            for (int from = i; from < j; from++)
                for (int to = from + 2; to <= j; to++)
                {
                    long gain = Gain(from - i, to - i, vp);
                    if (gain > bestGain) (bestGain, bestFrom, bestTo) = (gain, from, to);
                }
            i = j;
        }
        if (bestFrom < 0) return;
        var slot = Array.Find(slots, s => s.At < 0)!;
        RL.EndScissorMode();
        if (slot.Texture.Begin(vp, new RColor(0, 0, 0, 0)))
        {
            ui.DrawFront(rt, vp, bestFrom, bestTo);
            slot.Texture.End(bestFrom, bestTo, ui.FrontPrint(bestFrom, bestTo));
            slot.First = ui.FrontGraphic(bestFrom);
            slot.At = bestFrom;
            reach.Clear();
            for (int k = bestFrom; k < bestTo; k++) reach.Add(ui.Reach(k));
            Disjoint(reach, 0, reach.Count, slot.Parts);
        }
        RL.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
    }

    /// <summary>Items of a run looked at for a texture, at most: the search over its parts grows with the square.</summary>
    const int LongestRun = 24;
    readonly List<Viewport> reach = new();
    readonly List<long> drawn = new();

    /// <summary>
    /// The pixels a part of the run being looked at (<see cref="reach"/>, <see cref="drawn"/>) saves a
    /// frame: those of its images, drawn from mip levels, less half of those of the rectangles that hold
    /// all it draws, blended from the texture at about half the cost a pixel; 0 for a part not worth a texture.
    /// </summary>
    long Gain(int from, int to, Viewport vp)
    {
        long pictures = 0;
        for (int i = from; i < to; i++) pictures += drawn[i];
        if (pictures * 50 < (long)vp.Width * vp.Height) return 0;
        Disjoint(reach, from, to, scratch);
        long copied = 0;
        foreach (var r in scratch) copied += (long)r.Width * r.Height;
        long gain = pictures - copied / 2;
        // Small savings are not worth a texture of the screen's size.
        return gain * 50 < (long)vp.Width * vp.Height ? 0 : gain;
    }

    /// <summary>Rectangles merged until none overlaps another: each pixel is blended once.</summary>
    static void Disjoint(List<Viewport> boxes, int from, int to, List<Viewport> parts)
    {
        parts.Clear();
        for (int i = from; i < to; i++) if (!boxes[i].IsEmpty) parts.Add(boxes[i]);
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < parts.Count && !merged; i++)
                for (int j = i + 1; j < parts.Count; j++)
                {
                    Viewport a = parts[i], b = parts[j];
                    if (a.X >= b.X + b.Width || b.X >= a.X + a.Width || a.Y >= b.Y + b.Height || b.Y >= a.Y + a.Height) continue;
                    int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
                    parts[i] = new Viewport(x0, y0, Math.Max(a.X + a.Width, b.X + b.Width) - x0, Math.Max(a.Y + a.Height, b.Y + b.Height) - y0);
                    parts.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    readonly HashSet<Graphic> shown = new(ReferenceEqualityComparer.Instance);

    void Forget(UIRenderer ui)
    {
        shown.Clear();
        for (int i = 0; i < ui.FrontCount; i++) shown.Add(ui.FrontGraphic(i));
        foreach (var g in seen.Keys) if (!shown.Contains(g)) seen.Remove(g);
        foreach (var slot in slots) if (slot.First != null && !shown.Contains(slot.First)) slot.First = null;
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        foreach (var slot in slots) slot.Texture.EndFrame();
    }

    public void Dispose()
    {
        foreach (var slot in slots) slot.Dispose();
    }
}
