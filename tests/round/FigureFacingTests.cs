/*
 * Checks that a zombie's "Figure" object keeps its front, the local -Z axis, turned to the viewer
 * while its up axis follows the body's roll in the XY plane. Each test pins the zombie so that
 * physics cannot turn it, sets the body's rotation by hand, runs frames for the figure to catch
 * up, and then compares world-space axes.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

public sealed class FigureFacingTests
{
    private static Transform Look(Player zombie) => zombie.SceneObject.Find("Figure")!.Transform;

    /// <summary>
    /// Rounding can push the dot product of two parallel unit vectors just past 1, where Acos
    /// returns NaN, hence the clamp. Neither vector may have zero length.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 135f)]   // head-down to one side, in the building's plane
    [InlineData(70f, 0f, 0f)]    // leaning far toward the viewer
    [InlineData(-60f, 90f, -40f)] // turned side-on, leaning back and rolled
    public void TheLookFacesTheViewerAndRollsWithTheBody(float x, float y, float z)
    {
        using var f = new RoundFixture();
        var zombie = f.First;
        RoundFixture.Pin(zombie, zombie.Transform.Position);
        zombie.Transform.Rotation = MathUtil.Euler(x, y, z);
        f.Steps(30);

        var look = Look(zombie);
        var face = Vector3.Transform(-Vector3.UnitZ, look.Rotation);
        Assert.True(face.Z < -0.95f, $"the face points {face}, not at the camera");

        var bodyUp = zombie.Transform.Up;
        // Dropping Z leaves the roll the viewer sees: Euler(70, 0, 0) leaves about 0.34 in Y,
        // still enough for a direction.
        var inPlane = new Vector3(bodyUp.X, bodyUp.Y, 0f);
        var lookUp = look.Up;
        Assert.True(AngleBetween(new Vector3(lookUp.X, lookUp.Y, 0f), inPlane) < 3f, $"the look's up {lookUp} does not follow the body's {bodyUp}");
    }

    [Fact]
    public void ABodyPointingAtTheViewerKeepsTheRollItHad()
    {
        using var f = new RoundFixture();
        var zombie = f.First;
        RoundFixture.Pin(zombie, zombie.Transform.Position);
        zombie.Transform.Rotation = MathUtil.Euler(0f, 0f, 60f);
        f.Steps(30);
        var before = Look(zombie).Rotation;

        // Up axis straight at the camera: no roll can be read from it.
        zombie.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f) * MathUtil.Euler(0f, 0f, 5f);
        f.Steps(10);
        Assert.True(AngleBetween(Vector3.Transform(Vector3.UnitY, before), Look(zombie).Up) < 1f);
    }
}
