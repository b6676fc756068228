/*
 * Supplies the shared setup for the physics tests: a small engine wrapper and a component that
 * records contacts. A test creates a PhysicsScene, builds objects with its helpers, calls Steps,
 * and then reads bodies or ContactRecorder fields. The engine lives as long as the scene object,
 * so tests hold it in a using declaration. Nothing moves between calls to Steps, which lets a test
 * change settings and compare before and after.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Physics;

/// <summary>
/// A headless engine with an empty scene loaded and the game's gravity, stepped one fixed step per
/// frame, with helpers that build colliders and bodies.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// At the fixed step of 0.02 this adds about -0.255 to a falling body's velocity each step.
    /// </summary>
    public static readonly Vector3 GameGravity = new(0f, -12.772f, 0f);

    /// <summary>
    /// The seed goes to the harness, so tests that draw from the engine's random numbers can be
    /// repeated. Gravity is assigned after the scene is loaded, and a test may replace it later.
    /// </summary>
    public PhysicsScene(int seed = 1)
    {
        Harness = new EngineHarness(seed);
        Harness.LoadScene(_ => { });
        Engine.Gravity = GameGravity;
    }

    public EngineHarness Harness { get; }

    public Engine Engine => Harness.Engine;

    public PhysicsWorld World => Engine.Physics;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int count) => Harness.Step(count, EngineTime.FixedStep);

    /// <summary>
    /// Parents the object first and sets its world position afterwards, so the position is not
    /// relative to the parent. A child meant to sit on its parent needs its local position reset by
    /// the caller.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = Engine.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var box = Object(name, position, parent).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, SceneObject? parent = null)
    {
        var sphere = Object(name, position, parent).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Height is the full length including both rounded ends: radius 0.3 and height 2 leave a
    /// straight shaft of 1.4. The direction keeps its default unless the caller changes it.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, SceneObject? parent = null)
    {
        var capsule = Object(name, position, parent).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>Adds a rigid body to the collider's object: no drag, so motion is easy to predict.</summary>
    public static Rigidbody MakeBody(Collider collider, float mass = 1f, bool kinematic = false) =>
        MakeBody(collider.SceneObject, mass, kinematic);

    /// <summary>
    /// Takes the object rather than a collider, for bodies whose shapes sit on child objects.
    /// Gravity and constraints stay at their defaults, so tests that need otherwise set them on the
    /// returned body before stepping.
    /// </summary>
    public static Rigidbody MakeBody(SceneObject obj, float mass = 1f, bool kinematic = false)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.IsKinematic = kinematic;
        return body;
    }

    public void Dispose() => Harness.Dispose();
}

/// <summary>Counts the contact callbacks its object receives and keeps what the last reports said.</summary>
internal sealed class ContactRecorder : Component
{
    public int TriggerEnters;
    public int TriggerStays;
    public int TriggerExits;
    public int CollisionEnters;
    public int CollisionStays;
    public int CollisionExits;
    public Collider? LastOther;
    /// <summary>
    /// Stays -1 until an enter arrives. A trigger enter fills it only while it is unset, but the
    /// first collision enter overwrites it, so with both kinds it holds the collision's step.
    /// </summary>
    public long FirstEnterStep = -1;

    /// <summary>The first collision-enter report, copied out of the reused report object.</summary>
    public Vector3 EnterRelativeVelocity;

    /// <summary>
    /// Empty rather than null before any collision, so a test can check for contacts without a null
    /// test.
    /// </summary>
    public ContactPoint[] EnterContacts = [];

    public Collider? EnterCollider;

    public SceneObject? EnterObject;

    public Rigidbody? EnterRigidbody;

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnters++;
        LastOther = other;
        if (FirstEnterStep < 0)
        {
            FirstEnterStep = Engine.Physics.StepCount;
        }
    }

    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;

    protected internal override void OnTriggerExit(Collider other)
    {
        TriggerExits++;
        LastOther = other;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // The comparison uses the count from before the increment, so the details are taken on the
        // first enter and later ones only raise the count.
        if (CollisionEnters++ == 0)
        {
            FirstEnterStep = Engine.Physics.StepCount;
            EnterRelativeVelocity = collision.RelativeVelocity;
            // Makes an array of its own, so the points can still be read after the callback has
            // returned.
            EnterContacts = collision.Contacts.ToArray();
            EnterCollider = collision.Collider;
            EnterObject = collision.SceneObject;
            EnterRigidbody = collision.Rigidbody;
        }

        // Outside the condition on purpose: this follows the latest report, while the Enter fields
        // stay with the first.
        LastOther = collision.Collider;
    }

    protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;

    protected internal override void OnCollisionExit(Collision collision)
    {
        CollisionExits++;
        LastOther = collision.Collider;
    }
}
