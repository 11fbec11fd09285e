using Starline.Engine.UI;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Draws the canvases over the world, keeping runs of their items that stay the same from frame to
/// frame (the header and the bar over the map, while the map moves under them) drawn in one texture of
/// the screen's size, each where it shows, so runs that draw on different rectangles share it. Each
/// kept run is blended from there, in its place among the other items, over the rectangles its items
/// may draw on; that costs less than drawing them from their mip levels only where those rectangles
/// are not much larger than the items, so a run is kept only then.
/// </summary>
internal sealed class Overlays : IDisposable
{
    /// <summary>Drawn frames an item must look the same before its run is kept.</summary>
    const int SteadyFrames = 3;
    /// <summary>Runs kept at once.</summary>
    const int Slots = 2;
    /// <summary>Frames between looks for a run to keep while a texture is free.</summary>
    const int LookEvery = 10;

    /// <summary>A run kept in the texture: its first widget, its length, how it looked, and where it draws.</summary>
    sealed class Slot
    {
        public Graphic? First;
        public int Length, Generation;
        public ulong Print;
        public readonly List<Viewport> Parts = new();
        /// <summary>Where the run is in this frame's items, or -1 when it is not there as it was.</summary>
        public int At = -1;
    }

    readonly LayerTexture texture = new();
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
            foreach (var part in first.Parts) texture.Over(vp, part);
            next = first.At + first.Length;
        }
        ui.DrawFront(rt, vp, next, count);
    }

    /// <summary>Where a slot's run is among this frame's items, if they look as when it was drawn; else -1.</summary>
    int Find(Slot slot, UIRenderer ui, Viewport vp)
    {
        if (slot.First == null || !texture.Holds(vp) || texture.Generation != slot.Generation) return -1;
        int length = slot.Length, count = ui.FrontCount;
        for (int i = 0; i + length <= count; i++)
            if (ui.FrontGraphic(i) == slot.First)
                return ui.FrontPrint(i, i + length) == slot.Print ? i : -1;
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
            // Its first or last items alone may save more than the whole (a thin bar beside a card joins
            // them into one large rectangle); looking at every part would cost a frame.
            reach.Clear(); drawn.Clear();
            for (int k = i; k < j; k++) { reach.Add(ui.Reach(k)); drawn.Add(ui.Drawn(k)); }
            for (int cut = 0; cut < j - i; cut++)
                for (int end = 0; end < 2; end++)
                {
                    int from = end == 0 ? i + cut : i, to = end == 0 ? j : j - cut;
                    long gain = to - from < 2 ? 0 : Gain(from - i, to - i, vp);
                    if (gain > bestGain) (bestGain, bestFrom, bestTo) = (gain, from, to);
                }
            i = j;
        }
        if (bestFrom < 0) return;
        var slot = Array.Find(slots, s => s.At < 0)!;
        reach.Clear();
        for (int k = bestFrom; k < bestTo; k++) reach.Add(ui.Reach(k));
        Disjoint(reach, 0, reach.Count, slot.Parts);
        // A run not on screen now whose place this one takes is gone from the texture.
        foreach (var other in slots)
            if (other != slot && other.At < 0)
                foreach (var p in other.Parts)
                    foreach (var q in slot.Parts)
                        if (Overlap(p, q)) other.First = null;
        RL.EndScissorMode();
        // Drawn over only where it shows; the other run keeps its place in the texture.
        if (texture.BeginOver(vp, slot.Parts))
        {
            ui.DrawFront(rt, vp, bestFrom, bestTo);
            texture.End(0, 0, 0);
            (slot.First, slot.Length, slot.Print, slot.Generation, slot.At) =
                (ui.FrontGraphic(bestFrom), bestTo - bestFrom, ui.FrontPrint(bestFrom, bestTo), texture.Generation, bestFrom);
        }
        else slot.First = null;
        RL.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
    }

    /// <summary>Items of a run looked at for a texture, at most.</summary>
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
        foreach (var r in scratch)
        {
            // The texture is shared: a run may not draw where a kept one shows.
            foreach (var slot in slots)
                if (slot.At >= 0)
                    foreach (var p in slot.Parts) if (Overlap(r, p)) return 0;
            copied += (long)r.Width * r.Height;
        }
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
                    if (!Overlap(a, b)) continue;
                    int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
                    parts[i] = new Viewport(x0, y0, Math.Max(a.X + a.Width, b.X + b.Width) - x0, Math.Max(a.Y + a.Height, b.Y + b.Height) - y0);
                    parts.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    static bool Overlap(Viewport a, Viewport b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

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
        texture.EndFrame();
    }

    public void Dispose()
    {
        texture.Dispose();
    }
}
