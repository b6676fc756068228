using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Bench;

/// <summary>
/// The drawing library's own floor (<see cref="FloorProgram"/>): 300 turning cubes and 50 labels,
/// and 1 100 cubes, in a bare 540 × 960 window, uncapped. `render` runs the same floors beside the
/// game's renderer and prints the ratios.
/// </summary>
public sealed class FloorBenchmark : IBenchmark
{
    public string Name => "floor";

    public string Description => "the bare library's floor: 300 cubes and 50 labels, and 1 100 cubes, at 540 x 960, uncapped";

    public int Run(string[] args)
    {
        if (!WindowHost.CanOpenWindow(out string reason))
        {
            return VirtualDisplay.RunSelf(Name, args, reason);
        }

        foreach (var (cubes, labels) in new[] { (300, 50), (1100, 0) })
        {
            var times = FloorProgram.Run(cubes, labels, 540, 960, 60, 600).Order().ToArray();
            if (times.Length == 0)
            {
                Console.WriteLine($"floor of {cubes} cubes and {labels} labels at 540x960: NOT MEASURED (its window did not run)");
                continue;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"floor of {cubes} cubes and {labels} labels at 540x960: mean {times.Average():F2} ms, p99 {times[(int)(0.99 * times.Length)]:F2} ms, worst {times[^1]:F2} ms"));
        }

        return 0;
    }
}
