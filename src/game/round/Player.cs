using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// One zombie of the horde: killed by tagged trigger volumes with a cause, removed from the horde
/// by cause, feels hard contacts as impacts, and wears the current character.
/// </summary>
public sealed class Player : Component
{
    /// <summary>Causes of death.</summary>
    public enum DeathType
    {
        /// <summary>
        /// Kill sends these names to analytics as text through ToString, so renaming one changes
        /// what is reported.
        /// </summary>
        Instant = 0,
        OutOfBoundsTop = 1,
        OutOfBoundsBottom = 2,
        Electric = 3,
        Saw = 4,
    }

    /// <summary>
    /// The three thresholds are compared with squared speeds, so 10 stands for a speed of about
    /// 3.16 and 30 for about 5.48.
    /// </summary>
    private const float lowImpactCollision = 0f;
    private const float mediumImpactCollision = 10f;
    private const float highImpactCollision = 30f;
    /// <summary>
    /// Seconds of game time after an accepted contact during which further contacts are ignored.
    /// </summary>
    private const float impactDelay = 0.5f;
    /// <summary>
    /// Seconds an electrocuted zombie stays in the scene as a skeleton.
    /// </summary>
    private const float destroyTimeOut = 1f;

    // Game seconds until an electrocuted zombie's skeleton goes (0: none waiting).
    private float skeletonTimer;

    /// <summary>
    /// Kill sets this to false and nothing but Awake sets it back; once false, Update stops after
    /// the skeleton countdown and collisions are ignored.
    /// </summary>
    public bool IsAlive { get; private set; } = true;
    /// <summary>
    /// Written by PlayerController.GetLowestPlayerPosition, which clears it on the whole horde and
    /// then marks one zombie, so it is only as fresh as the last call of that method.
    /// </summary>
    public bool IsLowestPlayer;
    public Rigidbody? Body;
    public Movement? Movement;
    /// <summary>
    /// Its radius is set together with the body mesh in ChangeMaterial, so the collision shape
    /// follows the visible one.
    /// </summary>
    public CapsuleCollider? TorsoCollider;

    /// <summary>
    /// Counts down to just below zero and then rests there; a contact is accepted once it is no
    /// longer above zero.
    /// </summary>
    private float impactTimer;
    private readonly List<MeshRenderer> meshRenderers = new();

    // What the figure's other parts wore before they showed the skeleton, to give back after.
    private readonly List<(MeshRenderer Renderer, Mesh? Mesh, Material? Material)> skeletonCovered = new(8);

    /// <summary>Seconds until the next impact may be reported.</summary>
    public float ImpactTimer => impactTimer;

    /// <summary>How many times the horde has reused this zombie as a new one (0 for a new copy).</summary>
    public int Reuses { get; private set; }

    protected override void Awake()
    {
        IsAlive = true;
        // Inactive children are included, so parts that are hidden at this moment are also dressed
        // by later changes of look.
        SceneObject.GetComponentsInChildren(meshRenderers, includeInactive: true);
    }

    protected override void Start() => DressAsCurrent();

    /// <summary>
    /// The current character's look and body shape. The horde dresses a zombie as it makes it (and
    /// again at its start), so its body joins the physics with its shape's torso whenever the physics
    /// next catches up: a resize after the body was made would leave its inertia stale until then.
    /// </summary>
    internal void DressAsCurrent() => ChangeCharacter(CharacterController.Instance?.CurrentCharacterType ?? CharacterType.Zombie);

