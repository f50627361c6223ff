/*
 * Tests when an AudioSource counts as playing, without an output device of their own. Silent clips
 * of known length stand for the sounds, and host.Run moves the clock past or just short of their
 * ends. The main clip and the one-shots are tracked separately but share isPlaying, so several
 * tests also look at OneShots to tell which of the two is still running.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Hosting;

namespace Busline.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>A silent clip of exactly <paramref name="seconds"/>.</summary>
    internal static AudioClip Clip(float seconds, string name = "clip", int rate = 8000) =>
        AudioClip.Create(name, new float[(int)(seconds * rate)], rate, 1);

    /// <summary>
    /// The host goes unused in the body, but asking for it makes the caller create one first, so
    /// the object is added to a fresh world.
    /// </summary>
    private static AudioSource NewSource(HeadlessHost _) => new GameObject("speaker").AddComponent<AudioSource>();

    /// <summary>
    /// A clip of 0.5 s lasts 0.5 / pitch seconds. The run times stay at least 0.05 s away from that
    /// end, so rounding to whole frames cannot flip a result.
    /// </summary>
    [Theory]
    // pitch, loop, time scale, seconds run, still playing
    [InlineData(1f, false, 1f, 0.45f, true)]
    [InlineData(1f, false, 1f, 0.55f, false)]
    [InlineData(2f, false, 1f, 0.30f, false)]   // twice as fast: done in a quarter second
    [InlineData(0.5f, false, 1f, 0.90f, true)]  // half speed: a second long
    [InlineData(1f, true, 1f, 5f, true)]        // a loop never ends by itself
    [InlineData(1f, false, 0f, 0.55f, false)]   // a paused game does not hold sound back
    public void Playing_follows_the_clip_length_on_the_sources_own_clock(float pitch, bool loop, float timeScale, float seconds, bool playing)
    {
        var host = new HeadlessHost();
        var source = NewSource(host);
        source.clip = Clip(0.5f);
        source.pitch = pitch;
        source.loop = loop;
        Time.timeScale = timeScale;
        source.Play();
        host.Run(seconds);
        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_up_to_a_cap_keep_the_source_busy_until_the_longest_ends_and_stop_cuts_everything()
    {
        var host = new HeadlessHost();
        var source = NewSource(host);
        source.PlayOneShot(Clip(0.2f));
        source.PlayOneShot(Clip(0.6f));
        Assert.Equal(2, source.OneShots.Count);
        // At 0.3 s the 0.2 s shot is gone and the 0.6 s one remains; 0.4 s later that one is over
        // too.
        host.Run(0.3f);
        Assert.True(source.isPlaying);
        Assert.Single(source.OneShots);
        host.Run(0.4f);
        Assert.False(source.isPlaying);

        // Eight shots more than the cap push out shot0 to shot7, which leaves shot8 at index 0, as
        // the list runs from oldest to newest.
        var shots = Enumerable.Range(0, AudioSource.MaxOneShots + 8).Select(i => Clip(1f, $"shot{i}")).ToArray();
        foreach (var c in shots) source.PlayOneShot(c);
        Assert.Equal(AudioSource.MaxOneShots, source.OneShots.Count);     // the oldest gave way to the newest
        Assert.Equal("shot8", source.OneShots[0].clip.name);

        source.clip = Clip(2f);
        source.loop = true;
        source.Play();
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(source.OneShots);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_leaves_one_shots_alone()
    {
        var host = new HeadlessHost();
        var source = NewSource(host);
        source.clip = Clip(1f);
        source.Play();
        source.PlayOneShot(Clip(1f));
        host.Run(0.6f);
        source.Play();
        Assert.InRange(source.time, 0f, 0.001f);
        // Without the restart the main clip would have ended 1 s after its first start, before the
        // 1.2 s reached here, so isPlaying being true proves that it began again.
        host.Run(0.6f);
        Assert.True(source.isPlaying);     // main clip restarted at 0.6 s, one-shot has ended
        Assert.Empty(source.OneShots);
        Assert.InRange(source.time, 0.55f, 0.65f);
    }

    [Fact]
    public void Pause_and_the_listener_pause_stop_the_clock_and_unpause_resumes_where_it_was()
    {
        var host = new HeadlessHost();
        var source = NewSource(host);
        source.clip = Clip(1f);
        source.Play();
        // Half of the 1 s clip is used up here. If the clock ran on through either two-second
        // pause, the clip would be over; instead the final 0.55 s carries it to 1.05 s and past
        // its end.
        host.Run(0.5f);
        source.Pause();
        Assert.False(source.isPlaying);
        host.Run(2f);
        source.UnPause();
        Assert.True(source.isPlaying);
        AudioListener.pause = true;
        host.Run(2f);
        AudioListener.pause = false;
        Assert.InRange(source.time, 0.45f, 0.55f);
        host.Run(0.55f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Disabling_the_object_stops_the_source_and_play_on_awake_starts_it_again()
    {
        var host = new HeadlessHost();
        var source = NewSource(host);
        source.clip = Clip(5f);
        // Set after the component was added, so the first start needs an explicit Play. The flag
        // takes effect when the object is activated again, and it brings back the main clip but
        // not the one-shots.
        source.playOnAwake = true;
        source.Play();
        source.PlayOneShot(Clip(5f));
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.PlayOneShot(Clip(1f));       // an inactive source plays nothing
        Assert.False(source.isPlaying);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Empty(source.OneShots);
    }

    [Fact]
    public void A_new_world_starts_with_full_master_volume_and_no_pause()
    {
        // Volume and pause are static on AudioListener and would leak from one test into the next
        // if creating a host did not reset them.
        _ = new HeadlessHost();
        AudioListener.volume = 0f;
        AudioListener.pause = true;
        _ = new HeadlessHost();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: three samples do fill three channels, and
    /// four are a valid mono count. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(3, 8000, 3)]      // three channels
    [InlineData(1, 100, 4)]       // sample rate far too low
    [InlineData(2, 8000, 3)]      // odd sample count for stereo
    public void Clips_with_a_bad_shape_are_refused(int channels, int rate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], rate, channels));
    }
}
