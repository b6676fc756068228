/*
 * Checks sprite baking: the size and colour averaging of the mipmap chain, the round trip through
 * the background painter, and the lists of declared sprites. The mipmap cases hand raw RGBA bytes
 * straight to the static WithMipmaps. The painter case queues a sprite with Request and polls
 * TryTake, because the result arrives later.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

public class UiSpriteBakerTests
{
    [Theory]
    [InlineData(256, 256, 9, 256 * 256 + 128 * 128 + 64 * 64 + 32 * 32 + 16 * 16 + 8 * 8 + 4 * 4 + 2 * 2 + 1)]
    // A thin strip keeps a side of one pixel once the short side runs out.
    [InlineData(8, 32, 6, 8 * 32 + 4 * 16 + 2 * 8 + 1 * 4 + 1 * 2 + 1)]
    [InlineData(1, 1, 1, 1)]
    public void MipmapChainHalvesDownToOnePixel(int width, int height, int levels, int pixels)
    {
        // The pixels can stay zero as only sizes count here: 8 × 32 gives six levels of 256 + 64 +
        // 16 + 4 + 2 + 1 = 343 pixels, four bytes each.
        var chain = UiSpriteBaker.WithMipmaps(new byte[width * height * 4], width, height, out int count);

        Assert.Equal(levels, count);
        Assert.Equal(pixels * 4, chain.Length);
    }

    [Fact]
    public void SmallerLevelsAverageColoursByTheirAlpha()
    {
        // One opaque red pixel beside three clear ones whose colour (blue) must not tint the average.
        byte[] square =
        {
            255, 0, 0, 255, 0, 0, 255, 0,
            0, 0, 255, 0, 0, 0, 255, 0,
        };

        var chain = UiSpriteBaker.WithMipmaps(square, 2, 2, out _);

        // Level 0 fills bytes 0 to 15, so the one-pixel level starts at 16. Its alpha is 255 / 4 =
        // 63.75, rounded to 64, while red stays 255 because clear pixels carry no weight.
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, chain[16..20]);
    }

    [Fact]
    public void TheBackgroundPainterHandsBackWhatWasAskedWithItsVersion()
    {
        var sprite = new UiSprite("Dot", 16, 16, default, new UiPaint(UiShape.Circle(new(8f, 8f), 6f), Color.White));
        sprite.SetPixels(new byte[16 * 16 * 4]);
        using var baker = new UiSpriteBaker();

        baker.Request(sprite);
        BakedSprite baked = default;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline turns a painter that delivers nothing into a failed test instead of an
        // endless wait.
        while (!baker.TryTake(out baked) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.Same(sprite, baked.Sprite);
        Assert.Equal(sprite.Version, baked.Version);
        Assert.Equal(UiSpriteBaker.Bake(sprite).Levels, baked.Levels);
    }

    [Fact]
    public void EveryDeclaredPictureIsListedForPainting()
    {
        Assert.Contains(UiSprites.Gear, UiSprites.All);
        Assert.Contains(UiSprites.Panel, UiSprites.All);
        Assert.DoesNotContain(null, UiSprites.All);
        Assert.Contains(MenuSprites.Spotlight, MenuSprites.All);
        Assert.Contains(MenuSprites.TopGlow, MenuSprites.All);
    }
}