    protected override void Update()
    {
        // This countdown has to come before the IsAlive check: an electrocuted zombie is already
        // dead, and the early return below would keep its skeleton in the scene for good.
        if (skeletonTimer > 0f)
        {
            skeletonTimer -= Time.DeltaTime;
            if (skeletonTimer <= 0f)
            {
                RemoveSkeleton();
            }
        }

        if (!IsAlive)
        {
            return;
        }

        if (impactTimer >= 0f)
        {
            impactTimer -= Time.DeltaTime;
        }

        // The debug kill key: holding K in debug mode ends every zombie.
        if (Input.GetKey(Key.K) && GameController.Instance is { IsDebugMode: true })
        {
            Kill(DeathType.Instant);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var state = GameController.Instance?.GameState;
        var particles = ParticleController.Instance;
        var audio = AudioController.Instance;
        var position = Transform.Position;
        switch (other.Tag)
        {
            case "Death" or "DeathBound":
                Kill(DeathType.Instant);
                break;
            case "DeathElectric":
                particles?.Emit(ParticleType.Electric, position);
                particles?.Emit(ParticleType.ElectricText, position);
                audio?.Play(AudioController.AudioType.Electric, position);
                ChangeSkeletonMaterial();
                Kill(DeathType.Electric);
                if (GameController.Instance is { } game)
                {
                    GameData.AddSaturated(ref game.GameData.TotalElectrocutionAmount, 1);
                }

                RoundController.Instance?.AddElectrocutionAmount();
                break;
            case "DeathSaw":
                if (state == GameState.Game)
                {
                    particles?.Emit(ParticleType.SawImpact, position);
                    particles?.Emit(ParticleType.SawText, position);
                    audio?.Play(AudioController.AudioType.OutOfBounds, position);
                    Kill(DeathType.Saw);
                }

                break;
            case "DeathBoundTop":
                if (OutOfViewGuard.IsTopBoundArmed)
                {
                    LeaveAtTop();
                }

                break;
            case "DeathBoundBottom":
                LeaveAtBottom();
                break;
            case "Continue":
                Movement?.MoveToMiddle();
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The contact count is checked because the first contact is read below.
        if (!IsAlive || impactTimer > 0f || collision.ContactCount == 0)
        {
            return;
        }

        string tag = collision.SceneObject.Tag;
        if (tag is not ("Wall" or "Floor" or "MovingFloor"))
        {
            return;
        }

        // Our solver has already stopped the body when the contact is reported, so the contact's
        // speed is the relative velocity from before the step.
        CheckCollisionForce(collision.GetContact(0).Point, tag != "MovingFloor", collision.RelativeVelocity.LengthSquared());
        // The pause starts for every contact that gets this far, even one too slow to show an
        // effect.
        impactTimer = impactDelay;
    }

    /// <summary>Impact effects by the body's squared speed at the contact.</summary>
    public void CheckCollisionForce(Vector3 point, bool isStationaryObject)
    {
        if (Body != null)
        {
            CheckCollisionForce(point, isStationaryObject, Body.Velocity.LengthSquared());
        }
    }

    /// <summary>Impact effects for a contact of squared speed <paramref name="s"/>.</summary>
    public void CheckCollisionForce(Vector3 point, bool isStationaryObject, float s)
    {
        if (Body == null)
        {
            return;
        }

        if (s <= lowImpactCollision)
        {
            return;
        }

        var particles = ParticleController.Instance;
        var audio = AudioController.Instance;
        // Decals are dropped only when a GameController exists and has them switched off; without
        // a controller they are still shown.
        var decals = GameController.Instance is { DecalMode: false } ? null : DecalController.Instance;
        var position = Transform.Position;
        // Both limits are exclusive. A speed of 3 gives 9 and a low impact, 5 gives 25 and a
        // medium one, 6 gives 36 and a high one; exactly 10 is still low and exactly 30 still
        // medium.
        if (s > mediumImpactCollision)
        {
            bool high = s > highImpactCollision;
            // The lowest zombie hands its crash to the camera through a flag, while the others
            // show the fracture text instead.
            if (IsLowestPlayer)
            {
                if (CameraController.Instance is { } camera)
                {
                    camera.IsFreefallCrashPending = true;
                }
            }
            else
            {
                particles?.Emit(ParticleType.FractureText, position);
            }

            // A moving floor arrives here as not stationary and gets particles and sound but no
            // decal.
            if (isStationaryObject)
            {
                decals?.ShowDecal(high ? DecalType.High : DecalType.Medium, point.X, point.Y);
            }

            particles?.Emit(high ? ParticleType.HighImpact : ParticleType.MediumImpact, position);
            audio?.Play(high ? AudioController.AudioType.HighImpact : AudioController.AudioType.MediumImpact, position);
            return;
        }

        if (isStationaryObject)
        {
            decals?.ShowDecal(DecalType.Low, point.X, point.Y);
        }

        particles?.Emit(ParticleType.LowImpact, position);
        audio?.Play(AudioController.AudioType.LowImpact, position);
    }

    /// <summary>Seconds in a row this zombie has been wholly out of the camera's view (<see cref="OutOfViewGuard"/>).</summary>
    internal float OutOfViewTime;

    /// <summary>Whether this zombie has shown on the screen yet (<see cref="OutOfViewGuard"/>).</summary>
    internal bool HasBeenInView;

    /// <summary>The zombie has left the screen at the top: the top bound's effects, sound and death.</summary>
    public void LeaveAtTop()
    {
        var particles = ParticleController.Instance;
        var position = Transform.Position;
        particles?.Emit(ParticleType.OutOfBoundsTop, position);
        particles?.Emit(ParticleType.OutOfBoundsSplashTop, position);
        particles?.Emit(ParticleType.OutOfBoundsBottom, position);
        particles?.Emit(ParticleType.OutOfBoundsSplashBottom, position);
        particles?.Emit(ParticleType.SawText, position);
        EventController.Instance?.FlashTopGradient();
        AudioController.Instance?.Play(AudioController.AudioType.OutOfBounds, position);
        Kill(DeathType.OutOfBoundsTop);
    }

    /// <summary>The zombie has left the screen at the bottom: the bottom bound's effects, sound and death.</summary>
    public void LeaveAtBottom()
    {
        var particles = ParticleController.Instance;
        var position = Transform.Position;
        particles?.Emit(ParticleType.OutOfBoundsBottom, position);
        particles?.Emit(ParticleType.OutOfBoundsSplashBottom, position);
        particles?.Emit(ParticleType.SawText, position);
        AudioController.Instance?.Play(AudioController.AudioType.OutOfBounds, position);
        Kill(DeathType.OutOfBoundsBottom);
    }

    /// <summary>Kills the zombie with a cause; an already dead zombie only repeats the removal.</summary>
    public void Kill(DeathType deathType)
    {
        var horde = PlayerController.Instance;
        if (IsAlive)
        {
            IsAlive = false;
            if (Movement != null)
            {
                Movement.Enabled = false;
            }

            if (horde != null)
            {
                horde.LastDeathType = deathType;
                horde.AddDeathAmount(deathType);
            }

            var camera = CameraController.Instance;
            if (horde != null && horde.PlayerEntitiesCount > 1)
            {
                camera?.ShakeCamera(CameraShakeType.Low);
            }
            else
            {
                camera?.ShakeCamera(CameraShakeType.High);
                AudioController.Instance?.Play(AudioController.AudioType.GameOver, Transform.Position);
                var levels = LevelUtility.Instance;
                AnalyticsController.Instance?.SendDeathAnalytics(AnalyticsEventType.Death, EnumNames<DeathType>.Of(deathType),
                    levels?.PreviousLevelName, levels?.CurrentLevelName, levels?.PassedLevels ?? 0);
            }
        }

        Destroy(deathType);
    }

    private void Destroy(DeathType deathType)
    {
        var horde = PlayerController.Instance;
        bool godMode = GameController.Instance is { GodMode: true };
        switch (deathType)
        {
            case DeathType.Instant:
                horde?.RemovePlayerEntity(this);
                Retire();
                break;
            case DeathType.OutOfBoundsTop or DeathType.OutOfBoundsBottom:
                if (godMode && horde != null && horde.PlayerEntitiesCount <= 1)
                {
                    horde.RespawnPlayer(false);
                }

                horde?.RemovePlayerEntity(this);
                Retire();
                break;
            case DeathType.Electric:
                if (godMode)
                {
                    return;
                }

                horde?.RemovePlayerEntity(this);
                skeletonTimer = destroyTimeOut;
                break;
            case DeathType.Saw:
                if (godMode)
                {
                    return;
                }

                horde?.RemovePlayerEntity(this);
                Retire();
                break;
        }
    }

    // A dead zombie goes back to the horde, switched off, to be the next new one (a bite then copies
    // nothing); without a horde it is destroyed.
    private void Retire()
    {
        if (PlayerController.Instance is { } horde && horde.Retire(this))
        {
            return;
        }

        Destroy(SceneObject);
    }

    /// <summary>
    /// Makes a retired zombie a new one at a pose: nothing of its last life is kept (its state, body,
    /// trail, particles, look and accessories are as a new copy's after its start). The horde calls it.
    /// </summary>
    internal void Reuse(Vector3 position, Quaternion rotation)
    {
        Reuses++;
        IsAlive = true;
        IsLowestPlayer = false;
        impactTimer = 0f;
        skeletonTimer = 0f;
        OutOfViewTime = 0f;
        // A new zombie has not been seen yet: a continue's, dropped in from above the view, is waited for.
        HasBeenInView = false;
        Transform.SetPositionAndRotation(position, rotation);
        if (Body != null)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            Body.UseGravity = false;
            Body.IsKinematic = false;
        }

        if (Movement != null)
        {
            Movement.Enabled = true;
            if (Movement.BodyTrailParticles is { } trailParticles)
            {
                trailParticles.Stop(clear: true);
                trailParticles.GravityModifier = 0f;
            }

            Movement.FreefallParticles?.Stop(clear: true);
        }

        GetComponentInChildren<FigureFacing>(includeInactive: true)?.Forget();
        SceneObject.SetActive(true);
        Movement?.Prepare();
        GetComponent<CharacterAccessory>()?.DressAsNew();
        DressAsCurrent();
    }

    // The skeleton's second in view is counted frame by frame rather than by a timed sequence, so an
    // electrocution allocates nothing.
    private void RemoveSkeleton()
    {
        ParticleController.Instance?.Emit(ParticleType.Skeleton, Transform.Position);
        AudioController.Instance?.Play(AudioController.AudioType.BodyDisappear, Transform.Position);
        Retire();
    }

    /// <summary>Dresses the zombie in a character's materials and body shape.</summary>
    public void ChangeCharacter(CharacterType characterType)
    {
        var character = CharacterController.Instance?.GetCharacter(characterType);
        if (character == null)
        {
            return;
        }

        ChangeMaterial(character.OutlineMaterial, character.Material, false);
        if (character.PartMeshes is { } parts)
        {
            // The rest of the figure in the character's look: legs, arms and head.
            foreach (var renderer in meshRenderers)
            {
                if (parts.TryGetValue(renderer.SceneObject.Name, out var mesh))
                {
                    renderer.Mesh = mesh;
                }
            }
        }

        PreparePlainMeshes();
        if (GameController.Instance?.AccessoryMode == AccessoryMode.Rare && GetComponent<CharacterAccessory>() is { } accessory)
        {
            accessory.ChangeAccessory(characterType);
            // A character still to be bought is previewed with its accessory greyed out.
            accessory.DimAccessories(CharacterController.Instance?.IsCharacterLocked(characterType) ?? false);
        }
    }

    public void ChangeMaterial(Material? outlineMaterial, Material? material, bool isSkeleton)
    {
        var game = GameController.Instance;
        var horde = PlayerController.Instance;
        var characters = CharacterController.Instance;
        // The body keeps its present mesh and collider only when a skeleton is shown with physique
        // mode off; in all other cases, also without a GameController, it is reshaped.
        bool reshape = !(game is { PhysiqueMode: false } && isSkeleton);
        // In the menus (the start screen and the character screen's preview) a zombie wears the
        // character's own shape; in a round, the shape of the human bitten last.
        var shape = game?.GameState is GameState.Start or GameState.Character
            ? horde?.DefaultPhysiqueType ?? CharacterPhysiqueType.DefaultMale
            : horde?.LastInfectedPhysiqueType ?? CharacterPhysiqueType.DefaultMale;
        foreach (var renderer in meshRenderers)
        {
            if (renderer.CompareTag(Figures.BodyTag))
            {
                // A null material means that the present one is kept.
                if (outlineMaterial != null)
                {
                    renderer.SharedMaterial = outlineMaterial;
                }

                if (reshape && characters != null)
                {
                    // If there is no mesh for the shape, the body keeps its own, but the collider
                    // radius is still set for that shape.
                    renderer.Mesh = characters.GetPhysiqueMesh(shape) ?? renderer.Mesh;
                    if (TorsoCollider != null)
                    {
                        TorsoCollider.Radius = characters.GetPhysiqueColliderSize(shape);
                    }
                }
            }
            else if (renderer.CompareTag(Figures.EyeTag) && material != null)
            {
                renderer.SharedMaterial = material;
            }
        }

        // The loop above handles only renderers with the body or eye tag; the remaining figure
        // parts are covered or given back here.
        if (isSkeleton)
        {
            CoverWithSkeleton(outlineMaterial, material);
        }
        else
        {
            UncoverSkeleton();
        }
    }

    // The skeleton's plain copies of the figure's parts are made when the figure is dressed, not at the
    // first electrocution, so an electrocution in play allocates nothing.
    private void PreparePlainMeshes()
    {
        if (PlayerController.Instance is not { } horde)
        {
            return;
        }

        foreach (var renderer in meshRenderers)
        {
            if (renderer.Mesh != null && Figures.IsFigurePart(renderer.SceneObject.Name))
            {
                horde.GetPlainMesh(renderer.Mesh);
            }
        }
    }

    // The rest of the figure (legs, arms, head, face) carries its colours in its vertices: it shows the
    // skeleton through plain copies of its meshes in the skeleton's materials, the face in the dark one.
    private void CoverWithSkeleton(Material? bone, Material? dark)
    {
        var horde = PlayerController.Instance;
        // A figure that is already covered must not be covered again: the skeleton's own meshes
        // and materials would be stored as the look to give back, and the real one would be lost.
        if (bone == null || horde == null || skeletonCovered.Count > 0)
        {
            return;
        }

        foreach (var renderer in meshRenderers)
        {
            if (!Figures.IsFigurePart(renderer.SceneObject.Name) || renderer.Mesh == null)
            {
                continue;
            }

            // The present look is stored before the next two lines replace it.
            skeletonCovered.Add((renderer, renderer.Mesh, renderer.SharedMaterial));
            renderer.Mesh = horde.GetPlainMesh(renderer.Mesh);
            // Without a dark material the face falls back to the bone one.
            renderer.SharedMaterial = renderer.SceneObject.Name == Figures.FacePart ? dark ?? bone : bone;
        }
    }

    private void UncoverSkeleton()
    {
        foreach (var (renderer, mesh, material) in skeletonCovered)
        {
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
        }

        // Emptying the list is what allows CoverWithSkeleton to work again; when nothing was
        // covered, the whole method does nothing.
        skeletonCovered.Clear();
    }

    public void ChangeSkeletonMaterial()
    {
        var horde = PlayerController.Instance;
        // Without a horde both materials are null, so the present materials stay and
        // CoverWithSkeleton returns early.
        ChangeMaterial(horde?.SkeletonOutlineMaterial, horde?.SkeletonMaterial, true);
    }
}
