using System.Numerics;
using RazorRun.Engine.Tests.Physics;

namespace RazorRun.Engine.Tests.Core;

public class FrameTimingTests
{
    // Starts one frame routine from the named hook, and notes the frame of each of its steps.
    private sealed class StartsFrom : Component
    {
        public string hook = "";
        public int startFrame = -1;
        public readonly List<int> stepFrames = new();

        private void Go(string from)
        {
            if (startFrame >= 0 || from != hook) return;
            startFrame = Time.FrameCount;
            StartRoutine(Count());
        }

        protected override void Start() => Go("Start");
        protected override void FixedUpdate() => Go("FixedUpdate");
        protected override void OnTriggerEnter(Collider other) => Go("OnTriggerEnter");
        protected override void Update() => Go("Update");
        protected override void LateUpdate() => Go("LateUpdate");

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                stepFrames.Add(Time.FrameCount);
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class StepCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("OnTriggerEnter")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_routine_takes_one_step_per_frame_the_first_in_the_frame_it_starts_in(string hook)
    {
        // 60 fps over 0.02 s physics steps: some frames run a physics step, some none.
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        StartsFrom starter = null!;
        SceneObject visitor = null!;
        host.LoadScene("s", s =>
        {
            var o = PhysicsFixture.Sphere(s, "Zone", Vector3.Zero, 0.5f, trigger: true);
            starter = o.AddComponent<StartsFrom>();
            starter.hook = hook;
            visitor = PhysicsFixture.Sphere(s, "Visitor", new Vector3(5f, 0f, 0f), 0.2f);
            visitor.AddComponent<Rigidbody>().isKinematic = true;
        });
        host.Step();
        visitor.Transform.Position = Vector3.Zero;
        for (int i = 0; i < 10 && starter.startFrame < 0; i++) host.Step();
        Assert.True(starter.startFrame >= 0, $"{hook} never started the routine");

        host.Step(5);
        int first = starter.startFrame;
        int last = host.Runtime.Time.FrameCount - 1;
        var expected = new List<int>();
        for (int f = first; f <= last; f++) expected.Add(f);
        Assert.Equal(expected, starter.stepFrames);
    }

    [Theory]
    [InlineData(0.25f, 4, 1f, 50)] // slower than 10 fps keeps real time, physics included
    [InlineData(1f / 3f, 3, 1f, 50)]
    [InlineData(0.5f, 3, 1f, 50)] // beyond the cap of a third of a second, each frame counts as the cap
    [InlineData(1f / 60f, 60, 1f, 50)]
    public void Frames_up_to_a_third_of_a_second_keep_real_time_by_default(float frameTime, int frames, float gameTime, int physicsSteps)
    {
        using var host = new HeadlessHost { FrameTime = frameTime };
        StepCounter counter = null!;
        host.LoadScene("s", s => counter = s.CreateObject("o").AddComponent<StepCounter>());
        host.Step(frames);
        Assert.Equal(gameTime, host.Runtime.Time.Time, 4);
        Assert.Equal(physicsSteps, counter.steps);
    }

    [Fact]
    public void The_longest_frame_is_set_by_the_runtime_options_and_must_be_positive()
    {
        using var host = new HeadlessHost(new RuntimeOptions { MaxDeltaTime = 0.1f }) { FrameTime = 0.25f };
        StepCounter counter = null!;
        host.LoadScene("s", s => counter = s.CreateObject("o").AddComponent<StepCounter>());
        host.Step(4);
        Assert.Equal(0.4f, host.Runtime.Time.Time, 4);
        Assert.Equal(20, counter.steps);

        host.Runtime.Time.MaxFixedStepsPerFrame = 2; // a fixed step budget drops the rest of the backlog
        host.Step();
        Assert.Equal(22, counter.steps);

        Assert.Throws<ArgumentOutOfRangeException>(() => new Runtime(new RuntimeOptions { MaxDeltaTime = 0f }));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Time.MaxDeltaTime = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Time.MaxFixedStepsPerFrame = 0);
    }
}
