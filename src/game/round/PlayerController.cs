using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The horde: owns the living zombies, creates new ones, turns the finger into the steering every
/// zombie applies, answers depth questions about the horde and counts deaths by cause.
/// </summary>
public sealed class PlayerController : ControllerBehaviour<PlayerController>
{
    private const float holdInputThreshold = 0.25f;

    public int RoundDeathAmount { get; private set; }
    public int RoundDeathTopAmount { get; private set; }
    public int RoundDeathBottomAmount { get; private set; }
    public bool IsLeftForce { get; set; }
    public bool IsRightForce { get; set; }
    public bool IsInputEnabled { get; set; }
    public bool HasValidInput { get; private set; }
    public float HorizontalMovement { get; private set; }

    // The steering of the current fixed step, the only steering the zombies apply: read from the
    // finger's latest state at each step (and written to the round's tape), or from a replay's tape.
    public bool StepLeft { get; private set; }
    public bool StepRight { get; private set; }
    public bool StepHasInput { get; private set; }
    public float StepMovement { get; private set; }

    /// <summary>One zombie (with Player, Movement and a rigid body); set in the scene.</summary>
    public SceneObject? PlayerTemplate;
    public Material? SkeletonOutlineMaterial;
    public Material? SkeletonMaterial;
    public bool UseSwipeInput = true;
    public float InputResponsiveness = 12f;
    public float InputSmoothing = 8f;
    public Player.DeathType LastDeathType = Player.DeathType.Instant;
    public CharacterPhysiqueType DefaultPhysiqueType = CharacterPhysiqueType.DefaultMale;
    public CharacterPhysiqueType LastInfectedPhysiqueType = CharacterPhysiqueType.DefaultMale;

    private float horizontalMovementOrigin;
    private float lastMaxHeight;
    private float holdInputTime;
    private readonly List<Player> playerEntities = new();

    // Dead zombies and spares made up front, switched off, waiting to be the next new ones: a bite in
    // play then copies nothing. In the order retired, so every run reuses them in the same order.
    private readonly List<Player> retired = new(64);
    private readonly List<Player> retiring = new(16);

    /// <summary>Text for each cause of death.</summary>
    public readonly Dictionary<Player.DeathType, string> DeathStrings = new()
    {
        [Player.DeathType.Instant] = "Killed by a sawblade",
        [Player.DeathType.OutOfBoundsTop] = "Killed by a sawblade",
        [Player.DeathType.OutOfBoundsBottom] = "Killed by a sawblade",
        [Player.DeathType.Electric] = "Killed by electricity",
        [Player.DeathType.Saw] = "Killed by a sawblade",
    };

    // Plain (uncoloured) copies of figure meshes, made once per mesh for the skeleton look.
    private readonly Dictionary<Mesh, Mesh> plainMeshes = new();

    /// <summary>
    /// The mesh without its vertex colours, so a material alone colours it (the electrocuted
    /// skeleton over a figure whose parts carry their colours in their vertices). Made once per mesh.
    /// </summary>
    public Mesh GetPlainMesh(Mesh mesh)
    {
        if (mesh.Colors == null)
        {
            return mesh;
        }

        if (!plainMeshes.TryGetValue(mesh, out var plain))
        {
            plain = new Mesh(mesh.Vertices, mesh.Triangles, mesh.Normals, mesh.Uvs, mesh.Name + "Plain");
            if (mesh.LowDetail != null)
            {
                plain.SetLowDetail(GetPlainMesh(mesh.LowDetail), mesh.LowDetailBelowPixels);
            }

            plainMeshes[mesh] = plain;
        }

        return plain;
    }

    /// <summary>Where the finger is read from (mouse, keys, or a script).</summary>
    public readonly FingerInput Finger = new();

    /// <summary>Raised after every addition to and removal from the horde.</summary>
    public static event Action? OnPlayerEntityAmountChanged;

    public int PlayerEntitiesCount => playerEntities.Count;

    /// <summary>The most zombies the horde has held at once in this round (the result screens show it).</summary>
    public int RoundLargestHordeAmount { get; private set; }

    public bool IsAnyPlayerEntityAlive => playerEntities.Count > 0;

