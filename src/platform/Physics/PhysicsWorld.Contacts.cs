using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

// Trigger and collision pairs: what each step found, compared with the step before, and the callbacks.
public sealed partial class PhysicsWorld
{
    // Sized for a busy scene up front, so that the first crowded moments of play do not grow them.
    private const int ExpectedPairs = 256;

    private readonly Dictionary<PairKey, ContactPair> pairs = new(ExpectedPairs);
    private readonly Stack<ContactPair> pairPool = NewPairPool();
    private readonly List<(ColliderShape A, ColliderShape B)> triggerHits = new(ExpectedPairs);
    private readonly List<CollisionHit> collisionHits = new(ExpectedPairs);
    private readonly List<ContactPair> entered = new(ExpectedPairs);
    private readonly List<ContactPair> stayed = new(ExpectedPairs);
    private readonly List<ContactPair> exited = new(ExpectedPairs);
    private readonly List<ContactPair> pendingExits = new(ExpectedPairs);
    private readonly List<PairKey> keyScratch = new(ExpectedPairs);

    private static Stack<ContactPair> NewPairPool()
    {
        var pool = new Stack<ContactPair>(ExpectedPairs);
        for (int i = 0; i < ExpectedPairs; i++)
        {
            pool.Push(new ContactPair());
        }

        return pool;
    }
    private readonly Dictionary<Type, ContactCallbacks> callbackMap = new();
    private readonly Comparison<(ColliderShape A, ColliderShape B)> triggerOrder = static (x, y) => Compare(x.A, x.B, y.A, y.B);
    private readonly Comparison<CollisionHit> collisionOrder = static (x, y) => Compare(x.A, x.B, y.A, y.B);

    /// <summary>Trigger and collision pairs touching now (sleeping ones included).</summary>
    public int ContactPairCount => pairs.Count;

    /// <summary>Called by the filters during the step, for a trigger pair whose shapes overlap.</summary>
    private void RecordTrigger(ColliderShape a, ColliderShape b) =>
        triggerHits.Add(a.ShapeId < b.ShapeId ? (a, b) : (b, a));

    private static int Compare(ColliderShape a1, ColliderShape b1, ColliderShape a2, ColliderShape b2)
    {
        int first = a1.ShapeId.CompareTo(a2.ShapeId);
        return first != 0 ? first : b1.ShapeId.CompareTo(b2.ShapeId);
    }

