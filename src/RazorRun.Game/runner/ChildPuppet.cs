using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Turns a separate model transform to face the direction its object travels over the ground, once per physics step.</summary>
public sealed class ChildPuppet : Component
{
    // Below this squared step length the motion is noise, not a heading.
    private const float MinHeadingSquared = 0.00001f;

    public Component? anim;
    public Transform? puppet;
    private Rigidbody? rb;
    private bool puppetActive = true;
    private Vector3 lastPos;
    public bool isEnemy;
    public float rotationLerpCo = 0.9f;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        lastPos = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (puppetActive) AdjustRotationByPosition();
    }

    public void ActivatePuppet() => puppetActive = true;
    public void InactivatePuppet() => puppetActive = false;

    /// <summary>One turning step towards the horizontal motion since the previous step.</summary>
    public void AdjustRotationByPosition()
    {
        var p = Transform.Position;
        var heading = new Vector3(p.X - lastPos.X, 0f, p.Z - lastPos.Z);
        lastPos = p;
        if (heading.LengthSquared() < MinHeadingSquared || puppet == null) return;
        var look = MathEx.LookRotation(heading, Vector3.UnitY);
        puppet.Rotation = Quaternion.Slerp(puppet.Rotation, look, MathEx.Clamp01(rotationLerpCo));
    }

    /// <summary>The rigid body on the same object, looked up at creation.</summary>
    internal Rigidbody? Body => rb;
}
