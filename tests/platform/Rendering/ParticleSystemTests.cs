/*
 * Runs particle systems, trails, lines, decals and the renderer registry through simulated frames
 * and checks counts, fades and allocations after known spans of time. A test builds its effect,
 * starts it, advances the harness and then reads the state. MakeSystem configures a particle
 * system while its object is switched off, and Burst supplies the common one-shot settings.
 * Expected numbers follow from rate, burst size, lifetime and elapsed time, with ranges where a
 * frame more or less may count. The allocation tests run a warm-up before they measure.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>Particle systems, trails, decals and the renderer's registry, run headless on the manual clock.</summary>
public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Sixty of these make one second, so the 30 steps of the trail test below span its 0.5 s
    /// lifetime.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly EngineHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The object is off while the component is added and configured, so it is switched on with its
    /// settings complete. PlayOnAwake is cleared, which leaves the start to the test's own Play
    /// call. With a parent given, the new object becomes its child, and playing the parent's system
    /// plays this one too.
    /// </summary>
    private ParticleSystem MakeSystem(Action<ParticleSystem> setup, SceneObject? parent = null)
    {
        var obj = harness.Engine.CreateObject("Effect", parent);
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        setup(system);
        obj.SetActive(true);
        return system;
    }

    /// <summary>
    /// One burst at time 0 of a single 0.1 s cycle, with no steady rate, so the particle count
    /// equals the burst size until the lifetime ends. The count must stay within the pool of 64 set
    /// here, or the cap would cut it.
    /// </summary>
    private static void Burst(ParticleSystem system, int count, float lifetime)
    {
        system.Duration = 0.1f;
        system.Looping = false;
        system.RateOverTime = 0f;
        system.Bursts = new List<ParticleBurst> { new(0f, count) };
        system.StartLifetime = lifetime;
        system.MaxParticles = 64;
    }

    [Theory]
    [InlineData(12, 1f)]
    [InlineData(40, 0.5f)]
    [InlineData(1, 2.5f)]
    public void ABurstIsAliveUntilItsLifetimeHasPassedAndNotAfter(int count, float lifetime)
    {
        var system = MakeSystem(s => Burst(s, count, lifetime));
        Assert.False(system.IsAlive());
        system.Play();
        Assert.True(system.IsAlive());
        harness.Step();
        Assert.Equal(count, system.ParticleCount);

        // For a lifetime of 0.5 s this stops after about 0.4 s: the 0.1 s cycle is over, so
        // emission has ended, but the particles still live. The next 0.2 s carries the clock to
        // about 0.6 s, past their end.
        harness.Host.RunSeconds(lifetime - 0.1f, Frame);
        Assert.True(system.IsAlive());
        Assert.False(system.IsEmitting);
        Assert.Equal(count, system.ParticleCount);

        harness.Host.RunSeconds(0.2f, Frame);
        Assert.False(system.IsAlive());
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void RateEmissionGoesOnWhilePlayingAndStopsAfterStop()
    {
        var system = MakeSystem(s =>
        {
            s.Duration = 1f;
            s.Looping = true;
            s.RateOverTime = 30f;
            s.StartLifetime = 0.5f;
        });
        system.Play();
        harness.Host.RunSeconds(2f, Frame);
        // 30 per second living 0.5 s each settle at about 15; two either way allow for frame
        // rounding.
        Assert.InRange(system.ParticleCount, 13, 17);
        Assert.True(system.IsEmitting);

        system.Stop();
        Assert.True(system.IsAlive());
        int left = system.ParticleCount;
        // Half a lifetime after Stop only some particles are left. The 0.35 s that follows makes
        // 0.6 s, longer than the youngest of them can live.
        harness.Host.RunSeconds(0.25f, Frame);
        Assert.InRange(system.ParticleCount, 1, left - 1);
        harness.Host.RunSeconds(0.35f, Frame);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
        harness.Host.RunSeconds(1f, Frame);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void ClearEmptiesAndStopWithClearEndsAtOnce()
    {
        // A lifetime of 5 s outlasts the whole test, so an empty system here comes from Clear or
        // Stop and not from age.
        var system = MakeSystem(s => Burst(s, 20, 5f));
        system.Play();
        harness.Step();
        Assert.Equal(20, system.ParticleCount);
        // While the cycle runs, clearing removes the particles but emission goes on.
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsAlive());
        harness.Host.RunSeconds(0.2f, Frame);
        Assert.False(system.IsEmitting);

        system.Play();
        harness.Host.RunSeconds(0.2f, Frame);
        Assert.Equal(20, system.ParticleCount);
        // The 0.1 s cycle ended during the 0.2 s run, so unlike the first Clear this one leaves
        // neither particles nor emission, and the system stops being alive.
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());

        system.Play();
        harness.Step();
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void LoopingBurstsRepeatEachCycleAndThePoolCapsThem()
    {
        var system = MakeSystem(s =>
        {
            s.Duration = 0.5f;
            s.Looping = true;
            s.RateOverTime = 0f;
            s.Bursts = new List<ParticleBurst> { new(0f, 8), new(0.25f, 4) };
            s.StartLifetime = 10f;
            s.MaxParticles = 30;
        });
        system.Play();
        harness.Host.RunSeconds(0.9f, Frame);
        // Bursts at 0, 0.25, 0.5 and 0.75 s give 8 + 4 + 8 + 4 = 24, and with a 10 s lifetime none
        // has aged out.
        Assert.Equal(24, system.ParticleCount);
        harness.Host.RunSeconds(1f, Frame);
        // The bursts at 1 and 1.25 s would bring the total to 36, so the pool stops at 30; a
        // direct Emit on the full pool adds nothing either.
        Assert.Equal(30, system.ParticleCount);
        system.Emit(5);
        Assert.Equal(30, system.ParticleCount);
    }

    [Fact]
    public void ParticlesFallWithGravityAndChildrenCountForAliveness()
    {
        var parent = MakeSystem(s => Burst(s, 1, 0.3f));
        var child = MakeSystem(s =>
        {
            Burst(s, 1, 2f);
            // Without a start speed gravity alone moves the particle, which makes its height
            // predictable.
            s.StartSpeed = 0f;
            s.GravityModifier = 1f;
        }, parent.SceneObject);
        harness.Engine.Gravity = new Vector3(0f, -10f, 0f);

        parent.Play();
        Assert.True(child.IsPlaying);
        harness.Host.RunSeconds(1f, Frame);
        Assert.Equal(0, parent.ParticleCount);
        // The parent's particle lived 0.3 s and the child's lives 2 s, so after one second the
        // answer depends on whether children are counted.
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());

        // After about a second of free fall from rest: y ≈ −½·g·t².
        float y = child.State.Particles[0].Position.Y;
        // With g = 10 and t = 1 that is −5; half a unit either way covers frame stepping.
        Assert.InRange(y, -5.5f, -4.5f);
        parent.Stop(clear: true);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void TextParticlesAreParticlesThatShowAWord()
    {
        var system = MakeSystem(s =>
        {
            Burst(s, 1, 1f);
            s.Text = "CRUNCH!";
        });
        system.Play();
        harness.Step();
        Assert.Equal(1, system.ParticleCount);
        Assert.True(system.IsText);
    }

    [Fact]
    public void ATrailKeepsPointsForItsLifetimeOnly()
    {
        var mover = harness.Engine.CreateObject("Mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (int i = 0; i < 30; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            harness.Step(1, Frame);
        }

        // Each move of 0.2 exceeds the minimum distance of 0.1, so a frame can add a point, while
        // the oldest points are just reaching their 0.5 s.
        Assert.InRange(trail.PointCount, 28, 30);
        harness.Host.RunSeconds(0.4f, Frame);
        Assert.True(trail.PointCount > 0);
        harness.Host.RunSeconds(0.2f, Frame);
        // At rest for 0.6 s, the trail has outlived its recorded points, yet one point remains
        // until Clear.
        Assert.Equal(1, trail.PointCount);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ATrailMadeInPlayDrawsItsFirstPointsWithoutAllocating()
    {
        var template = SceneObject.CreateTemplate("Streak");
        template.AddComponent<TrailRenderer>().MaxPoints = 64;
        // This first copy takes the one-time costs of running a trail, so they do not show up in
        // the measurement.
        var warm = harness.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 5; i++)
        {
            warm.Transform.Position = new Vector3(i, 0f, 0f);
            harness.Step(1, Frame);
        }

        // A copy made now has its ring already: moving it records points, and that allocates nothing.
        var copy = harness.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var trail = copy.GetComponent<TrailRenderer>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            copy.Transform.Position = new Vector3(0f, -i, 0f);
            harness.Step(1, Frame);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The first of the ten positions is the spawn point itself, so it may or may not add a
        // point.
        Assert.InRange(trail.PointCount, 9, 10);
    }

    [Fact]
    public void EffectsAllocateNothingOnceRunning()
    {
        var system = MakeSystem(s =>
        {
            s.Looping = true;
            s.Duration = 0.5f;
            s.RateOverTime = 60f;
            s.Bursts = new List<ParticleBurst> { new(0f, 20) };
            s.StartLifetime = 0.6f;
            // About 60 · 0.6 = 36 steady particles plus at most two overlapping bursts of 20 stay
            // well below 200, so the cap does not hide emission work.
            s.MaxParticles = 200;
            s.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            s.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        });
        system.Play();
        var mover = harness.Engine.CreateObject("Mover");
        mover.AddComponent<TrailRenderer>().Lifetime = 0.3f;
        var line = harness.Engine.CreateObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 16;
        var camera = harness.Engine.CreateObject("Camera").AddComponent<Camera>();

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                mover.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 3f, i * 0.05f, 0f);
                for (int p = 0; p < line.PositionCount; p++)
                {
                    line.SetPosition(p, new Vector3(p, MathF.Sin(i + p), 0f));
                }

                _ = camera.ScreenPointToRay(new Vector2(i, i));
                _ = camera.WorldToViewportPoint(mover.Transform.Position);
                harness.Step(1, Frame);
            }
        }

        // 120 frames are 2 s, which is four cycles and longer than the particle and trail
        // lifetimes, so particles and points are already being replaced when measuring starts.
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(system.ParticleCount > 0);
    }

    [Fact]
    public void ADecalFadesOverItsLastSecondsAndThenSwitchesItsObjectOff()
    {
        var obj = harness.Engine.CreateObject("Splat");
        var decal = obj.AddComponent<Decal>();
        decal.Lifetime = 2f;
        decal.FadeDuration = 0.5f;
        harness.Host.RunSeconds(1f, Frame);
        Assert.Equal(1f, decal.Fade);
        harness.Host.RunSeconds(0.75f, Frame);
        // At 1.75 s of 2 s, 0.25 s remain of the 0.5 s fade, so the value is about 0.5.
        Assert.InRange(decal.Fade, 0.4f, 0.6f);
        harness.Host.RunSeconds(0.3f, Frame);
        Assert.False(obj.ActiveSelf);

        // Back from the pool, it starts over.
        obj.SetActive(true);
        Assert.Equal(0f, decal.Age);
        Assert.Equal(1f, decal.Fade);
    }

    [Fact]
    public void TheRendererKnowsExactlyTheEnabledRenderersOfActiveObjects()
    {
        var engine = harness.Engine;
        var renderers = new List<Renderer>();
        for (int i = 0; i < 6; i++)
        {
            var obj = engine.CreateObject("R" + i);
            renderers.Add(i % 2 == 0 ? obj.AddComponent<MeshRenderer>() : obj.AddComponent<SpriteRenderer>());
        }

        var world = engine.GetSystem<WorldRenderer>()!;
        Assert.Equal(6, world.RendererCount);
        renderers[1].Enabled = false;
        renderers[4].SceneObject.SetActive(false);
        engine.Destroy(renderers[0].SceneObject);
        // Destruction takes effect at the end of a frame, so the step comes before the count;
        // renderers 2, 3 and 5 remain.
        harness.Step();
        Assert.Equal(3, world.RendererCount);

        // Switching back on in another order registers each once.
        renderers[4].SceneObject.SetActive(true);
        renderers[1].Enabled = true;
        renderers[1].Enabled = false;
        renderers[1].Enabled = true;
        Assert.Equal(5, world.RendererCount);
        // Renderer 0 was destroyed above and is left out.
        foreach (var r in renderers.Skip(1))
        {
            r.Enabled = false;
        }

        Assert.Equal(0, world.RendererCount);
    }
}
