using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Quorvel.Platform;

/// <summary>
/// The library's broad phase widens a moving shape's box by its velocity times a factor drawn from
/// a generator of its own, seeded from the clock, in the order its shapes happen to be listed (an
/// order that follows the process's randomised hashing). Boxes, and with them the tree's layout,
/// then differ from run to run. Each new world's generator is replaced by one that always draws the
/// middle of its range, so a shape's box follows from its own motion alone and seeded runs build the
/// same boxes. The field is internal to the library and reached by reflection; if an update renames
/// it, the log says so once.
/// </summary>
internal static class BroadPhaseMargin
{
    private static readonly FieldInfo? RandomField = typeof(DynamicTree)
        .GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
        .FirstOrDefault(f => f.FieldType == typeof(Random));

    private static bool warned;

    /// <summary>Gives the world's broad phase the fixed margin; false when the library has no generator to replace.</summary>
    public static bool Apply(World world, Logger? log)
    {
        if (RandomField != null)
        {
            RandomField.SetValue(world.DynamicTree, new Middle());
            return true;
        }

        if (!warned)
        {
            warned = true;
            log?.Warning("Physics: the broad phase's margin generator was not found; seeded runs may not repeat exactly.");
        }

        return false;
    }

    /// <summary>A generator whose every draw is the middle of its range.</summary>
    private sealed class Middle : Random
    {
        public override double NextDouble() => 0.5;

        protected override double Sample() => 0.5;
    }
}
