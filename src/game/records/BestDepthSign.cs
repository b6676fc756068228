using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Marks the player's best depth on the building ("BEST 412 m": the best in this round's theme, or
/// today's best on the daily building) once it comes within one screen height of the view, and pops
/// "NEW BEST!" with the mission banner's sound when the horde passes it.
/// </summary>
public sealed class BestDepthSign : Component
{
    /// <summary>The height of the view in units (one unit is a metre).</summary>
    public const float ViewHeight = 15f;

    /// <summary>How long "NEW BEST!" stays up, in real seconds.</summary>
    public const float PopTime = 1.6f;

    public SceneObject? Sign;
    public TextMesh? SignText;

    /// <summary>The "NEW BEST!" text over the round, hidden until the best is passed.</summary>
    public SceneObject? Pop;

    private int best = -1;
    private bool passed;
    private float popLeft;

    /// <summary>The best depth this round is measured against (0 when there is none).</summary>
    public int Best => Math.Max(0, best);

    public bool IsPassed => passed;

    public bool IsShown => Sign is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        var round = RoundController.Instance;
        if (round == null)
        {
            return;
        }

        if (best < 0)
        {
            // Read once, when the round begins, so that this round's own commit does not move it.
            if (!round.IsGameActive)
            {
                return;
            }

            best = BestToBeat(round);
            PlaceSign();
        }

        if (Pop is { ActiveSelf: true })
        {
            popLeft -= Time.UnscaledDeltaTime;
            if (popLeft <= 0f)
            {
                Pop.SetActive(false);
            }
        }

        if (best <= 0 || passed || round.IsTutorialRound || Sign == null)
        {
            return;
        }

        float cameraY = CameraController.Instance?.Camera?.Transform.Position.Y ?? 0f;
        bool near = -best >= cameraY - ViewHeight / 2f - ViewHeight;
        if (near != Sign.ActiveSelf)
        {
            Sign.SetActive(near);
        }

        int depth = ResultView.DepthReached();
        if (round.IsGameActive && depth > best)
        {
            passed = true;
            Pop?.SetActive(true);
            popLeft = PopTime;
            AudioController.Instance?.Play(AudioController.AudioType.AllLetters);
        }
    }

    private static int BestToBeat(RoundController round)
    {
        var records = GameController.Instance?.Records;
        if (records == null)
        {
            return 0;
        }

        if (round.Plan.Daily is { } daily)
        {
            return records.Day(daily.Key)?.BestDepth ?? 0;
        }

        return records.BestDepthIn(ThemeController.Instance?.CurrentThemeType ?? ThemeType.Mall);
    }

    private void PlaceSign()
    {
        if (Sign == null)
        {
            return;
        }

        Sign.Transform.Position = new Vector3(0f, -best, Sign.Transform.Position.Z);
        if (SignText != null)
        {
            SignText.Text = "BEST " + best.ToString(CultureInfo.InvariantCulture) + ResultView.DepthUnit;
        }
    }

    /// <summary>Builds the sign (a line across the building with its label) and the hidden pop, under <paramref name="parent"/>.</summary>
    public static BestDepthSign Create(Engine engine, SceneObject popParent)
    {
        var holder = engine.CreateObject("BestDepthSign");
        var marker = holder.AddComponent<BestDepthSign>();
        var sign = engine.CreateObject("Sign", holder);
        sign.Layer = Layers.Background;
        sign.Transform.Position = new Vector3(0f, 0f, -1.6f);
        var gold = Color.FromHex("#FFE23D");
        var line = sign.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = line.EndWidth = 0.08f;
        line.StartColor = line.EndColor = gold;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(-4.3f, 0f, 0f));
        line.SetPosition(1, new Vector3(4.3f, 0f, 0f));
        var label = engine.CreateObject("Label", sign);
        label.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.CharacterSize = 0.5f;
        text.Color = gold;
        text.OutlineWidth = 0.14f;
        text.OutlineColor = Color.FromHex("#1A1026");
        text.FaceCamera = false;
        sign.SetActive(false);
        marker.Sign = sign;
        marker.SignText = text;

        var pop = ScreenText.Label(popParent, "NewBest", "<color=#FFE23D>NEW BEST!</color>", 130f);
        pop.OutlineWidth = 10f;
        pop.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1000f, 170f), new Vector2(0.5f, 1f));
        pop.SceneObject.SetActive(false);
        marker.Pop = pop.SceneObject;
        return marker;
    }
}
