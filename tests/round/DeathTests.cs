/*
 * Checks how zombies die and how hard landings are classed, with the effects on the horde's
 * counts, the camera, sounds, particles and saved analytics. Deaths are started in three ways: by
 * calling Kill, by handing a tagged volume to OnTriggerEnter, or by letting the physics steps
 * bring the zombie to a bound or a saw. A death takes the zombie out of the horde's count at once,
 * but its object is switched off and retired later, so tests step the game before they look at the
 * spares. The number of zombies matters, because the death of the last one is treated differently.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

public sealed class DeathTests
{
    /// <summary>
    /// The rows pair a volume's tag with a game state, and a null cause means the zombie must
    /// survive. DeathSaw kills in Game but not in Tutorial or Lose; DeathBoundTop kills in Game but
    /// not in Revive; Floor does not kill.
    /// </summary>
    [Theory]
    [InlineData("Death", GameState.Start, Player.DeathType.Instant)]
    [InlineData("DeathBound", GameState.Win, Player.DeathType.Instant)]
    [InlineData("DeathSaw", GameState.Game, Player.DeathType.Saw)]
    [InlineData("DeathSaw", GameState.Tutorial, null)]
    [InlineData("DeathSaw", GameState.Lose, null)]
    [InlineData("DeathBoundTop", GameState.Game, Player.DeathType.OutOfBoundsTop)]
    [InlineData("DeathBoundTop", GameState.Revive, null)]
    [InlineData("DeathBoundBottom", GameState.Win, Player.DeathType.OutOfBoundsBottom)]
    [InlineData("DeathElectric", GameState.Start, Player.DeathType.Electric)]
    [InlineData("Floor", GameState.Game, null)]
    public void TaggedVolumesKillByCauseInTheirStates(string tag, GameState state, Player.DeathType? cause)
    {
        using var f = new RoundFixture();
        var zombie = f.First;
        // A second zombie keeps the horde alive, so the first one's death is not the last of the
        // round.
        var second = f.AddZombie(new Vector3(1f, -3f, 0f));
        f.Controller.SetGameState(state, ViewActionType.Switch, false);
        // The horde may already hold spares, so the check below is made against this count and not
        // against zero.
        int spares = f.Horde.RetiredCount;
        zombie.OnTriggerEnter(f.TriggerVolume(tag));

        Assert.Equal(cause == null, zombie.IsAlive);
        Assert.Equal(cause == null ? 2 : 1, f.Horde.PlayerEntitiesCount);
        Assert.Equal(cause == null ? 0 : 1, f.Horde.RoundDeathAmount);
        Assert.Equal(cause == Player.DeathType.OutOfBoundsTop ? 1 : 0, f.Horde.RoundDeathTopAmount);
        Assert.Equal(cause == Player.DeathType.OutOfBoundsBottom ? 1 : 0, f.Horde.RoundDeathBottomAmount);
        if (cause != null)
        {
            Assert.Equal(cause, f.Horde.LastDeathType);
        }

        f.Steps();
        // A dead zombie is switched off and kept by the horde for reuse; an electrocuted one shows its skeleton first.
        Assert.Equal(cause is null or Player.DeathType.Electric, zombie.SceneObject.ActiveSelf);
        // For Electric the horde's count has already gone from 2 to 1, yet the object is still
        // active and the spares are unchanged; the other causes add one spare by now.
        Assert.Equal(spares + (cause is null or Player.DeathType.Electric ? 0 : 1), f.Horde.RetiredCount);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void AnElectrocutedZombieLeavesTheHordeAtOnceAndItsSkeletonASecondLater()
    {
        using var f = new RoundFixture();
        var zombie = f.First;
        f.AddZombie(new Vector3(1f, -3f, 0f));
        zombie.OnTriggerEnter(f.TriggerVolume("DeathElectric"));
        Assert.Equal(1, f.Horde.PlayerEntitiesCount);
        Assert.Equal(1, f.Round.RoundElectrocutionAmount);
        Assert.Equal(1, f.Record.TotalElectrocutionAmount);
        // The whole figure shows the skeleton: every mesh of it wears one of the two skeleton materials,
        // in a mesh of no colours of its own.
        var skeleton = new[] { f.Horde.SkeletonOutlineMaterial, f.Horde.SkeletonMaterial };
        var figure = zombie.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.CompareTag(Figures.BodyTag) || r.CompareTag(Figures.EyeTag) || Figures.IsFigurePart(r.SceneObject.Name)).ToList();
        // Assert.All passes on an empty list, so the number of meshes is checked first to give the
        // checks below something to test.
        Assert.True(figure.Count >= 7, $"{figure.Count} body meshes");
        Assert.All(figure, r => Assert.Contains(r.SharedMaterial, skeleton));
        Assert.All(figure, r => Assert.Null(r.Mesh!.Colors));
        Assert.Contains(figure, r => r.SceneObject.Name == "Skull" && r.SharedMaterial == f.Horde.SkeletonOutlineMaterial);
        // The skeleton is still there after 0.9 s and gone after 1.1 s, which brackets the
        // one-second delay without depending on the exact frame.
        f.Game.Host.RunSeconds(0.9f);
        Assert.True(zombie.SceneObject.ActiveSelf);
        int spares = f.Horde.RetiredCount;
        f.Game.Host.RunSeconds(0.2f);
        Assert.False(zombie.SceneObject.ActiveSelf);
        Assert.Equal(spares + 1, f.Horde.RetiredCount);
        Assert.Equal(1, ParticleController.Instance!.EmitCount(ParticleType.Skeleton));
    }

    [Fact]
    public void AnElectrocutionInPlayAllocatesNothing()
    {
        // The first round compiles the path; the second has a horde of its own, whose figures have
        // never shown the skeleton.
        for (int round = 0; round < 2; round++)
        {
            using var f = new RoundFixture();
            var zombie = f.AddZombie(new Vector3(1f, -3f, 0f));
            f.AddZombie(new Vector3(-1f, -3f, 0f));
            f.Steps(2);
            // The volume is made before the first reading, because creating it allocates and would
            // be counted against the death.
            var volume = f.TriggerVolume("DeathElectric");

            // The counter covers the current thread alone, so work on other threads cannot disturb
            // it. The asserts wait until after the second reading, as they may allocate
            // themselves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            zombie.OnTriggerEnter(volume);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.False(zombie.IsAlive);
            Assert.Equal(2, f.Horde.PlayerEntitiesCount);
            Assert.Equal(0, allocated);
        }
    }

    [Fact]
    public void OnlyTheLastDeathShakesHardAndIsReportedAndASecondKillOnlyRemoves()
    {
        using var f = new RoundFixture();
        var first = f.First;
        var last = f.AddZombie(new Vector3(1f, -3f, 0f));
        first.Kill(Player.DeathType.Saw);
        Assert.Equal(f.Camera.LowShakeIntensity, f.Camera.ShakeIntensity);
        // Killing a dead zombie must not count again: the round's deaths stay at 1.
        first.Kill(Player.DeathType.Saw);
        Assert.Equal(1, f.Horde.RoundDeathAmount);

        last.Kill(Player.DeathType.OutOfBoundsBottom);
        Assert.Equal(f.Camera.HighShakeIntensity, f.Camera.ShakeIntensity);
        Assert.Equal(1, AudioController.Instance!.PlayCount(AudioController.AudioType.GameOver));
        string analytics = File.ReadAllText(Path.Combine(f.Game.DataDirectory, AnalyticsService.FileName));
        // Two zombies died, but one Death entry is expected, with the last one's cause. The file
        // is split at line ends because an entry takes one line.
        Assert.Single(analytics.Split('\n'), line => line.Contains("\"name\":\"Death\""));
        Assert.Contains("\"CauseOfDeath\":\"OutOfBoundsBottom\"", analytics);
    }

    /// <summary>
    /// The two causes keep the count at 1 by different routes: leaving the view brings in another
    /// zombie, hence the NotSame check, while the saw leaves the horde as it was.
    /// </summary>
    [Fact]
    public void InGodModeTheOnlyZombieLeavingTheViewIsReplaced()
    {
        using var f = new RoundFixture();
        f.Controller.GodMode = true;
        var zombie = f.First;
        zombie.Kill(Player.DeathType.OutOfBoundsBottom);
        Assert.Equal(1, f.Horde.PlayerEntitiesCount);
        Assert.NotSame(zombie, f.First);

        // Sawn zombies stay in the horde in god mode.
        f.First.Kill(Player.DeathType.Saw);
        Assert.Equal(1, f.Horde.PlayerEntitiesCount);
    }

    [Fact]
    public void AZombieFallingOutOfAStillViewDiesAtTheBottomBound()
    {
        using var f = new RoundFixture();
        var zombie = f.First;
        f.Horde.EnablePlayerMovement(false, false, RigidbodyConstraints.None); // released, but the round is not running
        f.Steps(120);
        Assert.False(zombie.IsAlive);
        Assert.Equal(Player.DeathType.OutOfBoundsBottom, f.Horde.LastDeathType);
        // The camera has stayed at its starting height, so it was the zombie's own fall that took
        // it past the bound and not a moving view.
        Assert.InRange(f.Camera.CameraHeight, -0.01f, 0.01f);
    }

    [Fact]
    public void TheSawBladeKillsThroughItsTriggerAndKeepsItsBlood()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var zombie = f.First;
        RoundFixture.Pin(zombie, new Vector3(2f, -3f, 0f));
        var holder = f.Camera.FlexibleSawController!;
        f.Camera.CurrentSawMode = SawMode.Override;
        // The saw's edge lies SawEdgeOffset from its holder, so this puts the edge at -4, one unit
        // below the zombie at -3, and the blades reach it.
        holder.Transform.Position = new Vector3(0f, -3f - RoundTemplates.SawEdgeOffset - 1f, 0f);
        // Here the physics steps have to find the contact and call the trigger; the test does not
        // call it itself.
        f.Steps(2);
        Assert.False(zombie.IsAlive);
        Assert.Equal(Player.DeathType.Saw, f.Horde.LastDeathType);
        // One blade with a single impact is enough, since the holder carries several and the
        // zombie need not touch them all.
        Assert.Contains(holder.GetComponentsInChildren<Saw>(), saw => saw.ImpactAmount == 1);
    }
}

public sealed class ImpactTests
{
    /// <summary>
    /// The rows set the classes as 5 and 10 low, 20 and 30 medium, 40 high. A decal is left only
    /// with stationary set: 40 with it gives one High decal, 40 without it gives the same particle
    /// and sound but no decal.
    /// </summary>
    [Theory]
    [InlineData(40f, true, true, DecalType.High, ParticleType.HighImpact, AudioController.AudioType.HighImpact)]
    [InlineData(40f, false, false, null, ParticleType.HighImpact, AudioController.AudioType.HighImpact)]
    [InlineData(20f, true, false, DecalType.Medium, ParticleType.MediumImpact, AudioController.AudioType.MediumImpact)]
    [InlineData(30f, false, true, null, ParticleType.MediumImpact, AudioController.AudioType.MediumImpact)]
    [InlineData(5f, true, true, DecalType.Low, ParticleType.LowImpact, AudioController.AudioType.LowImpact)]
    [InlineData(10f, false, false, null, ParticleType.LowImpact, AudioController.AudioType.LowImpact)]
    public void ImpactsAreClassedByTheirSquaredSpeed(float s, bool stationary, bool isLowest, DecalType? decal, ParticleType particle,
        AudioController.AudioType sound)
    {
        using var f = new RoundFixture();
        var zombie = f.First;
        // The flag is set by hand and no step follows, so the horde has no chance to work it out
        // again before the impact.
        zombie.IsLowestPlayer = isLowest;
        zombie.CheckCollisionForce(Vector3.Zero, stationary, s);
        var decals = DecalController.Instance!;
        var particles = ParticleController.Instance!;
        foreach (var type in new[] { DecalType.High, DecalType.Medium, DecalType.Low })
        {
            Assert.Equal(type == decal ? 1 : 0, decals.DecalCount(type));
        }

        Assert.Equal(1, particles.EmitCount(particle));
        Assert.Equal(1, AudioController.Instance!.PlayCount(sound));
        // A speed value of exactly 10 is still a soft landing. Above it the lowest zombie leaves a
        // crash pending on the camera, and another one shows the fracture text instead: 30 on the
        // lowest gives the crash and no text.
        bool hard = s > 10f;
        Assert.Equal(hard && isLowest, f.Camera.IsFreefallCrashPending);
        Assert.Equal(hard && !isLowest ? 1 : 0, particles.EmitCount(ParticleType.FractureText));
    }

    [Fact]
    public void AStillContactIsNoImpact()
    {
        using var f = new RoundFixture();
        f.First.CheckCollisionForce(Vector3.Zero, true, 0f);
        Assert.Null(AudioController.Instance!.LastPlayed);
    }

    [Fact]
    public void OneZombieReportsImpactsAtMostEveryHalfSecond()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var audio = AudioController.Instance!;
        int Reports() => audio.PlayCount(AudioController.AudioType.LowImpact) + audio.PlayCount(AudioController.AudioType.MediumImpact) +
                         audio.PlayCount(AudioController.AudioType.HighImpact);
        var times = new List<double>();
        int seen = 0;
        var zombie = f.First;
        f.Steps(100); // resting on the first floor
        float floor = zombie.Transform.Position.Y;
        // The first landing has been reported by now; starting from this count keeps it out of the
        // measured times.
        seen = Reports();
        for (int i = 0; i < 150; i++)
        {
            // Dropped onto the floor again every 0.2 s.
            if (i % 10 == 0)
            {
                // From 0.6 above the floor at 5 units a second the zombie lands within about 0.12
                // s, before the next drop at 0.2 s.
                zombie.Transform.Position = new Vector3(zombie.Transform.Position.X, floor + 0.6f, 0f);
                zombie.Body!.Velocity = new Vector3(0f, -5f, 0f);
            }

            f.Steps();
            if (Reports() != seen)
            {
                seen = Reports();
                times.Add(f.Engine.Time.Time);
            }
        }

        // With contacts 0.2 s apart, a half-second limit lets through about every third one, at 0,
        // 0.6, 1.2, 1.8 and 2.4 s, which makes 5. Reports exactly half a second apart would make
        // at most 7.
        Assert.InRange(times.Count, 5, 7); // 15 contacts in 3 s
        for (int i = 1; i < times.Count; i++)
        {
            // The small allowance takes up rounding in the summed step times.
            Assert.True(times[i] - times[i - 1] >= 0.5 - 1e-6, $"impacts {times[i - 1]:0.00} and {times[i]:0.00} s");
        }
    }
}
