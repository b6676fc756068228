using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The development autoplay's judgement: where a fair player would steer the horde. It looks down
/// the building from the zombie that matters (the deepest, or the highest while the saw is close)
/// across the width in columns, and picks the nearest column that leads further down, keeping out of
/// columns with electricity in them, and drawn a little toward coins and humans on the way. Plans
/// are made a few times a second; nothing is allocated.
/// </summary>
public sealed class AutoplayFinger
{
    private const float columnStep = 0.2f;
    private const float halfWidth = 3.7f;
    private const float probeRadius = PhysiqueCatalogue.DefaultTorsoColliderSize + 0.05f;
    private const float lookDown = 14f;
    private const float sawCloseDistance = 5f;
    private const int levelMask = 1 << Layers.Level;

    private float planTimer;

    /// <summary>Where the horde is steered to (world x); the zombie's own x when it needs no steering.</summary>
    public float TargetX { get; private set; }

    /// <summary>The zombie the plan was made for.</summary>
    public Player? Lead { get; private set; }

    /// <summary>Plans again when due; returns the side to hold: -1 left, 1 right, 0 none.</summary>
    public int Update(Engine engine, PlayerController horde, float deltaTime)
    {
        Lead = ChooseLead(horde);
        if (Lead == null)
        {
            return 0;
        }

        planTimer -= deltaTime;
        if (planTimer <= 0f)
        {
            planTimer = 0.1f;
            TargetX = Plan(engine.Physics, Lead.Transform.Position);
        }

        float x = Lead.Transform.Position.X;
        int side = MathF.Abs(TargetX - x) < 0.15f ? 0 : MathF.Sign(TargetX - x) > 0 ? 1 : -1;
        return Unstick(Lead.Transform.Position, side, deltaTime);
    }

    // A lead that has not gone deeper for a while is stuck where the plan keeps steering it (a ledge
    // or a gap the probes took for a way down): a player would try the other way, so for a moment it
    // is steered against the plan (away from its side of the building when the plan holds still).
    private const float stuckSeconds = 3f;
    private const float detourSeconds = 1.5f;
    private float deepest = float.MaxValue;
    private float stuckTime;
    private float detourTime;
    private int detourSide;

    private int Unstick(Vector3 lead, int side, float deltaTime)
    {
        if (lead.Y < deepest - 0.5f)
        {
            deepest = lead.Y;
            stuckTime = 0f;
        }
        else
        {
            stuckTime += deltaTime;
        }

        if (detourTime > 0f)
        {
            detourTime -= deltaTime;
            return detourSide;
        }

        if (stuckTime < stuckSeconds)
        {
            return side;
        }

        stuckTime = 0f;
        deepest = lead.Y;
        detourSide = side != 0 ? -side : lead.X > 0f ? -1 : 1;
        detourTime = detourSeconds;
        return detourSide;
    }

    // The deepest living zombie leads; while the saw's edge is close above the highest one, that one.
    private static Player? ChooseLead(PlayerController horde)
    {
        Player? lowest = null, highest = null;
        // By index: the read-only view's enumerator would be boxed every frame.
        var zombies = horde.PlayerEntities;
        for (int i = 0; i < zombies.Count; i++)
        {
            var zombie = zombies[i];
            if (!Component.Exists(zombie) || !zombie.IsAlive)
            {
                continue;
            }

            float y = zombie.Transform.Position.Y;
            if (lowest == null || y < lowest.Transform.Position.Y)
            {
                lowest = zombie;
            }

            if (highest == null || y > highest.Transform.Position.Y)
            {
                highest = zombie;
            }
        }

        if (highest != null && SawController.Instance is { } saw &&
            saw.Transform.Position.Y + RoundTemplates.SawEdgeOffset - highest.Transform.Position.Y < sawCloseDistance)
        {
            return highest;
        }

        return lowest;
    }

