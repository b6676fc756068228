using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The effects gallery (--effects [PAGE]): every particle kind in turn, eight at a time in a grid
/// over a piece of the building's wall with floor slabs, each named below its cell and burst again
/// and again; after them come blood splats of the three sizes and the saw blade at its four blood
/// stages. Pages turn every few seconds; PAGE picks the first one (for screenshots).
/// </summary>
internal static class EffectsScene
{
    public const int BuildIndex = 4;
    public const string Name = "Effects";

    /// <summary>Cells of a page: two columns of four rows.</summary>
    public const int CellsPerPage = 8;

    /// <summary>Blood stages of the saw blade shown after the splats: clean, then one to three hits.</summary>
    public const int SawStages = 4;

    public static int PageCount => (Enum.GetValues<ParticleType>().Length + 3 + SawStages + CellsPerPage - 1) / CellsPerPage;

    /// <summary>The centre of a cell of the grid, where its effect is burst.</summary>
    public static Vector3 CellCenter(int cell) => new(cell % 2 == 0 ? -2.1f : 2.1f, 5.1f - (cell / 2) * 3.5f, 0f);

    public static void Build(Engine engine)
    {
        var rig = engine.CreateObject("CameraRig");
        LevelScene.BuildCamera(engine, rig, Color.FromHex("#2B1D5C"));
        LevelScene.BuildSun(engine);

        var kit = new MallKit();
        var wall = engine.CreateObject("Wall");
        kit.Box(wall, "BackWall", new Vector3(0f, 0f, 1.6f), new Vector3(9f, 16f, 0.2f), kit.Backdrop, outline: false);
        for (int row = 0; row < 4; row++)
        {
            float y = CellCenter(row * 2).Y - 0.75f;
            kit.Box(wall, "Floor" + row, new Vector3(0f, y - 0.25f, 0f), new Vector3(9f, 0.5f, 2.4f), kit.Floor);
        }

        var particles = engine.CreateObject("ParticleController").AddComponent<ParticleController>();
        particles.ParticleEffects = EffectTemplates.Effects(engine.Resources);
        foreach (var effect in particles.ParticleEffects)
        {
            // Every burst shows here, also those that show now and then in a round.
            effect.Probability = 1f;
        }

        var decals = engine.CreateObject("DecalController").AddComponent<DecalController>();
        decals.splatDecalTemplate = engine.Resources.Load(EffectTemplates.SplatDecalPath);

        var labels = new TextMesh[CellsPerPage];
        for (int cell = 0; cell < CellsPerPage; cell++)
        {
            var label = engine.CreateObject("Label" + cell).AddComponent<TextMesh>();
            label.Transform.Position = CellCenter(cell) + new Vector3(0f, -1.25f, -1.3f);
            label.CharacterSize = 0.34f;
            label.Color = Color.White;
            label.OutlineWidth = 0.12f;
            labels[cell] = label;
        }

        var blades = new SceneObject[SawStages];
        for (int stage = 0; stage < SawStages; stage++)
        {
            var blade = engine.CreateObject("SawBlade" + stage);
            var image = blade.AddComponent<SpriteRenderer>();
            image.Texture = RoundTextures.SawBlade(stage);
            image.FaceCamera = false;
            image.Size = new Vector2(2.5f, 2.5f);
            blade.Transform.LocalPosition = new Vector3(0f, 0f, -0.9f);
            blade.SetActive(false);
            blades[stage] = blade;
        }

        var show = engine.CreateObject("EffectsGallery").AddComponent<EffectsGallery>();
        show.Labels = labels;
        show.Blades = blades;
        if (engine.Options.FlagValues.TryGetValue(GameApp.EffectsFlag, out string? page) && int.TryParse(page, out int p))
        {
            show.FirstPage = p;
        }
    }
}

/// <summary>Turns the pages of the effects gallery and bursts each cell's effect over and over.</summary>
internal sealed class EffectsGallery : Component
{
    private readonly string[] splatNames = { "Splat High", "Splat Medium", "Splat Low" };
    private readonly DecalType[] splatTypes = { DecalType.High, DecalType.Medium, DecalType.Low };
    private readonly string[] bladeNames = { "Saw Clean", "Saw 1 Hit", "Saw 2 Hits", "Saw 3 Hits" };

