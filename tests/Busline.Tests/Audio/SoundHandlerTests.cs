/*
 * Tests the game's sound service: its single instance, the rule that a horn or door waits its turn
 * on the effects source, and the ducking of the music under the horn. Each test builds a Fixture,
 * which makes a fresh host, wires a SoundHandler to two sources and gives it short silent clips.
 * The tests then call the service, step the host and read source volumes, clips and the names of
 * playing one-shots. The host steps 60 frames a second, so frame counts translate directly into
 * clip lengths.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Game.Audio;

namespace Busline.Tests.Audio;

public sealed class SoundHandlerTests
{
    /// <summary>A service with short silent clips of known lengths, so each test can time them.</summary>
    internal sealed class Fixture
    {
        /// <summary>
        /// Field initialisers run in order and before the constructor body, so the host's world
        /// exists by the time the objects are created in it.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly SoundHandler Sound;
        public readonly AudioClip Horn = AudioSourceTests.Clip(0.5f, "horn");
        public readonly AudioClip Coin = AudioSourceTests.Clip(0.4f, "coin");
        public readonly AudioClip Victory = AudioSourceTests.Clip(2f, "victory");
        public readonly AudioClip[] Effects = Names("sfx", 5, 0.1f);
        public readonly AudioClip[] Music = Names("bg", 7, 3f);
        public readonly AudioClip[] Doors = Names("door", 2, 0.3f);
        public readonly AudioClip[] Cars = Names("car", 3, 1f);

        public Fixture()
        {
            var go = new GameObject("SoundHandler");
            Sound = go.AddComponent<SoundHandler>();
            // The first source carries the music and the second the effects. Both hang under the
            // service's own object, so they share its lifetime.
            Sound.Wire(new GameObject("Music", go.transform).AddComponent<AudioSource>(),
                new GameObject("Effects", go.transform).AddComponent<AudioSource>());
            Sound.hornClips = [Horn];
            Sound.coinSound = Coin;
            Sound.victoryClip = Victory;
            Sound.sfxClips = Effects;
            Sound.bgClips = Music;
            Sound.carDoor = Doors;
            Sound.carClips = Cars;
        }

        /// <summary>
        /// The query runs afresh each time it is enumerated, so an assertion sees the shots playing
        /// at that moment.
        /// </summary>
        public IEnumerable<string> EffectsPlaying => Sound.sfxSoruce.OneShots.Select(v => v.clip.name);

        private static AudioClip[] Names(string prefix, int n, float seconds) =>
            Enumerable.Range(0, n).Select(i => AudioSourceTests.Clip(seconds, $"{prefix}{i}")).ToArray();
    }

    [Fact]
    public void The_first_service_claims_the_instance_survives_loads_and_a_duplicate_removes_itself()
    {
        var f = new Fixture();
        Assert.Same(f.Sound, SoundHandler.instance);
        Assert.Same(f.Sound, SoundHandler.Ensure());
        var duplicate = new GameObject("Another").AddComponent<SoundHandler>();
        // The duplicate is gone only after a frame has run. Destroying the real service further
        // down needs no step before the instance reads null.
        f.Host.Step();
        Assert.False(duplicate.gameObject.IsAlive);
        Assert.Same(f.Sound, SoundHandler.instance);
        Assert.Equal(Busline.Engine.Scenes.SceneManager.PersistentScene, f.Sound.gameObject.scene);

        GameObject.Destroy(f.Sound.gameObject);
        Assert.Null(SoundHandler.instance);
    }

    [Fact]
    public void Horn_twice_in_quick_succession_sounds_once_and_ducks_the_music_once_until_the_clip_ends()
    {
        var f = new Fixture();
        var volumes = new List<float>();
        f.Sound.PlayBGSource(1, true);
        f.Sound.bgSource.volume = 0.6f;     // after the horn the music comes back at full, not where it was
        f.Sound.HornClip();
        f.Host.Step(3);
        f.Sound.HornClip();
        Assert.Equal(["horn"], f.EffectsPlaying);
        // The horn lasts 0.5 s, or 30 frames, and three have passed, so the volume returns near
        // sample 27. The checks leave samples 25 to 29 open for that one change.
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            volumes.Add(f.Sound.bgSource.volume);
        }
        // Ducked through the half second of the horn, then back to full exactly once.
        Assert.All(volumes.Take(25), v => Assert.Equal(SoundHandler.HornDuckVolume, v));
        Assert.All(volumes.Skip(30), v => Assert.Equal(1f, v));
        // Pairs each volume with the next and counts the differences; a second duck or a second
        // restore would add to the count of one.
        Assert.Equal(1, volumes.Zip(volumes.Skip(1)).Count(p => p.First != p.Second));
    }

    [Fact]
    public void Horn_while_a_coin_sound_plays_does_nothing_and_leaves_the_music_volume_alone()
    {
        var f = new Fixture();
        f.Sound.bgSource.volume = 0.6f;
        f.Sound.PlayCoinSFX();
        f.Host.Step(5);
        f.Sound.HornClip();
        f.Host.Step();
        Assert.Equal(["coin"], f.EffectsPlaying);
        Assert.Equal(0.6f, f.Sound.bgSource.volume);
        // Waits past the length of a horn, to show that the refused call left no delayed restore
        // behind that would lift the volume to 1.
        f.Host.Run(1f);
        Assert.Equal(0.6f, f.Sound.bgSource.volume);
    }

    [Fact]
    public void A_paused_game_keeps_the_music_ducked_until_play_resumes_and_the_horn_length_has_passed()
    {
        var f = new Fixture();
        f.Sound.HornClip();
        f.Host.Step(6);                 // 0.1 s of game time
        Time.timeScale = 0f;
        // Sound ignores the time scale, so the horn itself ends during these three seconds. The
        // ducking is timed in game time and stays at 0.1 s of its 0.5 s.
        f.Host.Run(3f);
        Assert.Equal(SoundHandler.HornDuckVolume, f.Sound.bgSource.volume);
        Time.timeScale = 1f;
        // Game time reaches 0.4 s here, still short of the horn's 0.5 s, and 0.6 s after the next
        // run, when the music is back at full.
        f.Host.Run(0.3f);
        Assert.Equal(SoundHandler.HornDuckVolume, f.Sound.bgSource.volume);
        f.Host.Run(0.2f);
        Assert.Equal(1f, f.Sound.bgSource.volume);
    }

    [Theory]
    [InlineData(0, "door0")]
    [InlineData(1, "door1")]
    [InlineData(7, "door1")]
    [InlineData(-1, "door1")]
    public void Car_door_plays_the_first_clip_for_0_and_the_second_for_any_other_id(int id, string expected)
    {
        var f = new Fixture();
        f.Sound.CarDoor(id);
        Assert.Equal([expected], f.EffectsPlaying);
        f.Sound.CarDoor(0);            // dropped while the first door still hisses
        Assert.Single(f.EffectsPlaying);
    }

    [Fact]
    public void Victory_cuts_off_every_effect_and_plays_once_on_the_music_source()
    {
        var f = new Fixture();
        // Started as a loop on purpose, so the check below proves that the victory clip switches
        // looping off on the same source.
        f.Sound.PlayBGSource(0, true);
        f.Sound.PlaySFX(2);
        f.Sound.PlayCoinSFX();
        f.Sound.PlayVictorySound();
        Assert.False(f.Sound.sfxSoruce.isPlaying);
        Assert.Same(f.Victory, f.Sound.bgSource.clip);
        Assert.False(f.Sound.bgSource.loop);
        f.Host.Run(2.1f);
        Assert.False(f.Sound.bgSource.isPlaying);
    }

    [Fact]
    public void Music_replaces_what_played_and_car_clips_loop_one_of_the_clips_at_random()
    {
        var f = new Fixture();
        f.Sound.PlayBGSource(0, true);
        f.Host.Run(1f);
        f.Sound.PlayBGSource(5, false);
        Assert.Same(f.Music[5], f.Sound.bgSource.clip);
        Assert.InRange(f.Sound.bgSource.time, 0f, 0.001f);
        f.Host.Run(3.1f);
        Assert.False(f.Sound.bgSource.isPlaying);   // a jingle plays once

        var seen = new HashSet<string>();
        // With even odds among three clips, the chance that 60 draws miss one is about 3 ×
        // (2/3)^60, under one in a billion.
        for (int i = 0; i < 60; i++)
        {
            f.Sound.CarClips();
            Assert.True(f.Sound.bgSource.loop);
            seen.Add(f.Sound.bgSource.clip!.name);
        }
        Assert.Equal(["car0", "car1", "car2"], seen.Order());
    }

    [Fact]
    public void An_effect_id_outside_the_bank_is_logged_and_plays_nothing()
    {
        var f = new Fixture();
        // The counter is compared with its value before the calls, so earlier errors do not
        // matter. The fixture has effects 0 to 4, which makes 5 the first id past the end, and -1
        // tests the lower side on the music list.
        int errors = Log.ErrorCount;
        f.Sound.PlaySFX(5);
        f.Sound.PlayBGSource(-1, true);
        Assert.Equal(errors + 2, Log.ErrorCount);
        Assert.False(f.Sound.sfxSoruce.isPlaying);
        Assert.False(f.Sound.bgSource.isPlaying);
    }
}
