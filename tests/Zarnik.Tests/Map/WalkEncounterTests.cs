/*
 * Replays a recorded walk in quarter-second steps and gathers which dragons and supply points
 * became clickable on the way. Each step moves the clocks, runs one engine frame and then scans
 * the touch ranges in the scene. Each dragon's position is also judged once, when first seen,
 * against the building bounds and the avatar. The run ends by printing frame times and counts,
 * then asserting on the counts alone, so slow frames fail nothing.
 */
using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Testing;

namespace Zarnik.Tests.Map;

/// <summary>The Cole Street walk over the San Francisco streets, replayed frame by frame: what came within the player's reach.</summary>
public class WalkEncounterTests(ITestOutputHelper output)
{
    [Fact]
    public void TheColeStreetWalkPassesSeveralDragonsAndSupplyPointsWithinReach()
    {
        var track = Track.Load(SampleMaps.ColeStreetWalk);
        var source = TileSources.Open(SampleMaps.SanFrancisco)!;
        var walk = new WalkClock();
        try
        {
            // The using sits inside the try, so the fixture is disposed before the finally block
            // disposes the tile source it draws from.
            using var f = new MapFixture(ads: AdSimulationMode.None, source: new TrackLocationSource(track, now: walk), before: a =>
                a.Engine.Services.Tiles.Current = source);
            f.Settle();
            var dragons = new HashSet<string>();
            var supplies = new HashSet<string>();
            int inside = 0, onPlayer = 0, seenDragons = 0;
            // Holds the components already judged, so a dragon is tested for its place in the
            // frame it first appears and not again as the avatar walks up to it.
            var checkedDragons = new HashSet<TouchRange>();
            var step = TimeSpan.FromSeconds(0.25);
            var frames = new List<double>();
            for (var walked = TimeSpan.Zero; walked < track.Duration; walked += step)
            {
                // The location source reads the walk clock and the fixture has its own, so both
                // move by the same step before the frame runs.
                walk.UtcNow += step;
                f.Ads.Clock.Advance(step);
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                f.Host.RunFrame();
                frames.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                foreach (var tr in f.Engine.FindAll<TouchRange>())
                {
                    // The parent's name is part of the id, so objects with equal names under
                    // different parents count separately, while one that stays in reach over many
                    // frames counts once.
                    string id = (tr.Object.Parent?.Name ?? "") + "/" + tr.Object.Name;
                    if (tr.markerType == MarkerType.VEZIZIV && checkedDragons.Add(tr))
                    {
                        seenDragons++;
                        if (InsideABuilding(f, tr.Object.Position)) inside++;
                        if (Flat(tr.Object.Position - f.Avatar.Position) < 15f) onPlayer++;
                    }
                    // Comes after the placement check on purpose: dragons that never get within
                    // reach are still tested for standing in a house or on the player.
                    if (!tr.clickAble) continue;
                    if (tr.markerType == MarkerType.VEZIZIV) dragons.Add(id);
                    else supplies.Add(id);
                }
            }
            frames.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine frames: median {frames[frames.Count / 2]:0.00} ms, longest {frames[^1]:0.0} ms"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"along the walk ({track.Duration.TotalMinutes:0.0} min): {dragons.Count} dragons and {supplies.Count} supply points within reach; {seenDragons} dragons placed, {inside} inside a building, {onPlayer} on the player"));
            Assert.True(dragons.Count >= 3, "only " + dragons.Count + " dragons came within reach");
            Assert.True(supplies.Count >= 3, "only " + supplies.Count + " supply points came within reach");
            Assert.Equal(0, inside);
            Assert.Equal(0, onPlayer);
        }
        finally
        {
            (source as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Distance on the ground only; the height difference is dropped.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Whether a world point lies inside the bounds of a building of the tile under it.</summary>
    private static bool InsideABuilding(MapFixture f, Vector3 world)
    {
        var geo = f.Map.ToGeo(world);
        var key = TileKey.At(geo, f.Tiles.Zoom);
        // A tile without content counts as no building, so such a point passes as open.
        if (f.Tiles.ContentOf(key) is not { } content) return false;
        var local = content.ToLocal(geo);
        foreach (var b in content.Buildings)
        {
            var d = local - b.Centre;
            // The bounds are shrunk by half a unit on each side to leave room at the walls: for a
            // building 10 wide, a point 4.4 from the centre is inside and one 4.5 away is not.
            if (MathF.Abs(d.X) < b.Size.X / 2 - 0.5f && MathF.Abs(d.Y) < b.Size.Y / 2 - 0.5f) return true;
        }
        return false;
    }
}
