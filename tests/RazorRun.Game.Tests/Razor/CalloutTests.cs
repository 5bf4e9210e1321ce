/*
 * Drives the razor by hand through a small headless scene and checks which callout words appear,
 * when they appear and where. Build must run first in each test, because it fills the razor,
 * health, canvas and (if asked for) shaver fields that the test then changes directly. The tests
 * cause near misses by writing the razor's position frame by frame, and streaks by adding to
 * ShavedCount, so no real strands are needed. After each Step they read the live MessageWorld
 * objects through Words, or the label on the canvas. Holding the razor at x = 3 keeps it clear of
 * the hazard at the origin, so that only streaks can speak.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>Words over the razor: a near miss, a shaving streak, one at a time, shown on the canvas over the razor.</summary>
public class CalloutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this content and the scene
    /// loaded into its game are not shared between cases.
    /// </summary>
    private readonly ShippedTemplates _content = new();
    /// <summary>
    /// Stays null when Build is called with withShaver false, so such a test must not touch it.
    /// </summary>
    private ShaverBehaviour _shaver = null!;
    private Health _health = null!;
    private Transform _razor = null!;
    private Transform _canvas = null!;

    public void Dispose() => _content.Dispose();

    // hazard: what stands on the path at z = 0 ("hazard", "pimple", "burst pimple" or "gone": a hazard destroyed at once).
    private void Build(bool withGameManager = false, string hazard = "hazard", bool withShaver = true)
    {
        // The message template is fetched before the load so that the canvas handler can be given
        // it while the scene is being built.
        var word = _content.Get("MessageWorld");
        _content.Game.Load("s", s =>
        {
            var cam = s.CreateObject("camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 1.5f, -3f);
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasHandler>().messageWorld = word;
            _canvas = canvas.Transform;
            // A hazard on the path at z = 0; the razor rides along x = lateral.
            if (hazard.EndsWith("pimple", StringComparison.Ordinal))
            {
                var pimple = PimpleTests.Pimple(s, Vector3.Zero).GetComponent<AcneBehaviour>()!;
                // Bursts during loading, so the pimple has already exploded before the first frame
                // runs.
                if (hazard == "burst pimple") pimple.Explode();
            }
            else s.CreateObject("hazard").AddComponent<HazardContact>();
            var razor = s.CreateObject("razor");
            razor.Tag = "Player";
            _razor = razor.Transform;
            if (withShaver) _shaver = razor.AddComponent<ShaverBehaviour>();
            _health = razor.AddComponent<Health>();
            razor.AddComponent<ShaverCallouts>();
            if (withGameManager) s.CreateObject("managers").AddComponent<GameManager>();
        });
        // Two units short of the hazard, well outside the near zone, so the first step cannot
        // count as a pass.
        _razor.Position = new Vector3(0f, 0.1f, -2f);
        _content.Game.Step();
        // Destroyed only after a frame has run with the hazard present, so the case covers a
        // hazard that vanishes during the run and not one that never existed.
        if (hazard == "gone") _content.Game.Scene.Destroy(_content.Game.Scene.Find("hazard")!);
    }

    /// <summary>
    /// Takes the text of each message alive right now, in a new list per call. That list allocates,
    /// so the allocation test calls this only outside its measured frames.
    /// </summary>
    private List<string> Words()
    {
        var words = new List<string>();
        foreach (var m in _content.Game.Scene.FindObjectsOfType<MessageWorld>()) words.Add(m.messageText!.Text);
        return words;
    }

    [Theory]
    // sideways offset of the ride past the hazard, whether the razor is alive, the words seen
    [InlineData(0.3f, true, "CLOSE ONE!")]
    [InlineData(0.6f, true, "")]
    [InlineData(0.3f, false, "")]
    public void Riding_close_past_a_hazard_without_touching_it_says_close_one(float lateral, bool alive, string expected)
    {
        Build();
        _health.alive = alive;
        var seen = new List<string>();
        // Four units at two a second, shaving nothing.
        for (int f = 0; f < 120; f++)
        {
            // Frame f puts the razor at z = -2 + f / 30, so it draws level with the hazard at
            // frame 60 and ends near z = 1.97, far past the near zone.
            _razor.Position = new Vector3(lateral, 0.1f, -2f + f * 4f / 120f);
            _content.Game.Step();
            // A word lives for many frames, so it is noted only once. The joined result is then a
            // list of different words, and empty when nothing was said.
            foreach (var w in Words()) if (!seen.Contains(w)) seen.Add(w);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Theory]
    // strands shaved per frame, frames: a burst makes a streak word; as many strands spread thin make none;
    // a long burst makes several words, never two at once, each after the last has gone
    [InlineData(5, 60, 1)]
    [InlineData(1, 180, 0)]
    [InlineData(5, 300, 3)]
    public void A_shaving_streak_says_a_word_at_a_time(int perFrame, int frames, int words)
    {
        Build();
        _razor.Position = new Vector3(3f, 0.1f, 0f);
        int spawned = 0, most = 0;
        var last = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            _shaver.ShavedCount += perFrame;
            _content.Game.Step();
            var now = Words();
            most = Math.Max(most, now.Count);
            // A word counts as new when none was up in the previous frame or when the text has
            // changed. The text check catches a word that replaces another with no empty frame
            // between them.
            if (now.Count > 0 && (last.Count == 0 || now[0] != last[0])) spawned++;
            last = now;
        }
        Assert.Equal(words, spawned);
        Assert.True(most <= 1);
    }

    [Fact]
    public void The_first_moments_of_a_run_are_left_to_the_start_words()
    {
        Build(withGameManager: true);
        _razor.Position = new Vector3(3f, 0.1f, 0f);
        // Starts the run, and with it the quiet spell that the first loop measures.
        GameManager.instance!.LevelInGame();
        // A burst in the run's first second says nothing; the same burst after the quiet spell does.
        for (int f = 0; f < 60; f++) { _shaver.ShavedCount += 5; _content.Game.Step(); Assert.Empty(Words()); }
        bool said = false;
        for (int f = 0; f < 60; f++) { _shaver.ShavedCount += 5; _content.Game.Step(); said |= Words().Count > 0; }
        Assert.True(said);
    }

    [Theory]
    [InlineData(GameState.WIN)]
    [InlineData(GameState.FAIL)]
    public void Once_the_level_has_ended_nothing_more_is_said_and_a_word_on_screen_hides(GameState end)
    {
        Build(withGameManager: true);
        _razor.Position = new Vector3(3f, 0.1f, 0f);
        GameManager.instance!.LevelInGame();
        // Lets the quiet spell pass first, since a burst before its end would say nothing.
        _content.Game.Host.StepSeconds(1.6f);
        // Shaves until the first word appears and gives up after 90 frames. If no word came, the
        // label lookup below would fail the test.
        for (int f = 0; f < 90 && Words().Count == 0; f++) { _shaver.ShavedCount += 5; _content.Game.Step(); }
        // Gives the label a few frames to reach a visible scale, so that the zero checked later
        // can only come from the level's end.
        _content.Game.Step(3);
        var label = _content.Game.Scene.FindObjectOfType<WorldMessageLabel>()!.element!.Transform;
        Assert.NotEqual(0f, label.LocalScale.X);

        GameManager.instance.gameState = end;
        // One frame is enough: the label has to hide at once and not wait for its message to run
        // out.
        _content.Game.Step();
        Assert.Equal(0f, label.LocalScale.X);
        // Outlasts the word that was up, so the empty lists that follow show that the new burst
        // adds none.
        _content.Game.Host.StepSeconds(2f);
        for (int f = 0; f < 60; f++) { _shaver.ShavedCount += 5; _content.Game.Step(); Assert.Empty(Words()); }
    }

    [Fact]
    public void The_word_shows_on_the_canvas_over_the_razor_and_leaves_with_its_message()
    {
        Build();
        _content.Game.Step();
        // Asks the canvas handler for the message directly, so this covers the display alone and
        // not the callout rules.
        CanvasHandler.instance!.DisplayWorldMessage(new Vector3(0f, 0.5f, 0f), "SMOOTH!", true, Vector3.Zero, 1f, 0.9f, 0.8f, 0.2f, 0.2f);
        _content.Game.Host.StepSeconds(0.4f);
        var label = _canvas.Object.GetComponentInChildren<Label>()!;
        Assert.Equal("SMOOTH!", label.Text);
        var cam = Camera.Main(_content.Game.Runtime)!;
        // The message's world point is projected through the main camera and must fall inside the
        // label's screen rectangle, which ties the label to the place and not just to the text.
        var at = cam.WorldToScreenPoint(new Vector3(0f, 0.5f, 0f));
        var rect = label.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.InRange(at.X, rect.X, rect.X + rect.Width);
        Assert.InRange(at.Y, rect.Y, rect.Y + rect.Height);
        // By now 1.4 seconds have passed since the request. The message is over, and its label
        // must have left the canvas with it.
        _content.Game.Host.StepSeconds(1f);
        Assert.Null(_canvas.Object.GetComponentInChildren<Label>());
        Assert.Empty(_content.Game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Frames_with_a_word_on_screen_allocate_nothing()
    {
        Build();
        _razor.Position = new Vector3(3f, 0.1f, 0f);
        // Brings a word up and lets one-off allocations happen before measuring starts.
        for (int f = 0; f < 30; f++) { _shaver.ShavedCount += 5; _content.Game.Step(); }
        Assert.Single(Words());
        // Read after the check above, because Words and the assertion allocate on this same
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 20; f++)
        {
            // The razor keeps moving, so the measured frames include the work of a changing
            // position. ShavedCount stays still, so no new word is asked for.
            _razor.Position = new Vector3(3f, 0.1f, f * 0.02f);
            _content.Game.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The word must still be up at the end, or the measured frames would have covered an empty
        // screen.
        Assert.Single(Words());
    }

    [Theory]
    // what stands on the path, the word once the razor has left its near zone
    [InlineData("hazard", "CLOSE ONE!")]
    [InlineData("pimple", "CLOSE ONE!")]
    [InlineData("burst pimple", "")]
    [InlineData("gone", "")]
    public void A_near_miss_is_called_over_the_razor_the_frame_it_leaves_the_near_zone(string hazard, string expected)
    {
        Build(hazard: hazard);
        // Past 0.3 to the side and 0.1 above, the razor is within 0.45 of the hazard's middle for |z| < 0.32.
        int leftAt = -1, saidAt = -1;
        MessageWorld? word = null;
        for (int f = 0; f < 120 && saidAt < 0; f++)
        {
            var at = new Vector3(0.3f, 0.1f, -2f + f * 4f / 120f);
            _razor.Position = at;
            // The edge is at sqrt(0.45² - 0.3² - 0.1²) = 0.3202. Frame 69 is at z = 0.3 and still
            // inside, frame 70 is at z = 0.333 and outside, so leftAt becomes 70. It is set before
            // the step so that a word from that same step can match it.
            if (leftAt < 0 && at.Z > 0.321f) leftAt = f;
            _content.Game.Step();
            word = _content.Game.Scene.FindObjectOfType<MessageWorld>();
            if (word == null) continue;
            saidAt = f;
            Assert.Equal(expected, word.messageText!.Text);
            // Over the razor, turned to the camera.
            var p = word.Transform.Position;
            Assert.Equal(0.3f, p.X, 3);
            Assert.InRange(p.Y, at.Y + 0.3f, at.Y + 0.7f);
            Assert.True(word.LookAtCamera);
        }
        // With no word expected, saidAt must still be -1 after the whole ride. Otherwise it must
        // equal the leaving frame exactly, neither earlier nor later.
        Assert.True((expected == "" ? -1 : leftAt) == saidAt, $"left at {leftAt}, said at {saidAt}; " + string.Join(" / ", _content.Game.Host.LogSink.Messages(LogLevel.Error)));
        Assert.Empty(_content.Game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Streak_words_take_turns_and_the_authored_strand_count_makes_a_streak()
    {
        Build();
        _razor.Position = new Vector3(3f, 0.1f, 0f);
        var callouts = _razor.Object.GetComponent<ShaverCallouts>()!;
        var said = new List<string>();
        // One strand short of a streak says nothing; the streak's count in one frame says the next word, after each rest.
        _shaver.ShavedCount += callouts.streakStrands - 1;
        // Waits longer than the cool-down, so the silence comes from the missing strand and not
        // from a rest between words.
        _content.Game.Host.StepSeconds(callouts.coolDown + 0.1f);
        Assert.Empty(Words());
        for (int i = 0; i < 4; i++)
        {
            // Lets the strands of the previous round drop out of the streak window, so each
            // round's count stands alone.
            _content.Game.Host.StepSeconds(callouts.streakWindow + 0.1f);
            _shaver.ShavedCount += callouts.streakStrands;
            _content.Game.Step();
            // Adds whatever is on screen in this frame. A word left over from the round before
            // would show up as an extra entry and break the comparison.
            said.AddRange(Words());
            _content.Game.Host.StepSeconds(callouts.coolDown);
        }
        // Four rounds over three words show the order wrapping round to the first.
        Assert.Equal(new[] { "SMOOTH!", "CLEAN!", "SILKY!", "SMOOTH!" }, said);
    }

    [Fact]
    public void A_rider_without_a_shaver_still_hears_near_misses_and_never_a_streak()
    {
        Build(withShaver: false);
        var seen = new List<string>();
        // Twice the length of the other rides, ending near z = 6, which leaves time for a stray
        // streak word to show after the near miss.
        for (int f = 0; f < 240; f++)
        {
            _razor.Position = new Vector3(0.3f, 0.1f, -2f + f * 4f / 120f);
            _content.Game.Step();
            foreach (var w in Words()) if (!seen.Contains(w)) seen.Add(w);
        }
        Assert.Equal(new[] { ShaverCallouts.NearMissWord }, seen);
    }
}
