using System.Numerics;
using RazorRun.Engine.Tests.Physics;

namespace RazorRun.Engine.Tests.Core;

public class FaultContainmentTests
{
    /// <summary>Throws from the one hook named in <see cref="throwIn"/>; counts the frame hooks it gets.</summary>
    private sealed class Faulty : Component
    {
        public string throwIn = "";
        public int updates;

        private void ThrowIf(string hook)
        {
            if (throwIn == hook) throw new InvalidOperationException("broken " + hook);
        }

        protected override void Awake() => ThrowIf(nameof(Awake));
        protected override void OnEnable()
        {
            ThrowIf(nameof(OnEnable));
            if (throwIn == nameof(Runtime.BeforeUpdate)) Runtime.BeforeUpdate += OnFrame;
        }
        protected override void OnDisable()
        {
            Runtime.BeforeUpdate -= OnFrame;
            ThrowIf(nameof(OnDisable));
        }
        protected override void Start()
        {
            ThrowIf(nameof(Start));
            if (throwIn == "routine") StartRoutine(Steps());
            // A routine of its own goes on while a component is merely switched off; one that faulted loses it.
            if (throwIn == nameof(Update)) StartRoutine(Forever());
            if (throwIn == nameof(Tick)) InvokeRepeating(nameof(Tick), 0.05f, 0.02f);
            if (throwIn == "tween") Runtime.Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("broken tween")).SetTarget(this);
        }
        protected override void Update() { ThrowIf(nameof(Update)); updates++; }
        protected override void LateUpdate() => ThrowIf(nameof(LateUpdate));
        protected override void FixedUpdate() => ThrowIf(nameof(FixedUpdate));
        protected override void OnLevelLoaded(int buildIndex) => ThrowIf(nameof(OnLevelLoaded));
        protected override void OnParticlesStopped() => ThrowIf(nameof(OnParticlesStopped));
        protected override void OnTriggerEnter(Collider other) => ThrowIf(nameof(OnTriggerEnter));
        protected override void OnCollisionEnter(Collision collision) => ThrowIf(nameof(OnCollisionEnter));

        private void Tick() => ThrowIf(nameof(Tick));
        private void OnFrame() => ThrowIf(nameof(Runtime.BeforeUpdate));

        private static IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.NextFrame;
        }

        private IEnumerator<Wait> Steps()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            ThrowIf("routine");
        }
    }

    private sealed class Ticker : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnLevelLoaded")]
    [InlineData("OnParticlesStopped")]
    [InlineData("OnTriggerEnter")]
    [InlineData("OnCollisionEnter")]
    [InlineData("routine")]
    [InlineData("Tick")] // a repeating delayed call
    [InlineData("tween")]
    [InlineData("BeforeUpdate")] // a runtime event's listener
    public void A_component_that_throws_is_logged_once_and_switched_off_and_everything_else_goes_on(string hook)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        Faulty faulty = null!;
        Ticker sibling = null!, other = null!;
        SceneObject thing = null!;
        host.LoadScene("faults", s =>
        {
            PhysicsFixture.Ground(s);
            thing = s.CreateObject("Thing");
            bool falls = hook == "OnCollisionEnter";
            thing.Transform.Position = new Vector3(0f, falls ? 0.55f : 0.3f, 0f);
            thing.AddComponent<SphereCollider>().isTrigger = hook == "OnTriggerEnter";
            thing.AddComponent<Rigidbody>().isKinematic = !falls;
            faulty = thing.AddComponent<Faulty>();
            faulty.throwIn = hook;
            sibling = thing.AddComponent<Ticker>();
            other = s.CreateObject("Other").AddComponent<Ticker>();
        });

        int frames = 0;
        void Run(int n) { host.Step(n); frames += n; }
        void Poke()
        {
            // The hooks that only come when something happens to the object.
            if (hook == "OnDisable") { thing.SetActive(false); thing.SetActive(true); }
            if (hook == "OnParticlesStopped") host.Runtime.SendParticlesStopped(thing);
        }

        Run(5);
        Poke();
        Run(10);
        Assert.False(faulty.Enabled);
        // Switched on again by hand, a component whose hook comes again throws again and goes off again, without a
        // second report (one whose hook came once stays on).
        faulty.Enabled = true;
        Poke();
        Run(10);

        var reports = host.LogSink.Messages(LogLevel.Error).Where(m => m.Contains($"Faulty.{hook} threw on 'Thing'")).ToList();
        Assert.Single(reports);
        Assert.Contains("broken", reports[0]);
        Assert.Contains("Faulty is switched off", reports[0]);
        Assert.Equal(1, host.Runtime.Log.ErrorCount);
        bool recurs = hook is "OnEnable" or "Update" or "LateUpdate" or "FixedUpdate" or "OnDisable" or "OnParticlesStopped" or "BeforeUpdate";
        Assert.Equal(!recurs, faulty.Enabled);
        Assert.Equal(frames, other.updates);
        Assert.Equal(frames, sibling.updates);
        Assert.True(faulty.updates < frames, "the faulty component's frame hook stopped");
        Assert.Equal(0, host.Runtime.Routines.Count);
        Assert.Equal(0, host.Runtime.Calls.Count);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_listener_of_no_component_that_throws_is_logged_once_and_removed()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", s => s.CreateObject("Other").AddComponent<Ticker>());
        int calls = 0, afterCalls = 0;
        host.Runtime.AfterLateUpdate += () => { calls++; throw new InvalidOperationException("listener broke"); };
        host.Runtime.AfterLateUpdate += () => afterCalls++;
        host.Step(5);
        Assert.Equal(1, calls);
        Assert.Equal(5, afterCalls);
        Assert.Single(host.LogSink.Messages(LogLevel.Error), m => m.Contains("AfterLateUpdate listener") && m.Contains("listener broke"));
    }

    [Fact]
    public void A_routine_that_deactivates_its_own_object_stops_cleanly()
    {
        using var host = new HeadlessHost();
        SelfHider hider = null!;
        host.LoadScene("s", s => hider = s.CreateObject("Hider").AddComponent<SelfHider>());
        host.Step(5);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
        Assert.False(hider.Object.ActiveSelf);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    private sealed class SelfHider : Component
    {
        protected override void Start() => StartRoutine(Hide());

        private IEnumerator<Wait> Hide()
        {
            yield return Wait.NextFrame;
            Object.SetActive(false);
            yield return Wait.NextFrame;
        }
    }
}
