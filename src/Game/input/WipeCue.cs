using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// Shows why a line was wiped when it reached the last free start cell too early: the wiped line stays
/// drawn for a moment and thins out to nothing (its faces fading), and the cells it left uncovered blink
/// twice. Under reduced motion nothing moves or blinks: the line stays as it was for the fade's time and
/// the uncovered cells stay faded for the blink's. The play state is already reset when the cue begins;
/// the cue only draws. Its lists are kept between wipes, so a running cue allocates nothing.
/// </summary>
public sealed class WipeCue : Component
{
    /// <summary>How long the line takes to thin out, and how long the free cells blink (seconds).</summary>
    public const float FadeTime = 0.35f, BlinkTime = 0.6f;
    /// <summary>How far a free cell fades at the height of a blink.</summary>
    public const float BlinkDepth = 0.7f;

    readonly List<GameObject> segments = new(64);
    // The line's parts thin out rather than fade: overlapping translucent parts would show their seams.
    readonly List<Transform> parts = new(192);
    readonly List<System.Numerics.Vector3> partScales = new(192);
    readonly List<SpriteRenderer> faces = new(64);
    readonly List<Color> faceColors = new(64);
    readonly List<SpriteRenderer> freeCells = new(64);
    readonly List<Color> freeColors = new(64);
    float elapsed = -1;
    bool still;

    public bool Playing => elapsed >= 0;

    protected override void OnEnable() => GameEvents.clearLine.Subscribe(Finish);
    protected override void OnDisable()
    {
        GameEvents.clearLine.Unsubscribe(Finish);
        Finish();
    }

    /// <summary>
    /// Remembers the line about to be wiped (the shown segments of its cells) and the cells of the board
    /// it leaves uncovered; a cue still running ends first.
    /// </summary>
    public void Capture(List<Grid> line, GridManager? board)
    {
        Finish();
        foreach (var c in line)
        {
            if (c.line is not { ActiveSelf: true } seg || seg.GetComponent<Line>() is not { } l) continue;
            segments.Add(seg);
            foreach (var sr in l.spriteRenderers)
            {
                parts.Add(sr.Transform);
                partScales.Add(sr.Transform.LocalScale);
            }
            foreach (var sr in l.EmojiSprite)
            {
                faces.Add(sr);
                faceColors.Add(sr.Color);
            }
        }
        if (board == null) return;
        foreach (var c in board.allGrids)
        {
            // Start cells keep their colour: it is the colour the rules read. The board's line is already
            // wiped, so the free cells are those off the captured line.
            if (c.canStart || line.Contains(c)) continue;
            freeCells.Add(c.gridSR);
            freeColors.Add(c.gridSR.Color);
        }
    }

    /// <summary>Shows the captured line again (the wipe has hidden it) and starts the fade and the blink.</summary>
    public void Play()
    {
        foreach (var s in segments) s.SetActive(true);
        elapsed = 0;
        still = Settings.Motion.Reduced;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (!Playing) return;
        elapsed += Time.deltaTime;
        if (elapsed >= MathF.Max(FadeTime, BlinkTime)) Finish();
        else Apply();
    }

    void Apply()
    {
        float fade = Mathf.Clamp01(1f - elapsed / FadeTime);
        if (still && fade > 0f) fade = 1f;
        if (fade <= 0f)
            foreach (var s in segments) s.SetActive(false);
        else
        {
            // Thinner across the line (local y), as long along it.
            for (int i = 0; i < parts.Count; i++)
            {
                var k = partScales[i];
                parts[i].LocalScale = new System.Numerics.Vector3(k.X, k.Y * fade, k.Z);
            }
            for (int i = 0; i < faces.Count; i++)
            {
                var c = faceColors[i];
                faces[i].Color = c.WithAlpha(c.a * fade);
            }
        }
        float t = Mathf.Clamp01(elapsed / BlinkTime);
        float blink = still ? 1f - BlinkDepth : 1f - BlinkDepth * MathF.Abs(MathF.Sin(2f * MathF.PI * t));
        for (int i = 0; i < freeCells.Count; i++)
        {
            var c = freeColors[i];
            freeCells[i].Color = c.WithAlpha(c.a * blink);
        }
    }

    /// <summary>Ends the cue at once: the line hidden, the cells' colours back.</summary>
    public void Finish()
    {
        foreach (var s in segments) s.SetActive(false);
        for (int i = 0; i < parts.Count; i++) parts[i].LocalScale = partScales[i];
        for (int i = 0; i < faces.Count; i++) faces[i].Color = faceColors[i];
        for (int i = 0; i < freeCells.Count; i++) freeCells[i].Color = freeColors[i];
        segments.Clear();
        parts.Clear();
        partScales.Clear();
        faces.Clear();
        faceColors.Clear();
        freeCells.Clear();
        freeColors.Clear();
        elapsed = -1;
    }
}
