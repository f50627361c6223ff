/*
 * Checks the game's generated sounds and how SoundHandler picks them up from the SoundBank. One
 * theory runs over the names in the shared bank and measures the samples themselves. The other
 * tests cover asking for a clip before, during and after WarmUp, which must hand out one and the
 * same object. SoundHandler fills its clip fields in a frame after the bank is ready, so that test
 * awaits the warm-up and then steps the host.
 */
using Busline.Engine.Audio;
using Busline.Game.Art.Sounds;
using Busline.Game.Audio;

namespace Busline.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// Names listed here are held to the seam and length rules for loops. A new looping sound has
    /// to be added, or it is tested as a one-time sound that must start and end in silence.
    /// </summary>
    private static readonly HashSet<string> Loops =
        [SoundBank.MenuMusic, SoundBank.LevelMusic, SoundBank.CarIdle, SoundBank.CarCruise, SoundBank.EngineLoop];

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundBank.Shared.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_finite_and_clean_at_its_edges(string name)
    {
        var clip = SoundBank.Shared.Get(name);
        Assert.Equal(name, clip.name);
        float peak = 0f;
        foreach (float s in clip.samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.3f, 0.9f);   // heard, with headroom for the mix

        // Samples are interleaved, so channel c starts at index c and its last value sits at
        // Length - ch + c. In stereo with 10 samples the right channel runs from index 1 to index
        // 9.
        int ch = clip.channels;
        for (int c = 0; c < ch; c++)
        {
            float first = clip.samples[c], last = clip.samples[clip.samples.Length - ch + c];
            if (Loops.Contains(name))
            {
                // A loop's end runs into its start like any two neighbouring samples do.
                Assert.True(MathF.Abs(last - first) <= TypicalStep(clip, c) * 4f + 0.01f, $"seam of {MathF.Abs(last - first)}");
                Assert.InRange(clip.length, 0.9f, 12f);
            }
            else
            {
                Assert.InRange(MathF.Abs(first), 0f, 0.01f);   // starts and ends in silence: no click
                Assert.InRange(MathF.Abs(last), 0f, 0.01f);
                Assert.InRange(clip.length, 0.1f, 4f);
            }
        }
    }

    [Fact]
    public void A_sound_asked_for_before_the_bank_is_taken_over_waits_for_it_and_plays()
    {
        _ = new Busline.Engine.Hosting.HeadlessHost();
        var sound = SoundHandler.Ensure();
        sound.PlayBGSource(0, true);
        sound.PlaySFX(2);
        Assert.Equal(SoundBank.MenuMusic, sound.bgSource.clip?.name);
        Assert.Equal(SoundBank.Confirm, Assert.Single(sound.sfxSoruce.OneShots).clip.name);
    }

    [Fact]
    public async Task The_service_takes_over_every_clip_its_callers_need_once_the_bank_is_built()
    {
        var host = new Busline.Engine.Hosting.HeadlessHost();
        var sound = SoundHandler.Ensure();
        await SoundBank.Shared.WarmUp().WaitAsync(TimeSpan.FromSeconds(60));
        // The finished warm-up alone does not fill the handler's fields; they are set while a
        // frame runs.
        host.Step();
        Assert.Equal(5, sound.sfxClips.Length);
        foreach (int id in new[] { 0, 1, 5, 6 }) Assert.NotNull(sound.bgClips[id]);
        Assert.Equal([SoundBank.MenuMusic, SoundBank.LevelMusic], new[] { sound.bgClips[0].name, sound.bgClips[1].name });
        Assert.Equal([SoundBank.DoorOpen, SoundBank.DoorClose], sound.carDoor.Select(c => c.name));
        Assert.NotEmpty(sound.hornClips);
        Assert.NotEmpty(sound.carClips);
        AudioClip?[] named = [sound.coinSpent, sound.dailyReward, sound.coinSound, sound.checkPoint, sound.garageSFX,
            sound.victoryClip, sound.freeModeCoin, sound.videoClip];
        Assert.All(named, Assert.NotNull);
        // No two of these fields may share a clip, which would reveal a sound wired to the wrong
        // name.
        Assert.Equal(named.Length, named.Distinct().Count());
    }

    [Fact]
    public async Task Warm_up_builds_each_clip_once_and_hands_out_the_same_clips_as_asking_directly()
    {
        // A bank of its own, because the shared one may already have been built by another test,
        // and then nothing would be left to ask for early.
        var bank = new SoundBank();
        var early = bank.Get(SoundBank.Coin);
        var warm = bank.WarmUp();
        Assert.Same(warm, bank.WarmUp());
        var during = bank.Get(SoundBank.LevelMusic);
        await warm.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Same(early, bank.Get(SoundBank.Coin));
        Assert.Same(during, bank.Get(SoundBank.LevelMusic));
        Assert.Equal(bank.Names.Count, bank.BuildMilliseconds.Count);
        Assert.Throws<KeyNotFoundException>(() => bank.Get("Kazoo"));
    }

    /// <summary>
    /// Returns the 99th percentile of the jumps between neighbouring frames in one channel, so a
    /// few sharp attacks do not loosen the seam check. With 8000 frames there are 7999 jumps, and
    /// index 7919 of the sorted list leaves the 79 largest out. The clip needs at least two frames,
    /// or there is no jump to pick.
    /// </summary>
    private static float TypicalStep(AudioClip clip, int channel)
    {
        int ch = clip.channels;
        var steps = new float[clip.frames - 1];
        for (int i = 1; i < clip.frames; i++) steps[i - 1] = MathF.Abs(clip.samples[i * ch + channel] - clip.samples[(i - 1) * ch + channel]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.99f)];
    }
}
