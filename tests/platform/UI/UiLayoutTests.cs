using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

public class UiLayoutTests
{
    private sealed class Board
    {
        public UiRect Corner = null!;
        public UiRect Inner = null!;
        public UiRect Stretched = null!;
    }

    private static (EngineHarness Harness, Board Board) Build(int width, int height)
    {
        var harness = new EngineHarness();
        var board = new Board();
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            // Top-right corner, 40 units in, pivot on its own top-right corner.
            board.Corner = Ui.CreateRect(canvas.SceneObject, "Corner").Place(Vector2.One, new Vector2(-40f, -40f), new Vector2(200f, 100f));
            // The corner's lower-left, 10 units in, pivot lower-left.
            board.Inner = Ui.CreateRect(board.Corner.SceneObject, "Inner").Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(50f, 20f));
            // The lower half of the board less 50 units at the sides and 25 at top and bottom.
            board.Stretched = Ui.CreateRect(canvas.SceneObject, "Stretched");
            board.Stretched.AnchorMin = Vector2.Zero;
            board.Stretched.AnchorMax = new Vector2(1f, 0.5f);
            board.Stretched.SizeDelta = new Vector2(-100f, -50f);
        });
        harness.Engine.Input.SetScreenSize(width, height);
        harness.Step();
        return (harness, board);
    }

    [Theory]
    [InlineData(540, 960, 420f, 20f, 100f, 50f)]
    [InlineData(1080, 1920, 840f, 40f, 200f, 100f)]
    [InlineData(720, 1280, 560f, 26.6667f, 133.3333f, 66.6667f)]
    // Square: the board is scaled by 1000/1920 and centred, 218.75 pixels from either side.
    [InlineData(1000, 1000, 656.25f, 20.8333f, 104.1667f, 52.0833f)]
    public void AnchorsAndPivotsPlaceRectsOnAnyScreen(int width, int height, float x, float y, float w, float h)
    {
        var (harness, board) = Build(width, height);
        using var _ = harness;

        Assert.Equal(new CanvasRect(840f, 1780f, 200f, 100f), board.Corner.CanvasRect);
        AssertRect(new ScreenRect(x, y, w, h), board.Corner.ScreenRect);

        // Children lay out inside the parent's rect, whatever the screen.
        Assert.Equal(new CanvasRect(850f, 1790f, 50f, 20f), board.Inner.CanvasRect);
        Assert.Equal(new CanvasRect(50f, 25f, 980f, 910f), board.Stretched.CanvasRect);
        float scale = w / 200f;
        AssertRect(new ScreenRect(x + 10f * scale, y + 70f * scale, 50f * scale, 20f * scale), board.Inner.ScreenRect);

        // The board keeps 9:16: the stretched rect is as wide on the square screen as on a 562.5-pixel-wide one.
        Assert.Equal(980f * scale, board.Stretched.ScreenRect.Width, 2);
    }

    [Fact]
    public void ChangesShowAtOnceAndScaleAndRotationActAroundThePivot()
    {
        var (harness, board) = Build(1080, 1920);
        using var _ = harness;

        board.Corner.AnchoredPosition = new Vector2(-100f, -40f);
        Assert.Equal(780f, board.Corner.CanvasRect.X);

        // Scale 2 around the corner's pivot (its top-right corner): it grows down and to the left, its child with it.
        board.Corner.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        board.Corner.SceneObject.GetComponentInParent<UiCanvas>()!.UpdateLayout();
        Assert.Equal(new CanvasRect(580f, 1680f, 400f, 200f), board.Corner.CanvasRect);
        Assert.Equal(new CanvasRect(600f, 1700f, 100f, 40f), board.Inner.CanvasRect);

        // A quarter turn makes the 980 × 910 rect 910 wide; a point inside its old shape but off the new one misses.
        board.Stretched.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        board.Stretched.SceneObject.GetComponentInParent<UiCanvas>()!.UpdateLayout();
        var rotated = board.Stretched.CanvasRect;
        Assert.Equal(910f, rotated.Width, 3);
        Assert.Equal(980f, rotated.Height, 3);
        var canvas = board.Stretched.Canvas!;
        Assert.False(board.Stretched.ContainsScreenPoint(canvas.CanvasToScreen(new Vector2(60f, 480f))));
        Assert.True(board.Stretched.ContainsScreenPoint(canvas.CanvasToScreen(new Vector2(540f, 900f))));
    }

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
