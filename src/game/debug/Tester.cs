using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A test body for trying the physics by hand (debug mode): W, S, A, D push it, Q and E lower or
/// raise the push, left Shift puts it back where it started, R, F and C grow, shrink and restore it,
/// and gravity acts on it only while Space is not held. It flashes when it touches electricity.
/// </summary>
public sealed class Tester : Component
{
    public float force = 10f;
    public Rigidbody? body;
    public MeshRenderer? meshRenderer;
    public Material? deathMaterial;

    private Vector3 startPosition;
    private Vector3 startScale;
    private Material? ownMaterial;
    private bool isFlashing;

    protected override void Awake()
    {
        startPosition = Transform.Position;
        startScale = Transform.LocalScale;
        ownMaterial = meshRenderer?.SharedMaterial;
    }

    protected override void Update()
    {
        if (body == null)
        {
            return;
        }

        var push = Vector3.Zero;
        push.Y += Input.GetKey(Key.W) ? 1f : 0f;
        push.Y -= Input.GetKey(Key.S) ? 1f : 0f;
        push.X -= Input.GetKey(Key.A) ? 1f : 0f;
        push.X += Input.GetKey(Key.D) ? 1f : 0f;
        if (push != Vector3.Zero)
        {
            body.AddForce(push * force, ForceMode.Force);
        }

        if (Input.GetKey(Key.Q) || Input.GetKey(Key.E))
        {
            force += (Input.GetKey(Key.E) ? 5f : -5f) * Time.DeltaTime;
            Log.Info("Force value: " + force);
        }

        if (Input.GetKeyDown(Key.LeftShift))
        {
            Transform.Position = startPosition;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        if (Input.GetKeyDown(Key.R))
        {
            Transform.LocalScale += new Vector3(0.25f);
        }

        if (Input.GetKeyDown(Key.F))
        {
            Transform.LocalScale -= new Vector3(0.25f);
        }

        if (Input.GetKeyDown(Key.C))
        {
            Transform.LocalScale = startScale;
        }

        body.UseGravity = !Input.GetKey(Key.Space);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.SceneObject.CompareTag("DeathElectric") && !isFlashing)
        {
            StartSequence(Flash());
        }
    }

    // Ten swaps at most every 0.05 s of game time, ending on its own material.
    private IEnumerator Flash()
    {
        isFlashing = true;
        var wait = new WaitSeconds(0.05f);
        for (int i = 0; i < 10 && meshRenderer != null; i++)
        {
            meshRenderer.SharedMaterial = i % 2 == 0 ? deathMaterial : ownMaterial;
            yield return wait;
        }

        if (meshRenderer != null)
        {
            meshRenderer.SharedMaterial = ownMaterial;
        }

        isFlashing = false;
    }
}
