using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Effects;

/// <summary>Keeps its object under the pointer, in the world plane z = 0.</summary>
public sealed class followMouse : Component
{
    public Camera? camera;

    protected override void OnUpdate()
    {
        var cam = camera ?? Camera.main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(Engine.Input.mousePosition);
        Transform.Position = new Vector3(w.X, w.Y, 0);
    }
}
