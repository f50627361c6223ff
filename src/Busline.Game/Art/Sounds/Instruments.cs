/*
 * Renders notes and drum hits sample by sample and mixes them into a shared Score. Each method
 * turns its start time into a frame, works out how many frames the sound lasts, then runs an
 * oscillator or noise source through an envelope and adds every sample with Score.Add. Because Add
 * sums, calls may overlap and come in any order. Oscillator phases count cycles from 0 to 1, not
 * radians, and all phase, filter and envelope state is local to the call. Sounds may run past the
 * score's end: a looping score wraps those frames, a one-time score drops them.
 */
using System.Runtime.CompilerServices;

namespace Busline.Game.Art.Sounds;

/// <summary>The bank's instruments. Each writes one note (or hit) into a <see cref="Score"/>.</summary>
internal static class Instruments
{
    /// <summary>Warm pad: three detuned band-limited saws per note through a soft low-pass, slow swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(Score score, float start, float length, float note, float amp, float cutoff = 1400f, float pan = 0f)
    {
        float f = Synth.Midi(note);
        const float attack = 0.25f, release = 0.6f;
        // The release comes after the held length, so a 2.3 s pad fills 2.9 s of score and
        // overlaps whatever follows it.
        int n = Synth.Frames(length + release);
        int s0 = score.FrameOf(start);
        float[] detune = { -9f, 0f, 8f };
        float[] pans = { -0.6f, 0f, 0.6f };
        for (int v = 0; v < 3; v++)
        {
            float freq = Synth.Cents(f, detune[v]);
            float dt = freq / Synth.Rate;
            // Staggered start phases (0, 0.37 and 0.74 of a cycle) keep the three saws from
            // jumping together at the onset, which would stack into one sharp peak.
            float phase = (v * 0.37f) % 1f;
            float lp1 = 0f, lp2 = 0f;
            float k = Synth.LowPassCoef(cutoff);
            // PanOf clamps the sum to -1..1, so a strongly panned pad loses part of its spread on
            // that side.
            var pn = Score.PanOf(pan + pans[v]);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Synth.Rate;
                float x = Synth.Saw(phase, dt);
                phase += dt;
                // One subtraction is enough as long as dt is below 1, that is, while the frequency
                // stays under the sample rate.
                if (phase >= 1f) phase -= 1f;
                lp1 += k * (x - lp1);
                // Feeding the first one-pole stage into a second doubles the slope above the
                // cutoff. Both stages keep state per voice and start from silence.
                lp2 += k * (lp1 - lp2);
                float env = Synth.Gate(t, attack, length, release);
                score.Add(s0 + i, lp2 * env * amp * 0.33f, pn);
            }
        }
    }

    /// <summary>Electric-piano-like FM voice: a sine carrier with a decaying modulator, a touch of chorus.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Keys(Score score, float start, float length, float note, float amp, float pan = 0f, float brightness = 1.2f)
    {
        float f = Synth.Midi(note);
        const float release = 0.35f;
        int n = Synth.Frames(length + release);
        int s0 = score.FrameOf(start);
        // The modulation index decays faster than the body, so a note starts bright and turns
        // towards a plain sine while it is still sounding.
        float kIndex = Synth.DecayFactor(0.25f), kBody = Synth.DecayFactor(0.9f);
        // The FM index is given in radians but phases are in cycles, hence the division by two pi.
        const float indexScale = 1f / Synth.TwoPi;
        for (int v = 0; v < 2; v++)
        {
            float freq = Synth.Cents(f, v == 0 ? -4f : 4f);
            float pc = 0f, pm = 0f;
            float dc = freq / Synth.Rate, dm = freq * 2f / Synth.Rate;
            var pn = Score.PanOf(pan + (v == 0 ? -0.25f : 0.25f));
            float index = brightness, body = 1f;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Synth.Rate;
                // The added 0.15 is a floor: once index has decayed, a little modulation remains
                // and the tone never becomes a pure sine.
                float y = Synth.Sin(pc + (index + 0.15f) * indexScale * Synth.Sin(pm));
                pc += dc; if (pc >= 1f) pc -= 1f;
                pm += dm; if (pm >= 1f) pm -= 1f;
                index *= kIndex;
                body *= kBody;
                // The first 4 ms ramp linearly from 0 to avoid a click, then body takes over. The
                // gate multiplies both, so letting go early still fades the note over the release.
                float env = (t < 0.004f ? t / 0.004f : body) * Synth.Gate(t, 0.001f, length, release);
                score.Add(s0 + i, y * env * amp * 0.5f, pn);
            }
        }
    }

    /// <summary>Bell / chime: inharmonic FM with a long shimmering tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(Score score, float start, float note, float amp, float decay = 0.6f, float pan = 0f)
    {
        float f = Synth.Midi(note);
        // A bell has no held length; its duration follows from decay alone, 3 s at the default
        // 0.6.
        int n = Synth.Frames(decay * 5f);
        int s0 = score.FrameOf(start);
        float pc = 0f, pm = 0f, p2 = 0f;
        // The modulator runs at 3.5 times the carrier, which puts sidebands between the harmonics
        // and gives the metallic ring. The separate sine at twice the carrier adds a clear octave.
        float dc = f / Synth.Rate, dm = f * 3.5f / Synth.Rate, d2 = f * 2.0f / Synth.Rate;
        var pn = Score.PanOf(pan);
        float kIndex = Synth.DecayFactor(decay * 0.35f), kOctave = Synth.DecayFactor(decay * 0.5f), kBody = Synth.DecayFactor(decay);
        float index = 2.2f / Synth.TwoPi, octave = 0.25f, body = 1f;
        int attack = Synth.Frames(0.002f);
        for (int i = 0; i < n; i++)
        {
            float y = Synth.Sin(pc + index * Synth.Sin(pm)) * 0.75f + Synth.Sin(p2) * octave;
            pc += dc; if (pc >= 1f) pc -= 1f;
            pm += dm; if (pm >= 1f) pm -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            index *= kIndex;
            octave *= kOctave;
            float env = i < attack ? (float)i / attack : body;
            // Decay starts only after the attack, so the envelope passes from the ramp to body at
            // full level without a step.
            if (i >= attack) body *= kBody;
            score.Add(s0 + i, y * env * amp, pn);
        }
    }

    /// <summary>Round bass: sine with a little second harmonic and a filtered saw for bite, plucked envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(Score score, float start, float length, float note, float amp)
    {
        float f = Synth.Midi(note);
        const float release = 0.08f;
        int n = Synth.Frames(length + release);
        int s0 = score.FrameOf(start);
        float p = 0f, dt = f / Synth.Rate, lp = 0f, k = 0f;
        float pluck = 1f, kPluck = Synth.DecayFactor(0.15f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            // The cutoff is refreshed every 16 frames to save an exponential per sample; frame 0
            // is included, so k is set before its first use. It falls from 1150 Hz at the onset
            // through about 581 Hz at 80 ms towards 250 Hz.
            if ((i & 15) == 0) k = Synth.LowPassCoef(250f + 900f * MathF.Exp(-t / 0.08f));
            float saw = Synth.Saw(p, dt);
            lp += k * (saw - lp);
            float y = Synth.Sin(p) * 0.8f + Synth.Sin(p * 2f) * 0.15f + lp * 0.35f;
            p += dt; if (p >= 1f) p -= 1f;
            pluck *= kPluck;
            // The pluck only shapes the top quarter of the level: a held note settles at 75%
            // instead of dying away.
            float env = Synth.Gate(t, 0.005f, length, release) * (0.75f + 0.25f * pluck);
            score.Add(s0 + i, y * env * amp);
        }
    }

    /// <summary>Brassy lead for fanfares: saws through a low-pass that opens with the note's swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(Score score, float start, float length, float note, float amp, float pan = 0f)
    {
        float f = Synth.Midi(note);
        const float release = 0.25f;
        int n = Synth.Frames(length + release);
        int s0 = score.FrameOf(start);
        for (int v = 0; v < 2; v++)
        {
            float freq = Synth.Cents(f, v == 0 ? -6f : 6f);
            // The two detuned voices start half a cycle apart so their edges don't coincide at the
            // onset.
            float p = v * 0.5f, dt = freq / Synth.Rate;
            float lp1 = 0f, lp2 = 0f, k = 0f;
            var pn = Score.PanOf(pan + (v == 0 ? -0.3f : 0.3f));
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Synth.Rate;
                // Vibrato at 5.5 Hz bends the pitch by at most 0.4%, about 7 cents, and fades in
                // over the first third of a second so short notes stay steady.
                float vib = 1f + 0.004f * Synth.Sin(5.5f * t) * MathF.Min(1f, t * 3f);
                if ((i & 15) == 0) k = Synth.LowPassCoef(1100f + 2600f * Synth.Perc(t, 0.05f, 0.35f));
                // Saw gets the same vibrato-scaled step that advances the phase, so its
                // band-limiting matches the pitch being played.
                float x = Synth.Saw(p, dt * vib);
                p += dt * vib; if (p >= 1f) p -= 1f;
                lp1 += k * (x - lp1);
                lp2 += k * (lp1 - lp2);
                float env = Synth.Gate(t, 0.03f, length, release);
                score.Add(s0 + i, lp2 * env * amp * 0.5f, pn);
            }
        }
    }

    /// <summary>Soft kick: a sine that drops from ~130 Hz to ~48 Hz with a short click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Score score, float start, float amp)
    {
        int n = Synth.Frames(0.35f);
        int s0 = score.FrameOf(start);
        float p = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = 48f + 85f * MathF.Exp(-t / 0.035f);
            // The phase is accumulated because the frequency changes: 133 Hz at the start, about
            // 79 Hz after 35 ms. Multiplying f by t would give the wrong pitch during the drop. It
            // goes unwrapped, reaching only about 20 cycles in 0.35 s.
            p += f / Synth.Rate;
            float y = Synth.Sin(p) * Synth.Perc(t, 0.002f, 0.13f);
            score.Add(s0 + i, y * amp);
        }
    }

    /// <summary>Closed hi-hat: high-passed seeded noise, very short.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Score score, float start, float amp, uint seed, float decay = 0.035f, float pan = 0.25f)
    {
        int n = Synth.Frames(decay * 6f);
        int s0 = score.FrameOf(start);
        // The seed fixes the noise, so repeating one gives an identical hit; callers vary it to
        // keep a pattern from sounding mechanical.
        var noise = new Noise(seed);
        var svf = new Svf();
        var pn = Score.PanOf(pan);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            // Process must run before High is read, since it updates the filter outputs for this
            // sample.
            svf.Process(noise.Next(), 7000f, 0.9f);
            score.Add(s0 + i, svf.High * Synth.Perc(t, 0.001f, decay) * amp, pn);
        }
    }

    /// <summary>Snare / clap: band-passed noise burst over a short tonal body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Score score, float start, float amp, uint seed)
    {
        int n = Synth.Frames(0.3f);
        int s0 = score.FrameOf(start);
        var noise = new Noise(seed);
        var svf = new Svf();
        float p = 0f;
        var pn = Score.PanOf(-0.1f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            svf.Process(noise.Next(), 1800f, 0.8f);
            p += 185f / Synth.Rate;
            float body = Synth.Sin(p) * Synth.Perc(t, 0.001f, 0.04f);
            // The noise has a longer decay setting than the 185 Hz body (0.07 against 0.04), so
            // the tone marks the hit and the noise forms the tail.
            float y = svf.Band * Synth.Perc(t, 0.001f, 0.07f) * 1.4f + body * 0.5f;
            score.Add(s0 + i, y * amp, pn);
        }
    }

    /// <summary>Shaker: soft band-passed noise with a rounded swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(Score score, float start, float amp, uint seed)
    {
        int n = Synth.Frames(0.09f);
        int s0 = score.FrameOf(start);
        var noise = new Noise(seed);
        var svf = new Svf();
        var pn = Score.PanOf(-0.35f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            svf.Process(noise.Next(), 5200f, 1.2f);
            // Used squared below, this gives 0 at both ends, 0.5 at 22.5 ms and 1 at 45 ms, with
            // no corner where it starts or stops. Min guards against a last frame rounded past 90
            // ms. MathF.Sin takes radians, unlike Synth.Sin.
            float env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.09f));
            score.Add(s0 + i, svf.Band * env * env * amp, pn);
        }
    }
}
