/*
 * Follows a 3D word and its canvas label through their life in a headless host. Build makes a word
 * template whose text child is the label, loads a level with a camera and a canvas handler, and
 * steps once; Say then has the handler show one word and returns it. The tests step time, move or
 * scale the word, and read the label's scale and parent. The last two tests skip Build and place a
 * template with only WorldMessageLabel, to see which canvas it finds without a handler.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

/// <summary>
/// A word in the 3D scene: it drifts by its offset, faces the camera, and its label on the screen canvas takes the
/// word's scale, larger near the camera and smaller far off, and hides when the word is behind the camera.
/// </summary>
public class WorldMessageTests : IDisposable
{
    private readonly GameHost _game = UiFixture.Host();
    private Camera _camera = null!;
    private CanvasHandler _handler = null!;

    public void Dispose() => _game.Dispose();

    // The camera at the origin looks along +z; the handler's canvas has the label's template.
    private void Build(bool withCamera = true, Action<Scene>? more = null)
    {
        var word = SceneObject.CreateTemplate("Word");
        var text = new SceneObject("Text", null);
        text.Transform.SetParent(word.Transform, false);
        text.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 100f);
        var label = text.AddComponent<Label>();
        word.AddComponent<MessageWorld>().messageText = label;
        // Both components refer to the text child: one for its label, the other for the rectangle
        // it places on the canvas.
        word.AddComponent<WorldMessageLabel>().element = text.GetComponent<RectTransform>();
        _game.Load("Level", s =>
        {
            if (withCamera)
            {
                var cam = s.CreateObject("Camera");
                cam.Tag = Camera.MainCameraTag;
                _camera = cam.AddComponent<Camera>();
            }
            more?.Invoke(s);
            var canvas = UiFixture.Canvas(s, "HandlerCanvas");
            _handler = canvas.AddComponent<CanvasHandler>();
            _handler.messageWorld = word;
        });
        _game.Step();
    }

    /// <summary>
    /// Call it once per test, since Single fails if a second word is alive. With these timings the
    /// word is at full size by 0.5 s and gone by 2.5 s, which the tests rely on when choosing their
    /// moments.
    /// </summary>
    private MessageWorld Say(Vector3 at, Vector3 drift, float moveTime = 0.8f)
    {
        _handler.DisplayWorldMessage(at, "SMOOTH!", true, drift, 1f, 2f, moveTime, 0.2f, 0.2f);
        return Assert.Single(_game.Scene.FindObjectsOfType<MessageWorld>());
    }

    [Fact]
    public void A_word_drifts_by_its_offset_easing_in_and_stays_there()
    {
        Build();
        var start = new Vector3(0.5f, 0f, 4f);
        var word = Say(start, new Vector3(0f, 0.4f, 0f));
        var clock = UiFixture.Clock(_game);
        // Whole frames stop at 0.375 s, or 0.47 of the move. A linear drift would be at about 0.19
        // there, outside the range below; the start height is 0, so Y is the drift itself.
        clock.To(0.4f);
        // Half the time, well under half the way: it sets off slowly.
        float half = word.Transform.Position.Y;
        Assert.InRange(half, 0.05f, 0.15f);
        clock.Past(0.8f);
        Assert.True(Vector3.Distance(start + new Vector3(0f, 0.4f, 0f), word.Transform.Position) < 1e-4f, $"{word.Transform.Position}");
        // Well after the move but before the shrink, so the word still exists and must not have
        // slid on or back.
        clock.Past(1.2f);
        Assert.True(Vector3.Distance(start + new Vector3(0f, 0.4f, 0f), word.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 4f)]
    [InlineData(3f, 1f, 4f)]
    [InlineData(-2f, -1f, 1f)]
    public void A_word_faces_the_camera_wherever_it_is(float x, float y, float z)
    {
        Build();
        // Moved off the origin, so that a word merely turned towards the origin or along the z
        // axis fails.
        _camera.Transform.Position = new Vector3(1f, 2f, -1f);
        var word = Say(new Vector3(x, y, z), Vector3.Zero);
        _game.Step(2);
        var toCamera = Vector3.Normalize(_camera.Transform.Position - word.Transform.Position);
        // A dot product of 0.9999 allows less than one degree between the word's forward axis and
        // the direction to the camera.
        Assert.True(Vector3.Dot(word.Transform.Forward, toCamera) > 0.9999f, $"forward {word.Transform.Forward}, camera at {toCamera}");
    }

    /// <summary>
    /// Facing and label placement both need a camera. Without one they have to be skipped quietly,
    /// and the word must still be removed on time.
    /// </summary>
    [Fact]
    public void Without_a_camera_a_word_still_lives_its_life_and_goes()
    {
        Build(withCamera: false);
        var word = Say(new Vector3(0f, 0f, 4f), Vector3.UnitY);
        _game.Host.StepSeconds(2.5f);
        Assert.True(word.Object.IsDestroyed);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Shown scale is the word's scale times 2.5 / distance, with that ratio held between 0.6 and
    /// 1.4. At 3.125 it is 0.8; at 5 it would be 0.5 and is raised to 0.6; at 1 it would be 2.5 and
    /// is cut to 1.4, which for a word of scale 0.5 gives 0.7.
    /// </summary>
    [Theory]
    // distance ahead of the camera, the word's own scale, the label's scale (2.5 units shows the word's scale;
    // nearer is larger up to 1.4 times, farther smaller down to 0.6 times)
    [InlineData(2.5f, 1f, 1f)]
    [InlineData(5f, 1f, 0.6f)]
    [InlineData(10f, 1f, 0.6f)]
    [InlineData(3.125f, 1f, 0.8f)]
    [InlineData(2f, 1f, 1.25f)]
    [InlineData(1f, 1f, 1.4f)]
    [InlineData(2.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0.5f, 0.7f)]
    public void The_label_takes_the_words_scale_larger_near_the_camera_and_smaller_far_off(float distance, float scale, float shown)
    {
        Build();
        var word = Say(new Vector3(0f, 0f, distance), Vector3.Zero);
        // The grow-in has to be over first, or it would overwrite the scale set on the next line.
        _game.Host.StepSeconds(0.5f);
        word.Transform.LocalScale = new Vector3(scale);
        _game.Step();
        var label = word.GetComponent<WorldMessageLabel>()!.element!.Transform;
        Assert.Equal(shown, label.LocalScale.X, 4);
        Assert.Equal(label.LocalScale.X, label.LocalScale.Y, 6);
        Assert.Equal(label.LocalScale.X, label.LocalScale.Z, 6);
    }

    [Theory]
    [InlineData(-3f)]   // behind the camera
    [InlineData(0.05f)] // nearer than the near plane
    public void A_word_behind_the_camera_hides_its_label_and_shows_it_again_in_view(float z)
    {
        Build();
        // Its drift (none) is over by a second; its shrink starts at 1.8 s.
        var word = Say(new Vector3(0f, 0f, 2.5f), Vector3.Zero);
        _game.Host.StepSeconds(1f);
        var label = word.GetComponent<WorldMessageLabel>()!.element!.Transform;
        Assert.Equal(1f, label.LocalScale.X, 4);

        word.Transform.Position = new Vector3(0f, 0f, z);
        _game.Step();
        // Hiding is done by zero scale, so the label object stays in place and comes back as soon
        // as the word is in view.
        Assert.Equal(Vector3.Zero, label.LocalScale);

        word.Transform.Position = new Vector3(0f, 0f, 2.5f);
        _game.Step();
        Assert.Equal(1f, label.LocalScale.X, 4);
    }

    [Fact]
    public void The_label_goes_on_the_canvas_handlers_canvas_starts_hidden_and_leaves_with_its_word()
    {
        // The other canvas is created first, so taking simply the first canvas in the scene would
        // fail this test.
        Build(more: s => UiFixture.Canvas(s, "OtherCanvas"));
        var word = Say(new Vector3(0f, 0f, 2.5f), Vector3.Zero);
        var label = word.GetComponent<WorldMessageLabel>()!.element!.Transform;
        Assert.Same(_handler.Transform, label.Parent);
        // No frame has run since the word appeared, so the label must start at zero scale and not
        // flash up unplaced.
        Assert.Equal(Vector3.Zero, label.LocalScale);

        _game.Host.StepSeconds(2.5f);
        Assert.True(word.Object.IsDestroyed);
        // The label is no longer a child of the word, so destroying the word does not take it
        // along by itself; it has to be removed explicitly.
        Assert.True(label.Object.IsDestroyed);
        Assert.Equal(0, _handler.Transform.ChildCount);
    }

    [Fact]
    public void Without_a_canvas_handler_the_label_goes_on_the_scenes_canvas()
    {
        var word = SceneObject.CreateTemplate("Word");
        var text = new SceneObject("Text", null);
        text.Transform.SetParent(word.Transform, false);
        var element = text.AddComponent<RectTransform>();
        word.AddComponent<WorldMessageLabel>().element = element;
        SceneObject canvas = null!;
        _game.Load("Level", s =>
        {
            canvas = UiFixture.Canvas(s);
            // Placed directly and without a handler in the scene, so the label has to look for a
            // canvas itself.
            s.Instantiate(word, Vector3.Zero, Quaternion.Identity);
        });
        _game.Step();
        var copy = _game.Scene.FindObjectOfType<WorldMessageLabel>()!;
        Assert.Same(canvas.Transform, copy.element!.Transform.Parent);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_canvas_the_word_says_so_and_shows_nothing()
    {
        var word = SceneObject.CreateTemplate("Word");
        var text = new SceneObject("Text", null);
        text.Transform.SetParent(word.Transform, false);
        var element = text.AddComponent<RectTransform>();
        word.AddComponent<WorldMessageLabel>().element = element;
        _game.Load("Level", s => s.Instantiate(word, Vector3.Zero, Quaternion.Identity));
        // Several frames, so that updates after the failed search also run with no element and
        // must log no error.
        _game.Step(3);
        var copy = _game.Scene.FindObjectOfType<WorldMessageLabel>()!;
        // The label is given up while the component stays enabled, and the problem is reported as
        // a warning naming the scene and the word.
        Assert.Null(copy.element);
        Assert.True(copy.Enabled);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Error));
        Assert.True(_game.Host.LogSink.Contains("[WORLD MESSAGE] Level: Word: no canvas in the scene", LogLevel.Warning),
            string.Join("\n", _game.Host.LogSink.Messages(LogLevel.Warning)));
    }
}
