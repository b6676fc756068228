/*
 * Tests the particle and decal controllers, which show bursts and splats from pools of limited
 * size. EffectsFixture builds small scenes on the bare engine, while RoundFixture supplies the
 * whole game where a test needs its camera or its full set of effects. The order is the same
 * throughout: load the scene, step it so the pools are there, then call Emit or ShowDecal, and
 * step again where time has to pass. For particles, EmitCount counts requests and ShownCount the
 * bursts really shown; for decals, an active projector object is one in use.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Services;

/// <summary>Scenes with only the effect controllers in them, on the engine alone.</summary>
internal static class EffectsFixture
{
    /// <summary>A particle controller whose one kind, <see cref="ParticleType.Coin"/>, is a tiny burst that is over after one frame.</summary>
    public static ParticleController QuickParticles(EngineHarness h, float probability)
    {
        ParticleController? controller = null;
        h.LoadScene(engine =>
        {
            var template = SceneObject.CreateTemplate("Quick");
            var system = template.AddComponent<ParticleSystem>();
            system.PlayOnAwake = false;
            system.Looping = false;
            // Duration and lifetime are both shorter than a frame, so one step frees the emitter.
            // In tests that step after each request a burst is then never refused for want of an
            // emitter, only by Probability.
            system.Duration = 0.005f;
            // At a rate of zero the system makes no particles by itself, so what appears comes
            // from Emit.
            system.RateOverTime = 0f;
            system.StartLifetime = 0.005f;
            controller = engine.CreateObject("ParticleController").AddComponent<ParticleController>();
            // The entry is added before the first step, after which the tests expect the pool to
            // be filled. Coin is the only kind entered, which lets a test use Glass as a kind
            // without an entry.
            controller.ParticleEffects.Add(new ParticleEffect { ParticleType = ParticleType.Coin, Emitter = template, Probability = probability });
        });
        h.Step();
        return controller!;
    }

    /// <summary>A decal controller with the game's splat projector.</summary>
    public static DecalController Decals(EngineHarness h)
    {
        DecalController? controller = null;
        h.LoadScene(engine =>
        {
            controller = engine.CreateObject("DecalController").AddComponent<DecalController>();
            controller.splatDecalTemplate = EffectTemplates.SplatDecal(new EffectKit());
        });
        // The template is set after the component is added, so the pool can be counted on only
        // once this step has run.
        h.Step();
        return controller!;
    }

    /// <summary>
    /// Projectors stay in the list when free and are only switched off, so the list's length would
    /// not tell how many are in use.
    /// </summary>
    public static int Showing(DecalController decals) => decals.DecalProjectors.Count(p => p.SceneObject.ActiveSelf);
}

public sealed class ParticleControllerTests
{
    [Fact]
    public void TheFourthHardImpactInOneFrameIsDroppedWithThreeEmitters()
    {
        using var f = new RoundFixture();
        var particles = ParticleController.Instance!;
        var pool = particles.PoolOf(ParticleType.HighImpact);
        Assert.Equal(3, pool.Count);
        Assert.All(pool, e => Assert.Same(particles.SceneObject, e.SceneObject.Parent));
        Assert.All(pool, e => Assert.False(e.IsAlive()));

        var spot = new Vector3(1f, f.Camera.CameraHeight, 0f);
        // No step runs between these requests, so no emitter can become free before the fourth.
        for (int i = 0; i < 4; i++)
        {
            particles.Emit(ParticleType.HighImpact, spot + new Vector3(i * 0.5f, 0f, 0f));
        }

        Assert.Equal(4, particles.EmitCount(ParticleType.HighImpact));
        Assert.Equal(3, particles.ShownCount(ParticleType.HighImpact));
        Assert.All(pool, e => Assert.True(e.IsAlive()));
        // The emitters are used in pool order and keep their places: the fourth request, at 2.5,
        // is dropped and does not take over an earlier burst.
        Assert.Equal(new[] { 1f, 1.5f, 2f }, pool.Select(e => e.Transform.Position.X));

        // Once the bursts have died, the pool serves again.
        f.Steps(150);
        particles.Emit(ParticleType.HighImpact, spot);
        // The count runs on over the whole test: three from the first frame and one now.
        Assert.Equal(4, particles.ShownCount(ParticleType.HighImpact));
    }

    [Theory]
    [InlineData(ParticleType.HighImpact, -9f, false)]
    [InlineData(ParticleType.Coin, 12f, false)]
    [InlineData(ParticleType.SawText, -30f, true)]
    [InlineData(ParticleType.Glass, 1f, false)]
    public void BurstsStayTwoUnitsInsideTheViewAtTheirDepth(ParticleType type, float offsetFromCamera, bool isText)
    {
        using var f = new RoundFixture();
        var particles = ParticleController.Instance!;
        float low = f.Camera.GetLowestCameraPoint(), high = f.Camera.GetHighestCameraPoint();
        float requested = f.Camera.CameraHeight + offsetFromCamera;
        particles.Emit(type, new Vector3(-1f, requested, 0f));

        var shown = Assert.Single(particles.PoolOf(type), e => e.IsAlive());
        // A request within the band keeps its height; one beyond it lands on the nearer edge, two
        // units inside the view.
        float expected = Math.Clamp(requested, low + 2f, high - 2f);
        // The requested Z of 0 is replaced: words go to -1.5, nearer the camera than the -0.5 of
        // other bursts.
        Assert.Equal(new Vector3(-1f, expected, isText ? -1.5f : -0.5f), shown.Transform.Position);
        Assert.True(shown.ParticleCount >= 1, "one particle is emitted at once");
    }

    [Theory]
    [InlineData(ParticleType.SawText, -4.2f)]      // a zombie sliced at the left wall
    [InlineData(ParticleType.GlassText, 4.4f)]     // glass smashed at the right wall
    [InlineData(ParticleType.JuizText, 9f)]        // the longest word, far outside
    [InlineData(ParticleType.InfectionText, 0.5f)] // fits: stays where asked
    [InlineData(ParticleType.HighImpact, -6f)]
    public void APopThatWouldCrossASideIsMovedIn(ParticleType type, float x)
    {
        using var f = new RoundFixture();
        var particles = ParticleController.Instance!;
        particles.Emit(type, new Vector3(x, f.Camera.CameraHeight, 0f));

        var shown = Assert.Single(particles.PoolOf(type), e => e.IsAlive()).Transform.Position;
        // The visible width depends on depth, so it is measured at the Z where the pop was really
        // placed.
        float half = f.Camera.ViewHalfWidthAt(shown.Z);
        float width = EffectTemplates.HalfWidthOf(type);
        // Guards the table above: with a half-width in this range, 4.4 and 9 lie outside the view,
        // and 0.5 well inside.
        Assert.InRange(half, 3.5f, 4.3f);
        Assert.InRange(shown.X - width, -half, half);
        Assert.InRange(shown.X + width, -half, half);
        // Only a pop that clears the side by more than 0.2 must stay exactly where asked; a closer
        // one may be nudged without failing the test.
        if (MathF.Abs(x) + width < half - 0.2f)
        {
            Assert.Equal(x, shown.X);
        }
    }

    [Fact]
    public void AShowingWordRidesAlongWithTheCameraAndABurstStaysWhereItHappened()
    {
        using var f = new RoundFixture();
        var particles = ParticleController.Instance!;
        var spot = new Vector3(0f, f.Camera.CameraHeight, 0f);
        particles.Emit(ParticleType.SawText, spot);
        particles.Emit(ParticleType.HighImpact, spot);
        f.Steps();
        var word = Assert.Single(particles.PoolOf(ParticleType.SawText), e => e.IsAlive()).Transform;
        var burst = Assert.Single(particles.PoolOf(ParticleType.HighImpact), e => e.IsAlive()).Transform;
        // Both heights are read before the camera moves, so the checks below measure only what the
        // move and the next step change.
        float wordY = word.Position.Y, burstY = burst.Position.Y;

        f.Camera.Transform.Position += new Vector3(0f, -4f, 0f);
        f.Steps();
        Assert.Equal(wordY - 4f, word.Position.Y, 3);
        Assert.Equal(burstY, burst.Position.Y, 3);
    }

    [Fact]
    public void AnEvenChanceShowsAboutEverySecondBurst()
    {
        using var h = new EngineHarness(seed: 7);
        var particles = EffectsFixture.QuickParticles(h, 0.5f);
        for (int i = 0; i < 400; i++)
        {
            particles.Emit(ParticleType.Coin, Vector3.Zero);
            // A step after each request frees the emitter, so the count reflects chance and not a
            // full pool.
            h.Step();
        }

        Assert.Equal(400, particles.EmitCount(ParticleType.Coin));
        // At an even chance 400 requests give 200 on average with a standard deviation of 10, so
        // the range allows three deviations each way. The fixed seed makes the outcome repeatable.
        Assert.InRange(particles.ShownCount(ParticleType.Coin), 170, 230);
    }

    [Fact]
    public void AKindWithoutAnEntryShowsNothing()
    {
        using var h = new EngineHarness();
        var particles = EffectsFixture.QuickParticles(h, 1f);
        for (int i = 0; i < 20; i++)
        {
            particles.Emit(ParticleType.Coin, Vector3.Zero);
            particles.Emit(ParticleType.Glass, Vector3.Zero);
            h.Step();
        }

        // The coins are the control: at probability 1 all 20 show, so the zero for Glass comes
        // from its missing entry.
        Assert.Equal(20, particles.ShownCount(ParticleType.Coin));
        Assert.Equal(0, particles.ShownCount(ParticleType.Glass));
        Assert.Empty(particles.PoolOf(ParticleType.Glass));
    }

    [Fact]
    public void EveryKindHasALookAndTheTextsSayAWord()
    {
        using var f = new RoundFixture();
        var particles = ParticleController.Instance!;
        // Going through the enum means that a newly added kind without a pool in the game fails
        // here.
        foreach (var type in Enum.GetValues<ParticleType>())
        {
            var pool = particles.PoolOf(type);
            Assert.Equal(3, pool.Count);
            bool isText = EffectTemplates.Words.ContainsKey(type);
            Assert.Equal(isText, !string.IsNullOrEmpty(pool[0].Text));
            Assert.False(pool[0].PlayOnAwake);
        }
    }

    [Fact]
    public void EmittingSplattingAndPlayingTheEffectsOutAllocateNothing()
    {
        using var f = new RoundFixture();
        f.StartRound();
        Quorvel.Tests.Actors.ActorsFixture.Settle(f);
        var particles = ParticleController.Instance!;
        var decals = DecalController.Instance!;
        var spot = new Vector3(0f, f.Camera.CameraHeight, 0f);
        // Fetched once outside Burst, because Enum.GetValues creates an array on each call and
        // would spoil the measurement.
        var types = Enum.GetValues<ParticleType>();
        void Burst()
        {
            foreach (var type in types)
            {
                particles.Emit(type, spot);
            }

            decals.ShowDecal(DecalType.High, 1f, spot.Y);
            decals.ShowDecal(DecalType.Low, -1f, spot.Y);
        }

        // Two unmeasured rounds get first-use allocations out of the way before the counter is
        // read.
        Burst();
        f.Steps(200);
        Burst();
        f.Steps(200);

        // The bursts play out and the splats go back to their pool (after 250 frames) in the measured span.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        // 300 frames outlast both sets of splats: those of the second warm-up go back after 50
        // more frames, those just shown after 250.
        f.Steps(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, decals.DecalProjectors.Count(p => p.SceneObject.ActiveSelf));
    }
}

public sealed class DecalControllerTests
{
    [Fact]
    public void TheThirtyFirstSplatWarnsAndShowsNothing()
    {
        using var h = new EngineHarness();
        var decals = EffectsFixture.Decals(h);
        Assert.Equal(30, decals.DecalProjectors.Count);
        Assert.Equal(0, EffectsFixture.Showing(decals));
        for (int i = 0; i < 30; i++)
        {
            // These splats lie at X 0 to 2.9, so the check for X 5 below can only find the refused
            // one.
            decals.ShowDecal(DecalType.Medium, i * 0.1f, 0f);
        }

        Assert.Equal(30, EffectsFixture.Showing(decals));
        Assert.DoesNotContain(h.LogEntries, e => e.Message.Contains("No more decals"));

        decals.ShowDecal(DecalType.High, 5f, 5f);
        var line = Assert.Single(h.LogEntries, e => e.Message == "No more decals in the pool!");
        Assert.Equal(LogLevel.Info, line.Level); // by design, so a development line only
        Assert.Equal(30, decals.DecalCount(DecalType.Medium));
        // DecalCount leaves out a refused splat, unlike EmitCount, which counts dropped bursts
        // too.
        Assert.Equal(0, decals.DecalCount(DecalType.High));
        Assert.DoesNotContain(decals.DecalProjectors, p => p.Transform.Position.X == 5f);
    }

    [Theory]
    [InlineData(DecalType.High, -1.5f, 0.8f, 1.0f)]
    [InlineData(DecalType.Medium, -2.5f, 0.5f, 0.7f)]
    [InlineData(DecalType.Low, -3.5f, 0.2f, 0.4f)]
    public void SplatsOfAKindHaveTheirDepthSizeAndAWholeDegreeTurn(DecalType type, float depth, float minSize, float maxSize)
    {
        using var h = new EngineHarness();
        var decals = EffectsFixture.Decals(h);
        for (int i = 0; i < 30; i++)
        {
            decals.ShowDecal(type, 1f, 2f);
        }

        var sizes = decals.DecalProjectors.Select(p => p.Size).ToList();
        Assert.All(decals.DecalProjectors, p =>
        {
            Assert.Equal(new Vector3(1f, 2f, depth), p.Transform.Position);
            Assert.InRange(p.Size, minSize, maxSize);
            // For a turn about Z the quaternion holds the sine and cosine of half the angle in Z
            // and W. Equal values of about 0.707 thus give 2 × 45 = 90 degrees.
            float degrees = 2f * MathF.Atan2(p.Transform.Rotation.Z, p.Transform.Rotation.W) * MathUtil.Rad2Deg;
            // The doubled angle can be negative, so it is folded into 0 to 360: -90 becomes 270.
            degrees = (degrees + 360f) % 360f;
            Assert.True(MathF.Abs(degrees - MathF.Round(degrees)) < 0.01f, $"{degrees} is not a whole number of degrees");
        });
        // Each range is 0.2 wide, so a spread above 0.1 over 30 splats rules out one constant
        // size.
        Assert.True(sizes.Max() - sizes.Min() > 0.1f, "sizes spread across their range");
    }

    [Fact]
    public void AHardSplatIsDrawnInFrontOfALightOne()
    {
        using var h = new EngineHarness();
        var decals = EffectsFixture.Decals(h);
        decals.ShowDecal(DecalType.Low, 0f, 0f);
        decals.ShowDecal(DecalType.High, 0f, 0f);
        h.Step();
        // Projectors are taken in list order, so index 0 is the Low splat and index 1 the High
        // one.
        var low = decals.DecalProjectors[0];
        var high = decals.DecalProjectors[1];
        Assert.Equal(-3.5f, low.Transform.Position.Z);
        Assert.Equal(-1.5f, high.Transform.Position.Z);

        // Both land on the wall; the hard one lies nearer the camera.
        float DrawnDepth(SplatDecal s) => s.Projector!.Transform.Position.Z - s.Projector.SurfaceOffset;
        Assert.True(DrawnDepth(high) < DrawnDepth(low));
        // Even the light splat must be drawn in front of the wall's surface, or the wall would
        // hide it.
        Assert.True(DrawnDepth(low) < low.SurfaceDepth);
        Assert.True(high.Projector!.IsActiveAndEnabled && low.Projector!.IsActiveAndEnabled);
        Assert.Contains(high.Projector.Material, high.Materials);
    }

    [Fact]
    public void ASplatLandsOnTheFrontOfAFloorInItsWayElseOnTheBackWall()
    {
        using var h = new EngineHarness();
        DecalController? decals = null;
        h.LoadScene(engine =>
        {
            var floor = engine.CreateObject("Floor");
            floor.Layer = Layers.Level;
            // The box is 2.4 deep around Z 0, so its front face lies at -1.2, the depth expected
            // of the first splat. That splat, at (0.5, 0.2), falls within the 4 by 1 face.
            floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 2.4f);
            var glass = engine.CreateObject("Glass");
            // The glass stands right in the way of the second splat but is on the Item layer, so
            // the splat must pass it and land on the back wall.
            glass.Layer = Layers.Item;
            glass.Transform.Position = new Vector3(6f, 0f, 0f);
            glass.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            decals = engine.CreateObject("DecalController").AddComponent<DecalController>();
            decals.splatDecalTemplate = EffectTemplates.SplatDecal(new EffectKit());
        });
        h.Step();
        decals!.ShowDecal(DecalType.High, 0.5f, 0.2f);
        decals.ShowDecal(DecalType.High, 6f, 0f);
        var onFloor = decals.DecalProjectors[0].Projector!.Transform.Position;
        var onWall = decals.DecalProjectors[1].Projector!.Transform.Position;
        Assert.Equal(new Vector3(0.5f, 0.2f, -1.2f), onFloor, new Vector3Tolerance(0.001f));
        Assert.Equal(new Vector3(6f, 0f, decals.DecalProjectors[1].SurfaceDepth), onWall, new Vector3Tolerance(0.001f));
    }

    [Fact]
    public void ASplatGoesBackToThePoolAfterFiveSecondsOfGameTime()
    {
        using var h = new EngineHarness();
        var decals = EffectsFixture.Decals(h);
        decals.ShowDecal(DecalType.High, 0f, 0f);
        var splat = decals.DecalProjectors[0];
        // 49 steps of 0.1 s make 4.9 s, just short of the five-second lifetime.
        h.Step(49, 0.1f);
        Assert.True(splat.SceneObject.ActiveSelf);

        // Paused time does not count.
        h.Engine.Time.TimeScale = 0f;
        h.Step(30, 0.1f);
        Assert.True(splat.SceneObject.ActiveSelf);
        h.Engine.Time.TimeScale = 1f;
        // Two more steps bring the running time to 5.1 s. Had the three paused seconds counted,
        // the splat would have gone before this.
        h.Step(2, 0.1f);
        Assert.False(splat.SceneObject.ActiveSelf);

        // The freed projector is the first one taken again, with a fresh lifetime.
        decals.ShowDecal(DecalType.Low, 3f, 3f);
        Assert.True(splat.SceneObject.ActiveSelf);
        Assert.Equal(3f, splat.Transform.Position.X);
        // 4.5 s into its second use the splat must still show; a timer carried over from the first
        // use would have ended it.
        h.Step(45, 0.1f);
        Assert.True(splat.SceneObject.ActiveSelf);
        Assert.True(splat.Projector!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithDecalsSwitchedOffThereIsNoPoolAndNoSplat()
    {
        using var f = new RoundFixture();
        f.Controller.DecalMode = false;
        // The mode is changed after the first scene has built its controller, so the scene is
        // loaded again. The old controller is remembered so that the wait ends only when a new one
        // has taken its place.
        var previous = DecalController.Instance;
        f.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(f.Game.Host.RunUntil(() => DecalController.Instance is { } d && d != previous, 20));
        var decals = DecalController.Instance!;
        Assert.False(decals.IsActive);
        Assert.Empty(decals.DecalProjectors);
        decals.ShowDecal(DecalType.High, 0f, 0f);
        Assert.Equal(0, decals.DecalCount(DecalType.High));
        // The empty pool must not be taken for a used-up one: with decals off, ShowDecal returns
        // without the warning.
        Assert.DoesNotContain(f.Game.LogEntries, e => e.Message.Contains("No more decals"));
    }
}

/// <summary>Vectors equal within a tolerance in each component.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit is inclusive and applies to each axis by itself, not to the distance between the
    /// points.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby values could hash
    /// differently, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
