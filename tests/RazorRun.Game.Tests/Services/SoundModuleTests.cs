/*
 * Tests the sound module alone on a headless host: source rotation, volume scaling, bad input, the
 * stored sound choice and rate limiting. Build puts the sources and the module on one object, and
 * Played turns the host's audio record into pairs of clip name and volume, which the assertions
 * compare.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Services;

public class SoundModuleTests : IDisposable
{
    // Each source has its own volume, so the recorded volume tells which source played.
    private static readonly float[] SourceVolumes = [0.5f, 0.25f, 0.125f];

    private readonly HeadlessHost _host = new();
    private readonly AudioClip[] _clips = [new("cut"), new("pop"), new("coin")];
    private SoundModule _module = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The count may be 0 to 3, because each source takes its volume from the three entries of
    /// SourceVolumes.
    /// </summary>
    private SoundModule Build(int sourceCount)
    {
        _host.LoadScene("Sound", scene =>
        {
            var o = scene.CreateObject("Sound");
            var sources = new AudioSource[sourceCount];
            for (int i = 0; i < sourceCount; i++)
            {
                sources[i] = o.AddComponent<AudioSource>();
                sources[i].volume = SourceVolumes[i];
            }
            _module = o.AddComponent<SoundModule>();
            _module.sources = sources;
            _module.clips = _clips;
        });
        return _module;
    }

    private List<(string Clip, float Volume)> Played()
    {
        var list = new List<(string, float)>();
        foreach (var p in _host.Audio!.Played) list.Add((p.Clip.Name, p.Volume));
        return list;
    }

    [Fact]
    public void Calls_cycle_through_the_sources_whatever_clips_they_play_and_scale_the_source_volume()
    {
        var module = Build(3);
        Assert.Same(module, SoundModule.Instance);

        module.PlayClip(0);
        module.PlayClip(0);
        module.PlayClip(2, 0.5f);
        module.PlayClip(1);
        module.PlayClip(1);

        // The third call lands on the third source at half scale, 0.125 × 0.5 = 0.0625, and the
        // fourth wraps to the first. The volumes are powers of two, so exact comparison holds.
        Assert.Equal(new[] { ("cut", 0.5f), ("cut", 0.25f), ("coin", 0.0625f), ("pop", 0.5f), ("pop", 0.25f) }, Played());
    }

    [Fact]
    public void With_one_source_every_clip_plays_on_it_and_overlaps()
    {
        var module = Build(1);
        module.PlayClip(0);
        module.PlayClip(1);
        Assert.Equal(new[] { ("cut", 0.5f), ("pop", 0.5f) }, Played());
    }

    /// <summary>
    /// The rows are an index below the range, one just past the three clips, and a valid index with
    /// no source to play it.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_bad_index_or_no_sources_logs_plays_nothing_and_keeps_the_rotation(int index, int sourceCount)
    {
        var module = Build(sourceCount);
        // With sources present this moves the counter to 1, so the final check can tell a kept
        // rotation from one that was reset or advanced.
        module.PlayClip(0);
        _host.Audio!.Clear();

        module.PlayClip(index);

        Assert.Empty(_host.Audio.Played);
        Assert.True(_host.LogSink.Contains("[SOUND MODULE]", LogLevel.Error));
        Assert.Equal(sourceCount == 0 ? 0 : 1, module.SourceCounter);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void The_stored_sound_choice_silences_only_when_zero(int? stored, bool heard)
    {
        var module = Build(2);
        // The null row leaves the key unset, which must count as sound on.
        if (stored is int v) _host.Store.SetInt(SoundModule.SoundKey, v);

        module.PlayClip(1);
        // The instance call and the static call must both obey the setting, hence two sounds or
        // none.
        SoundModule.Play(GameSound.Coin);

        Assert.Equal(heard ? 2 : 0, _host.Audio!.Played.Count);
        Assert.Empty(_host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_limited_sound_plays_once_however_often_it_is_asked_for_within_its_interval()
    {
        var module = Build(2);
        _host.FrameTime = 0.05f;
        for (int frame = 0; frame < 6; frame++)
        {
            for (int i = 0; i < 3; i++) SoundModule.PlayLimited(GameSound.StrandCut, 0.12f);
            // The limit is kept per clip: this one is heard in the same frame as the strand cut.
            module.PlayClipLimited(1, 0.12f);
            _host.Step();
        }

        // Frames at 0, 0.05, … 0.25 s: each sound is heard at 0, 0.15 and (0.3 is not reached) — twice.
        Assert.Equal(new[] { "cut", "pop", "cut", "pop" }, Played().Select(p => p.Clip));
    }
}
