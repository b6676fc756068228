/*
 * Drives the roof's collapse from one trigger event. Awake gathers the fragments, and
 * OnTriggerEnter switches the trigger collider off, which is also the record that the roof is
 * broken. It then starts two sequences side by side: StoneFall releases, pushes and fades the
 * fragments and at last deactivates the whole roof, while SawEntrance only waits and then brings
 * in the saw. The lists of fading things stay empty until the fade begins and are filled once.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>One fragment of the roof.</summary>
public sealed class Pieces
{
    public Rigidbody? body;
    public Transform piece = null!;
    public Vector3 originalPosition;
    public Quaternion originalRotation;
}

/// <summary>
/// The breakable roof at the top of the building: the first zombie through it breaks it once, its
/// fragments are pushed down, fade and go, and the saw enters a moment later.
/// </summary>
public sealed class Roof : Component
{
    public Material? OriginalMaterial;
    public Material? FadeMaterial;
    public float FallDelay;
    public float FallSpeed = 0.3f;
    public float FadeDelay = 1.5f;
    public float FadeSpeed = 4f;
    public float SawDelay = 1.4f;

    private Transform thisTransform = null!;
    private BoxCollider? thisCollider;
    private readonly List<Pieces> pieces = new();

    // What else rides the fragments (the sign's posts, its board and words) fades with them, each in
    // its own look: copies of their materials, and the sprites' and texts' own colours.
    private readonly Dictionary<Material, Material> fadedCopies = new();
    private readonly List<(SpriteRenderer Sprite, Color Color)> fadingSprites = new();
    private readonly List<(TextMesh Text, Color Color, Color Outline)> fadingTexts = new();

    /// <summary>
    /// The trigger collider's switch doubles as the state, so anything else that disables it marks
    /// the roof as broken. A roof without a collider reads as unbroken.
    /// </summary>
    public bool IsBroken => thisCollider is { Enabled: false };

    // Cached at creation: a zombie that starts inside the trigger is reported before the first frame.
    protected override void Awake()
    {
        thisTransform = Transform;
        thisCollider = GetComponent<BoxCollider>();
        foreach (var child in SceneObject.Children)
        {
            var sphere = child.GetComponent<SphereCollider>();
            // A child counts as a fragment only if it is tagged Floor and its sphere collider is
            // enabled at this moment; other children are neither pushed nor faded by themselves.
            if (child.CompareTag("Floor") && sphere is { Enabled: true })
            {
                pieces.Add(new Pieces
                {
                    body = child.GetComponent<Rigidbody>(),
                    piece = child.Transform,
                    originalPosition = child.Transform.Position,
                    originalRotation = child.Transform.Rotation,
                });
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The tag may sit on the collider itself or on the body it belongs to, so a limb's
        // collider without the tag still counts.
        if (thisCollider is not { Enabled: true } || !(other.CompareTag("Player") || other.AttachedRigidbody?.CompareTag("Player") == true))
        {
            return;
        }

        // Switched off before anything else happens, so the next collider of the horde fails the
        // check above and cannot start the sequences twice.
        thisCollider.Enabled = false;
        var at = thisTransform.Position;
        ParticleController.Instance?.Emit(ParticleType.Floor, at);
        CameraController.Instance?.ShakeCamera(CameraShakeType.VeryHigh);
        AudioController.Instance?.Play(AudioController.AudioType.RoofBreak, at);
        other.GetComponentInParent<Movement>()?.BrokeThroughRoof();
        StartSequence(StoneFall());
        StartSequence(SawEntrance());
    }

    /// <summary>
    /// Keyed by the source material, so renderers that share a material share one copy, and the
    /// fade writes each copy once a frame while the source keeps its look.
    /// </summary>
    private Material FadedCopy(Material source)
    {
        if (!fadedCopies.TryGetValue(source, out var copy))
        {
            copy = new Material(source) { Name = source.Name + "Fade", Transparent = true };
            fadedCopies[source] = copy;
        }

        return copy;
    }

    /// <summary>
    /// Its delay counts from the break, not from the end of the fall, since both sequences start
    /// together.
    /// </summary>
    private IEnumerator SawEntrance()
    {
        yield return new WaitSeconds(SawDelay);
        CameraController.Instance?.IntroduceSaw();
        SawController.Instance?.StartSawRotation();
    }

    private IEnumerator StoneFall()
    {
        yield return new WaitSeconds(FallDelay);
        float opacity = 1f;
        float timer = 0f;
        bool fading = false;
        foreach (var p in pieces)
        {
            // Broken tiles are debris from here on: the horde falls past them.
            p.piece.SceneObject.Layer = Layers.Debris;
            // The body is optional: a fragment without one is not pushed but still fades with the
            // rest.
            if (p.body != null)
            {
                // Must come before the torque and the impulses, because forces do not move a
                // kinematic body.
                p.body.IsKinematic = false;
                p.body.UseGravity = true;
                p.body.AddTorque(new Vector3(Random.Range(-10f, 10f), Random.Range(-10f, 10f), Random.Range(-10f, 10f)));
            }
        }

        while (true)
        {
            foreach (var p in pieces)
            {
                // With the default FallSpeed of 0.3 each push is 0.15 to 0.3 downwards, with a
                // slight random drift to the side so the fragments spread.
                p.body?.AddForce(new Vector3(Random.Range(-0.25f, 0.25f), -(FallSpeed * Random.Range(0.5f, 1f)), 0f), ForceMode.Impulse);
            }

            // The timer starts after FallDelay, so the fade begins FallDelay + FadeDelay after the
            // break.
            if (timer > FadeDelay)
            {
                // Runs in the first fade frame only; a second pass would record colours that are
                // already faded.
                if (!fading)
                {
                    fading = true;
                    foreach (var p in pieces)
                    {
                        foreach (var renderer in p.piece.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                        {
                            var own = renderer.SharedMaterial;
                            // Plain roof tiles all move to the one shared FadeMaterial; without
                            // one they keep their own material and do not fade.
                            if (own == null || own == OriginalMaterial || own == FadeMaterial)
                            {
                                renderer.SharedMaterial = FadeMaterial ?? own;
                            }
                            else
                            {
                                renderer.SharedMaterial = FadedCopy(own);
                            }
                        }

                        foreach (var sprite in p.piece.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                        {
                            fadingSprites.Add((sprite, sprite.Color));
                        }

                        foreach (var text in p.piece.SceneObject.GetComponentsInChildren<TextMesh>(includeInactive: true))
                        {
                            fadingTexts.Add((text, text.Color, text.OutlineColor));
                        }

                        // A fading tile stops colliding, so nothing rests on or bumps into
                        // something barely visible.
                        var sphere = p.piece.SceneObject.GetComponent<SphereCollider>();
                        if (sphere != null)
                        {
                            sphere.Enabled = false;
                        }
                    }
                }

                float alpha = MathUtil.Clamp01(opacity);
                if (FadeMaterial != null)
                {
                    FadeMaterial.Color = FadeMaterial.Color.WithAlpha(alpha);
                }

                // Alpha is worked out from the untouched source each frame, so it does not
                // compound: a source alpha of 0.5 at opacity 0.5 gives 0.25. Sprites and texts use
                // their recorded colours for the same reason.
                foreach (var (source, copy) in fadedCopies)
                {
                    copy.Color = source.Color.WithAlpha(source.Color.A * alpha);
                }

                foreach (var (sprite, color) in fadingSprites)
                {
                    sprite.Color = color.WithAlpha(color.A * alpha);
                }

                foreach (var (text, color, outline) in fadingTexts)
                {
                    text.Color = color.WithAlpha(color.A * alpha);
                    text.OutlineColor = outline.WithAlpha(outline.A * alpha);
                }

                // Opacity falls from 1 to 0 in 1 / FadeSpeed seconds, a quarter of a second at the
                // default 4.
                opacity -= FadeSpeed * Time.DeltaTime;
                if (opacity <= 0f)
                {
                    break;
                }
            }

            timer += Time.DeltaTime;
            yield return null;
        }

        // Deactivation ends timed sequences, so SawDelay has to be shorter than FallDelay +
        // FadeDelay + 1 / FadeSpeed for the saw to enter. With the defaults that is 1.4 s against
        // about 1.75 s.
        thisTransform.SceneObject.SetActive(false);
    }
}
