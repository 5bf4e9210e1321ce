using System.Numerics;
using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Content;

// The fields below are written only by the scene loader, which the compiler cannot see.
#pragma warning disable CS0649

/// <summary>Components and value types that the content tests write in their files.</summary>
internal static class ContentProbes
{
    public enum Mode { Walk, Run }

    [Flags]
    public enum Sides { None = 0, Left = 1, Right = 2 }

    /// <summary>A colour-like value read through its own TryParse, as the engine's colour is.</summary>
    public readonly record struct Tint(byte R, byte G, byte B, byte A)
    {
        public static bool TryParse(string? text, out Tint tint)
        {
            tint = default;
            if (text == null || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
            if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
            if (text.Length == 7) v = (v << 8) | 0xFF;
            tint = new Tint((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
    }

    /// <summary>Read through a registered parser: a number 0..100.</summary>
    public readonly record struct Percent(float Value);

    public static void RegisterPercent() =>
        ValueParsers.Register((JsonElement json, out string? error) =>
        {
            error = json.ValueKind == JsonValueKind.Number && json.GetSingle() is >= 0 and <= 100 ? null : "expected a percentage 0..100";
            return error == null ? new Percent(json.GetSingle()) : default;
        });

    public sealed class Waypoint
    {
        public Vector3 at;
        public float wait = 0.5f;
        public SceneObject? marker;
    }

    public struct Span2
    {
        public float min;
        public float max;
    }

    /// <summary>One field of each kind a file can write.</summary>
    public sealed class KindsProbe : Component
    {
        public int count;
        public long big;
        public float speed;
        public double precise;
        public bool flag;
        public string? title;
        public Mode mode;
        public Mode modeByNumber;
        public Sides sides;
        public Vector2 size;
        public Vector3 offset;
        public Vector4 plane;
        public Quaternion turn;
        public Quaternion raw;
        public Tint tint;
        public Code code;
        public Percent share;
        public int[]? lanes;
        public List<Vector3>? path;
        public List<Waypoint>? waypoints;
        public Span2 range = new() { min = 1, max = 2 };
        public SceneObject? target;
        public Transform? anchor;
        public HookProbe? buddy;
        public SceneObject? prefab;
        public TrailProbe? prefabTrail;
        public AudioClip? clip;
        public int? maybe;
        public byte small;
        public sbyte signed;
        public ulong huge;
        public decimal money;
        public string? label = "unnamed";
        public float[]? weights = [1, 2];
        public Waypoint? single = new() { wait = 7 };
        public Quaternion? maybeTurn;
        public Mesh? mesh;
        public Sprite? sprite;
        public AudioClip?[]? clips;
        public object? anything;
        public Stream? stream;
        public int[,]? grid;
        [SerializeField] private float hidden;
        public float Hidden => hidden;
    }

    /// <summary>Writes its hooks into the runtime's journal, with whether its reference was already set.</summary>
    public sealed class HookProbe : Component
    {
        public string label = "";
        public SceneObject? other;
        private void Note(string hook) => Runtime.Service<Journal>().Lines.Add($"{label}:{hook}" + (other != null ? "+ref" : ""));
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void OnLevelLoaded(int buildIndex) => Note("LevelLoaded" + buildIndex);
    }

    public sealed class Journal
    {
        public List<string> Lines { get; } = new();
    }

    /// <summary>Points at a part of its own tree; a copy must point at the copy's part.</summary>
    public sealed class TrailProbe : Component
    {
        public Transform? tip;
        // A field a component entry cannot set ("type" names the component there); only an override can.
        public string type = "plain";
        public float speed = 1;
        public SceneObject? target;
        protected override void Awake() => Runtime.Service<Journal>().Lines.Add("trail:Awake:" + Object.Name);
    }

    /// <summary>Spawns copies of a template when it starts.</summary>
    public sealed class SpawnProbe : Component
    {
        public SceneObject? prefab;
        public int count;
        public List<SceneObject> spawned = new();

        protected override void Start()
        {
            for (int i = 0; i < count; i++)
                spawned.Add(Scene.Instantiate(prefab!, new Vector3(i * 10, 0, 0), Quaternion.Identity));
        }
    }

    /// <summary>Fields with stated limits, and one without, for the limit table.</summary>
    public sealed class LimitProbe : Component
    {
        [Limit(1, 8)] public int lanes = 1;
        [Limit(0, 1, AboveMin = true)] public float share = 0.5f;
        [Limit(-1, 1)] public Vector2 tilt;
        [Limit(0, 1)] public Vector4 mix;
        [Limit(0, 10, MaxLength = 4)] public float[] weights = Array.Empty<float>();
        public float[] samples = Array.Empty<float>();
        public List<Vector3> points = new();
    }

    /// <summary>A component whose constructor fails, as one that needs a missing service might.</summary>
    public sealed class BrokenProbe : Component
    {
        public BrokenProbe() => throw new InvalidOperationException("no power");
    }

    /// <summary>A colour-like value whose own TryParse throws on text it did not expect.</summary>
    public readonly record struct Code(int Value)
    {
        public static bool TryParse(string? text, out Code code)
        {
            code = new Code(int.Parse(text!, System.Globalization.CultureInfo.InvariantCulture));
            return true;
        }
    }

    public sealed class Twin : Component { }

    /// <summary>A small component for the error table.</summary>
    public sealed class SmallProbe : Component
    {
        public float speed;
        public int count;
        public Mode mode;
        public Tint tint;
        public Vector3 offset;
        public SceneObject? target;
        public HookProbe? buddy;
        public SceneObject? prefab;
        public AudioClip? clip;
        public Span2 range;
    }
}

/// <summary>Component types whose short names clash with or nest inside the probes above.</summary>
internal static class OtherProbes
{
    public sealed class Twin : Component { }

    public sealed class Unique : Component
    {
        public float speed;
    }
}
