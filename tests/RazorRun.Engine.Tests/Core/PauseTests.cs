using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

public class PauseTests
{
    // Counts every kind of work a frame can do on game time, and the real-time wait beside them.
    private sealed class Counter : Component
    {
        public int updates, lates, fixeds, calls, frameSteps, realWaits;
        public float tweened;
        protected override void Start()
        {
            InvokeRepeating(nameof(Call), 0f, 0.02f);
            StartRoutine(EveryFrame());
            StartRoutine(RealWaits());
            Runtime.Tweens.To(() => tweened, v => tweened = v, 100f, 100f).SetUpdate(true);
        }
        protected override void Update() => updates++;
        protected override void LateUpdate() => lates++;
        protected override void FixedUpdate() => fixeds++;
        private void Call() => calls++;
        private IEnumerator<Wait> EveryFrame()
        {
            for (; ; frameSteps++) yield return Wait.NextFrame;
        }
        private IEnumerator<Wait> RealWaits()
        {
            for (; ; realWaits++) yield return Wait.RealSeconds(0.5f);
        }
        public (int, int, int, int, int, int, float) Snapshot() => (updates, lates, fixeds, calls, frameSteps, realWaits, tweened);
    }

    private sealed class StartsLate : Component
    {
        public bool started;
        protected override void Start() => started = true;
    }

    [Fact]
    public void A_paused_frame_runs_no_game_work_but_answers_input_starts_and_counts_its_time_apart()
    {
        var audio = new RecordingAudio();
        using var host = new HeadlessHost(new RuntimeOptions { Audio = audio }) { FrameTime = 0.02f };
        Counter c = null!;
        host.LoadScene("s", s => c = s.CreateObject("o").AddComponent<Counter>());
        host.Step(10);
        int beforeUpdates = 0, pauses = 0;
        host.Runtime.BeforeUpdate += () => beforeUpdates++;
        host.Runtime.PauseChanged += _ => pauses++;

        host.Runtime.Paused = true;
        Assert.True(audio.IsPaused);
        var frozen = c.Snapshot();
        float time = host.Runtime.Time.Time, played = host.Runtime.Time.UnpausedTime;
        var late = host.Scene.CreateObject("late").AddComponent<StartsLate>();
        host.Step(100);
        // A window idling behind its pause panel may draw one frame in half a minute; all of it counts as paused.
        host.Runtime.Tick(30f);

        Assert.Equal(frozen, c.Snapshot());
        Assert.Equal(time, host.Runtime.Time.Time);
        Assert.Equal(played, host.Runtime.Time.UnpausedTime);
        Assert.Equal(32f, host.Runtime.Time.PausedTime, 3);
        Assert.Equal(101, beforeUpdates);
        Assert.True(late.started);

        host.Runtime.Paused = false;
        host.Runtime.Paused = false;
        Assert.Equal(2, pauses);
        Assert.False(audio.IsPaused);
        host.Step();
        Assert.Equal(frozen.Item1 + 1, c.updates);
        // The real-time wait and the unscaled tween go on from where they stood, not two seconds later.
        Assert.Equal(frozen.Item6, c.realWaits);
        Assert.Equal(frozen.Item7 + 0.02f, c.tweened, 3);
    }

    // A pause panel's buttons act while the game stands: what they destroy goes and the scene they ask for loads
    // at the end of the paused frame.
    [Fact]
    public void A_paused_frame_still_ends_destroying_what_was_destroyed_and_loading_what_was_asked_for()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Menu", s => s.CreateObject("Title"));
        SceneObject panel = null!;
        host.LoadScene("Level", s => panel = s.CreateObject("Panel"));
        host.Step();
        host.Runtime.Paused = true;
        string? click = "close";
        host.Runtime.BeforeUpdate += () =>
        {
            if (click == "close") host.Scene.Destroy(panel);
            if (click == "menu") host.Runtime.LoadScene("Menu");
            click = null;
        };

        host.Step();
        Assert.True(panel.IsDestroyed);
        click = "menu";
        host.Step();
        Assert.Equal("Menu", host.Scene.Name);
        Assert.False(host.Runtime.IsLoadPending);
        Assert.True(host.Runtime.Paused);
    }

    [Fact]
    public void Focus_changes_are_raised_once_each_and_quit_is_only_a_request()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Runtime.FocusChanged += seen.Add;
        host.Runtime.SetFocus(true);
        host.Runtime.SetFocus(false);
        host.Runtime.SetFocus(false);
        host.Runtime.SetFocus(true);
        Assert.Equal(new[] { false, true }, seen);
        Assert.False(host.Runtime.Paused);

        host.Runtime.Quit();
        host.Step();
        Assert.True(host.Runtime.QuitRequested);
    }
}
