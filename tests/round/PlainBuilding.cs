using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>
/// A plain building that round-play tests fall through instead of the streamed catalogue: side
/// walls, a back wall, floors with one gap each recycled from above the camera to below the lowest
/// one, the ground at the finish, a "Continue" volume below a continued zombie, and the saw's
/// entrance when the horde passes the first floor (where the roof would break).
/// </summary>
internal sealed class PlainBuilding : Component
{
    private const int rowCount = 6;
    private const float rowSpacing = 7f;
    private const float firstRowY = -9f;
    private const float halfWidth = 4.3f;
    private const float gapWidth = 2.4f;
    private const float sawEntranceDepth = 10f;
    private const float continueVolumeClearance = 60f;

    private readonly SceneObject[] rows = new SceneObject[rowCount];
    private float nextRowY = firstRowY;
    private float groundY = float.NegativeInfinity;
    private bool isSawIntroduced;
    private int rowIndex;
    private SceneObject? continueVolume;

    /// <summary>
    /// Leaves the last stretch above the ground without floors, as the streamed building's bottom
    /// filler pieces are, so an unsteered zombie there falls to the finish instead of waiting for the saw.
    /// </summary>
    public bool IsBottomOpen { get; set; }

    protected internal override void Start()
    {
        var round = RoundController.Instance;
        float depth = round?.FinishLineDistance ?? 250f;
        groundY = -(depth + 6f);
        var cube = Mesh.CreateBox();
        var floorMaterial = new Material(Color.White, TextureGenerator.Stripes(64, 8, 2, Color.FromHex("#B0835A"), Color.FromHex("#A27550"), horizontal: false))
        {
            Name = "Floor", TextureScale = new Vector2(4f, 1f),
        };
        var wallMaterial = new Material(Color.FromHex("#6F6A80")) { Name = "Wall" };
        var backMaterial = new Material(Color.White, TextureGenerator.Stripes(32, 4, 4, Color.FromHex("#7DB7AC"), Color.FromHex("#71AAA0"), horizontal: false))
        {
            Name = "Wallpaper",
        };

        float top = 12f;
        float height = top - groundY + 4f;
        float middle = (top + groundY - 4f) * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            Block("Wall", "Wall", SceneObject, cube, wallMaterial, new Vector3(side * (halfWidth + 0.5f), middle, 0f), new Vector3(1f, height, 3f));
        }

        var back = Block("BackWall", "Untagged", SceneObject, cube, backMaterial, new Vector3(0f, middle, 1.7f), new Vector3(2f * halfWidth, height, 0.4f));
        Destroy(back.GetComponent<BoxCollider>());
        backMaterial.TextureScale = new Vector2(7f, height / 2f);
        Block("Ground", "Floor", SceneObject, cube, floorMaterial, new Vector3(0f, groundY - 0.5f, 0f), new Vector3(2f * halfWidth, 1f, 3f));

        // Met by a continued zombie in front of the building (a continue piece carries it in the level).
        continueVolume = Engine.CreateObject("Continue", SceneObject);
        continueVolume.Tag = "Continue";
        continueVolume.Layer = Layers.Level;
        var volume = continueVolume.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2f * halfWidth, 1f, 30f);
        continueVolume.SetActive(false);

        for (int i = 0; i < rowCount; i++)
        {
            var row = Engine.CreateObject("Row" + i, SceneObject);
            Block("Left", "Floor", row, cube, floorMaterial, Vector3.Zero, new Vector3(1f, 0.5f, 3f));
            Block("Right", "Floor", row, cube, floorMaterial, Vector3.Zero, new Vector3(1f, 0.5f, 3f));
            rows[i] = row;
            PlaceRow(row);
        }
    }

    private SceneObject Block(string name, string tag, SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        var block = Engine.CreateObject(name, parent);
        block.Tag = tag;
        block.Layer = Layers.Level;
        block.Transform.LocalPosition = position;
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        block.Transform.LocalScale = size;
        block.AddComponent<BoxCollider>();
        return block;
    }

    // A floor across the building at the next height, split by one gap at a random place.
    private void PlaceRow(SceneObject row)
    {
        bool below = nextRowY > groundY + (IsBottomOpen ? continueVolumeClearance : 2f);
        row.SetActive(below);
        row.Transform.Position = new Vector3(0f, nextRowY, 0f);
        // Gaps alternate sides, the first on the right, so that a zombie dropped on the centre line
        // lands on the first floor whatever the random draws of the rest of the scene.
        float gapCenter = (rowIndex++ % 2 == 0 ? 1f : -1f) * (halfWidth - gapWidth * 0.5f - 0.3f);
        float leftWidth = gapCenter - gapWidth * 0.5f + halfWidth;
        float rightWidth = halfWidth - (gapCenter + gapWidth * 0.5f);
        var left = row.GetChild(0).Transform;
        var right = row.GetChild(1).Transform;
        left.LocalScale = new Vector3(MathF.Max(0.1f, leftWidth), 0.5f, 3f);
        left.LocalPosition = new Vector3(-halfWidth + leftWidth * 0.5f, 0f, 0f);
        right.LocalScale = new Vector3(MathF.Max(0.1f, rightWidth), 0.5f, 3f);
        right.LocalPosition = new Vector3(halfWidth - rightWidth * 0.5f, 0f, 0f);
        nextRowY -= rowSpacing;
    }

    protected internal override void Update()
    {
        float cameraY = CameraController.Instance?.CameraHeight ?? 0f;
        for (int i = 0; i < rowCount; i++)
        {
            if (rows[i].Transform.Position.Y > cameraY + 15f)
            {
                PlaceRow(rows[i]);
            }
        }

        var round = RoundController.Instance;
        // As in the streamed building, whose last stretch above the finish holds only the bottom's
        // filler pieces, a continue taken that close to the ground gets no volume.
        if (continueVolume != null && round is { IsContinueFreefall: true } && !continueVolume.ActiveSelf &&
            cameraY - 4f > groundY + continueVolumeClearance)
        {
            continueVolume.Transform.Position = new Vector3(0f, cameraY - 4f, -6f);
            continueVolume.SetActive(true);
        }
        else if (continueVolume != null && round is { IsContinueFreefall: false } && continueVolume.ActiveSelf)
        {
            continueVolume.SetActive(false);
        }

        var horde = PlayerController.Instance;
        if (!isSawIntroduced && horde != null && horde.GetPlayerMaxHeightVerticalPosition() < -sawEntranceDepth &&
            RoundController.Instance is { IsGameActive: true, IsTutorialRound: false })
        {
            isSawIntroduced = true;
            CameraController.Instance?.IntroduceSaw();
            SawController.Instance?.StartSawRotation();
        }
    }
}
