using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The saw's spinning whine, made as it plays: "sawOn" spins the blade up (1) or down (0) and
/// "Distance" (0 far … 10 close) raises its pitch and brightens it as the saw closes in.
/// </summary>
internal sealed class SawWhine : IEventSource
{
    private const float Rate = SoundClip.SampleRate;

    private float spin;
    private float distance;
    private double phase;
    private double teethPhase;
    private float low;
    private float low2;
    private uint noise = 22222;
    private int blade = -1;

    // Per blade: teeth per turn (as a share of the pitch), how much square body, how much grit, pitch.
    private static readonly (double Teeth, float Body, float Grit, float Pitch)[] Blades =
    [
        (0.125, 0.6f, 0.25f, 1f),
        (0.2, 0.35f, 0.4f, 1.12f),
        (0.0833, 0.8f, 0.18f, 0.9f),
    ];

    public void Restart()
    {
        blade = (blade + 1) % Blades.Length;
        spin = 0f;
        phase = 0;
        teethPhase = 0;
    }

    public void Render(Span<float> output, ReadOnlySpan<float> parameters)
    {
        float on = parameters[0] > 0.5f ? 1f : 0f;
        float targetDistance = Math.Clamp(parameters[1], 0f, 10f) / 10f;
        int frames = output.Length / 2;
        // Spins up in about 1.2 s and down in about 1.8 s.
        float spinStep = on > spin ? 1f / (1.2f * Rate) : -1f / (1.8f * Rate);
        float distanceStep = (targetDistance - distance) / frames;
        var (teethShare, body, gritAmount, pitch) = Blades[Math.Max(0, blade)];
        for (int f = 0; f < frames; f++)
        {
            spin = Math.Clamp(spin + spinStep, 0f, 1f);
            distance += distanceStep;
            float hz = (90f + 260f * spin) * (1f + 0.55f * distance) * pitch;
            phase += hz / Rate;
            phase -= Math.Floor(phase);
            teethPhase += hz * teethShare / Rate;
            teethPhase -= Math.Floor(teethPhase);
            float saw = (float)(2 * phase - 1);
            float square = phase < 0.5 ? 0.5f : -0.5f;
            noise = noise * 1664525u + 1013904223u;
            float grit = ((noise >> 9) / 4194304f - 1f) * gritAmount;
            float teeth = 0.65f + 0.35f * (float)(teethPhase < 0.5 ? 4 * teethPhase - 1 : 3 - 4 * teethPhase);
            float raw = (saw + square * body + grit) * teeth;
            // Brighter when close: the low pass opens with distance.
            float cutoff = 0.05f + 0.3f * distance;
            low += (raw - low) * cutoff;
            low2 += (low - low2) * cutoff;
            float s = low2 * spin * 0.6f;
            output[2 * f] = s;
            output[2 * f + 1] = s;
        }
    }
}
