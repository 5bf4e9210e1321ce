/*
 * Covers three small scene helpers: RemoveOnBuild, which takes its object out of the scene, the
 * timed routine of CoroutineExamples, and PeriodicUtil with its static instance. The routine tests
 * use quarter-second frames and start the same routine from outside the loop, from Update, from
 * Start and from FixedUpdate. From each starting point it must take four steps, the first in the
 * starting frame, and finish at the fifth.
 */
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Services;

public class LifecycleHelperTests
{
    private sealed class FrameCounter : Component
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    [Fact]
    public void An_editor_only_object_goes_with_its_children_before_the_first_frame()
    {
        using var host = new HeadlessHost();
        FrameCounter child = null!, kept = null!;
        host.LoadScene("editor only", s =>
        {
            var guide = s.CreateObject("Guide");
            guide.AddComponent<RemoveOnBuild>();
            child = s.CreateObject("Marker", guide.Transform).AddComponent<FrameCounter>();
            kept = s.CreateObject("Level").AddComponent<FrameCounter>();
        });
        // The object is already gone when LoadScene returns, before any step.
        Assert.Null(host.Scene.Find("Guide"));
        Assert.Null(host.Scene.Find("Marker"));
        host.Step(2);
        // The counter can still be read after its object has left the scene, and 0 proves that
        // Update never ran on it.
        Assert.Equal(0, child.Frames);
        Assert.Equal(2, kept.Frames);
    }

    [Fact]
    public void The_timed_routine_pattern_runs_four_quarter_second_steps_and_ends_at_the_fifth()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        CoroutineExamples sample = null!;
        host.LoadScene("routine", s => sample = s.CreateObject("Sample").AddComponent<CoroutineExamples>());
        // Gets the first frame out of the way, so the frames counted below all belong to the
        // routine.
        host.Step();
        var routine = sample.StartRoutine(sample.PeriodicProcess()); // step 1 runs now
        host.Step(3); // steps 2 to 4: the counter reaches 1
        Assert.True(routine.IsRunning);
        host.Step();
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void The_timed_routine_started_from_a_frame_hook_keeps_the_same_pace()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        CoroutineExamples sample = null!;
        HookCaller caller = null!;
        host.LoadScene("routine", s =>
        {
            sample = s.CreateObject("Sample").AddComponent<CoroutineExamples>();
            caller = s.CreateObject("Caller").AddComponent<HookCaller>();
        });
        host.Step();
        Routine routine = null!;
        // The routine comes into being inside the hook, so the variable is null until the next
        // step has run.
        caller.NextUpdate = () => routine = sample.StartRoutine(sample.PeriodicProcess());
        // Four frames here match the direct start plus three frames in the test above, because the
        // hook's own frame already holds step 1.
        host.Step(4); // step 1 in the starting frame, then 2 to 4
        Assert.True(routine.IsRunning);
        host.Step();
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Starts the routine from whichever hook the test names, and keeps the handle so that the test
    /// can ask whether it is still running.
    /// </summary>
    private sealed class StartsPeriodic : Component
    {
        public string hook = "";
        public CoroutineExamples? sample;
        public Routine? routine;
        /// <summary>
        /// The null check makes the start happen once; FixedUpdate comes again and again and would
        /// otherwise replace the routine with a new one.
        /// </summary>
        private void Go(string from) { if (routine == null && from == hook) routine = sample!.StartRoutine(sample.PeriodicProcess()); }
        protected override void Start() => Go("Start");
        protected override void FixedUpdate() => Go("FixedUpdate");
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    public void The_timed_routine_started_from_a_start_or_physics_step_hook_keeps_the_same_pace(string hook)
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        StartsPeriodic starter = null!;
        host.LoadScene("routine", s =>
        {
            var o = s.CreateObject("Sample");
            starter = o.AddComponent<StartsPeriodic>();
            // Both fields are filled in while the scene is being built, before Start or
            // FixedUpdate can read them.
            starter.hook = hook;
            starter.sample = o.AddComponent<CoroutineExamples>();
        });
        // No frame is stepped beforehand, unlike in the tests above, since the first frame is the
        // one in which the hook fires.
        host.Step(4); // step 1 in the first frame, then 2 to 4: one second of quarter-second frames
        Assert.True(starter.routine!.IsRunning);
        host.Step();
        Assert.False(starter.routine.IsRunning);
    }

    [Fact]
    public void The_periodic_host_publishes_the_newest_one()
    {
        using var host = new HeadlessHost();
        PeriodicUtil a = null!, b = null!;
        host.LoadScene("hosts", s =>
        {
            a = s.CreateObject("A").AddComponent<PeriodicUtil>();
            b = s.CreateObject("B").AddComponent<PeriodicUtil>();
        });
        // A later PeriodicUtil takes over the static instance even while the earlier one lives,
        // whereas a second ReferenceList is refused.
        Assert.NotSame(a, PeriodicUtil.instance);
        Assert.Same(b, PeriodicUtil.instance);
    }
}
