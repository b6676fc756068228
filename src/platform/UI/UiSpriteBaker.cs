using System.Collections.Concurrent;

namespace Quorvel.Platform;

/// <summary>
/// A sprite's picture ready for the GPU: every mipmap level, largest first, back to back in one
/// array (the layout a texture upload with mipmaps reads), as of one version of the sprite.
/// </summary>
internal readonly record struct BakedSprite(UiSprite Sprite, int Version, byte[] Levels, int LevelCount);

/// <summary>
/// Paints sprites into pixels away from the frame. Painting a 256-pixel icon from its shapes takes
/// 10–50 ms and the graphics driver's own mipmap pass several more, so a picture painted at its first
/// showing stalls that frame; here a background thread paints it, with its mipmaps, ahead of time.
/// </summary>
internal sealed class UiSpriteBaker : IDisposable
{
    private readonly ConcurrentQueue<UiSprite> requests = new();
    private readonly ConcurrentQueue<BakedSprite> finished = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread worker;
    private volatile bool stopping;

    public UiSpriteBaker()
    {
        worker = new Thread(Run) { IsBackground = true, Name = "Sprite baking", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>Asks for the sprite's current picture; it shows up in <see cref="TryTake"/> when painted.</summary>
    public void Request(UiSprite sprite)
    {
        requests.Enqueue(sprite);
        wake.Release();
    }

    /// <summary>A picture painted since the last call, if any.</summary>
    public bool TryTake(out BakedSprite baked) => finished.TryDequeue(out baked);

    /// <summary>
    /// Paints the sprite and its mipmaps now. The version is read first, so a picture replaced while
    /// it is painted is labelled with the older version and is painted again when next asked for.
    /// </summary>
    public static BakedSprite Bake(UiSprite sprite)
    {
        int version = sprite.Version;
        var levels = WithMipmaps(sprite.Rasterize(), sprite.Width, sprite.Height, out int count);
        return new BakedSprite(sprite, version, levels, count);
    }

    /// <summary>How many mipmap levels a picture of this size has: halving down to one pixel.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height)));

    /// <summary>
    /// The picture followed by its mipmap levels. Each level halves the one above (a side never
    /// below one pixel); colours are averaged by their alpha, so a clear pixel's colour does not
    /// darken or tint the edge of a shape in the smaller levels.
    /// </summary>
    public static byte[] WithMipmaps(byte[] rgba, int width, int height, out int levelCount)
    {
        levelCount = LevelCount(width, height);
        int total = 0;
        for (int i = 0, w = width, h = height; i < levelCount; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
        }

        var levels = new byte[total];
        Array.Copy(rgba, levels, width * height * 4);
        int source = 0, sourceWidth = width, sourceHeight = height;
        int target = width * height * 4;
        for (int level = 1; level < levelCount; level++)
        {
            int targetWidth = Math.Max(1, sourceWidth / 2), targetHeight = Math.Max(1, sourceHeight / 2);
            for (int y = 0; y < targetHeight; y++)
            {
                int y0 = Math.Min(2 * y, sourceHeight - 1), y1 = Math.Min(2 * y + 1, sourceHeight - 1);
                for (int x = 0; x < targetWidth; x++)
                {
                    int x0 = Math.Min(2 * x, sourceWidth - 1), x1 = Math.Min(2 * x + 1, sourceWidth - 1);
                    Average(levels, target + (y * targetWidth + x) * 4,
                        source + (y0 * sourceWidth + x0) * 4, source + (y0 * sourceWidth + x1) * 4,
                        source + (y1 * sourceWidth + x0) * 4, source + (y1 * sourceWidth + x1) * 4);
                }
            }

            source = target;
            target += targetWidth * targetHeight * 4;
            sourceWidth = targetWidth;
            sourceHeight = targetHeight;
        }

        return levels;
    }

    private static void Average(byte[] p, int to, int a, int b, int c, int d)
    {
        int alpha = p[a + 3] + p[b + 3] + p[c + 3] + p[d + 3];
        for (int k = 0; k < 3; k++)
        {
            p[to + k] = alpha > 0
                ? (byte)((p[a + k] * p[a + 3] + p[b + k] * p[b + 3] + p[c + k] * p[c + 3] + p[d + k] * p[d + 3] + alpha / 2) / alpha)
                : (byte)((p[a + k] + p[b + k] + p[c + k] + p[d + k] + 2) / 4);
        }

        p[to + 3] = (byte)((alpha + 2) / 4);
    }

    private void Run()
    {
        while (true)
        {
            wake.Wait();
            if (stopping)
            {
                return;
            }

            if (!requests.TryDequeue(out var sprite))
            {
                continue;
            }

            try
            {
                finished.Enqueue(Bake(sprite));
            }
            catch (Exception)
            {
                // A picture that cannot be painted here is painted (and its fault reported) at its first showing.
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        // The semaphore is left to the collector: a worker still painting would wake on a disposed one.
        worker.Join(TimeSpan.FromSeconds(2));
    }
}
