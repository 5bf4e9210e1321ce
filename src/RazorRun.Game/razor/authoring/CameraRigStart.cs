using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Puts the camera exactly on its socket before the first frame, so a level opens framed rather than gliding in.</summary>
public class CameraRigStart : Component
{
    protected override void Start()
    {
        var rig = GetComponent<SocketFollowCamera>();
        if (rig?.socket == null) return;
        Transform.SetPositionAndRotation(rig.socket.Position, rig.socket.Rotation);
    }
}
