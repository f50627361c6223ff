/*
 * Tests the path from playing sources through the mix to an output device, with FakeOutput in the
 * device's place. Install swaps the static output factory, opens the fake, and on disposal closes
 * it and puts the old factory back, so playback sits inside a using block. Wanted sets how many
 * requests the fake answers with a buffer; a host step then mixes, and the tests read the samples
 * back from Left and Right. The last index, [^1], is the newest frame.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;

namespace Busline.Tests.Audio;

public sealed class AudioDeviceTests
{
    /// <summary>
    /// Builds a mono clip that holds one value throughout, so a mixed sample is simply the value
    /// times its gains. The default rate equals the fake device's 8000 Hz, so one clip frame fills
    /// one device frame at normal pitch: 0.01 s gives 80.
    /// </summary>
    private static AudioClip Constant(float value, float seconds, int rate = 8000)
    {
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, value);
        return AudioClip.Create("dc", s, rate, 1);
    }

    [Fact]
    public void Without_a_device_the_game_runs_on_and_warns_once()
    {
        var host = new HeadlessHost();
        var warnings = new List<string>();
        void Capture(LogLevel level, string text)
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        }
        // Subscribed before Install, because Install forgets earlier warnings and makes the first
        // attempt to open the device, which is where the single warning comes from.
        Log.Written += Capture;
        var fake = new FakeOutput(opens: false);
        try
        {
            using (fake.Install())
            {
                Assert.False(AudioSystem.OpenDevice());   // asking again does not warn again
                Assert.False(AudioSystem.DeviceOpen);
                var source = new GameObject("s").AddComponent<AudioSource>();
                source.clip = AudioSourceTests.Clip(0.5f);
                source.Play();
                host.Run(0.3f);
                // The half-second clip is still running at 0.3 s and over at 0.6 s, so the
                // playback clock advances without a device to drain it.
                Assert.True(source.isPlaying);
                host.Run(0.3f);
                Assert.False(source.isPlaying);
            }
        }
        finally
        {
            Log.Written -= Capture;
        }
        Assert.Equal(["No sound device could be opened; the game runs without sound."], warnings);
    }

    [Fact]
    public void The_mix_applies_source_volume_group_level_listener_volume_and_mute()
    {
        var host = new HeadlessHost();
        var fake = new FakeOutput(opens: true, framesPerCall: 64);
        using (fake.Install())
        {
            var mixer = new AudioMixer("m");
            var group = mixer.AddGroup("music", "MusicVol");
            // -6.0206 dB is a linear gain of one half, as 10^(-6.0206 / 20) = 0.5.
            mixer.SetFloat("MusicVol", -6.0206f);
            var a = new GameObject("a").AddComponent<AudioSource>();
            a.outputAudioMixerGroup = group;
            a.volume = 0.5f;
            a.loop = true;
            a.clip = Constant(0.4f, 1f);
            a.Play();
            var b = new GameObject("b").AddComponent<AudioSource>();
            b.PlayOneShot(Constant(0.2f, 1f), 0.5f);
            AudioListener.volume = 0.5f;

            fake.Wanted = 1;
            host.Step();
            // 0.4 × 0.5 × 0.5 × 0.5 + 0.2 × 0.5 × 0.5 on both sides
            Assert.Equal(0.1f, fake.Left[^1], 3);
            Assert.Equal(fake.Left[^1], fake.Right[^1]);

            // With b silent only a is left: 0.4 × 0.5 × 0.5 × 0.5 = 0.05.
            b.mute = true;
            fake.Wanted = 2;        // the first buffer ramps to the new level, the second sits on it
            host.Step();
            Assert.Equal(0.05f, fake.Left[^1], 3);
        }
        Assert.True(fake.Closed);
    }

    [Fact]
    public void A_loop_plays_on_across_its_end_without_a_jump_and_a_one_time_clip_ends_with_its_samples()
    {
        var host = new HeadlessHost();
        // A buffer of 500 frames holds five passes of the 100-frame loop, so a single step crosses
        // the seam at frames 100, 200, 300 and 400.
        var fake = new FakeOutput(opens: true, framesPerCall: 500);
        using (fake.Install())
        {
            // 100 frames of one sine period at the device rate: 80 Hz.
            var sine = new float[100];
            for (int i = 0; i < sine.Length; i++) sine[i] = 0.5f * MathF.Sin(2 * MathF.PI * i / 100f);
            var loop = new GameObject("loop").AddComponent<AudioSource>();
            loop.clip = AudioClip.Create("sine", sine, 8000, 1);
            loop.loop = true;
            loop.Play();
            var once = new GameObject("once").AddComponent<AudioSource>();
            once.PlayOneShot(Constant(0.25f, 0.01f));   // 80 frames
            fake.Wanted = 1;
            host.Step();

            float maxJump = 0f;
            for (int i = 1; i < fake.Left.Count; i++)
            {
                float expected = 0.5f * MathF.Sin(2 * MathF.PI * i / 100f) + (i < 80 ? 0.25f : 0f);
                Assert.Equal(expected, fake.Left[i], 3);
                // Frame 80 is left out because the one-shot's 0.25 ends there by design. Elsewhere
                // the steepest step of the sine is about 0.5 × 2π / 100 = 0.031, just under the
                // 0.04 limit below.
                if (i != 80) maxJump = MathF.Max(maxJump, MathF.Abs(fake.Left[i] - fake.Left[i - 1]));
            }
            Assert.True(maxJump < 0.04f, $"jump {maxJump}");
            Assert.False(once.isPlaying);
            Assert.True(loop.isPlaying);
        }
    }

    [Fact]
    public void Many_loud_one_shots_bend_below_full_scale_instead_of_wrapping()
    {
        var host = new HeadlessHost();
        var fake = new FakeOutput(opens: true, framesPerCall: 16);
        using (fake.Install())
        {
            var source = new GameObject("s").AddComponent<AudioSource>();
            // Six voices at 0.9 add up to 5.4, far beyond full scale, yet the output has to stay
            // between 0.8 and 1.
            for (int i = 0; i < 6; i++) source.PlayOneShot(Constant(0.9f, 1f));
            fake.Wanted = 1;
            host.Step();
            Assert.All(fake.Left, v => Assert.InRange(v, 0.8f, 1f));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_playback_allocates_nothing_per_frame(bool device)
    {
        var host = new HeadlessHost();
        // Recording is off because the growing sample lists would allocate on the measured thread.
        var fake = new FakeOutput(opens: true, framesPerCall: 256) { Record = false };
        // A using statement accepts null and then disposes nothing, so the false case runs the
        // same body without installing the fake.
        using (device ? fake.Install() : null)
        {
            var music = new GameObject("music").AddComponent<AudioSource>();
            music.clip = Constant(0.1f, 2f);
            music.loop = true;
            music.outputAudioMixerGroup = new AudioMixer("m").AddGroup("g", "Vol");
            music.Play();
            var effects = new GameObject("fx").AddComponent<AudioSource>();
            var shot = Constant(0.2f, 0.05f);
            for (int i = 0; i < 4; i++) effects.PlayOneShot(shot);
            fake.Wanted = int.MaxValue;
            host.Step(10);      // voices pooled, buffers sized

            // The counter covers this thread only. The loop calls AudioSystem.Update directly
            // instead of stepping the host, which keeps the rest of the engine's frame out of the
            // figure, and the difference is taken before any assertion can allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 120; frame++)
            {
                if (frame % 5 == 0) effects.PlayOneShot(shot);
                AudioSystem.Update();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            Assert.True(music.isPlaying);
        }
    }

    [Fact]
    public void A_clip_cut_off_mid_sound_fades_out_instead_of_dropping_to_silence()
    {
        var host = new HeadlessHost();
        var fake = new FakeOutput(opens: true, framesPerCall: 1000);
        using (fake.Install())
        {
            var source = new GameObject("music").AddComponent<AudioSource>();
            source.clip = Constant(0.5f, 5f);
            source.loop = true;
            source.Play();
            source.PlayOneShot(Constant(0.2f, 5f));
            fake.Wanted = 1;
            host.Step();
            Assert.Equal(0.7f, fake.Left[^1], 3);

            // Stop ends both the loop and the one-shot, together 0.5 + 0.2 = 0.7. isPlaying turns
            // false at once, while the tail of the sound is still to be mixed in the next buffer.
            source.Stop();
            Assert.False(source.isPlaying);
            fake.Wanted = 1;
            host.Step();
            // Skips the 1000 frames mixed before the stop, so index 0 is the first frame after it.
            // Silence is required from frame 480, which is 60 ms at 8000 Hz.
            var after = fake.Left.Skip(1000).ToArray();
            Assert.InRange(after[0], 0.65f, 0.7f);                       // picks up where the sound was
            for (int i = 1; i < after.Length; i++) Assert.True(after[i] <= after[i - 1] + 1e-6f);
            Assert.InRange(after[300], 0.1f, 0.45f);                     // still on its way down
            Assert.All(after.Skip(480), v => Assert.Equal(0f, v));       // and then silent
        }
    }
}
