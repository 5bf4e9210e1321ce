/*
 * Runs the demo scene in a hidden native window, has the host save a screenshot and then judges
 * the picture by its pixels. An X display is obtained first, then the runtime and its scene, then
 * the window run, which must return 0 and leave the file behind. The checks start with single
 * points, the sky and the side of the body, and go on to pixel counts over regions, which tolerate
 * small shifts in text and strands. Distance and AssertNear compare the engine's colours with
 * Raylib's byte colours.
 */
using System.Numerics;
using Raylib_cs;
using RazorRun.Desktop.Demo;
using RazorRun.Desktop.Window;
using RazorRun.Engine;
using Xunit.Abstractions;
using Color = RazorRun.Engine.Color;

namespace RazorRun.Desktop.Tests.Window;

public class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) { _out = output; }

    // Raylib opens one window per process, so every window check lives in this one test.
    [Fact]
    public void The_demo_scene_renders_skin_hair_and_the_pastel_background_into_a_screenshot()
    {
        // Opened before the runtime so that DISPLAY is set when the window opens. Disposal runs in
        // reverse order, so the runtime goes before a private server is stopped.
        using var display = XDisplay.Open();
        if (display.Name == null)
        {
            _out.WriteLine($"Window test not run: {display.Problem}.");
            return;
        }

        var shot = Path.Combine(Path.GetTempPath(), $"razorrun-window-{Environment.ProcessId}", "demo.png");
        // A file left by an earlier process with the same id would satisfy the existence check
        // below even if this run wrote nothing.
        if (File.Exists(shot)) File.Delete(shot);
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        DemoScene.Register(runtime);
        runtime.LoadScene(DemoScene.Name);
        int code = WindowHost.Run(runtime, new WindowOptions { Frames = 30, ScreenshotPath = shot, Hidden = true, FixedDeltaTime = 1f / 60f }, null);
        _out.WriteLine($"screenshot: {shot}");

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var cam = Camera.Main(runtime)!;

            // The top rows are the camera's gradient start colour.
            AssertNear(cam.backgroundTop, Raylib.GetImageColor(image, 270, 1), 6);

            // The side of the body below the strands shows skin, far from the background there.
            var side = cam.WorldToScreenPoint(DemoScene.BodyCentre + new Vector3(DemoScene.BodyRadius * 0.98f, -0.1f, 1f));
            // The projected y counts up from the bottom edge while image rows count down from the
            // top: y 240 in a 960 high image is row 720. The 6 pixels step inwards from the body's
            // right edge.
            var skinPixel = Raylib.GetImageColor(image, (int)side.X - 6, image.Height - (int)side.Y);
            // The gradient at the same height: y 240 of 960 gives 0.75 of the way from the top
            // colour to the bottom one.
            var bg = Color.Lerp(cam.backgroundTop, cam.backgroundBottom, 1f - side.Y / image.Height);
            Assert.True(Distance(bg, skinPixel) > 40, $"body pixel {skinPixel} looks like the background {bg}");
            Assert.True(skinPixel.R > skinPixel.G && skinPixel.G > skinPixel.B, $"body pixel {skinPixel} is not a warm skin tone");

            // The header label over the sky: navy text pixels where the gradient alone would be light.
            int ink = 0;
            for (int y = 40; y < 160; y++)
                for (int x = 70; x < 470; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R + c.G + c.B < 250) ink++;
                }
            _out.WriteLine($"label ink pixels {ink}");
            Assert.True(ink > 1500, $"only {ink} dark pixels where the header label should be");

            // The play button near the bottom: a teal face with white caption pixels on it.
            int teal = 0, caption = 0;
            for (int y = 790; y < 870; y++)
                for (int x = 150; x < 390; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Red below 140 here and above 235 for the caption means no pixel counts as
                    // both. The region holds 240 x 80 = 19200 pixels, so 6000 is just under a
                    // third.
                    if (c.G > 170 && c.B > 160 && c.R < 140) teal++;
                    if (c.R > 235 && c.G > 235 && c.B > 235) caption++;
                }
            _out.WriteLine($"button teal {teal}, caption {caption}");
            Assert.True(teal > 6000, $"only {teal} teal pixels where the button should be");
            Assert.True(caption > 300, $"only {caption} white pixels where the button caption should be");

            // Hair strands: many dark pixels over the upper half of the body.
            int dark = 0, warm = 0;
            // Every second row and column gives 270 x 480 = 129600 samples, so the limits below
            // count samples; 8000 of them stand for about 32000 pixels.
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R + c.G + c.B < 240) dark++;
                    if (c.R > 150 && c.R > c.G + 20 && c.G > c.B) warm++;
                }
            _out.WriteLine($"dark samples {dark}, warm samples {warm} of {image.Width * image.Height / 4}");
            Assert.True(dark > 2000, $"only {dark} dark samples: the hair did not draw");
            Assert.True(warm > 8000, $"only {warm} warm samples: the skin did not draw");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Sums the differences of red, green and blue, giving 0 to 765; alpha is ignored.
    /// </summary>
    private static int Distance(Color expected, Raylib_cs.Color actual) =>
        Math.Abs(Color.ToByte(expected.r) - actual.R) + Math.Abs(Color.ToByte(expected.g) - actual.G) + Math.Abs(Color.ToByte(expected.b) - actual.B);

    /// <summary>
    /// The tolerance is an average per channel: 6 allows a sum of 18, which a single channel may
    /// use up alone.
    /// </summary>
    private static void AssertNear(Color expected, Raylib_cs.Color actual, int tolerance) =>
        Assert.True(Distance(expected, actual) <= tolerance * 3, $"expected about {expected}, got {actual}");
}
