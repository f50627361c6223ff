/*
 * Composes each piece of music as note tables and loops that call Instruments on a fresh Score,
 * then mixes it down to an interleaved stereo clip. Times are in seconds, derived from a beat
 * constant in the two loops and written directly in the jingles; pitches are MIDI note numbers.
 * ToStereo must come last and only once per score, because it adds the room to the score's own
 * buffers before levelling the result. Loops rely on the score wrapping late tails to the start,
 * while jingles drop whatever outlasts their length.
 */
using System.Runtime.CompilerServices;
using Busline.Engine.Audio;

namespace Busline.Game.Art.Sounds;

/// <summary>The music: two seamless loops (menu, driving) and three one-time jingles (complete, failed, victory).</summary>
internal static class MusicSounds
{
    /// <summary>Relaxed menu loop: C major, 100 bpm, Cmaj7 – Am7 – Fmaj7 – G, electric piano arpeggios over a warm pad.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Menu()
    {
        const float beat = 0.6f, bar = beat * 4;
        // Four bars of 2.4 s make a 9.6 s loop. The last pads end at 10.1 s, so their final 0.5 s
        // sounds under the first bar.
        var score = new Score(bar * 4, loop: true);
        int[][] chords =
        {
            new[] { 52, 55, 59, 64 },
            new[] { 52, 55, 57, 60 },
            new[] { 53, 57, 60, 64 },
            new[] { 50, 55, 59, 62 },
        };
        int[] roots = { 36, 33, 41, 43 };
        // Indices into the bar's chord, one per half beat. Played an octave up, bar 0 gives 64,
        // 67, 71, 76, 71, 67, 71, 76.
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
        // Each noise hit takes the next seed, so no two share a noise pattern, yet every build of
        // the loop uses the same sequence.
        uint seed = 11;
        for (int b = 0; b < 4; b++)
        {
            float t0 = b * bar;
            foreach (int note in chords[b]) Instruments.Pad(score, t0, bar - 0.1f, note, 0.16f, 1100f);
            for (int e = 0; e < 8; e++)
            {
                int note = chords[b][arp[e]] + 12;
                // Notes on the beat are louder and sit left, those between are softer and sit
                // right.
                float accent = e % 2 == 0 ? 1f : 0.75f;
                Instruments.Keys(score, t0 + e * beat / 2, beat * 0.45f, note, 0.15f * accent, e % 2 == 0 ? -0.35f : 0.35f, 0.9f);
            }
            Instruments.Bell(score, t0, chords[b][3] + 12, 0.07f, 0.7f, 0.2f);
            int r = roots[b];
            Instruments.Bass(score, t0, beat * 1.2f, r, 0.42f);
            // The bass plays the root on beats 0 and 1.5, the fifth (+7) on 2 and the octave (+12)
            // on 3.5, where it leads into the next bar.
            Instruments.Bass(score, t0 + beat * 1.5f, beat * 0.45f, r, 0.3f);
            Instruments.Bass(score, t0 + beat * 2f, beat * 1f, r + 7, 0.36f);
            Instruments.Bass(score, t0 + beat * 3.5f, beat * 0.45f, r + 12, 0.26f);
            for (int q = 0; q < 4; q++)
            {
                float t = t0 + q * beat;
                if (q % 2 == 0) Instruments.Kick(score, t, 0.5f);
                else Instruments.Snare(score, t, 0.12f, seed++);
                Instruments.Shaker(score, t, 0.05f, seed++);
                Instruments.Hat(score, t + beat / 2, 0.07f, seed++);
            }
        }
        return AudioClip.Create(SoundBank.MenuMusic, score.ToStereo(0.6f, 0.35f), Synth.Rate, 2);
    }

    /// <summary>Driving loop: A minor, 120 bpm, Am – F – C – G, octave bass, four-on-the-floor, light lead.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Level()
    {
        const float beat = 0.5f, bar = beat * 4;
        var score = new Score(bar * 4, loop: true);
        int[][] chords =
        {
            new[] { 57, 60, 64, 67 },
            new[] { 53, 57, 60, 64 },
            new[] { 55, 60, 64, 67 },
            new[] { 55, 59, 62, 67 },
        };
        // One root per bar, in the order of the chord rows; both tables need four entries to match
        // the bar loop.
        int[] roots = { 33, 29, 36, 31 };
        // Lead: (start in beats from the loop's start, length in beats, note)
        (float At, float Len, int Note)[] lead =
        {
            (0, 1, 76), (1, 0.5f, 74), (1.5f, 0.5f, 72), (2, 1, 74), (3, 1, 76),
            (4, 3, 72), (7, 1, 69),
            (8, 1, 67), (9, 1, 72), (10, 1, 76), (11, 1, 79),
            (12, 2, 74), (14, 1, 71), (15, 1, 74),
        };
        uint seed = 101;
        for (int b = 0; b < 4; b++)
        {
            float t0 = b * bar;
            foreach (int note in chords[b]) Instruments.Pad(score, t0, bar - 0.05f, note, 0.12f, 1500f);
            for (int e = 0; e < 8; e++)
            {
                // The roots are raised an octave, then alternate with the octave above: 45, 57,
                // 45, 57 in the first bar.
                int note = roots[b] + (e % 2 == 0 ? 0 : 12) + 12;
                Instruments.Bass(score, t0 + e * beat / 2, beat * 0.4f, note, e % 2 == 0 ? 0.4f : 0.3f);
            }
            for (int q = 0; q < 4; q++)
            {
                float t = t0 + q * beat;
                Instruments.Kick(score, t, 0.55f);
                if (q % 2 == 1) Instruments.Snare(score, t, 0.26f, seed++);
                Instruments.Hat(score, t + beat / 2, 0.12f, seed++, 0.05f);
                // A quieter, shorter hat on the beat, placed left, answers the off-beat one on the
                // right. With the shakers at a quarter and three quarters, every sixteenth carries
                // a sound.
                Instruments.Hat(score, t, 0.05f, seed++, 0.02f, -0.2f);
                Instruments.Shaker(score, t + beat / 4, 0.03f, seed++);
                Instruments.Shaker(score, t + beat * 3 / 4, 0.03f, seed++);
            }
        }
        foreach (var (at, len, note) in lead)
            Instruments.Keys(score, at * beat, len * beat * 0.9f, note, 0.14f, 0.1f, 1.4f);
        return AudioClip.Create(SoundBank.LevelMusic, score.ToStereo(0.6f, 0.35f), Synth.Rate, 2);
    }