    /// <summary>Pairs from this step's overlaps and contacts: new ones enter, known ones stay, missing ones exit.</summary>
    private void CollectContacts()
    {
        long step = StepCount;

        // Sorted by shape, so that callbacks come in the same order in every run.
        triggerHits.Sort(triggerOrder);
        foreach (var (a, b) in triggerHits)
        {
            Touch(a, b, isTrigger: true, step, active: true);
        }

        var allContacts = world.RawData.Contacts;
        int activeCount = world.RawData.ActiveContacts.Length;
        collisionHits.Clear();
        for (int i = 0; i < allContacts.Length; i++)
        {
            ref ContactData data = ref allContacts[i];
            if ((data.UsageMask & ContactData.MaskContactAll) != 0 &&
                shapesById.TryGetValue(data.Key.Key1, out var a) && shapesById.TryGetValue(data.Key.Key2, out var b))
            {
                collisionHits.Add(new CollisionHit(a, b, i));
            }
        }

        collisionHits.Sort(collisionOrder);
        foreach (var hit in collisionHits)
        {
            // Contacts of sleeping bodies keep their pair without a stay report.
            var pair = Touch(hit.A, hit.B, isTrigger: false, step, active: hit.Index < activeCount);
            RecordContacts(pair, ref allContacts[hit.Index]);
        }

        keyScratch.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.LastSeen != step && !(pair.IsTrigger && IsDormant(pair)))
            {
                keyScratch.Add(key);
                exited.Add(pair);
            }
        }

        foreach (var key in keyScratch)
        {
            pairs.Remove(key);
        }
    }

    private ContactPair Touch(ColliderShape a, ColliderShape b, bool isTrigger, long step, bool active)
    {
        var key = new PairKey(a.ShapeId, b.ShapeId);
        if (pairs.TryGetValue(key, out var pair) && pair.IsTrigger != isTrigger)
        {
            pairs.Remove(key);
            exited.Add(pair);
            pair = null;
        }

        if (pair == null)
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Start(a, b, isTrigger);
            pairs.Add(key, pair);
            entered.Add(pair);
        }
        else if (pair.LastSeen != step && active)
        {
            stayed.Add(pair);
        }

        pair.LastSeen = step;
        return pair;
    }

    // A trigger pair of bodies that cannot move is not tested by the library; it stays as it was.
    private static bool IsDormant(ContactPair pair) => !CanMove(pair.A.Collider.State.Body) && !CanMove(pair.B.Collider.State.Body);

    private static bool CanMove(PhysicsBody? body) =>
        body != null && body.Body.MotionType != MotionType.Static && body.IsAwake;

    private static void RecordContacts(ContactPair pair, ref ContactData data)
    {
        ref RigidBodyData body1 = ref data.Body1.Data;
        ref RigidBodyData body2 = ref data.Body2.Data;
        pair.ContactCount = 0;
        pair.ImpulseOnB = Vector3.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            pair.Add(ref data.Contact0, ref body1, ref body2);
        }

        if ((data.UsageMask & ContactData.MaskContact1) != 0)
        {
            pair.Add(ref data.Contact1, ref body1, ref body2);
        }

        if ((data.UsageMask & ContactData.MaskContact2) != 0)
        {
            pair.Add(ref data.Contact2, ref body1, ref body2);
        }

        if ((data.UsageMask & ContactData.MaskContact3) != 0)
        {
            pair.Add(ref data.Contact3, ref body1, ref body2);
        }

        Vector3 point = pair.Points[0];
        pair.RelativeVelocity = VelocityAt(pair.B.Collider.State.Body, point) - VelocityAt(pair.A.Collider.State.Body, point);
    }

    private static Vector3 VelocityAt(PhysicsBody? body, Vector3 point)
    {
        if (body?.Owner == null)
        {
            return Vector3.Zero;
        }

        Vector3 arm = point - body.Body.Position.ToNumerics();
        return body.VelocityBeforeStep + Vector3.Cross(body.AngularVelocityBeforeStep, arm);
    }

    /// <summary>A collider leaves the world: its pairs end, and their exits are reported after the next step.</summary>
    private void EndPairsOf(Collider collider)
    {
        keyScratch.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.A.Collider == collider || pair.B.Collider == collider)
            {
                keyScratch.Add(key);
                pair.Ended = true;
                pair.ContactCount = 0;
                pendingExits.Add(pair);
            }
        }

        foreach (var key in keyScratch)
        {
            pairs.Remove(key);
        }
    }

    private void DeliverCallbacks()
    {
        // Pairs ended by colliders that left the world, then this step's triggers and collisions.
        // Callbacks may end more pairs; those wait in the pending exits for the next step.
        int pendingCount = pendingExits.Count;
        Deliver(pendingExits, ContactCallbacks.TriggerExit, ContactCallbacks.CollisionExit, skipEnded: false);
        Deliver(entered, ContactCallbacks.TriggerEnter, ContactCallbacks.None, skipEnded: true);
        Deliver(stayed, ContactCallbacks.TriggerStay, ContactCallbacks.None, skipEnded: true);
        Deliver(exited, ContactCallbacks.TriggerExit, ContactCallbacks.None, skipEnded: false);
        Deliver(entered, ContactCallbacks.None, ContactCallbacks.CollisionEnter, skipEnded: true);
        Deliver(stayed, ContactCallbacks.None, ContactCallbacks.CollisionStay, skipEnded: true);
        Deliver(exited, ContactCallbacks.None, ContactCallbacks.CollisionExit, skipEnded: false);

        entered.Clear();
        stayed.Clear();
        Recycle(exited, exited.Count);
        Recycle(pendingExits, pendingCount);
    }

    private void Deliver(List<ContactPair> list, ContactCallbacks triggerStep, ContactCallbacks collisionStep, bool skipEnded)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var pair = list[i];
            var step = pair.IsTrigger ? triggerStep : collisionStep;
            if (step == ContactCallbacks.None || (skipEnded && pair.Ended))
            {
                continue;
            }

            var a = pair.A.Collider;
            var b = pair.B.Collider;
            if (!pair.IsTrigger)
            {
                pair.Fill(pair.ForA, a, b, sign: -1f, step != ContactCallbacks.CollisionExit);
                pair.Fill(pair.ForB, b, a, sign: 1f, step != ContactCallbacks.CollisionExit);
            }

            DeliverToSide(a, b, pair.ForA, step);
            DeliverToSide(b, a, pair.ForB, step);
        }
    }

    private void DeliverToSide(Collider self, Collider other, Collision collision, ContactCallbacks step)
    {
        var obj = self.SceneObject;
        Invoke(obj, other, collision, step);
        var bodyObject = OwnerOf(self)?.SceneObject;
        if (bodyObject != null && bodyObject != obj)
        {
            Invoke(bodyObject, other, collision, step);
        }
    }

    // The rigid body a collider belongs to; one that left the world is looked up in its parents.
    private static Rigidbody? OwnerOf(Collider collider) =>
        collider.State.Body is { } body ? body.Owner : collider.AttachedRigidbody;

    private void Invoke(SceneObject obj, Collider other, Collision collision, ContactCallbacks step)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled || (CallbacksOf(component.GetType()) & step) == 0)
            {
                continue;
            }

            try
            {
                switch (step)
                {
                    case ContactCallbacks.TriggerEnter:
                        component.OnTriggerEnter(other);
                        break;
                    case ContactCallbacks.TriggerStay:
                        component.OnTriggerStay(other);
                        break;
                    case ContactCallbacks.TriggerExit:
                        component.OnTriggerExit(other);
                        break;
                    case ContactCallbacks.CollisionEnter:
                        component.OnCollisionEnter(collision);
                        break;
                    case ContactCallbacks.CollisionStay:
                        component.OnCollisionStay(collision);
                        break;
                    case ContactCallbacks.CollisionExit:
                        component.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Engine.ReportException(e, component, step.ToString());
            }
        }
    }

    private void LearnCallbacksOf(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            CallbacksOf(components[i].GetType());
        }
    }

    private ContactCallbacks CallbacksOf(Type type)
    {
        if (!callbackMap.TryGetValue(type, out var callbacks))
        {
            callbacks = ContactCallbacksOf(type);
            callbackMap.Add(type, callbacks);
        }

        return callbacks;
    }

    /// <summary>Which contact callbacks a component class overrides; found once per class.</summary>
    private static ContactCallbacks ContactCallbacksOf(Type type)
    {
        var result = ContactCallbacks.None;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)))
        {
            result |= ContactCallbacks.TriggerEnter;
        }

        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider)))
        {
            result |= ContactCallbacks.TriggerStay;
        }

        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider)))
        {
            result |= ContactCallbacks.TriggerExit;
        }

        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)))
        {
            result |= ContactCallbacks.CollisionEnter;
        }

        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision)))
        {
            result |= ContactCallbacks.CollisionStay;
        }

        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision)))
        {
            result |= ContactCallbacks.CollisionExit;
        }

        return result;
    }

    private static bool Overrides(Type type, string method, Type parameter)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [parameter]);
        return info != null && info.DeclaringType != typeof(Component);
    }

    /// <summary>Returns the first <paramref name="count"/> pairs of the list to the pool.</summary>
    private void Recycle(List<ContactPair> list, int count)
    {
        for (int i = 0; i < count; i++)
        {
            list[i].Clear();
            pairPool.Push(list[i]);
        }

        list.RemoveRange(0, count);
    }

    /// <summary>Drops every pair without callbacks (a new scene, the end of the engine).</summary>
    private void ReleasePairs()
    {
        foreach (var pair in pairs.Values)
        {
            pair.Clear();
            pairPool.Push(pair);
        }

        pairs.Clear();
        entered.Clear();
        stayed.Clear();
        Recycle(exited, exited.Count);
        Recycle(pendingExits, pendingExits.Count);
        triggerHits.Clear();
        collisionHits.Clear();
    }

    [Flags]
    private enum ContactCallbacks
    {
        None = 0,
        TriggerEnter = 1,
        TriggerStay = 2,
        TriggerExit = 4,
        CollisionEnter = 8,
        CollisionStay = 16,
        CollisionExit = 32,
    }

    private readonly record struct PairKey(ulong First, ulong Second);

    private readonly record struct CollisionHit(ColliderShape A, ColliderShape B, int Index);

    /// <summary>Two colliders touching, A with the smaller shape id; pooled, with one reusable report per side.</summary>
    private sealed class ContactPair
    {
        public readonly Vector3[] Points = new Vector3[Collision.MaximumContacts];
        public readonly Vector3[] Normals = new Vector3[Collision.MaximumContacts];
        public readonly float[] Separations = new float[Collision.MaximumContacts];
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();

        public ColliderShape A = null!;
        public ColliderShape B = null!;
        public bool IsTrigger;
        public bool Ended;
        public long LastSeen = -1;
        public int ContactCount;

        /// <summary>Velocity of B's surface relative to A's at the first contact point, before the step.</summary>
        public Vector3 RelativeVelocity;

        /// <summary>The step's contact impulse on B; A received the opposite.</summary>
        public Vector3 ImpulseOnB;

        public void Start(ColliderShape a, ColliderShape b, bool isTrigger)
        {
            A = a;
            B = b;
            IsTrigger = isTrigger;
            Ended = false;
            ContactCount = 0;
            RelativeVelocity = Vector3.Zero;
            ImpulseOnB = Vector3.Zero;
        }

        public void Add(ref ContactData.Contact contact, ref RigidBodyData body1, ref RigidBodyData body2)
        {
            Vector3 onA = (body1.Position + contact.RelativePosition1).ToNumerics();
            Vector3 onB = (body2.Position + contact.RelativePosition2).ToNumerics();
            JVector normal = contact.Normal;
            Vector3 n = normal.ToNumerics();

            // The normal points from A toward B; the points overlap along it while the shapes penetrate.
            Points[ContactCount] = (onA + onB) * 0.5f;
            Normals[ContactCount] = n;
            Separations[ContactCount] = -Vector3.Dot(onA - onB, n);
            ContactCount++;
            ImpulseOnB += n * contact.Impulse;
        }

        /// <summary>Fills one side's report; that side's normals point from the other collider toward it.</summary>
        public void Fill(Collision collision, Collider self, Collider other, float sign, bool withContacts)
        {
            // sign is -1 for A: its normals and relative velocity are the opposite of B's view.
            float velocitySign = -sign;
            collision.Begin(self, other, OwnerOf(other),
                RelativeVelocity * velocitySign, ImpulseOnB * sign);
            if (!withContacts)
            {
                return;
            }

            for (int i = 0; i < ContactCount; i++)
            {
                collision.AddContact(Points[i], Normals[i] * sign, Separations[i]);
            }
        }

        /// <summary>Back to the pool: the pair and its reports let go of the colliders.</summary>
        public void Clear()
        {
            A = null!;
            B = null!;
            ForA.Clear();
            ForB.Clear();
            LastSeen = -1;
            ContactCount = 0;
        }
    }
}
