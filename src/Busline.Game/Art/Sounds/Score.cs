namespace Busline.Game.Art.Sounds;

/// <summary>Left and right gains of a panned voice.</summary>
internal readonly record struct Pan(float Left, float Right);

/// <summary>
/// A buffer that instruments write notes into. A looping score wraps every sample past its end back to the
/// start, so tails ring on across the loop point and the loop has no seam; a one-time score just has a tail.
/// </summary>
internal sealed class Score
{
    public readonly float[] Left;
    public readonly float[] Right;
    public readonly int Frames;
    public readonly bool Loop;

    public Score(float seconds, bool loop)
    {
        Frames = Synth.Frames(seconds);
        Loop = loop;
        Left = new float[Frames];
        Right = new float[Frames];
    }

    /// <summary>Constant-power gains for a pan position (-1 left .. 1 right); 1 and 1 in the centre.</summary>
    public static Pan PanOf(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return new Pan(MathF.Cos(a) * 1.41421356f, MathF.Sin(a) * 1.41421356f);
    }

    /// <summary>Adds a centred sample at <paramref name="frame"/>.</summary>
    public void Add(int frame, float value) => Add(frame, value, new Pan(1f, 1f));

    /// <summary>Adds a sample at <paramref name="frame"/> with the gains of <see cref="PanOf"/>.</summary>
    public void Add(int frame, float value, Pan pan)
    {
        if (frame < 0) return;
        if (frame >= Frames)
        {
            if (!Loop) return;
            frame %= Frames;
        }
        Left[frame] += value * pan.Left;
        Right[frame] += value * pan.Right;
    }

    public int FrameOf(float seconds) => (int)MathF.Round(seconds * Synth.Rate);

    /// <summary>Interleaved stereo with a touch of room (<paramref name="room"/> = wet level), normalised to <paramref name="peak"/>, softly saturated.</summary>
    public float[] ToStereo(float peak, float room = 0f)
    {
        if (room > 0f) Reverb.Apply(Left, Right, Loop, room);
        var s = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            s[i * 2] = Left[i];
            s[i * 2 + 1] = Right[i];
        }
        Synth.Normalize(s, 1.15f * peak);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] / peak * 0.87f) * peak;
        Synth.Normalize(s, peak);
        if (!Loop)
        {
            Synth.FadeIn(s, 2, 0.002f);
            Synth.FadeOut(s, 2, 0.05f);
        }
        return s;
    }

    /// <summary>Mono mix-down for effects, with an optional touch of room.</summary>
    public float[] ToMono(float peak, float room = 0f)
    {
        if (room > 0f) Reverb.Apply(Left, Right, Loop, room);
        var s = new float[Frames];
        for (int i = 0; i < Frames; i++) s[i] = (Left[i] + Right[i]) * 0.5f;
        Synth.Normalize(s, peak);
        if (!Loop)
        {
            Synth.FadeIn(s, 1, 0.002f);
            Synth.FadeOut(s, 1, 0.03f);
        }
        return s;
    }
}
