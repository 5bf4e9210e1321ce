using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// A bend of a runner's track: the runner entering its trigger swings the follow camera from the direction the
/// track had to the one it takes from here, once.
/// </summary>
public sealed class TrackTurn : Component
{
    public Vector3 fromDirection = Vector3.UnitZ;
    public Vector3 toDirection = Vector3.UnitZ;
    private bool used;

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || !other.Object.CompareTag("Player")) return;
        used = true;
        CamFollowBase? cam = CamFollow.Instance;
        if (cam == null || cam.IsDestroyed || cam.Object.Scene != Object.Scene) cam = FixedCamFollow.Instance;
        if (cam == null || cam.IsDestroyed || cam.Object.Scene != Object.Scene)
        {
            Log.Warning($"[TRACK TURN] '{Object.Path}': no follow camera in the scene to turn.");
            return;
        }
        cam.TurnCamera(fromDirection, toDirection);
    }
}
