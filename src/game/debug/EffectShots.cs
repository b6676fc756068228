using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Development screenshots of moments in play (--effect-shots DIR): a little after each kind of
/// effect is shown, for its first few times in a run, the frame is written to DIR as
/// "&lt;kind&gt;-&lt;n&gt;.png" — a glass pane shattering, an electrocution, a spring's throw, a mega
/// coin's burst — so each event can be looked at without hunting through a recording.
/// </summary>
internal sealed class EffectShots : Component
{
    public const string Flag = "effect-shots";

    /// <summary>Shots per kind in a run.</summary>
    private const int ShotsPerKind = 2;

    /// <summary>Frames between the effect and its shot, so the burst has spread.</summary>
    private const int Delay = 6;

    public string Folder = ".";

    private readonly int[] taken = new int[Enum.GetValues<ParticleType>().Length];
    private readonly Queue<(long Frame, string Path)> due = new();
    private ParticleController? watched;
    private long lastShotFrame;

    protected override void Update()
    {
        if (watched == null && ParticleController.Instance is { } particles)
        {
            watched = particles;
            particles.Shown += OnShown;
        }

        if (due.Count > 0 && due.Peek().Frame <= Time.FrameCount)
        {
            Engine.RequestScreenshot(due.Dequeue().Path);
        }
    }

    protected override void OnDestroy()
    {
        if (watched != null)
        {
            watched.Shown -= OnShown;
        }
    }

    private void OnShown(ParticleType kind)
    {
        int n = taken[(int)kind];
        if (n >= ShotsPerKind)
        {
            return;
        }

        // One shot per frame: effects of the same moment are written in the frames after each other.
        taken[(int)kind] = n + 1;
        lastShotFrame = Math.Max(Time.FrameCount + Delay, lastShotFrame + 1);
        due.Enqueue((lastShotFrame, Path.Combine(Folder, $"{kind}-{n + 1}.png")));
    }
}
