/*
 * Resamples one voice's clip to the output rate and adds it to a shared stereo buffer, which the
 * caller must have cleared. Position and gain are kept in the voice, so consecutive blocks join
 * up.
 */
namespace Busline.Engine.Audio;

/// <summary>Renders one voice into a stereo mix: linear resampling, gain ramps, seamless loops.</summary>
internal static class AudioVoiceMixer
{
    /// <summary>Adds <paramref name="frames"/> output frames of <paramref name="voice"/>; false once it has ended.</summary>
    public static bool Render(AudioVoice voice, float[] mix, int frames, int outputRate, float pitch, float gain)
    {
        var clip = voice.clip;
        int clipFrames = clip.frames;
        if (clipFrames == 0) return false;
        // Clip frames per output frame: a 22050 Hz clip at 44100 Hz output and pitch 1 steps by
        // 0.5.
        double step = (double)clip.sampleRate / outputRate * pitch;
        // A negative last gain marks a voice not yet mixed, which starts at its target gain
        // instead of ramping.
        float g0 = voice.lastGain < 0f ? gain : voice.lastGain;
        float dg = (gain - g0) / frames;
        float[] s = clip.samples;
        bool stereo = clip.channels == 2;
        double pos = voice.position;
        bool alive = true;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (!voice.loop) { alive = false; break; }
                pos %= clipFrames;
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            // The last frame blends into the first when looping; otherwise it blends with itself,
            // staying inside the array.
            if (i1 >= clipFrames) i1 = voice.loop ? 0 : i0;
            float g = g0 + dg * f;
            if (stereo)
            {
                float l = s[i0 * 2] + (s[i1 * 2] - s[i0 * 2]) * t;
                float r = s[i0 * 2 + 1] + (s[i1 * 2 + 1] - s[i0 * 2 + 1]) * t;
                mix[f * 2] += l * g;
                mix[f * 2 + 1] += r * g;
            }
            else
            {
                float m = (s[i0] + (s[i1] - s[i0]) * t) * g;
                mix[f * 2] += m;
                mix[f * 2 + 1] += m;
            }
            pos += step;
        }
        // Reports an end reached exactly at the block's edge now, not one block later.
        if (alive && pos >= clipFrames)
        {
            if (voice.loop) pos %= clipFrames;
            else alive = false;
        }
        voice.position = pos;
        voice.lastGain = gain;
        return alive;
    }
}