    /// <summary>Longest line of a cell's label, in letters: longer names break between words.</summary>
    private const int labelLineLength = 16;

    public TextMesh[] Labels = Array.Empty<TextMesh>();
    public SceneObject[] Blades = Array.Empty<SceneObject>();
    public int FirstPage;
    public float PageDuration = 3f;
    public float BurstInterval = 1.5f;

    private readonly ParticleType[] kinds = Enum.GetValues<ParticleType>();
    private int page = -1;
    private float pageTime;
    private float nextBurst;

    protected override void Update()
    {
        if (page < 0)
        {
            ShowPage(Math.Clamp(FirstPage, 0, EffectsScene.PageCount - 1));
        }

        pageTime += Time.DeltaTime;
        if (pageTime >= PageDuration)
        {
            ShowPage((page + 1) % EffectsScene.PageCount);
        }
        else if (pageTime >= nextBurst)
        {
            Burst();
        }
    }

    private void ShowPage(int index)
    {
        page = index;
        pageTime = 0f;
        nextBurst = 0f;
        foreach (var blade in Blades)
        {
            blade.SetActive(false);
        }

        for (int cell = 0; cell < Labels.Length; cell++)
        {
            int entry = page * EffectsScene.CellsPerPage + cell;
            int splat = entry - kinds.Length, blade = splat - splatNames.Length;
            Labels[cell].Text = entry < kinds.Length ? LabelOf(kinds[entry].ToString())
                : splat < splatNames.Length ? splatNames[splat]
                : blade < bladeNames.Length ? bladeNames[blade] : "";
            // A label of two lines sits higher, so that the lowest row's stays inside the view.
            bool twoLines = Labels[cell].Text.Contains('\n');
            Labels[cell].Transform.Position = EffectsScene.CellCenter(cell) + new Vector3(0f, twoLines ? -1.0f : -1.25f, -1.3f);
            if (blade >= 0 && blade < Blades.Length)
            {
                Blades[blade].Transform.Position = EffectsScene.CellCenter(cell) + new Vector3(0f, 0.3f, -0.9f);
                Blades[blade].SetActive(true);
            }
        }

        Burst();
    }

    /// <summary>A kind's name in words ("OutOfBoundsSplashBottom" → "Out Of Bounds\nSplash Bottom"), in lines that fit a cell.</summary>
    public static string LabelOf(string name)
    {
        var text = new System.Text.StringBuilder();
        int lineStart = 0, wordStart = 0;
        for (int i = 0; i <= name.Length; i++)
        {
            if (i < name.Length && (i == 0 || !char.IsUpper(name[i])))
            {
                continue;
            }

            string word = name[wordStart..i];
            if (text.Length > lineStart && text.Length - lineStart + 1 + word.Length > labelLineLength)
            {
                text.Append('\n');
                lineStart = text.Length;
            }
            else if (text.Length > lineStart)
            {
                text.Append(' ');
            }

            text.Append(word);
            wordStart = i;
        }

        return text.ToString();
    }

    private void Burst()
    {
        nextBurst += BurstInterval;
        var particles = ParticleController.Instance;
        var decals = DecalController.Instance;
        for (int cell = 0; cell < EffectsScene.CellsPerPage; cell++)
        {
            int entry = page * EffectsScene.CellsPerPage + cell;
            var center = EffectsScene.CellCenter(cell);
            if (entry < kinds.Length)
            {
                particles?.Emit(kinds[entry], center);
            }
            else if (entry - kinds.Length < splatTypes.Length && pageTime == 0f)
            {
                for (int i = 0; i < 3; i++)
                {
                    decals?.ShowDecal(splatTypes[entry - kinds.Length], center.X - 1f + i, center.Y - 0.4f + 0.3f * (i % 2));
                }
            }
        }
    }
}
