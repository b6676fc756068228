using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// One zombie's physics: set up at creation, a slow bob while waiting for the round, the release
/// into free fall, the horde's steering turned into sideways impulses every physics step, and the
/// continued zombie's move into the building plane.
/// </summary>
public sealed class Movement : Component
{
    private const float trailRendererSpeedLimit = -8f;
    private const float tutorialDragAmount = 3f;

    // Released by the round or the tutorial: no longer the waiting zombie.
    private bool isReleased;
    private readonly bool isBodyTrailsEnabled = true;
    private readonly bool isFreefallTrailsEnabled = false;
    private readonly bool isFreefallTrailsCurrentlyEnabled = true;
    private readonly bool isLimbTrailsEnabled = false;

    public Rigidbody? Body;
    public ParticleSystem? BodyTrailParticles;
    public ParticleSystem? FreefallParticles;

    private float horizontalForce = 50f;
    private TrailRenderer? bodyTrail;
    private readonly List<TrailRenderer> limbTrails = new();
    private readonly List<TrailRenderer> trailBuffer = new();
    private Transform? freefallParticleTransform;
    private bool isMovingToMiddle;

    // A continue's zombie drops straight down in front of the building, in line with its middle
    // (x held, whatever is steered), until the continue volume starts its way into the plane.
    private bool isContinueDrop;
    private float continueDropTime;

    /// <summary>
    /// How long a continue's drop may go on before the way in starts without the continue volume
    /// (which it meets within about three seconds): a drop that missed it would fall in front for ever.
    /// </summary>
    public const float ContinueDropSeconds = 5f;

    // The push into the plane, a speed gained per second (against the body's drag). The way in
    // must end inside the three continue pieces (about 33 units below the continue volume), where
    // nothing can hurt the zombie while its x is held: at 4 a second it took 3.5 s, in which the
    // zombie fell some 43 units, into the next pieces' dangers; at 16 it takes about 1.4 s and 16 units.
    private const float wayInPush = 16f;

    // The way in is pushed in depth only, so anything in front of the building can hold it up (a
    // shelf the zombie lands on, a face it is pressed against). Once the push has made no headway
    // for a moment, or the way in takes far longer than it should, the zombie is put into the
    // plane at the nearest free place.
    private const float wayInHeadway = 0.01f;
    private const float wayInStallSeconds = 0.25f;
    private const float wayInLongestSeconds = 2.5f;
    private float wayInBestZ;
    private float wayInStallTime;
    private float wayInTime;
    private readonly List<Collider> overlapBuffer = new();

    // How far a contact's normal must lean sideways to count as a wall beside the zombie.
    private const float sideContact = 0.6f;
    private const string WallTag = "Wall";

    // Steering does not push a falling zombie into a wall beside it (one standing on a floor may
    // still push, as the levels expect; so may one at a floor's end): pressed on by the full steering
    // force, the wall's friction held the zombie up, and the steering spin rolled it up the wall.
    // A side contact arms a short probe toward that side; while the probe meets the level there,
    // that side is not pushed (and the probe stays armed), and the zombie slides down the wall.
    private const float wallMemory = 0.25f;
    private const float wallProbeMargin = 0.08f;
    private double leftContactTime = double.NegativeInfinity;
    private double rightContactTime = double.NegativeInfinity;
    private CapsuleCollider? torso;

    protected override void Awake() => Prepare();

