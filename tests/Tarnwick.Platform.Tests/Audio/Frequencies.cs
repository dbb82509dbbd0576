/*
 * Measures how strong the highest frequencies of a signal are compared with its strongest one.
 * PeakAndTop slides a window over the samples, passes each frame to Fft and keeps the largest
 * magnitudes found; Fft works in the caller's arrays, so they are filled anew for each frame.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Audio;

/// <summary>Short-time frequency content: Hann-windowed frames of 4096 samples, a quarter frame apart.</summary>
internal static class Frequencies
{
    /// <summary>
    /// Has to stay a power of two, because Fft relies on it.
    /// </summary>
    private const int N = 4096;

    /// <summary>The largest bin magnitude overall, and the largest above <paramref name="fraction"/> of Nyquist.</summary>
    public static (double peak, double top) PeakAndTop(float[] x, int rate, double fraction)
    {
        var re = new double[N];
        var im = new double[N];
        double peak = 0, top = 0;
        // For a fraction of 0.9 this is 0.9 × 2048 = 1843.2, rounded up to bin 1844.
        var first = (int)Math.Ceiling(fraction * N / 2);
        // Starting half a frame early puts the window's centre, where its weight is 1, on sample
        // 0, so the onset counts in full. Places outside the signal are read as 0.
        for (var at = -N / 2; at < x.Length; at += N / 4)
        {
            for (var i = 0; i < N; i++)
            {
                var j = at + i;
                re[i] = (j >= 0 && j < x.Length ? x[j] : 0) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N));
                im[i] = 0;
            }

            Fft(re, im);
            // Bin 0, the constant part, is left out.
            for (var b = 1; b < N / 2; b++)
            {
                var m = Math.Sqrt(re[b] * re[b] + im[b] * im[b]);
                peak = Math.Max(peak, m);
                if (b >= first) top = Math.Max(top, m);
            }
        }

        // The tiny floor keeps a later logarithm of top finite when the upper band is empty.
        return (peak, Math.Max(top, 1e-300));
    }

    /// <summary>In-place radix-2 transform; the length must be a power of two.</summary>
    public static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Puts the elements in bit-reversed order, with j as the reversed i. For n = 8, i = 1
        // gives j = 4 and i = 3 gives j = 6; the i < j check swaps each pair once.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var c = Math.Cos(angle * k);
                    var s = Math.Sin(angle * k);
                    var h = i + k + len / 2;
                    var xr = re[h] * c - im[h] * s;
                    var xi = re[h] * s + im[h] * c;
                    // The lower half is written first because it needs the old values at i + k.
                    // Nothing is scaled by 1/n.
                    re[h] = re[i + k] - xr;
                    im[h] = im[i + k] - xi;
                    re[i + k] += xr;
                    im[i + k] += xi;
                }
            }
        }
    }
}
