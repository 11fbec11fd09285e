using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Tutorial;

/// <summary>
/// A finger hint: a hand that fades in on the first cell of a path, presses (a ring blooms under the
/// fingertip), glides through the path's cells one after another, lingers on the last and fades away,
/// then starts over. The object itself sits on the fingertip; its hand picture is offset below it.
/// Restarts from the beginning each time it is shown.
/// </summary>
public sealed class TutorialFinger : Component
{
    /// <summary>The cells to glide through, in order; read every frame, so they may move.</summary>
    public Transform[] path = Array.Empty<Transform>();
    public SpriteRenderer hand = null!;
    public SpriteRenderer ring = null!;
    /// <summary>Cells crossed per second.</summary>
    public float speed = 2.4f;

    const float FadeIn = 0.35f, Press = 0.45f, Linger = 0.35f, FadeOut = 0.35f, Rest = 0.6f;
    float t;

    float GlideTime => Math.Max(0, path.Length - 1) / speed;
    float CycleTime => FadeIn + Press + GlideTime + Linger + FadeOut + Rest;

    protected override void OnEnable()
    {
        t = 0;
        Apply();
    }

    protected override void OnUpdate()
    {
        t += Time.deltaTime;
        if (t >= CycleTime) t -= CycleTime;
        Apply();
    }

    void Apply()
    {
        if (path.Length == 0) return;
        float a, pressed = 0, ringT = -1;
        float s = t;
        if (s < FadeIn) a = s / FadeIn;
        else if ((s -= FadeIn) < Press) { a = 1; pressed = MathF.Sin(MathF.PI * Math.Min(1, s / (Press * 0.6f))); ringT = s / Press; }
        else if ((s -= Press) < GlideTime) { a = 1; pressed = 0.35f; }
        else if ((s -= GlideTime) < Linger) a = 1;
        else if ((s -= Linger) < FadeOut) a = 1 - s / FadeOut;
        else a = 0;

        // Along the path: eased within each cell-to-cell stretch so the hand settles on every cell.
        float along = Math.Clamp((t - FadeIn - Press) * speed, 0, path.Length - 1);
        int i = Math.Min((int)along, path.Length - 2);
        Vector3 at;
        if (i < 0) at = path[0].Position;
        else
        {
            float f = along - i;
            f = f * f * (3 - 2 * f);
            at = Vector3.Lerp(path[i].Position, path[i + 1].Position, f);
        }
        Transform.Position = new Vector3(at.X, at.Y, 0);

        // Pressing tilts the hand towards the board: a touch smaller.
        float k = 1 - 0.12f * pressed;
        hand.Transform.LocalScale = new Vector3(k, k, 1);
        hand.Color = new Color(1, 1, 1, 0.95f * a);
        if (ringT >= 0)
        {
            float grow = 0.35f + 0.9f * ringT;
            ring.Transform.LocalScale = new Vector3(grow, grow, 1);
            ring.Color = new Color(1, 1, 1, 0.9f * (1 - ringT));
        }
        else ring.Color = new Color(1, 1, 1, 0);
    }
}
