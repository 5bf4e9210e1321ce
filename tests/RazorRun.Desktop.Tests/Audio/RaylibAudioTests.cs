/*
 * Plays a missing, a corrupt and a good clip through RaylibAudio several times and checks what
 * reached the log. The expected messages depend on whether the machine has a sound device, so the
 * test passes on either kind and asserts a different outcome for each.
 */
using RazorRun.Desktop.Audio;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Audio;

public class RaylibAudioTests
{
    [Fact]
    public void Bad_clips_are_reported_once_each_and_never_stop_the_game()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        string dir = Directory.CreateTempSubdirectory("razorrun-audio").FullName;
        try
        {
            string good = Path.Combine(dir, "pop.wav");
            WriteTone(good);
            string broken = Path.Combine(dir, "broken.wav");
            File.WriteAllText(broken, "not a sound");
            var missing = new AudioClip("gone", Path.Combine(dir, "gone.wav"));
            var corrupt = new AudioClip("broken", broken);
            var pop = new AudioClip("pop", good);

            using (var audio = new RaylibAudio(log))
            {
                // Six rounds make a report per play visible: without the once-per-clip rule there
                // would be twelve errors, not two.
                for (int i = 0; i < 6; i++)
                {
                    audio.Play(missing, 1f);
                    audio.Play(corrupt, 1f);
                    audio.Play(pop, 0.5f);
                }

                var errors = sink.Messages(LogLevel.Error).ToList();
                if (audio.IsReady)
                {
                    Assert.Equal(2, errors.Count);
                    Assert.Contains(errors, e => e.Contains("gone.wav"));
                    Assert.Contains(errors, e => e.Contains("broken.wav"));
                }
                else
                {
                    // With no device, even the bad clips must raise no error; a single warning
                    // covers the whole run.
                    Assert.Empty(errors);
                    Assert.Single(sink.Messages(LogLevel.Warning), w => w.Contains("no sound device; playing silently"));
                }
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A short 16-bit mono tone, enough for the device to accept.
    private static void WriteTone(string path)
    {
        // 2205 frames at 22050 per second last a tenth of a second and take 4410 bytes.
        const int rate = 22050, frames = 2205;
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals go out as raw bytes; a string would get a length prefix and spoil the
        // header. The size here is 36 + 4410 = 4446, the file length less its first 8 bytes.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(MathF.Sin(i * 2f * MathF.PI * 440f / rate) * 8000f));
    }
}