    /// <summary>
    /// The best column for a zombie at <paramref name="from"/>; with no open way down, the nearest
    /// way down behind a step (a player pushes the zombie over it).
    /// </summary>
    public static float Plan(PhysicsWorld physics, Vector3 from)
    {
        var (ground, _) = Probe(physics, from.X, from.Y);
        float best = from.X, bestScore = float.NegativeInfinity;
        bool bestGoesDown = false;
        // The nearest way down behind a step or a wall.
        float behindStep = float.NaN, behindStepDistance = float.PositiveInfinity;
        for (float x = -halfWidth; x <= halfWidth + 0.001f; x += columnStep)
        {
            float distance = MathF.Abs(x - from.X);
            var (depth, isDeadly) = Probe(physics, x, from.Y);
            bool goesDown = depth > ground + 1.2f;
            if (distance > 0.01f && physics.SphereCast(from, probeRadius - 0.05f, new Vector3(MathF.Sign(x - from.X), 0f, 0f), out _,
                    distance, levelMask, hitTriggers: false))
            {
                // A wall or a step is in the way.
                if (goesDown && !isDeadly && distance < behindStepDistance)
                {
                    behindStep = x;
                    behindStepDistance = distance;
                }

                continue;
            }

            float score = -distance;
            if (goesDown)
            {
                score += 10f; // a way further down
            }

            if (isDeadly)
            {
                score -= 100f;
            }

            score += Attraction(x, from.Y, from.Y - MathF.Min(depth, 6f));
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
                bestGoesDown = goesDown;
            }
        }

        return bestGoesDown || float.IsNaN(behindStep) ? best : behindStep;
    }

    // How far a zombie-wide probe falls from (x, y) before solid ground, and whether it meets
    // electricity on the way (glass and other triggers let it through).
    private static (float Depth, bool IsDeadly) Probe(PhysicsWorld physics, float x, float y)
    {
        float fallen = 0f;
        while (fallen < lookDown && physics.SphereCast(new Vector3(x, y - fallen, 0f), probeRadius, -Vector3.UnitY, out var hit,
                   lookDown - fallen, levelMask, hitTriggers: true))
        {
            var other = hit.Collider;
            if (other.CompareTag("DeathElectric"))
            {
                return (fallen + hit.Distance, true);
            }

            if (!other.IsTrigger && other.GetComponent<Glass>() == null)
            {
                return (fallen + hit.Distance, false);
            }

            fallen += hit.Distance + 0.3f;
        }

        return (lookDown, false);
    }

    // Coins in the column between here and the ground, and humans standing near it, draw the finger.
    private static float Attraction(float x, float top, float bottom)
    {
        float score = 0f;
        if (ItemController.Instance is { } items)
        {
            foreach (var coin in items.coinItems)
            {
                score += Near(coin.SceneObject, coin.IsCollected, x, top, bottom, 0.5f, 1.5f);
            }

            foreach (var coin in items.megaCoinItems)
            {
                score += Near(coin.SceneObject, coin.IsCollected, x, top, bottom, 0.6f, 4f);
            }

            foreach (var gem in items.hardCurrencyItems)
            {
                score += Near(gem.SceneObject, gem.IsCollected, x, top, bottom, 0.6f, 4f);
            }
        }

        if (LevelUtility.Instance is { } levels)
        {
            foreach (var human in levels.PooledHumans)
            {
                score += Near(human, false, x, top + 1f, bottom - 1.5f, 0.7f, 2.5f);
            }
        }

        return MathF.Min(score, 8f);
    }

    private static float Near(SceneObject? item, bool isCollected, float x, float top, float bottom, float reach, float worth)
    {
        if (!SceneObject.Exists(item) || !item!.ActiveInHierarchy || isCollected)
        {
            return 0f;
        }

        var p = item.Transform.Position;
        return p.Y <= top && p.Y >= bottom && MathF.Abs(p.X - x) <= reach ? worth : 0f;
    }
}