    /// <summary>Level complete: a quick rising bell arpeggio landing on a bright C major chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Complete()
    {
        var score = new Score(3.2f, loop: false);
        int[] up = { 72, 76, 79, 84 };
        // Pan moves with pitch from -0.3 to 0.3, so the arpeggio sweeps left to right before the
        // chord lands at 0.48 s.
        for (int i = 0; i < up.Length; i++) Instruments.Bell(score, i * 0.11f, up[i], 0.3f, 0.45f, -0.3f + i * 0.2f);
        foreach (int n in new[] { 60, 64, 67, 72 }) Instruments.Brass(score, 0.48f, 1.3f, n, 0.16f);
        foreach (int n in new[] { 48, 55, 64 }) Instruments.Pad(score, 0.48f, 1.4f, n, 0.12f, 1600f);
        Instruments.Bass(score, 0.48f, 1.3f, 36, 0.4f);
        Instruments.Kick(score, 0.48f, 0.5f);
        Instruments.Snare(score, 0.48f, 0.2f, 7);
        // Sparkles climb three semitones at a time (88, 91, 94, 97) on alternating sides. Each
        // lasts 2.5 s and so passes the 3.2 s end, where the closing fade in ToStereo covers the
        // cut.
        for (int i = 0; i < 4; i++) Instruments.Bell(score, 0.75f + i * 0.09f, 88 + i * 3, 0.09f, 0.5f, i % 2 == 0 ? 0.5f : -0.5f);
        return AudioClip.Create(SoundBank.LevelComplete, score.ToStereo(0.65f, 0.35f), Synth.Rate, 2);
    }

    /// <summary>Level failed: a gentle falling line that settles on a soft C minor chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Failed()
    {
        var score = new Score(3.0f, loop: false);
        int[] down = { 67, 65, 63, 60 };
        for (int i = 0; i < down.Length; i++)
            Instruments.Keys(score, i * 0.28f, i == 3 ? 1.3f : 0.26f, down[i], 0.3f, 0f, 0.8f);
        foreach (int n in new[] { 48, 55, 60, 63 }) Instruments.Pad(score, 0.84f, 1.2f, n, 0.12f, 800f);
        Instruments.Bass(score, 0.84f, 1.3f, 36, 0.35f);
        return AudioClip.Create(SoundBank.LevelFailed, score.ToStereo(0.55f, 0.4f), Synth.Rate, 2);
    }

    /// <summary>Victory fanfare: triplet pick-ups, a rising call and a held chord with sparkles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Victory()
    {
        var score = new Score(3.8f, loop: false);
        for (int i = 0; i < 3; i++) Instruments.Brass(score, i * 0.13f, 0.08f, 67, 0.26f);
        // The two call notes are 0.4 s apart and last 0.57 s with their release, so each blends
        // into the next, and the second into the chord at 1.2 s.
        Instruments.Brass(score, 0.4f, 0.32f, 72, 0.28f);
        Instruments.Brass(score, 0.8f, 0.32f, 76, 0.28f);
        foreach (int n in new[] { 64, 67, 72, 79 }) Instruments.Brass(score, 1.2f, 1.5f, n, 0.17f);
        foreach (int n in new[] { 48, 55, 64 }) Instruments.Pad(score, 1.2f, 1.6f, n, 0.12f, 1800f);
        Instruments.Bass(score, 1.2f, 1.5f, 36, 0.45f);
        Instruments.Kick(score, 1.2f, 0.55f);
        Instruments.Snare(score, 1.2f, 0.25f, 3);
        // Offsets from note 84 spell a rising major chord: 84, 88, 91, 96, 100.
        for (int i = 0; i < 5; i++) Instruments.Bell(score, 1.3f + i * 0.08f, 84 + new[] { 0, 4, 7, 12, 16 }[i], 0.08f, 0.5f, i % 2 == 0 ? 0.5f : -0.5f);
        return AudioClip.Create(SoundBank.Victory, score.ToStereo(0.65f, 0.35f), Synth.Rate, 2);
    }
}
