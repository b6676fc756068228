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

    public bool IsBroken => thisCollider is { Enabled: false };

    // Cached at creation: a zombie that starts inside the trigger is reported before the first frame.
    protected override void Awake()
    {
        thisTransform = Transform;
        thisCollider = GetComponent<BoxCollider>();
        foreach (var child in SceneObject.Children)
        {
            var sphere = child.GetComponent<SphereCollider>();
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
        if (thisCollider is not { Enabled: true } || !(other.CompareTag("Player") || other.AttachedRigidbody?.CompareTag("Player") == true))
        {
            return;
        }

        thisCollider.Enabled = false;
        var at = thisTransform.Position;
        ParticleController.Instance?.Emit(ParticleType.Floor, at);
        CameraController.Instance?.ShakeCamera(CameraShakeType.VeryHigh);
        AudioController.Instance?.Play(AudioController.AudioType.RoofBreak, at);
        other.GetComponentInParent<Movement>()?.BrokeThroughRoof();
        StartSequence(StoneFall());
        StartSequence(SawEntrance());
    }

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
            if (p.body != null)
            {
                p.body.IsKinematic = false;
                p.body.UseGravity = true;
                p.body.AddTorque(new Vector3(Random.Range(-10f, 10f), Random.Range(-10f, 10f), Random.Range(-10f, 10f)));
            }
        }

        while (true)
        {
            foreach (var p in pieces)
            {
                p.body?.AddForce(new Vector3(Random.Range(-0.25f, 0.25f), -(FallSpeed * Random.Range(0.5f, 1f)), 0f), ForceMode.Impulse);
            }

            if (timer > FadeDelay)
            {
                if (!fading)
                {
                    fading = true;
                    foreach (var p in pieces)
                    {
                        foreach (var renderer in p.piece.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                        {
                            if (FadeMaterial != null)
                            {
                                renderer.SharedMaterial = FadeMaterial;
                            }
                        }

                        var sphere = p.piece.SceneObject.GetComponent<SphereCollider>();
                        if (sphere != null)
                        {
                            sphere.Enabled = false;
                        }
                    }
                }

                if (FadeMaterial != null)
                {
                    FadeMaterial.Color = FadeMaterial.Color.WithAlpha(MathUtil.Clamp01(opacity));
                }

                opacity -= FadeSpeed * Time.DeltaTime;
                if (opacity <= 0f)
                {
                    break;
                }
            }

            timer += Time.DeltaTime;
            yield return null;
        }

        thisTransform.SceneObject.SetActive(false);
    }
}