    /// <summary>
    /// Sets the zombie up as a new one: its body's settings by the round's state, its trails, and
    /// nothing remembered of a life before (the horde reuses a dead zombie for the next new one).
    /// </summary>
    internal void Prepare()
    {
        isReleased = false;
        isMovingToMiddle = false;
        leftContactTime = double.NegativeInfinity;
        rightContactTime = double.NegativeInfinity;
        if (Body == null)
        {
            return;
        }

        Body.Constraints = RigidbodyConstraints.None;
        Body.Constraints = RigidbodyConstraints.FreezePositionZ;
        freefallParticleTransform = FreefallParticles?.Transform;
        if (RoundController.Instance is { IsGameActive: true })
        {
            Body.IsKinematic = false;
            Body.UseGravity = true;
        }
        else
        {
            Body.Constraints = RigidbodyConstraints.FreezePosition;
            if (BodyTrailParticles != null)
            {
                BodyTrailParticles.GravityModifier = -3f;
            }
        }

        var game = GameController.Instance;
        horizontalForce = game?.MoveForce ?? 60f;
        Body.Mass = game?.PlayerMass ?? 100f;
        Body.Drag = game?.LinearDrag ?? 1f;
        Body.AngularDrag = game?.AngularDrag ?? 1f;

        limbTrails.Clear();
        trailBuffer.Clear();
        SceneObject.GetComponentsInChildren(trailBuffer, includeInactive: true);
        foreach (var trail in trailBuffer)
        {
            if (trail.Name == "BodyTrail")
            {
                bodyTrail = trail;
                trail.Enabled = isBodyTrailsEnabled;
            }
            else
            {
                limbTrails.Add(trail);
                trail.Enabled = false;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (Body == null)
        {
            return;
        }

        if (isFreefallTrailsCurrentlyEnabled && freefallParticleTransform != null)
        {
            freefallParticleTransform.Rotation = Quaternion.Identity;
        }

        var horde = PlayerController.Instance;
        if (horde != null)
        {
            if (!horde.UseSwipeInput)
            {
                if (horde.StepLeft && !IsAgainstWall(-1))
                {
                    Body.AddForce(new Vector3(-horizontalForce, 0f, 0f), ForceMode.Impulse);
                    Body.AddTorque(new Vector3(0f, 0f, horizontalForce * 0.25f), ForceMode.Impulse);
                }

                if (horde.StepRight && !IsAgainstWall(1))
                {
                    Body.AddForce(new Vector3(horizontalForce, 0f, 0f), ForceMode.Impulse);
                    Body.AddTorque(new Vector3(0f, 0f, -horizontalForce * 0.25f), ForceMode.Impulse);
                }
            }
            else if (horde.StepHasInput)
            {
                Steer(horde.StepMovement);
            }
        }

        if (isLimbTrailsEnabled)
        {
            bool show = Body.Velocity.Y <= trailRendererSpeedLimit;
            foreach (var trail in limbTrails)
            {
                trail.Enabled = show;
            }
        }

        if (isContinueDrop && !isMovingToMiddle &&
            ((continueDropTime += Time.FixedDeltaTime) >= ContinueDropSeconds || HasDroppedClearShortOfFinish()))
        {
            MoveToMiddle();
        }

        if (!Body.UseGravity && !isReleased)
        {
            // Waiting for the round: bob and spin slowly on the centre line. A released zombie that
            // floats without gravity (the tutorial's steps in the sky) is left where it moves.
            var p = Transform.Position;
            p.Y += MathF.Sin(2f * (float)Time.Time) / 50f;
            Transform.Position = new Vector3(0f, Math.Clamp(p.Y, -4f, -3f), 0f);
            Body.AddTorque(new Vector3(20f, 20f, 20f), ForceMode.Force);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => NoteSideContacts(collision);

    protected override void OnCollisionStay(Collision collision) => NoteSideContacts(collision);

    private void NoteSideContacts(Collision collision)
    {
        if (!collision.SceneObject.CompareTag(WallTag))
        {
            return;
        }

        foreach (var contact in collision.Contacts)
        {
            // The normal points from the level towards the zombie: a wall on its right pushes left.
            if (contact.Normal.X < -sideContact)
            {
                rightContactTime = Time.FixedTime;
            }
            else if (contact.Normal.X > sideContact)
            {
                leftContactTime = Time.FixedTime;
            }
        }
    }

    /// <summary>Whether the level lies right against the zombie on a side (+1 right, −1 left) it touched a moment ago.</summary>
    private bool IsAgainstWall(int side)
    {
        double touched = side > 0 ? rightContactTime : leftContactTime;
        if (Time.FixedTime - touched > wallMemory)
        {
            return false;
        }

        // How far the tumbling capsule reaches sideways and down from its centre.
        torso ??= GetComponent<CapsuleCollider>();
        float radius = torso?.Radius ?? 0.25f;
        float half = (torso?.Height ?? 1f) * 0.5f;
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        float reach = radius + MathF.Max(0f, half - radius) * MathF.Abs(up.X);
        float below = radius + MathF.Max(0f, half - radius) * MathF.Abs(up.Y);
        const int level = 1 << Layers.Level;
        var position = Transform.Position;
        if (!Physics.Raycast(position, new Vector3(side, 0f, 0f), out var hit, reach + wallProbeMargin, level, hitTriggers: false) ||
            !hit.Collider.SceneObject.CompareTag(WallTag) ||
            // Standing on a floor the push works as ever: it tips the zombie over steps and ledges.
            Physics.Raycast(position, -Vector3.UnitY, below + 2f * wallProbeMargin, level, hitTriggers: false))
        {
            return false;
        }

        // Still beside the wall though no longer pressed on it (no contact reported): stay armed.
        if (side > 0)
        {
            rightContactTime = Time.FixedTime;
        }
        else
        {
            leftContactTime = Time.FixedTime;
        }

        return true;
    }

    /// <summary>Swipe steering: force faded towards the edges when steering outwards, and a sideways speed limit.</summary>
    internal void Steer(float m)
    {
        var game = GameController.Instance;
        float e = game?.SwipeEdgeFactor ?? 9f;
        float vmax = game?.MaxSwipeSpeed ?? 19.5f;
        float x = Transform.Position.X;
        float fade = m * x > 0f ? 1f - MathF.Min(MathF.Abs(x) / e, 1f) : 1f;
        float f = fade * m * horizontalForce * 3f;
        if (f != 0f && IsAgainstWall(MathF.Sign(f)))
        {
            f = 0f;
        }

        Body!.AddForce(new Vector3(f, 0f, 0f), ForceMode.Impulse);
        Body.AddTorque(new Vector3(0f, 0f, -f), ForceMode.Impulse);
        var v = Body.Velocity;
        v.X = fade * MathF.Sign(v.X) * MathF.Min(MathF.Abs(v.X), vmax);
        Body.Velocity = v;
    }

    /// <summary>Releases the zombie: normal fall, continue drop, tutorial sideways-only, or given constraints.</summary>
    public void EnablePlayerMovement(bool isContinue, bool isTutorial, RigidbodyConstraints rbc)
    {
        if (Body == null)
        {
            return;
        }

        isReleased = true;

        Body.Drag = 1f;
        if (rbc != RigidbodyConstraints.None)
        {
            Body.Constraints = rbc;
        }
        else if (isContinue)
        {
            // The drop in front of the building: x and z held, so no steering takes the zombie off
            // the building's middle before the continue volume brings it in. No downward push: the
            // zombie would outrun the camera and be lost below the view at once.
            Body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            Body.UseGravity = true;
            isContinueDrop = true;
            continueDropTime = 0f;
            StartSequence(ContinueEffects());
        }
        else if (isTutorial)
        {
            Body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
            Body.Drag = tutorialDragAmount;
        }
        else
        {
            Body.Constraints = RigidbodyConstraints.FreezePositionZ;
            Body.UseGravity = true;
            if (RoundController.Instance is not { IsTutorialRound: true })
            {
                PlayFreefallParticles();
            }
        }

        AudioController.Instance?.Play(AudioController.AudioType.Brain, Transform.Position);
        Body.IsKinematic = false;
        if (BodyTrailParticles != null)
        {
            BodyTrailParticles.GravityModifier = 0f;
        }
    }

    // How far below the saw blades' lower edge a continue's zombie must be before it may come into
    // the plane without the volume (the blades reach the plane only; in front it passes them).
    private const float sawClearance = 1.5f;

    // Close to the finish no continue piece lies ahead to bring the zombie in: it starts its way in
    // once it has dropped clear of the saw, so it meets the finish inside the building.
    private bool HasDroppedClearShortOfFinish()
    {
        if (RoundController.Instance is not { IsContinueShortOfFinish: true })
        {
            return false;
        }

        float clearBelow = SawController.Instance is { } saw
            ? saw.Transform.Position.Y + RoundTemplates.SawEdgeOffset - sawClearance
            : (CameraController.Instance?.CameraHeight ?? 0f);
        return Transform.Position.Y < clearBelow;
    }

    public void BrokeThroughRoof() => BodyTrailParticles?.Play();

    public void PlayFreefallParticles()
    {
        if (isFreefallTrailsEnabled)
        {
            FreefallParticles?.Play();
        }
    }

    private IEnumerator ContinueEffects()
    {
        PlayFreefallParticles();
        var camera = CameraController.Instance;
        var horde = PlayerController.Instance;
        if (camera == null || horde == null)
        {
            yield break;
        }

        float d = camera.ContinuePlayerDistanceToSpawnParticles;
        while (horde.GetPlayerMaxHeightVerticalPosition() > camera.Transform.Position.Y + d)
        {
            yield return null;
        }

        camera.ShakeCamera(CameraShakeType.VeryHigh);
        camera.VerticalOffsetDuringContinue = 3f;
        ParticleController.Instance?.Emit(ParticleType.Floor,
            new Vector3(0f, camera.Transform.Position.Y + camera.ContinueParticleSpawnOffset, 0f));
        AudioController.Instance?.Play(AudioController.AudioType.RoofBreak);
    }

    /// <summary>Brings a continued zombie from in front of the building into its plane.</summary>
    public void MoveToMiddle()
    {
        // Only a zombie in front of the building has a way in; the way in starts once, however
        // often the zombie meets the continue volume.
        if (Body == null || isMovingToMiddle || (!isContinueDrop && Transform.Position.Z >= 0f))
        {
            return;
        }

        isContinueDrop = false;
        Body.Constraints = RigidbodyConstraints.FreezePositionX;
        isMovingToMiddle = true;
        wayInBestZ = Transform.Position.Z;
        wayInStallTime = 0f;
        wayInTime = 0f;
    }

    // The move into the plane runs frame by frame rather than as a timed sequence, so that entering
    // the continue volume (which a zombie may do more than once) allocates nothing.
    protected override void Update()
    {
        if (!isMovingToMiddle || Body == null || Time.TimeScale < 1f)
        {
            return;
        }

        var camera = CameraController.Instance;
        float z = Transform.Position.Z;
        if (z < 0f)
        {
            float dt = Time.DeltaTime;
            wayInTime += dt;
            if (z > wayInBestZ + wayInHeadway)
            {
                wayInBestZ = z;
                wayInStallTime = 0f;
            }
            else
            {
                wayInStallTime += dt;
            }

            if (wayInStallTime < wayInStallSeconds && wayInTime < wayInLongestSeconds)
            {
                Body.AddForce(new Vector3(0f, 0f, wayInPush * dt), ForceMode.VelocityChange);
                if (camera != null && camera.VerticalOffsetDuringContinue > camera.MinVerticalOffset)
                {
                    camera.VerticalOffsetDuringContinue -= 0.6f * dt;
                }

                return;
            }

            PlaceInPlane();
        }

        isMovingToMiddle = false;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 0f);
        BodyTrailParticles?.Play();
        Body.Constraints = RigidbodyConstraints.FreezePositionZ;
        if (camera != null)
        {
            camera.VerticalOffsetDuringContinue = 0f;
        }

        if (RoundController.Instance is { } round)
        {
            round.IsContinueFreefall = false;
        }
    }

    // Half the building's free width for a zombie's centre (its inner walls are at ±4).
    private const float insideHalfWidth = 3.4f;

    // A sphere round the zombie's centre that holds its tumbling figure.
    private const float figureRadius = 0.55f;

    /// <summary>
    /// Puts a zombie held up on its way in into the building's plane: where it is if that place is
    /// free, otherwise at the nearest free height a little above or below it (then across), so it
    /// is never put into the level.
    /// </summary>
    private void PlaceInPlane()
    {
        var p = Transform.Position;
        float x = Math.Clamp(p.X, -insideHalfWidth, insideHalfWidth);
        const int level = 1 << Layers.Level;
        for (int across = 0; across < 5; across++)
        {
            float cx = Math.Clamp(x + (across + 1) / 2 * (across % 2 == 0 ? 1.2f : -1.2f), -insideHalfWidth, insideHalfWidth);
            for (int step = 0; step < 11; step++)
            {
                float dy = (step + 1) / 2 * (step % 2 == 0 ? 0.4f : -0.4f);
                var candidate = new Vector3(cx, p.Y + dy, 0f);
                if (Physics.OverlapSphere(candidate, figureRadius, overlapBuffer, level, hitTriggers: false) == 0)
                {
                    Transform.Position = candidate;
                    overlapBuffer.Clear();
                    Body!.Velocity = Body.Velocity with { X = 0f, Z = 0f };
                    return;
                }
            }
        }

        // Nowhere free nearby (not met in any level): in the plane where it is, and the physics
        // pushes it out of what it overlaps.
        overlapBuffer.Clear();
        Transform.Position = new Vector3(x, p.Y, 0f);
    }
}
