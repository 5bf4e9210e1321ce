using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A message in the 3D scene: grows, drifts by an offset, shrinks and removes itself, always facing the camera.</summary>
public sealed class MessageWorld : Component
{
    public Label? messageText;
    private bool lookAtCam;

    /// <summary>The flag of the last <see cref="SetMessage"/>; the message faces the camera either way.</summary>
    public bool LookAtCamera => lookAtCam;

    public void SetMessage(string message, Vector3 moveTo, float size, float life, float moveTime, float scaleInTime, float scaleOutTime, bool lookAtCamera)
    {
        lookAtCam = lookAtCamera;
        if (messageText != null) messageText.Text = message;
        MessageLife.Run(Transform, size, life, scaleInTime, scaleOutTime, Die);
        Transform.DoMove(Transform.Position + moveTo, moveTime).SetEase(Ease.InSine);
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main(Runtime);
        if (cam != null) Transform.LookAt(cam.Transform.Position, Vector3.UnitY);
    }

    private void Die() => Destroy(Object);
}