    /// <summary>The living horde in order of creation (read-only view; do not keep).</summary>
    public IReadOnlyList<Player> PlayerEntities => playerEntities;

    public bool IsHoldInput => holdInputTime >= holdInputThreshold;

    // A swipe steers a side once the finger has moved this far (world units) from its anchor.
    private const float swipeSideThreshold = 0.02f;

    /// <summary>
    /// The side the player steers toward this frame, under either scheme: −1 left, 1 right, 0 none
    /// (the side held, or the way the finger slides).
    /// </summary>
    public int SteeringSide => UseSwipeInput
        ? HasValidInput && MathF.Abs(HorizontalMovement) > swipeSideThreshold ? MathF.Sign(HorizontalMovement) : 0
        : IsLeftForce ? -1 : IsRightForce ? 1 : 0;

    internal static void ResetProcessState() => OnPlayerEntityAmountChanged = null;

    /// <summary>Zombies made up front, switched off, when the horde starts, so the first bites copy nothing either.</summary>
    public int SpareZombies = 24;

    protected override void Start()
    {
        MakeSpares();

        if (GameController.Instance is { } game)
        {
            UseSwipeInput = game.Settings.Steering == SteeringScheme.Swipe;
        }

        if (RoundController.Instance?.Tape is { } tape)
        {
            UseSwipeInput = tape.IsSwipe;
        }

        var characters = CharacterController.Instance;
        if (characters == null)
        {
            return;
        }

        var p = characters.GetPhysiqueType(characters.CurrentCharacterType);
        if (!characters.UseVaryingPhysiqueTypes)
        {
            p = CharacterController.GetGender(p) == CharacterGender.Male ? CharacterPhysiqueType.DefaultMale : CharacterPhysiqueType.DefaultFemale;
        }

        DefaultPhysiqueType = p;
    }

    protected override void FixedUpdate()
    {
        var round = RoundController.Instance;
        var tape = round?.Tape;
        if (round is { Plan.IsPlayback: true } && tape != null)
        {
            if (tape.IsSwipe)
            {
                sbyte push = tape.ReadSwipe();
                StepHasInput = push != SteeringTape.NoSwipe;
                StepMovement = StepHasInput ? push / SteeringTape.SwipeScale : 0f;
                StepLeft = StepRight = false;
            }
            else
            {
                byte side = tape.ReadHold();
                StepLeft = (side & 1) != 0;
                StepRight = (side & 2) != 0;
                StepHasInput = StepLeft || StepRight;
                StepMovement = 0f;
            }

            // The side glows and the hints follow the replayed steering.
            IsLeftForce = StepLeft;
            IsRightForce = StepRight;
            return;
        }

        if (UseSwipeInput)
        {
            sbyte push = HasValidInput ? SteeringTape.QuantizeSwipe(HorizontalMovement) : SteeringTape.NoSwipe;
            StepHasInput = HasValidInput;
            StepMovement = HasValidInput ? push / SteeringTape.SwipeScale : 0f;
            StepLeft = StepRight = false;
            tape?.WriteSwipe(push);
        }
        else
        {
            StepLeft = IsLeftForce;
            StepRight = IsRightForce;
            StepHasInput = HasValidInput;
            StepMovement = 0f;
            tape?.WriteHold(SteeringTape.HoldSide(IsLeftForce, IsRightForce));
        }
    }

    protected override void Update()
    {
        MatchKeyFinger();
        if (RoundController.Instance is { Plan.IsPlayback: true })
        {
            // A replay steers from its tape, step by step; the finger is not read.
            return;
        }

        HasValidInput = false;
        if (!IsInputEnabled || RoundController.Instance is not { IsGameActive: true })
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (UseSwipeInput)
        {
            if (Finger.TryGetPointer(Input, out var screen, out bool pressed))
            {
                ReadSwipe(screen, pressed, dt);
            }

            return;
        }

        ReadHold(dt);

        // The tutorial hands the round over on valid input; under hold steering a held side is that.
        HasValidInput = IsLeftForce || IsRightForce;
    }

    // The steering keys and the gamepad make their finger in the form this scheme reads, so they
    // steer like a held side under either scheme.
    private void MatchKeyFinger()
    {
        var form = UseSwipeInput ? KeySteering.Swipe : KeySteering.Hold;
        if (Input.SteerKeysAsTouch != form)
        {
            Input.SteerKeysAsTouch = form;
        }
    }

