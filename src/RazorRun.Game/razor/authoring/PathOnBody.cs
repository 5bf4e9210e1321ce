using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Lays the control points of the path on this object down onto a body, a fixed height above the skin.</summary>
public class PathOnBody : Component
{
    public BodyMesh? body;
    /// <summary>Height of the path over the skin (the razor rides its origin this high).</summary>
    public float height = 0.1f;
    /// <summary>How far above each point the search for skin starts.</summary>
    public float castHeight = 3f;

    private bool _draped;

    protected override void Awake() => Drape();

    /// <summary>Drapes the path once; later calls do nothing.</summary>
    public void Drape()
    {
        if (_draped) return;
        _draped = true;
        var path = GetComponent<SplinePath>();
        if (path == null || body == null)
        {
            Log.Error("[PATH] PathOnBody needs a SplinePath on its object and a body; the path is left as authored.");
            return;
        }
        var surface = body.Surface;
        var src = path.points;
        var draped = new Vector3[src.Length];
        int missed = 0;
        for (int i = 0; i < src.Length; i++)
        {
            var world = path.Transform.TransformPoint(src[i]);
            var from = new Vector3(world.X, world.Y + castHeight, world.Z);
            if (surface.Raycast(from, -Vector3.UnitY, castHeight * 2f + 10f, out var hit, out _))
                draped[i] = path.Transform.InverseTransformPoint(hit + new Vector3(0f, height, 0f));
            else
            {
                draped[i] = src[i];
                missed++;
            }
        }
        if (missed > 0) Log.Warning($"[PATH] {missed} of {src.Length} path points are over no skin; they keep their authored place.");
        path.points = draped;
        path.Rebuild();
    }
}
