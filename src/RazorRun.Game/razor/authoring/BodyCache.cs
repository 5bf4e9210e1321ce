using System.Globalization;
using System.Numerics;
using System.Text;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Bodies already built, by every value that shapes and paints them: a level played again (a retry, a looping scene
/// drawn anew) takes its body's mesh, its collider's mesh and its skin's rings from here instead of building them
/// again, and the same render mesh, so the window keeps its copy on the GPU. What it hands out is shared: nobody
/// changes it after it is built. Holds the last few bodies only.
/// </summary>
internal static class BodyCache
{
    public sealed record Built(MeshBuffers Buffers, Mesh Mesh, MeshBuffers Solid, BodyRings.Rings? Rings);

    private const int Capacity = 12;
    private static readonly Recent<Built> Bodies = new(Capacity);
    private static readonly Recent<Task<Shape>> Shapes = new(Capacity);

    public static Built GetOrBuild(string key, Func<Built> build)
    {
        if (Bodies.TryGet(key, out var known)) return known;
        var built = build();
        Bodies.GetOrAdd(key, () => built, out _);
        return built;
    }

    /// <summary>Forgets every body (tests build afresh to compare).</summary>
    public static void Clear()
    {
        Bodies.Clear();
        Shapes.Clear();
    }

    /// <summary>A body's shape, before it is painted: the drawn mesh's vertices and triangles (no colours), the
    /// collider's mesh and the skin's rings. Bodies of one shape in other colours share it.</summary>
    public sealed record Shape(MeshBuffers Buffers, MeshBuffers Solid, BodyRings.Rings? Rings);

    /// <summary>The shape of this key, built now unless it is known, or being built ahead (then its build is waited for).</summary>
    public static Shape GetOrBuildShape(string key, Func<Shape> build)
    {
        var task = Shapes.GetOrAdd(key, () => new Task<Shape>(build), out bool fresh);
        if (fresh) task.RunSynchronously();
        try { return task.Result; }
        catch (AggregateException)
        {
            // Built ahead from values that failed there: forget it, and build here, where a failure is reported.
            Shapes.Remove(key, task);
            return build();
        }
    }

    /// <summary>Starts building the shape of this key on a worker thread, unless it is known or on its way.</summary>
    public static void BuildShapeAhead(string key, Func<Shape> build)
    {
        var task = Shapes.GetOrAdd(key, () => new Task<Shape>(build), out bool fresh);
        if (fresh) task.Start(TaskScheduler.Default);
    }

    /// <summary>Whether a shape of this key is built, or on its way.</summary>
    internal static bool KnowsShape(string key) => Shapes.Contains(key);

    // The last few values by key, the one asked for longest ago going first; for any thread.
    private sealed class Recent<T>(int capacity) where T : class
    {
        private readonly Dictionary<string, T> _values = new(StringComparer.Ordinal);
        private readonly List<string> _order = new();

        public bool TryGet(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T value)
        {
            lock (_values)
            {
                if (!_values.TryGetValue(key, out value)) return false;
                Touch(key);
                return true;
            }
        }

        /// <summary>The value kept for the key, or the one <paramref name="make"/> makes, kept from now on (<paramref name="made"/>).</summary>
        public T GetOrAdd(string key, Func<T> make, out bool made)
        {
            lock (_values)
            {
                made = !_values.TryGetValue(key, out var value);
                if (!made)
                {
                    Touch(key);
                    return value!;
                }
                value = make();
                _values.Add(key, value);
                _order.Add(key);
                while (_order.Count > capacity)
                {
                    _values.Remove(_order[0]);
                    _order.RemoveAt(0);
                }
                return value;
            }
        }

        /// <summary>Forgets the key if it still holds <paramref name="value"/>.</summary>
        public void Remove(string key, T value)
        {
            lock (_values)
            {
                if (!_values.TryGetValue(key, out var kept) || !ReferenceEquals(kept, value)) return;
                _values.Remove(key);
                _order.Remove(key);
            }
        }

        public bool Contains(string key)
        {
            lock (_values) return _values.ContainsKey(key);
        }

        public void Clear()
        {
            lock (_values)
            {
                _values.Clear();
                _order.Clear();
            }
        }

        private void Touch(string key)
        {
            _order.Remove(key);
            _order.Add(key);
        }
    }

    /// <summary>Every value a body's shape reads, exactly: <see cref="KeyOf"/> without the name and the paint.</summary>
    public static string ShapeKeyOf(BodyMesh b) => AppendShape(new StringBuilder(192), b).ToString();

    /// <summary>Every value a body's build reads, exactly (floats by their bits), with the object's name its mesh carries.</summary>
    public static string KeyOf(BodyMesh b, string name)
    {
        var k = new StringBuilder(256);
        AppendShape(k.Append(name).Append('|'), b);
        Bits(k, b.skinColor); Bits(k, b.blushColor);
        Bits(k, b.colorVariation); Bits(k, b.blotchSize);
        k.Append(b.seed);
        return k.ToString();
    }

    private static StringBuilder AppendShape(StringBuilder k, BodyMesh b)
    {
        k.Append((int)b.shape).Append('|');
        foreach (var p in b.points) Bits(k, p);
        k.Append('|');
        foreach (var r in b.radii) Bits(k, r);
        k.Append('|');
        Bits(k, b.crossScale.X); Bits(k, b.crossScale.Y);
        Bits(k, b.size);
        Bits(k, b.bend); Bits(k, b.groove); Bits(k, b.mounds);
        k.Append(b.rings).Append(',').Append(b.segments).Append(',');
        Bits(k, b.colliderDetail);
        return k;
    }

    private static void Bits(StringBuilder k, float f) =>
        k.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)).Append(',');

    private static void Bits(StringBuilder k, Vector3 v) { Bits(k, v.X); Bits(k, v.Y); Bits(k, v.Z); }

    private static void Bits(StringBuilder k, Color c) { Bits(k, c.r); Bits(k, c.g); Bits(k, c.b); Bits(k, c.a); }
}