    private void ReadSwipe(Vector2 screen, bool pressedThisFrame, float dt)
    {
        var camera = CameraController.Instance?.Camera;
        if (camera == null)
        {
            return;
        }

        var ray = camera.SteadyScreenPointToRay(screen);
        if (!ray.TryIntersectPlane(Vector3.Zero, new Vector3(0f, 0f, -1f), out _, out var hit))
        {
            return;
        }

        float x = hit.X;
        if (pressedThisFrame)
        {
            horizontalMovementOrigin = x;
        }

        float anchor = MathUtil.Lerp(horizontalMovementOrigin, x, dt * InputSmoothing);
        horizontalMovementOrigin = anchor;
        HorizontalMovement = MathUtil.Lerp(HorizontalMovement, x - anchor, dt * InputResponsiveness);
        HasValidInput = true;
    }

    private void ReadHold(float dt)
    {
        if (!Finger.TryGetMostRecentTouch(Input, out var touch))
        {
            IsLeftForce = false;
            IsRightForce = false;
            holdInputTime = 0f;
            return;
        }

        switch (touch.Phase)
        {
            case TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary:
                float middle = Input.ScreenWidth / 2f;
                if (touch.Position.X < middle)
                {
                    IsLeftForce = true;
                    IsRightForce = false;
                }
                else if (touch.Position.X > middle)
                {
                    IsLeftForce = false;
                    IsRightForce = true;
                }

                break;
            default:
                IsLeftForce = false;
                IsRightForce = false;
                break;
        }

        holdInputTime += dt;
    }

    /// <summary>One new zombie: above the camera in front of the building for a continue, else at the spawn position.</summary>
    public void RespawnPlayer(bool isContinue)
    {
        float cameraY = CameraController.Instance?.Camera?.Transform.Position.Y ?? 0f;
        if (isContinue)
        {
            CreatePlayerEntity(new Vector3(0f, cameraY + 6f, -10f), Quaternion.Identity, true);
            return;
        }

        var levels = LevelUtility.Instance;
        var position = levels != null ? levels.GetSpawnPosition(cameraY + 1f) : new Vector3(0f, cameraY + 1f, 0f);
        CreatePlayerEntity(position, Quaternion.Identity, false);
    }

    public Player? CreatePlayerEntity(Vector3 position, Quaternion rotation, bool isContinue)
    {
        if (PlayerTemplate == null)
        {
            Log.Error("PlayerController: Player template is not set!");
            return null;
        }

        var player = TakeRetired();
        if (player != null)
        {
            player.Reuse(position, rotation);
        }
        else
        {
            player = Instantiate(PlayerTemplate, position, rotation, SceneObject).GetComponent<Player>();
            if (player == null)
            {
                return null;
            }

            player.DressAsCurrent();
        }

        if (isContinue && player.Body != null)
        {
            player.Body.Constraints |= RigidbodyConstraints.FreezePositionX;
        }

        AddPlayerEntity(player);
        return player;
    }

    /// <summary>
    /// Takes a dead zombie back for reuse; false if it cannot be (not one of this horde's). It is
    /// switched off after this frame's updates, where a destroyed one would have gone at the frame's
    /// end: till then it stays in the simulation as before, so when the physics lets go of it does
    /// not hang on what else asked the physics in between (a development autoplay does, a replay not).
    /// </summary>
    internal bool Retire(Player zombie)
    {
        if (zombie.Transform.Parent != Transform || zombie.SceneObject.IsPendingDestroy)
        {
            return false;
        }

        if (!retiring.Contains(zombie) && !retired.Contains(zombie))
        {
            retiring.Add(zombie);
        }

        return true;
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < retiring.Count; i++)
        {
            var zombie = retiring[i];
            if (Exists(zombie))
            {
                zombie.SceneObject.SetActive(false);
                retired.Add(zombie);
            }
        }

