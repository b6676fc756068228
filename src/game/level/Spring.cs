using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>A floor spring: squeezed and released in a tenth of a second, it throws the zombie that landed on it.</summary>
public sealed class Spring : Component
{
    private const float phaseLength = 0.05f;
    private const float phaseSpeed = 5f;

    public float maxForce = 5f;
    public float StrengthMultiplier = 200f;
    public Transform? SpringHead;
    public Transform? Cylinder;
    public bool isActive;

    protected override void Start()
    {
        SpringHead ??= Transform.Find("spring");
        Cylinder ??= Transform.Find("cylinder");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isActive)
        {
            return;
        }

        if (!collision.SceneObject.CompareTag("Player"))
        {
            return;
        }

        var body = collision.SceneObject.GetComponentInParent<Player>()?.Body;
        if (body != null)
        {
            StartSequence(Bounce(body));
        }
    }

    private IEnumerator Bounce(Rigidbody body)
    {
        isActive = true;
        var rest = Transform.LocalPosition;
        float scale = 1f;
        float started = (float)Time.Time;
        while ((float)Time.Time - started < phaseLength)
        {
            Move(-1f, ref scale);
            yield return null;
        }

        started = (float)Time.Time;
        do
        {
            Move(1f, ref scale);
            yield return null;
        }
        while ((float)Time.Time - started < phaseLength);

        Transform.LocalPosition = rest;
        if (SpringHead != null)
        {
            SpringHead.LocalScale = Vector3.One;
        }

        isActive = false;
        if (!Exists(body) || SpringHead == null || Cylinder == null)
        {
            yield break;
        }

        float m = Math.Clamp(body.Velocity.LengthSquared(), 1f, maxForce);
        var direction = Vector3.Normalize(Cylinder.Position - SpringHead.Position);
        body.AddForce(new Vector3(direction.X, direction.Y, 0f) * m * StrengthMultiplier, ForceMode.Impulse);
        if (GameController.Instance is { GameState: GameState.Game } game)
        {
            game.GameData.TotalSpringBounceAmount += 1;
            RoundController.Instance?.AddSpringBounceAmount();
        }
    }

    private void Move(float sign, ref float scale)
    {
        float step = phaseSpeed * Time.DeltaTime;
        Transform.LocalPosition += Vector3.Transform(new Vector3(0f, sign * step, 0f), Transform.LocalRotation);
        scale += sign * 2f * step;
        if (SpringHead != null)
        {
            SpringHead.LocalScale = new Vector3(1f, 1f, scale);
        }
    }
}
