using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Shakes a screen element: while a shake lasts, the element is moved off its place by a random
/// offset and tilted a little, both by the current intensity, which falls by the decay every frame
/// (given per sixtieth of a second and taken by real time: with the defaults a shake lasts 50/60 s); otherwise it stays at its place, upright.
/// </summary>
public sealed class ShakeGUI : Component
{
    // A leftover of float rounding after the last decay step is no intensity.
    private const float Rest = 1e-5f;

    /// <summary>The element shaken (scene).</summary>
    public UiRect? ShakableGUI;

    public float ShakeIntensityAmount = 0.15f;

    /// <summary>Intensity lost per frame.</summary>
    public float ShakeDecayAmount = 0.003f;

    private Vector2 originPosition;
    private Quaternion originRotation = Quaternion.Identity;
    private float shakeIntensity;
    private float shakeDecay;

    // The element's own anchored place, which the shake offset is added to.
    private Vector2 restPosition;
    private bool hasRest;

    public void Shake()
    {
        originPosition = Vector2.Zero;
        originRotation = Quaternion.Identity;
        shakeIntensity = ShakeIntensityAmount;
        shakeDecay = ShakeDecayAmount;
    }

    protected override void Update()
    {
        if (ShakableGUI == null)
        {
            return;
        }

        if (!hasRest)
        {
            hasRest = true;
            restPosition = ShakableGUI.AnchoredPosition;
        }

        var element = ShakableGUI.Transform;
        float i = shakeIntensity;
        if (i > Rest)
        {
            // The player's shake setting scales what shows; the same numbers are drawn at any setting.
            float shown = i * (GameController.Instance?.Settings.ShakeScale ?? 1f);
            var offset = LooksRandom.InsideUnitSphere() * shown;
            ShakableGUI.AnchoredPosition = restPosition + originPosition + new Vector2(offset.X, offset.Y);
            element.LocalRotation = new Quaternion(
                originRotation.X + LooksRandom.Range(-1f, 1f) * shown * 0.1f,
                originRotation.Y + LooksRandom.Range(-1f, 1f) * shown * 0.1f,
                originRotation.Z + LooksRandom.Range(-1f, 1f) * shown * 0.1f,
                originRotation.W + LooksRandom.Range(-1f, 1f) * shown * 0.1f);
            shakeIntensity = i - shakeDecay * (Time.UnscaledDeltaTime * 60f);
        }
        else
        {
            shakeIntensity = 0f;
            ShakableGUI.AnchoredPosition = restPosition + originPosition;
            element.LocalRotation = originRotation;
        }
    }
}
