using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;

namespace Spotless.Game.Tests.Cleaner;

/// <summary>The machine, the hose and the tanker working together in the bench scene, driven headless.</summary>
public class CleanerWalkTests
{
    // Down the middle of the mud and on over the sand, at a walking pace.
    private static readonly Vector3 Start = new(-1f, 0f, 0.6f);
    private static readonly Vector3 PastTheMud = new(-1f, 0f, 5.2f);
    private static readonly Vector3 PastTheSand = new(-0.6f, 0f, 8.6f);

    [Fact]
    public void Walking_over_the_dirt_sinks_and_counts_it_fills_the_tanker_and_drags_the_tanker_along()
    {
        using var s = new CleanerScene();
        s.HoldCarrier();
        var mud = s.Dirt.Single(d => d.sceneObject.name == "Mud");
        var startVerts = mud.vertices.ToArray();
        float tankerStart = s.Tanker.transform.position.Z;
        float hoseLength = s.Hose.hoseLength;

        s.WalkTo(PastTheMud, 2.5f);

        // Every counted vertex went down, and the tanker got exactly what was counted.
        int counted = mud.collectableVert.Count;
        Assert.True(counted > 400, $"only {counted} mud vertices collected");
        foreach (int i in mud.collectableVert) Assert.True(mud.vertices[i].Y < startVerts[i].Y - 0.04f, $"vertex {i} did not sink");
        var sunkBelowStreet = mud.collectableVert.Count(i => mud.transform.TransformPoint(mud.vertices[i]).Y < 0f);
        Assert.True(sunkBelowStreet > counted / 2, "the cleaned track should go through the street");
        Assert.Equal(s.Dirt.Sum(d => d.collectableVert.Count), s.Tanker._amountTanker);
        // The track runs under the nozzle: dirt to the sides of the walk is untouched.
        Assert.All(mud.collectableVert, i => Assert.InRange(mud.transform.TransformPoint(startVerts[i]).X, -2.2f, 0.2f));

        // The tanker trailed the carrier on the hose, upright and on its wheels, never beyond the hose's reach.
        var tanker = s.Tanker.transform;
        Assert.True(tanker.position.Z > tankerStart + 3f, $"the tanker stayed at z {tanker.position.Z}");
        Assert.InRange(Vector3.Distance(s.Hose.hosePath!.transform.position, s.Hose.hoseHeadConnectionPoint!.position), 0.5f, hoseLength * 1.05f);
        Assert.True(Vector3.Dot(tanker.up, Vector3.UnitY) > 0.999f, $"the tanker tipped: up {tanker.up}");
        Assert.InRange(tanker.position.Y, -0.02f, 0.05f);
        Assert.True(tanker.forward.Z > 0.9f, "the tanker faces the carrier it follows");

        // Standing still, the hose hangs from the head to the tanker's port and does not sink into the street.
        s.Wait(0.1f);
        Assert.True(Vector3.Distance(s.Hose.hoseHeadConnectionPoint.position, s.Hose.hosePointsWorld[0]) < 1e-4f);
        Assert.True(Vector3.Distance(s.Hose.hosePointsWorld[^1], s.Hose.hosePath.transform.position) < 0.15f);
        Assert.All(s.Hose.hosePointsWorld, p => Assert.True(p.Y >= 0f, $"hose point below the street: {p}"));
    }

    [Fact]
    public void Cleaning_bursts_leave_their_pools_and_come_back()
    {
        using var s = new CleanerScene();
        s.HoldCarrier();
        var nozzle = s.Nozzle;
        var mud = s.Dirt.Single(d => d.sceneObject.name == "Mud");
        int mostDust = 0, mostShine = 0;
        var from = s.Carrier.position;
        for (int i = 1; i <= 90; i++)
        {
            s.Carrier.position = Vector3.Lerp(from, PastTheMud, i / 90f);
            s.Host.Tick(CleanerScene.Frame);
            var dust = Objects.FindAll<DustParticle>();
            mostDust = Math.Max(mostDust, dust.Length);
            mostShine = Math.Max(mostShine, Objects.FindAll<ShineParticle>().Length);
            // A burst sits a metre above where the nozzle took dirt, tinted with that dirt's colour.
            foreach (var d in dust)
            {
                Assert.InRange(d.transform.position.Y, 0.9f, 1.15f);
                Assert.InRange(d.transform.position.Z, 1.4f, 5.7f);
                Assert.Equal(mud.MeshColor, d.cloudParticle!.startColor);
            }
        }
        Assert.True(mostDust > 0 && mostShine > 0, $"dust {mostDust}, shine {mostShine}");
        Assert.True(s.Haptics.Pulses.Count >= mostDust, "each burst comes with a pulse");
        s.Wait(2.5f); // past the last shine's 0.5 s delay and 1.5 s life
        Assert.Empty(Objects.FindAll<DustParticle>());
        Assert.Empty(Objects.FindAll<ShineParticle>());
        Assert.Equal(0, nozzle.ParticleCount);
        Assert.True(nozzle.DustPool!.IsAvailable() && nozzle.ShinePool!.IsAvailable());
    }

    [Fact]
    public void A_full_tanker_folds_the_machine_away_from_the_street_and_stops_the_count()
    {
        using var s = new CleanerScene();
        s.HoldCarrier();
        var full = s.Tanker.fullParticle!;
        Assert.False(full.activeSelf);
        s.Tanker._amountTanker = s.Tanker.TotalCapacity - 1f;
        s.WalkTo(new Vector3(-1f, 0f, 2.4f), 2.5f);

        Assert.False(s.Machine.CanVacum);
        Assert.True(full.activeSelf);
        s.Wait(0.6f); // the 0.45 s fold
        Assert.Equal(s.Machine.closedPos, s.Machine.transform.localPosition);
        // Folded, the nozzle is well clear of the street: nothing more is collected however far it walks.
        Assert.True(s.Nozzle.transform.position.Y > 0.6f, $"nozzle at {s.Nozzle.transform.position}");
        int collected = s.Dirt.Sum(d => d.collectableVert.Count);
        float amount = s.Tanker._amountTanker;
        s.WalkTo(PastTheSand, 2.5f);
        Assert.Equal(collected, s.Dirt.Sum(d => d.collectableVert.Count));
        Assert.Equal(amount, s.Tanker._amountTanker);
    }
}
