using Quorvel.Platform;

namespace Quorvel;

/// <summary>A drill that spins about its depth axis.</summary>
public sealed class Drill : Component
{
    public float Speed = 300f;
    public bool IsLeftDirection;

    protected override void Update()
    {
        float step = (IsLeftDirection ? Speed : -Speed) * Time.DeltaTime;
        Transform.LocalRotation *= MathUtil.Euler(0f, 0f, step);
    }
}
