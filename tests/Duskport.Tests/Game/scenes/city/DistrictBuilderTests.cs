/*
 * Checks that a built district can be played: its solids, surfaces, water, loops, posts, drop
 * zones and spawns, and that a seed fixes its layout. Each test gets a fresh simulation and
 * district from Build and disposes the simulation when done. Geometry is judged in several ways:
 * by CityProbe's boxes, by rays through the physics world, by CityWalkMap's flood fill and by the
 * navigation grid. Physics and navigation are reached through static members with no simulation
 * passed in, so the queries stay inside the using block.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Tests.Game.Scenes.City;

public class DistrictBuilderTests
{
    /// <summary>
    /// The layers a district solid may carry; a collider on another layer fails the solids test.
    /// </summary>
    private static readonly int[] SurfaceLayers = [GameLayers.Default, GameLayers.Dirt, GameLayers.Wood, GameLayers.Metal, GameLayers.Concrete];

    /// <summary>
    /// 1707 is also the default seed of Build, so the theories cover the layout the plain facts use
    /// and two more.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1707, 3, 90210 };

    /// <summary>
    /// The caller owns the returned simulation and must dispose it. The district is caught from
    /// inside the fixture callback, so LoadFixture has to run that callback before it returns, or
    /// the result would be null.
    /// </summary>
    private static (Simulation Sim, District District) Build(int seed = 1707)
    {
        var sim = new Simulation();
        District? district = null;
        sim.LoadFixture(context => district = DistrictBuilder.Build(context, new DistrictStyle { Seed = seed }));
        sim.Step();
        return (sim, district!);
    }

    [Fact]
    public void Build_MakesTheCityGroups_AndRunsWithoutErrors()
    {
        var (sim, d) = Build();
        using (sim)
        {
            Assert.Equal(0, sim.World.ErrorCount);
            Assert.False(sim.LogRecorder.Contains(Duskport.Platform.Services.LogLevel.Error, ""));
            Assert.Equal("City", d.Root.Owner.Name);
            string[] groups = ["Ground", "Roads", "Buildings", "Props", "Lights", "Water"];
            Transform[] given = [d.Ground, d.Roads, d.Buildings, d.Props, d.Lights, d.Water];
            // The count rules out extra groups; the loop then pins the order of the children and
            // checks that the district's own references point at those same objects.
            Assert.Equal(groups.Length, d.Root.ChildCount);
            for (int i = 0; i < groups.Length; i++)
            {
                Assert.Equal(groups[i], d.Root.GetChild(i).Owner.Name);
                Assert.Same(d.Root.GetChild(i), given[i]);
                Assert.True(given[i].ChildCount > 0, groups[i] + " is empty");
            }

            Assert.Equal(d.PlayerSpawn, d.PlayerSpawns[0]);
            Assert.Equal(3, d.PlayerSpawns.Count);
        }
    }

    [Fact]
    public void Solids_AreStaticEnabledColliders_OnSurfaceOrDefaultLayers_WithMatchingShapes()
    {
        var (sim, d) = Build();
        using (sim)
        {
            var colliders = new List<Collider>();
            // Inactive objects are asked for on purpose: without them a switched-off collider
            // would be missing from the list instead of failing the check below.
            d.Root.Owner.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.NotEmpty(colliders);
            foreach (Collider c in colliders)
            {
                string what = c.Owner.Name;
                Assert.True(c.Enabled && c.Owner.ActiveInHierarchy, what + " is switched off");
                Assert.Null(c.AttachedRigidBody);
                // The sea leaves the loop only here, so it must still be enabled and free of a
                // rigid body. Its trigger and tag have a test of their own.
                if (c.Owner == d.Sea)
                {
                    continue;
                }

                Assert.False(c.IsTrigger, what + " is a trigger");
                Assert.Contains(c.Owner.Layer, SurfaceLayers);
                BoxCollider box = Assert.IsType<BoxCollider>(c);
                ShapeRenderer? shape = c.Owner.GetComponent<ShapeRenderer>();
                Assert.True(shape is not null, what + " is solid but not drawn");
                // What is drawn and what blocks must be the same box. CityProbe leans on this too:
                // OverDisc scans shapes while Obstacle scans solids, and they agree on a solid
                // only if the two boxes match.
                Assert.Equal(shape!.Size, box.Size);
                Assert.Equal(shape.Offset, box.Center);
                Assert.True(shape.Enabled && shape.Visible, what + " is hidden");
            }
        }
    }

    [Fact]
    public void Shapes_WithoutColliders_LieOnSolidsOrOverhead_InsideThePlayableArea()
    {
        // Nothing a walker can see at body height may be walked through: paint and window bands hug a
        // solid, lamp glow, crowns, awnings and crane jibs hang overhead; far scenery is out of reach.
        var (sim, d) = Build();
        using (sim)
        {
            var probe = new CityProbe(d);
            Assert.NotEmpty(probe.Details);
            foreach (CityProbe.Piece p in probe.Details)
            {
                // A shape is outside only when its whole box lies beyond one side of the bounds;
                // one that straddles the border must pass one of the other two tests.
                bool outside = p.Box.Max.X < d.Bounds.Min.X || p.Box.Min.X > d.Bounds.Max.X
                    || p.Box.Max.Z < d.Bounds.Min.Z || p.Box.Min.Z > d.Bounds.Max.Z;
                bool overhead = p.Box.Min.Y >= 2.5f;
                // The whole box must fit in a single solid grown by 0.13 m on each side. A window
                // band standing 0.1 m proud of its wall passes, one standing 0.2 m proud does not,
                // nor does a shape that needs two solids to hold it.
                bool onSolid = probe.Solids.Exists(s => p.Box.Inside(s.Box, 0.13f));
                Assert.True(outside || overhead || onSolid, "walk-through shape: " + p);
            }
        }
    }

    [Fact]
    public void Sea_IsATaggedTrigger_BelowTheQuay_BehindASolidQuayWall()
    {
        var (sim, d) = Build();
        using (sim)
        {
            Assert.Equal(GameTags.SeaWater, d.Sea.Tag);
            BoxCollider sea = Assert.IsType<BoxCollider>(d.Sea.GetComponent<Collider>());
            Assert.True(sea.IsTrigger);
            Assert.Null(sea.AttachedRigidBody);
            Assert.Same(d.Water, d.Sea.Transform.Parent);

            var probe = new CityProbe(d);
            // Takes the object's position as the middle of the water box, so half the box height
            // above it is the surface.
            Vector3 top = d.Sea.Transform.Position + new Vector3(0f, sea.Size.Y * 0.5f, 0f);
            Assert.Equal(d.SeaLevel, top.Y, 3);
            Assert.True(d.SeaLevel < d.SeaEdgeStart.Y - 0.5f, "water must lie below the quay");

            // The water covers the bay in front of the quay, all along it.
            float north = d.Sea.Transform.Position.Z + (sea.Size.Z * 0.5f);
            // The water's north face may stop up to 1.5 m short of the quay edge but may not run
            // past it.
            Assert.InRange(north, d.SeaEdgeStart.Z - 1.5f, d.SeaEdgeStart.Z);
            Assert.True(d.Sea.Transform.Position.X - (sea.Size.X * 0.5f) < d.Bounds.Min.X);
            Assert.True(d.Sea.Transform.Position.X + (sea.Size.X * 0.5f) > d.Bounds.Max.X);

            // Just inside the sea edge stands a solid wall from below the water up to the quay.
            for (float x = d.Bounds.Min.X + 5f; x < d.Bounds.Max.X; x += 20f)
            {
                var edge = new Vector3(x, 0f, d.SeaEdgeStart.Z - 0.5f);
                // FloorUnder returns the highest top, so where the pier meets the quay it may find
                // the deck instead of the wall. There a floor is enough; elsewhere the piece found
                // must reach down below sea level.
                bool pier = x > 39f && x < 47f;
                CityProbe.Piece? wall = probe.FloorUnder(edge, 1f);
                Assert.True(wall is not null && (pier || wall.Value.Box.Min.Y < d.SeaLevel), "no quay wall at x = " + x);
            }

            // Rays pass through the water; whatever sinks through it strikes a bed that is tagged as sea too.
            Assert.True(Physics.Raycast(new Vector3(0f, 5f, -100f), -Vector3.UnitY, out RaycastHit hit, 20f));
            Assert.Equal(GameTags.SeaWater, hit.Owner.Tag);
            // The water and the bed share a tag, so the depth is what proves the ray went through
            // the surface and struck the bed.
            Assert.True(hit.Point.Y < d.SeaLevel - 2f);
        }
    }

    [Theory]
    [InlineData(0f, 24f - 10f, GameLayers.Concrete)] // plaza paving
    [InlineData(-66f, 67.5f, GameLayers.Dirt)] // park meadow
    [InlineData(52f, -18.5f, GameLayers.Dirt)] // building site yard
    [InlineData(43f, -100f, GameLayers.Wood)] // pier deck
    [InlineData(-28f, -30f, GameLayers.Concrete)] // avenue
    [InlineData(-92f, 10f, GameLayers.Concrete)] // sidewalk
    [InlineData(-30f, -76f, GameLayers.Concrete)] // docks apron
    public void Floors_CarryTheirSurfaceLayer(float x, float z, int layer)
    {
        var (sim, d) = Build();
        using (sim)
        {
            // What a shot fired straight down would strike, so the impact effect it picks.
            Assert.True(Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out RaycastHit hit, 10f));
            // Checked before the layer, so that a prop standing on the sample point is reported by
            // name and not as a wrong surface.
            Assert.True(hit.Owner.CompareTag(GameTags.Ground), hit.Owner.Name + " is not walkable ground");
            Assert.Equal(layer, hit.Owner.Layer);
        }
    }

    [Fact]
    public void Props_CarryTheirMaterials()
    {
        var (sim, d) = Build();
        using (sim)
        {
            var probe = new CityProbe(d);
            (string Name, int Layer)[] expected =
            [
                ("Container", GameLayers.Metal), ("Lamp post", GameLayers.Metal), ("Bin", GameLayers.Metal), ("Barrel", GameLayers.Metal), ("Crate", GameLayers.Wood), ("Bench", GameLayers.Wood), ("Pier rail", GameLayers.Wood),
                ("Tree", GameLayers.Wood), ("Hedge", GameLayers.Dirt), ("Barrier", GameLayers.Concrete), ("Fountain rim", GameLayers.Concrete), ("Block C3 building 1", GameLayers.Concrete),
            ];
            foreach (var (name, layer) in expected)
            {
                // The prefix match takes in names with a suffix, such as a number. Names
                // containing "base" are left out, so those pieces are not held to the layer of the
                // prop.
                List<CityProbe.Piece> found = probe.Solids.FindAll(s => s.Owner.Name.StartsWith(name, StringComparison.Ordinal) && !s.Owner.Name.Contains("base", StringComparison.Ordinal));
                // Assert.All passes on an empty list, so a renamed prop would go unnoticed without
                // this count.
                Assert.True(found.Count > 0, "no " + name);
                Assert.All(found, s => Assert.Equal(layer, s.Owner.Layer));
            }

            Assert.All(probe.Solids.FindAll(s => s.Owner.Name == "Bench"), s => Assert.Equal(GameTags.Seat, s.Owner.Tag));
        }
    }

    [Fact]
    public void Kerbs_AreBetweenFifteenAndTwentyCentimetres()
    {
        var (sim, d) = Build();
        using (sim)
        {
            List<CityProbe.Piece> kerbs = new CityProbe(d).Solids.FindAll(s => s.Owner.Name.EndsWith(" kerb", StringComparison.Ordinal));
            Assert.True(kerbs.Count > 40);
            Assert.All(kerbs, k =>
            {
                // This height lies below both CityProbe.StepHeight (0.4) and the 0.45 step of
                // CityWalkMap, so walkers can mount a kerb, yet above the 0.05 limit the traffic
                // and parking tests use, so cars are stopped by it.
                Assert.InRange(k.Box.Max.Y - k.Box.Min.Y, 0.15f, 0.2f);
                Assert.Equal(0f, k.Box.Min.Y, 3);
            });
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void WaypointLoops_RunOnOpenWalkableGround(int seed)
    {
        var (sim, d) = Build(seed);
        using (sim)
        {
            var probe = new CityProbe(d);
            Assert.True(d.WaypointLoops.Count >= 12);
            foreach (WaypointLoop loop in d.WaypointLoops)
            {
                Assert.True(loop.Points.Count >= 3, loop.Name);
                for (int i = 0; i < loop.Points.Count; i++)
                {
                    Vector3 p = loop.Points[i];
                    // The remainder closes the loop: with four points, the leg from point 3 runs
                    // back to point 0.
                    Vector3 q = loop.Points[(i + 1) % loop.Points.Count];
                    string at = loop.Name + " point " + i;
                    Assert.True(d.Bounds.Contains(p), at + " is out of bounds");
                    AssertWalkable(probe, p, at);
                    // The floor height at the start serves for the whole leg. Ground-tagged solids
                    // are passed over here, so a kerb crossed on the way does not count as a
                    // block, but a wall or prop within 0.4 m of the line does.
                    CityProbe.Piece? block = probe.Obstacle(p, q, p.Y, 0.4f);
                    Assert.True(block is null, at + " walks into " + block);
                }
            }
        }
    }

    [Fact]
    public void TrafficLoops_KeepToTheRoad_ClearOfKerbsAndProps()
    {
        var (sim, d) = Build();
        using (sim)
        {
            var probe = new CityProbe(d);
            Assert.Equal(4, d.TrafficLoops.Count);
            foreach (WaypointLoop loop in d.TrafficLoops)
            {
                for (int i = 0; i < loop.Points.Count; i++)
                {
                    Vector3 p = loop.Points[i];
                    Vector3 q = loop.Points[(i + 1) % loop.Points.Count];
                    Assert.True(Vector3.Distance(p, q) <= 30.5f, loop.Name + " has a long gap");
                    // Looking down from 2 m keeps higher solids out of the answer. If nothing is
                    // found the name below is null, which fails the comparison instead of
                    // throwing.
                    CityProbe.Piece? floor = probe.FloorUnder(p, 2f);
                    Assert.Equal("Road surface", floor?.Owner.Name);

                    // A car is about 2 m wide; kerbs count, since a car must not mount them.
                    CityProbe.Piece? block = probe.Obstacle(p, q, 0f, 1.1f, groundCounts: true, low: 0.05f);
                    Assert.True(block is null, loop.Name + " point " + i + " drives into " + block);
                }
            }
        }
    }

    [Fact]
    public void ParkingSpots_AreEmptyBaysOnTheRoad()
    {
        var (sim, d) = Build();
        using (sim)
        {
            var probe = new CityProbe(d);
            Assert.True(d.ParkingSpots.Count >= 10);
            foreach (Spot s in d.ParkingSpots)
            {
                Assert.Equal("Road surface", probe.FloorUnder(s.Position, 2f)?.Owner.Name);
                // With a unit facing along an axis, the segment is 4.6 m long; the 1 m clearance
                // then makes the tested bay 6.6 m by 2 m.
                Vector3 half = s.Facing * 2.3f;
                // With ground counted and the lower limit at 0.05, a kerb 0.15 m high blocks the
                // bay, while a road surface whose top is no higher than 0.05 is skipped.
                CityProbe.Piece? block = probe.Obstacle(s.Position - half, s.Position + half, 0f, 1.0f, groundCounts: true, low: 0.05f);
                Assert.True(block is null, s.Name + " is blocked by " + block);
                // Lanes are points and not solids, so Obstacle cannot see them and their distance
                // has to be checked separately.
                foreach (WaypointLoop lane in d.TrafficLoops)
                {
                    foreach (Vector3 p in lane.Points)
                    {
                        Assert.True(Vector3.Distance(p, s.Position) > 2.5f, s.Name + " sits on a lane");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void DropZones_AreOpenGround_ClearToTheSky(int seed)
    {
        var (sim, d) = Build(seed);
        using (sim)
        {
            var probe = new CityProbe(d);
            Assert.True(d.DropZones.Count >= 4);
            foreach (DropZone z in d.DropZones)
            {
                Assert.True(d.Bounds.Contains(z.Centre), z.Name);
                Assert.True(z.Radius >= 4f, z.Name);
                for (int i = 0; i < 9; i++)
                {
                    float a = i * 40f * Mathx.Deg2Rad;
                    // Samples the centre, then eight points 40 degrees apart, odd ones at half the
                    // radius and even ones on the rim. For a radius of 4, i = 1 lies 2 m out at 40
                    // degrees and i = 2 lies 4 m out at 80. All keep the height of the centre, so
                    // the zone must also be flat.
                    float r = i == 0 ? 0f : z.Radius * (i % 2 == 0 ? 1f : 0.5f);
                    AssertWalkable(probe, z.Centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), z.Name);
                }

                // The rays start only 2 m up and meet colliders, so they miss an awning or tree
                // crown above. OverDisc scans the drawn shapes instead, with half a metre to spare
                // around the zone.
                CityProbe.Piece? over = probe.OverDisc(z.Centre, z.Radius + 0.5f);
                Assert.True(over is null, z.Name + " is under " + over);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EnemyPosts_StandOnOpenGround_BehindChestHighCover(int seed)
    {
        var (sim, d) = Build(seed);
        using (sim)
        {
            var probe = new CityProbe(d);
            Assert.True(d.EnemyPosts.Count >= 10);
            var areas = new HashSet<string>();
            foreach (CoverPost post in d.EnemyPosts)
            {
                string what = post.Area + " post at " + post.Position;
                areas.Add(post.Area);
                Assert.True(d.Bounds.Contains(post.Position), what);
                Assert.Equal(1f, post.Facing.Length(), 3);
                AssertWalkable(probe, post.Position, what);
                // A segment of zero length turns the slab test into a check of whether the point
                // lies in a solid's box grown by 0.35 m.
                CityProbe.Piece? inside = probe.Obstacle(post.Position, post.Position, post.Position.Y, 0.35f);
                Assert.True(inside is null, what + " stands in " + inside);

                // Cover from the ground up to chest height, across the whole width of a body.
                var side = new Vector3(post.Facing.Z, 0f, -post.Facing.X);
                // The steps are exactly -0.25, 0 and 0.25, values a float holds without rounding,
                // so the last one is not lost. Each line must find cover, though not in the same
                // solid.
                for (float w = -0.25f; w <= 0.25f; w += 0.25f)
                {
                    bool covered = false;
                    // Walks ahead from 0.3 m to about 2.5 m in steps of 0.1 and stops at the first
                    // cover found.
                    for (float s = 0.3f; s <= 2.5f && !covered; s += 0.1f)
                    {
                        Vector3 p = post.Position + (post.Facing * s) + (side * w);
                        // Heights are relative to the post: a crate from 0 to 1 m is cover, a 0.5
                        // m bench is too low, and a slab that starts at 1 m leaves the legs open.
                        covered = probe.Solids.Exists(o => !o.IsGround && o.Box.ContainsXZ(p.X, p.Z)
                            && o.Box.Min.Y < post.Position.Y + 0.3f && o.Box.Max.Y >= post.Position.Y + 0.8f);
                    }

                    Assert.True(covered, what + " has no cover ahead");
                }
            }

            Assert.True(areas.Count >= 4);
        }
    }

    [Fact]
    public void Spots_StandOnOpenGround_AndThePlayerStartsOnASidewalkByThePlaza()
    {
        var (sim, d) = Build();
        using (sim)
        {
            var probe = new CityProbe(d);
            var spots = new List<Spot>(d.PlayerSpawns);
            spots.AddRange(d.MissionSpots);
            Assert.True(d.MissionSpots.Count >= 8);
            foreach (Spot s in spots)
            {
                Assert.True(d.Bounds.Contains(s.Position), s.Name);
                Assert.Equal(1f, s.Facing.Length(), 3);
                AssertWalkable(probe, s.Position, s.Name);
                CityProbe.Piece? block = probe.Obstacle(s.Position, s.Position, s.Position.Y, 0.5f);
                Assert.True(block is null, s.Name + " stands in " + block);
            }

            Spot spawn = d.PlayerSpawn;
            Assert.InRange(Vector3.Distance(spawn.Position, d.PlazaCentre), 5f, 30f);
            // The same range as the kerb heights, which is how a spawn on the sidewalk is told
            // from one on the road.
            Assert.InRange(spawn.Position.Y, 0.15f, 0.2f);
            Assert.Equal(GameLayers.Concrete, probe.FloorUnder(spawn.Position, spawn.Position.Y + 2f)!.Value.Owner.Layer);
            // Both vectors have unit length, so a dot product above 0.9 means the player looks
            // within about 26 degrees of the plaza centre.
            Assert.True(Vector3.Dot(spawn.Facing, Vector3.Normalize(d.PlazaCentre - spawn.Position)) > 0.9f, "the player should face the fountain");
            Assert.NotNull(d.FindMissionSpot("Pier end"));
            Assert.NotNull(d.FindLoop("Docks quay"));
            Assert.Null(d.FindMissionSpot("Nowhere"));
        }
    }

    [Fact]
    public void Walker_FromTheSpawn_ReachesEveryPlace_ButNeverLeavesTheBounds()
    {
        var (sim, d) = Build();
        using (sim)
        {
            var map = new CityWalkMap(new CityProbe(d));
            // Fill must come before the queries, which only read its marks. From a closed cell it
            // would mark nothing: the bounds check would then pass with zero, and the Reached
            // checks would fail.
            map.Fill(d.PlayerSpawn.Position);
            // One number serves for all four sides, as ReachedOutside compares the absolute x and
            // z with it; the bounds are thus taken as a square centred on the origin.
            Assert.Equal(0, map.ReachedOutside(d.Bounds.Max.X));

            var places = new List<(string, Vector3)>();
            foreach (Spot s in d.MissionSpots)
            {
                places.Add((s.Name, s.Position));
            }

            foreach (DropZone z in d.DropZones)
            {
                places.Add((z.Name, z.Centre));
            }

            foreach (CoverPost p in d.EnemyPosts)
            {
                places.Add((p.Area + " post", p.Position));
            }

            foreach (WaypointLoop loop in d.WaypointLoops)
            {
                // The first point stands for the whole loop here; the walk grid test takes every
                // point.
                places.Add((loop.Name, loop.Points[0]));
            }

            foreach (var (name, at) in places)
            {
                Assert.True(map.Reached(at), name + " cannot be reached on foot");
            }
        }
    }

    [Fact]
    public void WalkGrid_OfTheDistrict_KeepsFineCells_AndJoinsEveryPlaceToTheSpawn()
    {
        var (sim, d) = Build();
        using (sim)
        {
            // Rebuild is not called, so the test relies on the grid being ready once the fixture
            // is loaded and stepped.
            NavigationSystem nav = NavigationSystem.Current;
            WalkGrid grid = nav.Grid;
            Assert.True(grid.CellSize <= 0.55f, "the grid coarsened to " + grid.CellSize);
            Assert.True(grid.WorldToCell(d.PlayerSpawn.Position, out int sx, out int sz) && grid.IsWalkable(sx, sz));
            // The region of the spawn's cell is the reference: a place with another region number
            // has no way on foot to the spawn.
            int home = grid.RegionOf(sx, sz);

            var places = new List<(string, Vector3)>();
            foreach (WaypointLoop loop in d.WaypointLoops)
            {
                for (int i = 0; i < loop.Points.Count; i++)
                {
                    places.Add((loop.Name + " point " + i, loop.Points[i]));
                }
            }

            foreach (DropZone z in d.DropZones)
            {
                places.Add((z.Name, z.Centre));
            }

            foreach (CoverPost p in d.EnemyPosts)
            {
                places.Add((p.Area + " post at " + p.Position, p.Position));
            }

            foreach (Spot s in d.MissionSpots)
            {
                places.Add((s.Name, s.Position));
            }

            foreach (var (name, at) in places)
            {
                Assert.True(grid.WorldToCell(at, out int x, out int z) && grid.IsWalkable(x, z), name + " is not walkable on the grid");
                Assert.True(grid.RegionOf(x, z) == home, name + " is cut off from the spawn");
                // Two decimals are enough to catch a cell that took its floor from another level,
                // such as the road beside a sidewalk.
                Assert.Equal(at.Y, grid.GetFloor(x, z), 2);
            }

            // Patrols and strollers can plan each leg of their loops.
            var path = new List<Vector3>();
            foreach (WaypointLoop loop in d.WaypointLoops)
            {
                for (int i = 0; i < loop.Points.Count; i++)
                {
                    // A shared region says that a way exists; this asks the planner to find it,
                    // leg by leg. The path list is reused between calls, as only the status
                    // matters.
                    PathStatus status = nav.FindPath(loop.Points[i], loop.Points[(i + 1) % loop.Points.Count], path);
                    Assert.True(status == PathStatus.Found, loop.Name + " leg " + i + ": " + status);
                }
            }
        }
    }

    [Fact]
    public void Build_GivesTheSameLayout_ForTheSameSeed_AndAnotherForAnother()
    {
        string a = Signature(1707);
        // The repeat runs in a new simulation, so randomness that ignores the seed, or state
        // carried over from the first build, shows up as a difference.
        string b = Signature(1707);
        string c = Signature(42);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// Writes the object tree, loops, posts, zones and spawn of one build as text, so that layouts
    /// can be compared as strings. Only what is appended here takes part, so new layout data has to
    /// be added to count.
    /// </summary>
    private static string Signature(int seed)
    {
        var (sim, d) = Build(seed);
        using (sim)
        {
            var sb = new StringBuilder();
            Append(sb, d.Root, "");
            foreach (WaypointLoop loop in d.WaypointLoops)
            {
                sb.Append(loop.Name);
                foreach (Vector3 p in loop.Points)
                {
                    sb.Append(CultureInfo.InvariantCulture, $" {p}");
                }

                sb.AppendLine();
            }

            foreach (CoverPost p in d.EnemyPosts)
            {
                sb.AppendLine(p.ToString());
            }

            foreach (DropZone z in d.DropZones)
            {
                sb.AppendLine(z.ToString());
            }

            sb.AppendLine(d.PlayerSpawn.ToString());
            return sb.ToString();
        }
    }

    /// <summary>
    /// Writes a line for the object and then its children in index order, so a changed order alters
    /// the signature as well. The path grows on the way down: from an empty start the root gives
    /// /City and its first child /City/Ground.
    /// </summary>
    private static void Append(StringBuilder sb, Transform t, string path)
    {
        SceneObject o = t.Owner;
        string p = path + "/" + o.Name;
        sb.Append(CultureInfo.InvariantCulture, $"{p} {o.Tag} {o.Layer} {t.Position} {t.Rotation}");
        ShapeRenderer? r = o.GetComponent<ShapeRenderer>();
        // The shape and box text is written only where the component exists, so gaining or losing
        // one also changes the line.
        if (r is not null)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {r.Shape} {r.Size} {r.Color} {r.Unlit}");
        }

        BoxCollider? c = o.GetComponent<BoxCollider>();
        if (c is not null)
        {
            sb.Append(CultureInfo.InvariantCulture, $" box {c.Size} {c.IsTrigger}");
        }

        sb.AppendLine();
        for (int i = 0; i < t.ChildCount; i++)
        {
            Append(sb, t.GetChild(i), p);
        }
    }

    // A ray cast down from 2 m above the point meets walkable ground at the point's height.
    private static void AssertWalkable(CityProbe probe, Vector3 p, string what)
    {
        _ = probe;
        // The ray runs from 2 m above the point to 1 m below it: for a point at 0.18 it covers
        // 2.18 down to -0.82. It stops at the first solid, so a prop in the way fails the tag
        // check below by name.
        Assert.True(Physics.Raycast(p + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit hit, 3f), what + " has nothing under it");
        Assert.True(hit.Owner.CompareTag(GameTags.Ground), what + " stands on " + hit.Owner.Name + ", not on ground");
        Assert.True(MathF.Abs(hit.Point.Y - p.Y) < 0.05f, what + " floats or sinks: floor at " + hit.Point.Y);
    }
}
