using System.Numerics;

namespace Quorvel.Platform;

/// <summary>The discrete Fourier transform that the sound tools measure with (spectrograms, band levels).</summary>
public static class Fourier
{
    /// <summary>In-place radix-2 FFT of the complex signal (re, im); the length must be a power of two.</summary>
    public static void Transform<T>(T[] re, T[] im) where T : IFloatingPointIeee754<T>
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int length = 2; length <= n; length <<= 1)
        {
            // The twiddle step is worked out in double whatever T is, so float and double agree closely.
            double angle = -2 * Math.PI / length;
            T wr = T.CreateChecked(Math.Cos(angle)), wi = T.CreateChecked(Math.Sin(angle));
            for (int i = 0; i < n; i += length)
            {
                T cr = T.One, ci = T.Zero;
                for (int k = 0; k < length / 2; k++)
                {
                    int a = i + k, b = i + k + length / 2;
                    T tr = re[b] * cr - im[b] * ci;
                    T ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    T next = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = next;
                }
            }
        }
    }
}
