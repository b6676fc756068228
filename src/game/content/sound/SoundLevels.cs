using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Measures of a sound that keep the bank balanced: the level of its loud part (so a short click
/// and a long whoosh compare as a listener hears them), its peak, and how far apart two sounds'
/// spectra lie (so the variations of one sound can be told apart). Mono samples in −1..1.
/// </summary>
public static class SoundLevels
{
    /// <summary>How close the effects stay to the play music's level, in dB either way.</summary>
    public const float EffectLevelRange = 6f;

    /// <summary>The highest peak a rendered effect may reach, in dBFS.</summary>
    public const float PeakCeiling = -1f;

    /// <summary>The least log-spectral distance, in dB, between two variations of one sound.</summary>
    public const float VariationDistance = 3f;

    // Short windows of 10 ms; the loud part is every window within 20 dB of the loudest.
    private const int WindowSamples = Synth.Rate / 100;
    private const float LoudPartRange = 20f;

    public static float Decibels(double amplitude) => (float)(20.0 * Math.Log10(Math.Max(amplitude, 1e-9)));

    /// <summary>The root mean square of the loud part, as a plain amplitude.</summary>
    public static double LoudRms(ReadOnlySpan<float> samples)
    {
        int windows = samples.Length / WindowSamples;
        if (windows == 0)
        {
            return Rms(samples);
        }

        Span<double> power = windows <= 4096 ? stackalloc double[windows] : new double[windows];
        double loudest = 0;
        for (int w = 0; w < windows; w++)
        {
            double sum = 0;
            foreach (float s in samples.Slice(w * WindowSamples, WindowSamples))
            {
                sum += s * (double)s;
            }

            power[w] = sum / WindowSamples;
            loudest = Math.Max(loudest, power[w]);
        }

        double floor = loudest * Math.Pow(10, -LoudPartRange / 10.0);
        double total = 0;
        int counted = 0;
        for (int w = 0; w < windows; w++)
        {
            if (power[w] >= floor)
            {
                total += power[w];
                counted++;
            }
        }

        return counted == 0 ? 0 : Math.Sqrt(total / counted);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        return max;
    }

    /// <summary>The mean of two interleaved channels.</summary>
    public static float[] ToMono(ReadOnlySpan<float> stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        }

        return mono;
    }

    // The spectrum is compared in bands a third of an octave wide from 50 Hz to 16 kHz, as the ear
    // groups it; single bins of noisy sounds would differ by chance alone.
    private const int FftSize = 2048;
    private const double LowestBand = 50.0;
    private const int Bands = 25;

    /// <summary>The mean power of each third-octave band over the whole sound, normalised to its loudest band.</summary>
    public static double[] BandSpectrum(ReadOnlySpan<float> samples)
    {
        var bands = new double[Bands];
        var re = new double[FftSize];
        var im = new double[FftSize];
        int hop = FftSize / 2;
        int frames = 0;
        for (int start = 0; start == 0 || start + FftSize <= samples.Length; start += hop)
        {
            for (int i = 0; i < FftSize; i++)
            {
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FftSize - 1));
                re[i] = start + i < samples.Length ? samples[start + i] * window : 0;
                im[i] = 0;
            }

            Fourier.Transform(re, im);
            for (int bin = 1; bin < FftSize / 2; bin++)
            {
                double hz = bin * (double)Synth.Rate / FftSize;
                int band = (int)Math.Floor(3 * Math.Log2(hz / LowestBand));
                if (band >= 0 && band < Bands)
                {
                    bands[band] += re[bin] * re[bin] + im[bin] * im[bin];
                }
            }

            frames++;
            if (start + FftSize >= samples.Length)
            {
                break;
            }
        }

        double top = 1e-30;
        foreach (double b in bands)
        {
            top = Math.Max(top, b);
        }

        for (int i = 0; i < Bands; i++)
        {
            bands[i] = Math.Max(bands[i] / top, 1e-6); // 60 dB below the loudest band counts as silence
        }

        return bands;
    }

    /// <summary>The root mean square of the two spectra's difference in dB, band by band.</summary>
    public static float LogSpectralDistance(double[] a, double[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double d = 10 * Math.Log10(a[i] / b[i]);
            sum += d * d;
        }

        return (float)Math.Sqrt(sum / a.Length);
    }
}
