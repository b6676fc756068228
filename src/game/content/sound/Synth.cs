namespace Quorvel;

/// <summary>Wave shapes of the synth's oscillators.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Pulse25,
}

/// <summary>
/// The little synthesizer the game's sounds are made with: oscillators, noise, envelopes and
/// filters that add into mono buffers at 44 100 Hz. Used once, when the sounds are made.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(double seconds) => new float[Math.Max(2, (int)(seconds * Rate))];

    public static float Osc(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            Wave.Pulse25 => p < 0.25 ? 0.8f : -0.8f,
            _ => (float)(2 * p - 1) * 0.8f,
        };
    }

    /// <summary>An attack then an exponential fall: 1 at the end of the attack, halving every <paramref name="halfLife"/> seconds.</summary>
    public static float Env(double t, double attack, double halfLife)
    {
        if (t < 0)
        {
            return 0f;
        }

        if (t < attack)
        {
            return (float)(t / attack);
        }

        return (float)Math.Pow(0.5, (t - attack) / halfLife);
    }

    /// <summary>Adds a tone whose frequency follows <paramref name="hz"/> (seconds since its start → Hz).</summary>
    public static void Tone(float[] buffer, double start, double duration, Func<double, double> hz, Wave wave, float amp,
        double attack = 0.005, double halfLife = 10, double vibratoHz = 0, double vibratoDepth = 0, double release = 0.02)
    {
        int from = (int)(start * Rate);
        int count = (int)(duration * Rate);
        double phase = 0;
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            if (from + i < 0)
            {
                continue;
            }

            double t = (double)i / Rate;
            double f = hz(t) * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t));
            phase += f / Rate;
            float tail = (float)Math.Clamp((duration - t) / Math.Max(release, 1e-4), 0, 1);
            buffer[from + i] += Osc(wave, phase) * amp * Env(t, attack, halfLife) * tail;
        }
    }

    /// <summary>Adds a two-operator FM tone (bells, electric piano, steel drum, marimba).</summary>
    public static void Fm(float[] buffer, double start, double duration, double hz, double ratio, double index, double indexHalfLife,
        float amp, double attack = 0.002, double halfLife = 0.4)
    {
        int from = (int)(start * Rate);
        int count = (int)(duration * Rate);
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            double mod = index * Math.Pow(0.5, t / indexHalfLife) * Math.Sin(2 * Math.PI * hz * ratio * t);
            float tail = (float)Math.Clamp((duration - t) / 0.02, 0, 1);
            buffer[from + i] += (float)Math.Sin(2 * Math.PI * hz * t + mod) * amp * Env(t, attack, halfLife) * tail;
        }
    }

    /// <summary>Adds filtered noise: a band around <paramref name="hz"/> (seconds → Hz) of width set by <paramref name="q"/>.</summary>
    public static void Noise(float[] buffer, Random random, double start, double duration, Func<double, double> hz, double q, float amp,
        double attack = 0.002, double halfLife = 0.1, bool lowPass = false)
    {
        int from = (int)(start * Rate);
        int count = (int)(duration * Rate);
        var filter = new Svf();
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            float white = (float)(random.NextDouble() * 2 - 1);
            filter.Step(white, hz(t), q);
            float s = lowPass ? filter.Low : filter.Band;
            float tail = (float)Math.Clamp((duration - t) / 0.01, 0, 1);
            buffer[from + i] += s * amp * Env(t, attack, halfLife) * tail;
        }
    }

    /// <summary>Adds a plucked string (Karplus–Strong): guitars, koto, harp.</summary>
    public static void Pluck(float[] buffer, Random random, double start, double hz, double duration, float amp, float brightness = 0.5f,
        float twang = 0f)
    {
        int period = Math.Max(2, (int)(Rate / hz));
        var line = new float[period];
        for (int i = 0; i < period; i++)
        {
            line[i] = (float)(random.NextDouble() * 2 - 1);
        }

        int from = (int)(start * Rate);
        int count = (int)(duration * Rate);
        float last = 0f;
        float damp = 0.5f * (0.985f + 0.014f * brightness);
        for (int i = 0, k = 0; i < count && from + i < buffer.Length; i++, k = (k + 1) % period)
        {
            float current = line[k];
            int next = (k + 1) % period;
            line[k] = damp * (current + line[next]);
            float s = current;
            if (twang > 0f)
            {
                s = MathF.Tanh(s * (1f + twang * 4f)) / MathF.Tanh(1f + twang * 4f);
            }

            last += (s - last) * (0.3f + 0.7f * brightness);
            float tail = (float)Math.Clamp((duration - (double)i / Rate) / 0.03, 0, 1);
            buffer[from + i] += last * amp * tail;
        }
    }

    /// <summary>Soft saturation of the whole buffer (grit for crashes and distorted guitars).</summary>
    public static void Drive(float[] buffer, float amount)
    {
        float norm = MathF.Tanh(amount);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * amount) / norm;
        }
    }

    /// <summary>A one-pole low pass over the buffer.</summary>
    public static void LowPass(float[] buffer, double hz)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * hz / Rate));
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += (buffer[i] - y) * a;
            buffer[i] = y;
        }
    }

    /// <summary>Scales the buffer to a peak of <paramref name="peak"/> and fades its last milliseconds, so it ends clean.</summary>
    public static float[] Finish(float[] buffer, float peak = 0.8f)
    {
        float max = 1e-6f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        float k = peak / max;
        int fade = Math.Min(buffer.Length, Rate / 200);
        for (int i = 0; i < buffer.Length; i++)
        {
            float tail = i >= buffer.Length - fade ? (float)(buffer.Length - 1 - i) / fade : 1f;
            buffer[i] *= k * tail;
        }

        return buffer;
    }

    /// <summary>Frequency of a MIDI note (69 = A 440 Hz).</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A state-variable filter (trapezoidal, so stable at any cutoff), stepped one sample at a time.</summary>
    internal struct Svf
    {
        public float Low;
        public float Band;
        private double ic1;
        private double ic2;

        public void Step(float input, double hz, double q)
        {
            double g = Math.Tan(Math.PI * Math.Clamp(hz, 10, Rate * 0.45) / Rate);
            double k = 1 / Math.Max(0.5, q);
            double a1 = 1 / (1 + g * (g + k));
            double a2 = g * a1;
            double a3 = g * a2;
            double v3 = input - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            Low = (float)v2;
            Band = (float)v1;
        }
    }
}
