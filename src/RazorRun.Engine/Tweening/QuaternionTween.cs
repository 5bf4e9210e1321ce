using System.Numerics;

namespace RazorRun.Engine;

/// <summary>Turns along the shorter arc between two rotations (spherical interpolation).</summary>
internal sealed class QuaternionTween : PropertyTween<Quaternion>
{
    public QuaternionTween(TweenRunner runner, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        : base(runner, getter, setter, end, duration) { }

    protected override Quaternion Interpolate(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    protected override Quaternion Shift(Quaternion value, Quaternion start, Quaternion end, long cycles)
    {
        // Each play adds the same turn again: delta^cycles applied after the value.
        var delta = Quaternion.Normalize(end * Quaternion.Inverse(start));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-6f) return value;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var turn = Quaternion.CreateFromAxisAngle(axis / sinHalf, angle * cycles);
        return Quaternion.Normalize(turn * value);
    }
}
