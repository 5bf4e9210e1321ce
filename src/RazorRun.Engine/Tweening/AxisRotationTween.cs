using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Turns a transform by an angle about one axis, relative to its rotation when the tween starts. Unlike a tween
/// between two rotations it can turn further than half a circle and keeps to the given axis.
/// </summary>
internal sealed class AxisRotationTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _axis;
    private readonly bool _worldAxis;
    private readonly bool _hasAxis;
    private float _degrees;
    private Quaternion _start;

    public AxisRotationTween(TweenRunner runner, Transform transform, Vector3 axis, float degrees, float duration, bool worldAxis)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _hasAxis = axis.LengthSquared() > 1e-12f;
        _axis = _hasAxis ? Vector3.Normalize(axis) : Vector3.UnitY;
        _degrees = degrees;
        _worldAxis = worldAxis;
    }

    private protected override void CaptureStart() => _start = _worldAxis ? _transform.Rotation : _transform.LocalRotation;

    private protected override void Apply(float eased, long cycle) => Write(_start, _degrees * (eased + cycle));

    private protected override void ReverseForFrom()
    {
        Write(_worldAxis ? _transform.Rotation : _transform.LocalRotation, _degrees);
        _degrees = -_degrees;
    }

    private void Write(Quaternion from, float degrees)
    {
        if (!_hasAxis) return;
        var turn = Quaternion.CreateFromAxisAngle(_axis, degrees * MathEx.Deg2Rad);
        // A world axis turns on the outside of the rotation, a local one on the inside.
        if (_worldAxis) _transform.Rotation = turn * from;
        else _transform.LocalRotation = from * turn;
    }
}
