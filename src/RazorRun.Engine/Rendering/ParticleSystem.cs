using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Simulated particles (bursts, steady emission, gravity, colour and size over life), run in the frame hook so
/// effects behave the same headless and in the window. The buffer is sized once; a frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool playOnAwake = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;
    public bool looping;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    [Limit(0, 10000)] public int burstCount = 20;

    /// <summary>Particles emitted per second while the cycle runs.</summary>
    public float rateOverTime;

    public float startLifetime = 1f;
    public float startLifetimeRandom;
    public float startSpeed = 4f;

    /// <summary>Each particle's speed is <see cref="startSpeed"/> ± up to this much.</summary>
    public float startSpeedRandom;
    public float startSize = 0.15f;
    public float startSizeRandom;

    /// <summary>Multiple of the standard downward gravity (9.81 m/s²).</summary>
    public float gravityModifier;

    /// <summary>Share of the velocity lost per second (air drag), 0..1-ish.</summary>
    public float drag;

    public Color startColor = Color.White;
    public Color endColor = Color.White;

    /// <summary>When set, each particle is also tinted by one colour picked from it at birth (confetti).</summary>
    public Color[]? palette;

    /// <summary>Size multipliers at birth and at death.</summary>
    public float sizeOverLifeStart = 1f;
    public float sizeOverLifeEnd = 1f;

    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeRadius = 0.1f;

    /// <summary>Half-angle of the cone shape, in degrees.</summary>
    public float coneAngle = 25f;

    /// <summary>True: particles stay where they were emitted when the system moves. False: they move with it.</summary>
    public bool worldSpace = true;
    [Limit(0, 10000)] public int maxParticles = 500;
    public ParticleStopAction stopAction;

    /// <summary>Mesh drawn per particle; null draws camera-facing squares.</summary>
    public Mesh? mesh;

    /// <summary>Material of the particles; null draws them unlit in their own colours.</summary>
    public Material? material;

    private const float Gravity = 9.81f;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _burstDone;
    private bool _stopPending;

    /// <summary>True while the system emits (from play until stopped, or until the end of a non-looping cycle).</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it emits or any particle is still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;
    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting; a finished or never-played system starts a new cycle from time 0.</summary>
    public void Play()
    {
        if (_playing) return;
        if (_time >= duration || !_burstDone) { _time = 0f; _burstDone = false; _emitCarry = 0f; }
        _playing = true;
        _stopPending = true;
    }

    /// <summary>Stops emitting; the particles already out live their lives, then the stop action runs.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Clears and plays again from time 0.</summary>
    public void Restart()
    {
        Clear();
        _playing = false;
        _time = 0f;
        _burstDone = false;
        _emitCarry = 0f;
        Play();
    }

    /// <summary>Colour of a particle now: start to end colour over its life, times its palette tint.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.NormalizedAge) * p.Tint;

    /// <summary>Size of a particle now: its birth size times the size-over-life multiplier.</summary>
    public float SizeOf(in Particle p) => p.Size * MathEx.LerpUnclamped(sizeOverLifeStart, sizeOverLifeEnd, p.NormalizedAge);

    protected override void OnEnable()
    {
        Runtime.Service<RenderWorld>().Add(this);
        if (playOnAwake) Restart();
    }

    protected override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        Age(dt);
        if (_playing) Emit(dt);
        if (!_playing && _count == 0 && _stopPending)
        {
            _stopPending = false;
            RunStopAction();
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var ps = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        if (!_burstDone)
        {
            _burstDone = true;
            Spawn(burstCount);
        }
        _emitCarry += MathF.Max(0f, rateOverTime) * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Spawn(n);
        _time += dt;
        if (_time < duration) return;
        if (looping && duration > 0f)
        {
            _time %= duration;
            _burstDone = false;
        }
        else
        {
            _time = duration;
            _playing = false;
        }
    }

    private void Spawn(int n)
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap) Array.Resize(ref _particles, cap);
        if (n <= 0) return;
        var rnd = Random;
        var t = Transform;
        var toWorld = t.LocalToWorld;
        var rot = t.Rotation;
        for (int k = 0; k < n && _count < cap; k++)
        {
            Vector3 pos, dir;
            switch (shape)
            {
                case ParticleShape.Sphere:
                    dir = rnd.OnUnitSphere;
                    pos = dir * (shapeRadius * rnd.Value);
                    break;
                case ParticleShape.Cone:
                {
                    var disc = rnd.InsideUnitCircle * shapeRadius;
                    pos = new Vector3(disc.X, disc.Y, 0f);
                    float spread = MathF.Tan(Math.Clamp(coneAngle, 0f, 89f) * MathEx.Deg2Rad);
                    var off = rnd.InsideUnitCircle * spread;
                    dir = Vector3.Normalize(new Vector3(off.X, off.Y, 1f));
                    break;
                }
                default:
                    dir = rnd.OnUnitSphere;
                    pos = Vector3.Zero;
                    break;
            }
            float speed = startSpeed + rnd.Range(-startSpeedRandom, startSpeedRandom);
            if (worldSpace)
            {
                pos = Vector3.Transform(pos, toWorld);
                dir = Vector3.Transform(dir, rot);
            }
            ref var p = ref _particles[_count++];
            p.Position = pos;
            p.Velocity = dir * speed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, startLifetime + rnd.Range(-startLifetimeRandom, startLifetimeRandom));
            p.Size = MathF.Max(0f, startSize + rnd.Range(-startSizeRandom, startSizeRandom));
            p.Tint = palette is { Length: > 0 } ? palette[rnd.Range(0, palette.Length)] : Color.White;
        }
    }

    private void RunStopAction()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Disable: Object.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(Object); break;
            case ParticleStopAction.Callback: Runtime.SendParticlesStopped(Object); break;
        }
    }
}
