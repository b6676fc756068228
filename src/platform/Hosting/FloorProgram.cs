using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorvel.Platform;

/// <summary>
/// The drawing library's own floor: a bare program, no engine, that opens a window and draws a
/// number of turning cubes and text labels with the library's plain calls, as fast as it can (no
/// vsync, no frame cap), and times its frames. Benchmarks run it beside the game's renderer in the
/// same process, so the ratio of the two holds on a busy or slow machine.
/// </summary>
public static class FloorProgram
{
    /// <summary>
    /// Opens the window, draws the warm-up and the measured frames, closes it and returns the measured
    /// frame times in milliseconds: fewer than asked for (none at all when the window did not open)
    /// if the window closed early.
    /// </summary>
    public static double[] Run(int cubes, int labels, int width, int height, int warmupFrames, int measuredFrames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "floor");
        Raylib.SetTargetFPS(0);
        var camera = new Camera3D(new Vector3(0f, 0f, 16f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(cubes * 9f / 16f));
        int rows = (cubes + columns - 1) / columns;
        float spacing = 11f / Math.Max(columns, rows * 9f / 16f);
        var times = new double[measuredFrames];
        int measured = 0;
        var names = Enumerable.Range(0, labels).Select(i => "Label " + i).ToArray();
        long last = Stopwatch.GetTimestamp();
        try
        {
            for (int frame = 0; frame < warmupFrames + measuredFrames && !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(30, 28, 44, 255));
                Raylib.BeginMode3D(camera);
                float turn = frame * 1.5f;
                for (int i = 0; i < cubes; i++)
                {
                    float x = (i % columns - (columns - 1) / 2f) * spacing;
                    float y = (i / columns - (rows - 1) / 2f) * spacing;
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(x, y, 0f);
                    Rlgl.Rotatef(turn + i * 7f, 0.3f, 1f, 0.2f);
                    Raylib.DrawCube(Vector3.Zero, spacing * 0.6f, spacing * 0.6f, spacing * 0.6f,
                        new RColor((byte)(80 + i * 37 % 170), (byte)(90 + i * 53 % 160), (byte)(120 + i * 29 % 130), (byte)255));
                    Rlgl.PopMatrix();
                }

                Raylib.EndMode3D();
                for (int i = 0; i < labels; i++)
                {
                    Raylib.DrawText(names[i], 10 + i % 5 * (width / 5), 10 + i / 5 * (height / 11), Math.Max(12, height / 48), RColor.RayWhite);
                }

                Raylib.EndDrawing();
                long now = Stopwatch.GetTimestamp();
                if (frame >= warmupFrames)
                {
                    times[measured++] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                }

                last = now;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return measured == times.Length ? times : times[..measured];
    }
}