        retiring.Clear();
    }

    private void MakeSpares()
    {
        if (PlayerTemplate == null)
        {
            return;
        }

        for (int i = retired.Count; i < SpareZombies; i++)
        {
            var spare = Instantiate(PlayerTemplate, new Vector3(0f, 1000f, 0f), Quaternion.Identity, SceneObject);
            spare.SetActive(false);
            if (spare.GetComponent<Player>() is { } zombie)
            {
                retired.Add(zombie);
            }
        }
    }

    /// <summary>Dead zombies waiting for reuse.</summary>
    public int RetiredCount => retired.Count;

    // The retired zombie that died last and whose body the physics has already set aside (a zombie
    // that died in this very step still has its contacts and motion), else a spare made up front.
    private Player? TakeRetired()
    {
        for (int i = retired.Count - 1; i >= 0; i--)
        {
            var zombie = retired[i];
            if (!Exists(zombie))
            {
                retired.RemoveAt(i);
                continue;
            }

            if (zombie.Body is { IsSetAside: false })
            {
                continue;
            }

            retired.RemoveAt(i);
            return zombie;
        }

        return null;
    }

    public void AddPlayerEntity(Player player)
    {
        if (playerEntities.Contains(player))
        {
            return;
        }

        playerEntities.Add(player);
        RoundLargestHordeAmount = Math.Max(RoundLargestHordeAmount, playerEntities.Count);
        OnPlayerEntityAmountChanged?.Invoke();
    }

    public void RemovePlayerEntity(Player player)
    {
        if (playerEntities.Remove(player))
        {
            OnPlayerEntityAmountChanged?.Invoke();
        }
    }

    public void EnablePlayerMovement(bool isContinue, bool isTutorial, RigidbodyConstraints rbc)
    {
        foreach (var player in playerEntities)
        {
            if (!Exists(player) || player.Movement == null)
            {
                Log.Error("PlayerController: Player handler script is NULL!");
                continue;
            }

            player.Movement.EnablePlayerMovement(isContinue, isTutorial, rbc);
        }
    }

    public void EnablePlayerInput() => IsInputEnabled = true;

    public void DisablePlayerInput()
    {
        IsLeftForce = false;
        IsRightForce = false;
        IsInputEnabled = false;
    }

    /// <summary>The deepest point: the lowest local height any zombie of the round has reached; never rises.</summary>
    public float GetPlayerMaxHeightVerticalPosition()
    {
        if (playerEntities.Count == 0)
        {
            return lastMaxHeight;
        }

        float m = float.MaxValue;
        foreach (var player in playerEntities)
        {
            m = MathF.Min(m, player.Transform.LocalPosition.Y);
        }

        if (m < lastMaxHeight)
        {
            lastMaxHeight = m;
        }

        return lastMaxHeight;
    }

    /// <summary>The largest absolute world height among the zombies; 0 without zombies.</summary>
    public float GetPlayerMaxHeight()
    {
        float max = 0f;
        foreach (var player in playerEntities)
        {
            max = MathF.Max(max, MathF.Abs(player.Transform.Position.Y));
        }

        return max;
    }

    /// <summary>The local (x, y) of the lowest zombie, which it marks; (0, 0) without zombies.</summary>
    public Vector2 GetLowestPlayerPosition()
    {
        if (playerEntities.Count == 0)
        {
            return Vector2.Zero;
        }

        Player? lowest = null;
        foreach (var player in playerEntities)
        {
            player.IsLowestPlayer = false;
            if (lowest == null || player.Transform.LocalPosition.Y <= lowest.Transform.LocalPosition.Y)
            {
                lowest = player;
            }
        }

        lowest!.IsLowestPlayer = true;
        var local = lowest.Transform.LocalPosition;
        return new Vector2(local.X, local.Y);
    }

    public void AddDeathAmount(Player.DeathType type)
    {
        RoundDeathAmount++;
        if (type == Player.DeathType.OutOfBoundsBottom)
        {
            RoundDeathBottomAmount++;
        }
        else if (type == Player.DeathType.OutOfBoundsTop)
        {
            RoundDeathTopAmount++;
        }
    }

    public void ChangeCharacter(CharacterType characterType, CharacterPhysiqueType physiqueType)
    {
        DefaultPhysiqueType = physiqueType;
        foreach (var player in playerEntities)
        {
            if (Exists(player))
            {
                player.ChangeCharacter(characterType);
            }
        }
    }
}
