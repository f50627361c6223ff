using System.Runtime.CompilerServices;

namespace Busline.Game.Art.Sounds;

/// <summary>
/// A small room: four damped feedback combs and two all-passes per side (the classic Schroeder layout), the
/// right side's delays a little longer for width. A loop is run through twice, the first pass only filling the
/// room, so its tail wraps round into its own start and the loop stays seamless.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombDelays = { 1116, 1277, 1422, 1557 };
    private static readonly int[] AllPassDelays = { 556, 341 };
    private const int Spread = 23;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] left, float[] right, bool loop, float wet, float feedback = 0.8f, float damping = 0.3f)
    {
        var l = Process(left, loop, 0, feedback, damping);
        var r = Process(right, loop, Spread, feedback, damping);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] += l[i] * wet;
            right[i] += r[i] * wet;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Process(float[] input, bool loop, int spread, float feedback, float damping)
    {
        int n = input.Length;
        var combs = new float[CombDelays.Length][];
        var combIdx = new int[CombDelays.Length];
        var combLp = new float[CombDelays.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[CombDelays[c] + spread];
        var aps = new float[AllPassDelays.Length][];
        var apIdx = new int[AllPassDelays.Length];
        for (int a = 0; a < aps.Length; a++) aps[a] = new float[AllPassDelays[a] + spread];
        var output = new float[n];
        int passes = loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = input[i] * 0.25f;
                float sum = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    int k = combIdx[c];
                    float y = buf[k];
                    combLp[c] = y * (1f - damping) + combLp[c] * damping;
                    buf[k] = x + combLp[c] * feedback;
                    combIdx[c] = k + 1 == buf.Length ? 0 : k + 1;
                    sum += y;
                }
                for (int a = 0; a < aps.Length; a++)
                {
                    var buf = aps[a];
                    int k = apIdx[a];
                    float b = buf[k];
                    buf[k] = sum + b * 0.5f;
                    apIdx[a] = k + 1 == buf.Length ? 0 : k + 1;
                    sum = b - sum;
                }
                if (pass == passes - 1) output[i] = sum;
            }
        }
        return output;
    }
}
