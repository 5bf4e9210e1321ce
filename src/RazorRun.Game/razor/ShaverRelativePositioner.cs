using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Keeps the razor a fixed height over the skin: a ray straight down from just above the razor's top finds the body,
/// and the razor's height closes 2 % of the gap each frame. With no skin under it the razor eases back to its parent.
/// </summary>
public class ShaverRelativePositioner : Component
{
    private const float HeightFactor = 0.02f;
    private const float ReturnFactor = 0.1f;

    private static readonly int BodyMask = Layers.Mask("Body");

    // The orientation that looks straight down with its up along world forward; the tilt is measured from it.
    private static readonly Quaternion LookDownInverse =
        Quaternion.Inverse(MathEx.LookRotation(new Vector3(0f, -1f, 0f), new Vector3(0f, 0f, 1f)));

    public Transform? shaverTop;
    public float shaveOffset = 0.1f;
    public float rayOffset = 0.01f;
    public float rayLength = 0.5f;
    private Vector3 downVector;
    private Quaternion rotation0;
    public bool controlRotation;
    public bool on = true;

    protected override void Start() => rotation0 = Transform.LocalRotation;

    protected override void Update()
    {
        downVector = new Vector3(0f, -1f, 0f);
        CastRay2Body();
    }

    private void CastRay2Body()
    {
        downVector = new Vector3(0f, -1f, 0f);
        var origin = shaverTop!.Position - rayOffset * downVector;
        if (Runtime.Physics.Raycast(origin, downVector * rayLength, rayLength, BodyMask, out var hit) && on)
        {
            float h = hit.point.Y + shaveOffset;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + (h - p.Y) * HeightFactor, p.Z);
            if (controlRotation)
            {
                var b = MathEx.LookRotation(-hit.normal, Vector3.UnitY);
                Transform.LocalRotation = LookDownInverse * b * rotation0;
            }
        }
        else
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p + (Vector3.Zero - p) * ReturnFactor;
        }
    }

    public void SetOn()
    {
        Log.Info("Set on");
        on = true;
    }

    public void SetOff()
    {
        Log.Info("Set off");
        on = false;
    }
}
