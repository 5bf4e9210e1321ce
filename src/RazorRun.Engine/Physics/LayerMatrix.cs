namespace RazorRun.Engine;

/// <summary>Which layers' solid colliders pass through each other (triggers report whatever their layers).</summary>
internal sealed class LayerMatrix
{
    // Bit b of _ignored[a]: layers a and b pass through each other.
    private readonly int[] _ignored = new int[32];
    private bool _any;

    /// <summary>Sets one rule; true when it changed.</summary>
    public bool Set(int a, int b, bool ignore)
    {
        if (Ignored(a, b) == ignore) return false;
        if (ignore) { _ignored[a] |= 1 << b; _ignored[b] |= 1 << a; }
        else { _ignored[a] &= ~(1 << b); _ignored[b] &= ~(1 << a); }
        _any = false;
        for (int i = 0; i < 32; i++) _any |= _ignored[i] != 0;
        return true;
    }

    /// <summary>Copies the rules out, as 32 words of bits.</summary>
    public void CopyTo(int[] into) => _ignored.CopyTo(into, 0);

    /// <summary>Whether the rules are those copied out into <paramref name="rules"/>.</summary>
    public bool Same(int[] rules) => _ignored.AsSpan().SequenceEqual(rules);

    public bool Ignored(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_ignored[a] & (1 << b)) != 0;

    /// <summary>Whether two solid colliders' layers let them collide.</summary>
    public bool Collide(Collider a, Collider b) => Collide(a.Object.Layer, b.Object.Layer);

    public bool Collide(int layerA, int layerB) => !_any || (_ignored[layerA] & (1 << layerB)) == 0;
}
