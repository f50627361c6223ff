namespace Busline.Game.Art.Sounds;

/// <summary>Small building blocks for the sound bank: oscillators, envelopes, filters, seeded noise.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(TwoPi * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·<paramref name="cycles"/>) from a table (any real input): the bank's workhorse oscillator.</summary>
    public static float Sin(float cycles)
    {
        float x = (cycles - MathF.Floor(cycles)) * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static float DecayFactor(float seconds) => MathF.Exp(-1f / (Math.Max(seconds, 1e-4f) * Rate));

    public static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Detunes a frequency by <paramref name="cents"/>.</summary>
    public static float Cents(float freq, float cents) => freq * MathF.Pow(2f, cents / 1200f);

    /// <summary>One-pole low-pass coefficient for a cut-off in Hz.</summary>
    public static float LowPassCoef(float cutoff) => 1f - MathF.Exp(-TwoPi * Math.Clamp(cutoff, 10f, Rate * 0.45f) / Rate);

    /// <summary>Attack then exponential decay (time constant <paramref name="decay"/> seconds).</summary>
    public static float Perc(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at 1 until <paramref name="length"/>, then a release fade; smooth at both ends.</summary>
    public static float Gate(float t, float attack, float length, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return Smooth(t / attack);
        if (t < length) return 1f;
        float r = (t - length) / release;
        return r >= 1f ? 0f : Smooth(1f - r);
    }

    public static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Band-limited sawtooth step (polyBLEP) for phase in 0..1 and increment dt.</summary>
    public static float Saw(float phase, float dt)
    {
        float v = 2f * phase - 1f;
        return v - Blep(phase, dt);
    }

    /// <summary>Band-limited square with duty 0.5.</summary>
    public static float Square(float phase, float dt)
    {
        float v = phase < 0.5f ? 1f : -1f;
        v += Blep(phase, dt);
        float p2 = phase + 0.5f;
        if (p2 >= 1f) p2 -= 1f;
        v -= Blep(p2, dt);
        return v;
    }

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Scales a buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Fades the last <paramref name="seconds"/> of a one-time clip to silence (no click at its end).</summary>
    public static void FadeOut(float[] buffer, int channels, float seconds)
    {
        int frames = buffer.Length / channels;
        int n = Math.Min(frames, Frames(seconds));
        for (int f = 0; f < n; f++)
        {
            float g = (float)f / n;
            int idx = (frames - 1 - f) * channels;
            for (int c = 0; c < channels; c++) buffer[idx + c] *= g;
        }
    }

    /// <summary>Fades in the first few milliseconds (no click at the start).</summary>
    public static void FadeIn(float[] buffer, int channels, float seconds)
    {
        int frames = buffer.Length / channels;
        int n = Math.Min(frames, Frames(seconds));
        for (int f = 0; f < n; f++)
        {
            float g = (float)f / n;
            for (int c = 0; c < channels; c++) buffer[f * channels + c] *= g;
        }
    }
}

/// <summary>Seeded white noise (xorshift), so every run synthesises the same sounds.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next sample in -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>State-variable filter (Chamberlin): low, band and high outputs with a movable cut-off.</summary>
internal struct Svf
{
    private float _low, _band;

    public float Low, Band, High;

    public void Process(float input, float cutoff, float q)
    {
        float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(cutoff, 20f, Synth.Rate / 6f) / Synth.Rate);
        float damp = 1f / Math.Max(q, 0.5f);
        _low += f * _band;
        float high = input - _low - damp * _band;
        _band += f * high;
        Low = _low;
        Band = _band;
        High = high;
    }
}
