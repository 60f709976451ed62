/*
 * Builds the city in two passes. The first writes streets, props and buildings as geometry into
 * the mesh writers held by a Context, one set per map tile plus city-wide ones for lamps and their
 * light pools. The second turns each writer that holds something into mesh objects under the root,
 * then adds box colliders, service-lot triggers and empty anchor objects straight from the layout.
 * Drawn shapes and colliders are made separately, so helpers such as Pillars, PumpIsland and
 * WashWalls serve both and keep them in step. Positions are city coordinates throughout, with
 * roads at y 0, so the root and its group objects must stay at the origin while building.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Textures;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into detached scene objects under a root named "Map":
/// <list type="bullet">
/// <item>"Tiles/Tile_X_Z/Streets|Buildings|Props": static merged meshes per area (roads with their markings,
/// pavements and kerbs round their corners, parks and lots; buildings with window grids, parapets and roof plant; trees, street-light poles, the fuel
/// station and the car wash), plus "Ground" and the unlit "StreetLamps".</item>
/// <item>"Colliders/...": static box colliders: "Ground", "Kerbs/Kerb_B_K" (with "_N" pieces round rounded corners), and tagged "Obstacle":
/// "Buildings/Building_N", "StreetLights/StreetLight_N", "Trees/Tree_N".</item>
/// <item>"FuelStation" with "FuelStation_Trigger" and "CarWash" with "CarWash_Trigger" (trigger boxes), their
/// pillars, pumps and walls as "Obstacle" colliders.</item>
/// <item>Anchors: "SpawnPoints/SpawnPoint_NN", "PickupPlaces/Pickup_Default_NN" (child "StopPoint"),
/// "DropOffPlaces/DropOff_NN" (children "StopPoint" and "MovePoint").</item>
/// </list>
/// The root carries a <see cref="NavMeshSurface"/> (so spawning it makes its navigation mesh active) and a
/// <see cref="CityMap"/> with the layout.
/// </summary>
public static class CityBuilder
{
    public const string RootName = "Map";
    /// <summary>
    /// Put on whatever a car can run into: buildings, light poles, trees, pillars, the kiosk, pumps
    /// and wash walls. The ground, kerbs and trigger boxes are left without it.
    /// </summary>
    public const string ObstacleTag = "Obstacle";
    /// <summary>
    /// The city is cut into 4 by 4 tiles. Context sizes its arrays by this, TileOf maps positions
    /// with it, and the tile names are worked out from it.
    /// </summary>
    private const int TilesPerSide = 4;

    /// <summary>Triangles the whole city should stay under (the software-rendered floor machine draws ~50k a frame in view).</summary>
    public const int TriangleBudget = 140_000;
    /// <summary>
    /// Height of painted markings over the asphalt at y 0, so the two surfaces never share a plane.
    /// WriteLampPool adds it too, to keep the light on a road above the paint.
    /// </summary>
    private const float MarkY = 0.03f;

    /// <summary>
    /// What stands on the roofs is drawn only within about this distance of the camera, and not on the map: past
    /// it a water tank is a few pixels deep in the fog, and the city's roof plant runs to many thousands of
    /// small triangles.
    /// </summary>
    public const float RoofPlantDrawDistance = 250f;

    /// <summary>Generates the city of a seed and builds it.</summary>
    public static CityBuildResult Build(int seed) => Build(CityGenerator.Generate(seed));

    /// <summary>
    /// The layout is only read here. A caller that already has a navigation mesh for this same
    /// layout can pass it in to save building one; the mesh is not checked against the layout.
    /// </summary>
    public static CityBuildResult Build(CityLayout layout, NavMesh? navMesh = null)
    {
        navMesh ??= CityNavigation.BuildNavMesh(layout);
        // All three passes must finish before the first AddMeshes call on a tile, since that call
        // closes the writer. Among themselves their order is free, because each fills different
        // writers.
        var ctx = new Context(layout);
        WriteStreets(ctx);
        WriteProps(ctx);
        WriteBuildings(ctx);

        var root = new GameObject(RootName);
        root.AddComponent(new NavMeshSurface { Mesh = navMesh });
        var cityMap = root.AddComponent(new CityMap { Layout = layout, NavMesh = navMesh });
        var city = new Material("City", Color.White);
        // Lamps, window glow and light pools all start dark: black emission, black glow, and a
        // pool colour with alpha 0. Each has its own material, handed to the CityMap below, so
        // that it can be changed without touching the shared "City" material.
        var lamps = new Material("StreetLamps", CityPalette.LampGlassByDay) { EmissionColor = Color.Black };
        var facades = new Material("CityFacades", Color.White) { MainTex = CityFacadeTexture.Create() };
        facades.SetColor(Material.WindowGlow, Color.Black);
        var pools = new Material("LampPools", new Color(0f, 0f, 0f, 0f), MaterialKind.Transparent)
        {
            EmissionColor = CityPalette.LampLight,
            MainTex = LampPoolTexture.Value,
        };

        int meshes = 0, triangles = 0, colliders = 0;
        // Gives a writer's meshes to scene objects. The first mesh sits on the parent itself;
        // further ones become its siblings, named "Streets_1", "Streets_2" and so on. The parent
        // must therefore have a parent of its own whenever a writer yields more than one mesh.
        void AddMeshes(GameObject parent, CityMeshWriter writer, Material material, bool shadows, float drawDistance = 0f)
        {
            triangles += writer.TriangleCount;
            var list = writer.Finish();
            for (int k = 0; k < list.Count; k++)
            {
                var obj = k == 0 ? parent : new GameObject($"{parent.Name}_{k}", parent.Transform.Parent!.GameObject);
                // Nothing changes the city's own meshes once built: they are only drawn merged.
                list[k].MergeOnly = true;
                var mr = obj.AddComponent<MeshRenderer>();
                mr.Mesh = list[k];
                mr.Material = material;
                mr.IsStatic = true;
                mr.CastShadows = shadows;
                mr.MaxDistance = drawDistance;
                meshes++;
            }
        }

        // Ground under everything.
        var ground = new GameObject("Ground", root);
        var gw = new CityMeshWriter("Ground");
        var gb = layout.Bounds;
        // Only round the city: inside, roads, junctions and blocks cover every square metre, and a second
        // surface just below them would flicker through at a distance.
        var far = new CityRect(gb.MinX - 400, gb.MinZ - 400, gb.MaxX + 400, gb.MaxZ + 400);
        // Subtract leaves only the pieces of the big rectangle that lie outside the city bounds.
        // The ground collider uses the same 400 m margin but covers the inside as well.
        foreach (var piece in far.Subtract(gb)) gw.Flat(piece, 0f, CityPalette.GroundGrass);
        AddMeshes(ground, gw, city, false);

        var tiles = new GameObject("Tiles", root);
        // The index runs along X first, as in TileOf, so remainder and quotient give back the
        // column and row: tile 6 is "Tile_2_1".
        for (int t = 0; t < ctx.Streets.Length; t++)
        {
            if (ctx.Streets[t].IsEmpty && ctx.Buildings[t].IsEmpty && ctx.RoofPlant[t].IsEmpty && ctx.Props[t].IsEmpty) continue;
            var tile = new GameObject($"Tile_{t % TilesPerSide}_{t / TilesPerSide}", tiles);
            if (!ctx.Streets[t].IsEmpty) AddMeshes(new GameObject("Streets", tile), ctx.Streets[t], city, false);
            if (!ctx.Buildings[t].IsEmpty) AddMeshes(new GameObject("Buildings", tile), ctx.Buildings[t], city, true);
            // Roof plant has its own writer and object because the draw distance belongs to a
            // renderer; merged with the buildings, it would make whole buildings vanish at that
            // distance.
            if (!ctx.RoofPlant[t].IsEmpty) AddMeshes(new GameObject("RoofPlant", tile), ctx.RoofPlant[t], city, true, RoofPlantDrawDistance);
            if (!ctx.Facades[t].IsEmpty) AddMeshes(new GameObject("Facades", tile), ctx.Facades[t], facades, true);
            if (!ctx.Props[t].IsEmpty) AddMeshes(new GameObject("Props", tile), ctx.Props[t], city, true);
        }
        if (!ctx.Lamps.IsEmpty) AddMeshes(new GameObject("StreetLamps", root), ctx.Lamps, lamps, false);
        if (!ctx.LampPools.IsEmpty) AddMeshes(new GameObject("LampPools", root), ctx.LampPools, pools, false);
        // The CityMap was added to the root before these materials existed, so they are filled in
        // here.
        cityMap.Facades = facades;
        cityMap.Lamps = lamps;
        cityMap.LampPools = pools;

        colliders += BuildColliders(layout, root);
        colliders += BuildServicePoints(layout, root);
        BuildAnchors(layout, root);

        return new CityBuildResult { Root = root, NavMesh = navMesh, TriangleCount = triangles, MeshCount = meshes, ColliderCount = colliders };
    }

    /// <summary>
    /// Holds the writers for one build. The arrays run in parallel: the same index means the same
    /// tile in each of them.
    /// </summary>
    private sealed class Context
    {
        public Context(CityLayout layout)
        {
            Layout = layout;
            int n = TilesPerSide * TilesPerSide;
            Streets = new CityMeshWriter[n];
            Buildings = new CityMeshWriter[n];
            RoofPlant = new CityMeshWriter[n];
            Props = new CityMeshWriter[n];
            Facades = new CityMeshWriter[n];
            for (int t = 0; t < n; t++)
            {
                Facades[t] = new CityMeshWriter($"Facades_{t}");
                Streets[t] = new CityMeshWriter($"Streets_{t}");
                Buildings[t] = new CityMeshWriter($"Buildings_{t}");
                RoofPlant[t] = new CityMeshWriter($"RoofPlant_{t}");
                Props[t] = new CityMeshWriter($"Props_{t}");
            }
        }

        public CityLayout Layout { get; }
        public CityMeshWriter[] Streets { get; }
        public CityMeshWriter[] Buildings { get; }
        public CityMeshWriter[] RoofPlant { get; }
        public CityMeshWriter[] Props { get; }
        public CityMeshWriter[] Facades { get; }
        /// <summary>
        /// Lamps and light pools are gathered for the whole city rather than by tile, so each
        /// becomes one object directly under the root.
        /// </summary>
        public CityMeshWriter Lamps { get; } = new("StreetLamps");
        public CityMeshWriter LampPools { get; } = new("LampPools");

        public int TileOf(float x, float z)
        {
            // Scales the position to 0..4 across the bounds and drops the fraction: halfway across
            // gives column 2. A point exactly on the far edge would give 4, so the clamp brings it
            // back to 3, and points outside the bounds fall into the nearest edge tile.
            var b = Layout.Bounds;
            int tx = Math.Clamp((int)((x - b.MinX) / b.Width * TilesPerSide), 0, TilesPerSide - 1);
            int tz = Math.Clamp((int)((z - b.MinZ) / b.Depth * TilesPerSide), 0, TilesPerSide - 1);
            return tz * TilesPerSide + tx;
        }

        public int TriangleCount =>
            Streets.Sum(w => w.TriangleCount) + Buildings.Sum(w => w.TriangleCount) + RoofPlant.Sum(w => w.TriangleCount) + Facades.Sum(w => w.TriangleCount) +
            Props.Sum(w => w.TriangleCount) + Lamps.TriangleCount + LampPools.TriangleCount;

        /// <summary>
        /// Takes a ground position whose Y component is the world's Z, as Center2 returns it.
        /// </summary>
        public CityMeshWriter StreetsAt(Vector2 p) => Streets[TileOf(p.X, p.Y)];
        public CityMeshWriter PropsAt(Vector3 p) => Props[TileOf(p.X, p.Z)];
    }

    // ---------------------------------------------------------------- streets

    private static void WriteStreets(Context ctx)
    {
        var city = ctx.Layout;
        foreach (var road in city.Roads)
        {
            // A road belongs wholly to the tile of its centre, even where it reaches into the
            // next. Tiles are thus groups of whole things, not exact cuts, and their meshes may
            // overlap at the borders.
            var w = ctx.StreetsAt(road.Rect.Center2);
            w.Flat(road.Rect, 0f, CityPalette.Asphalt);
            WriteMarkings(w, road);
        }
        foreach (var j in city.Junctions) ctx.StreetsAt(j.Rect.Center2).Flat(j.Rect, 0f, CityPalette.JunctionAsphalt);
        foreach (var c in city.Crossings) WriteZebra(ctx.StreetsAt(c.Rect.Center2), c);
        foreach (var lot in city.ServiceLots) ctx.StreetsAt(lot.Rect.Center2).Flat(lot.Rect, 0f, CityPalette.LotConcrete);

        foreach (var block in city.Blocks)
        {
            var w = ctx.StreetsAt(block.Rect.Center2);
            var inner = block.Kind == BlockKind.Park ? CityPalette.Grass : CityPalette.Yard;
            foreach (var r in block.Raised) CityKerbs.Write(w, block, r, inner);
        }
    }

    /// <summary>A marking strip along the road from along a0 to a1, centred at sideways offset <paramref name="right"/>.</summary>
    private static void Strip(CityMeshWriter w, CityRoad road, float a0, float a1, float right, float width, Color color)
    {
        // Finds two opposite corners in road coordinates and sorts them, since the road's own
        // directions may run against the world axes. The result is a true strip only for roads
        // along X or Z.
        var p = road.PointAt(a0, right - width / 2);
        var q = road.PointAt(a1, right + width / 2);
        w.Flat(new CityRect(MathF.Min(p.X, q.X), MathF.Min(p.Z, q.Z), MathF.Max(p.X, q.X), MathF.Max(p.Z, q.Z)), MarkY, color);
    }

    private static void Dashes(CityMeshWriter w, CityRoad road, float a0, float a1, float right, float width)
    {
        const float dash = 3f, gap = 6f;
        float total = a1 - a0;
        // With n dashes and n - 1 gaps a row is 9n - 6 long, so n is (total + 6) / 9 rounded down.
        // For 40 m that gives 5 dashes covering 39 m, and the row starts 0.5 m in so that both
        // ends match. A stretch shorter than one dash still gets one, which sticks out equally at
        // both ends.
        int count = Math.Max(1, (int)((total + gap) / (dash + gap)));
        float start = a0 + (total - (count * dash + (count - 1) * gap)) / 2;
        for (int k = 0; k < count; k++)
        {
            float s = start + k * (dash + gap);
            Strip(w, road, s, s + dash, right, width, CityPalette.Marking);
        }
    }

    private static void WriteMarkings(CityMeshWriter w, CityRoad road)
    {
        float len = road.Length;
        float a0 = CityLayout.StopLineOffset + 0.3f, a1 = len - CityLayout.StopLineOffset - 0.3f;
        // A road too short for lane lines between its two stop lines gets no markings at all: this
        // also skips the edge and stop lines below.
        if (a1 <= a0) return;
        float half = road.Width / 2;
        if (road.IsAvenue)
        {
            // Two solid lines, 0.18 m either side of the centre, split the directions of an
            // avenue. Other roads get a single dashed centre line.
            Strip(w, road, a0, a1, -0.18f, 0.14f, CityPalette.CentreYellow);
            Strip(w, road, a0, a1, 0.18f, 0.14f, CityPalette.CentreYellow);
            // Lines between lanes of the same direction, so one fewer than the lanes: two lanes
            // each way give one dashed line per side, at one lane width from the centre. A single
            // lane gives none.
            for (int k = 1; k < road.LanesPerDirection; k++)
            {
                Dashes(w, road, a0, a1, k * CityLayout.LaneWidth, 0.14f);
                Dashes(w, road, a0, a1, -k * CityLayout.LaneWidth, 0.14f);
            }
        }
        else
        {
            Dashes(w, road, a0, a1, 0f, 0.15f);
        }
        // Edge lines between the crossings.
        float e0 = CityLayout.CrossingOffset + CityLayout.CrossingWidth + 0.3f, e1 = len - e0;
        Strip(w, road, e0, e1, half - 0.3f, 0.12f, CityPalette.Marking);
        Strip(w, road, e0, e1, -(half - 0.3f), 0.12f, CityPalette.Marking);
        // Stop lines across the lanes that enter each junction (traffic keeps right).
        const float bar = 0.4f;
        // Distances grow from end A to end B and positive offsets lie to the right, so the right
        // half drives towards B and stops there, while the left half stops at A. Centring a strip
        // of width half on half / 2 covers exactly 0 to half. Both bars lie on the side of their
        // offset away from the junction.
        float stopB = len - CityLayout.StopLineOffset;
        Strip(w, road, stopB - bar, stopB, half / 2, half, CityPalette.Marking);
        float stopA = CityLayout.StopLineOffset;
        Strip(w, road, stopA, stopA + bar, -half / 2, half, CityPalette.Marking);
    }

    private static void WriteZebra(CityMeshWriter w, CityCrossing c)
    {
        const float stripe = 0.5f, pitch = 1f;
        var r = c.Rect;
        // Stripes run lengthwise with the traffic and are repeated across the road, so the width
        // to fill is the rectangle's extent at right angles to the road's axis.
        bool alongX = c.RoadAxis == RoadAxis.AlongX;
        float across = alongX ? r.Depth : r.Width;
        // For 8 m across, 7.6 / 1 gives 7 stripes; from the first to the end of the last they take
        // 6.5 m, so the row starts 0.75 m in and ends 0.75 m before the other kerb. A very narrow
        // crossing still gets one stripe.
        int count = Math.Max(1, (int)((across - 0.4f) / pitch));
        float start = (across - (count - 1) * pitch - stripe) / 2;
        for (int k = 0; k < count; k++)
        {
            float s = start + k * pitch;
            var stripeRect = alongX
                ? new CityRect(r.MinX, r.MinZ + s, r.MaxX, r.MinZ + s + stripe)
                : new CityRect(r.MinX + s, r.MinZ, r.MinX + s + stripe, r.MaxZ);
            w.Flat(stripeRect, MarkY, CityPalette.Marking);
        }
    }

    // ---------------------------------------------------------------- buildings

    private static void WriteBuildings(Context ctx)
    {
        var city = ctx.Layout;
        foreach (var b in city.Buildings)
        {
            // Walls, roof and roof plant of a building all go to the tile of its centre, so a
            // building is never split between tiles.
            int tile = ctx.TileOf(b.Footprint.Center2.X, b.Footprint.Center2.Y);
            FacadeWalls(ctx.Facades[tile], b.Footprint, b.Height, b.FloorHeight, b.Color);
            CityRoofs.Write(ctx.Buildings[tile], ctx.RoofPlant[tile], b);
        }
    }

    /// <summary>
    /// The four walls of a building with the window-grid texture: whole window bays along each wall (so the grid
    /// meets the corners) and one texture row per storey, the bottom of a storey at the bottom of a row.
    /// </summary>
    private static void FacadeWalls(CityMeshWriter w, CityRect f, float top, float floorHeight, Color wall)
    {
        // The lower limit of 2.5 m keeps a zero or tiny floor height from dividing by zero or
        // squeezing the windows together.
        float fh = MathF.Max(2.5f, floorHeight);
        // One storey is 1 / Rows of the texture's height: a 24 m wall with 3 m floors ends at -8 /
        // Rows. The coordinate falls as the wall rises, and tall walls pass the texture's edge, so
        // it has to repeat.
        float v1 = -top / (fh * CityFacadeTexture.Rows);
        var p00 = new Vector3(f.MinX, 0, f.MinZ);
        var p10 = new Vector3(f.MaxX, 0, f.MinZ);
        var p11 = new Vector3(f.MaxX, 0, f.MaxZ);
        var p01 = new Vector3(f.MinX, 0, f.MaxZ);
        void Side(Vector3 a, Vector3 c, Vector3 n)
        {
            // Rounds to whole bays and stretches them to fit: a wall 4.4 bay widths long gets 4
            // bays, each a tenth wider than normal. Without the lower limit, a wall under half a
            // bay would get none.
            float bays = MathF.Max(1f, MathF.Round(Vector3.Distance(a, c) / CityFacadeTexture.BayWidth));
            w.TexturedWall(a, c, 0f, top, n, wall, 0f, bays / CityFacadeTexture.Columns, 0f, v1);
        }
        // Goes round the footprint corner by corner, each wall with the normal that points out of
        // the building.
        Side(p00, p10, -Vector3.UnitZ);
        Side(p10, p11, Vector3.UnitX);
        Side(p11, p01, Vector3.UnitZ);
        Side(p01, p00, -Vector3.UnitX);
    }

    /// <summary>
    /// Widens a rectangle by d on every side. Given a rectangle of no size, it makes a square round
    /// a point: 0.35 gives one 0.7 m wide.
    /// </summary>
    private static CityRect Grow(CityRect r, float d) => new(r.MinX - d, r.MinZ - d, r.MaxX + d, r.MaxZ + d);

    // ---------------------------------------------------------------- props

    private static void WriteProps(Context ctx)
    {
        var city = ctx.Layout;
        foreach (var t in city.Trees) WriteTree(ctx.PropsAt(t.Position), t);
        foreach (var l in city.StreetLights) WriteStreetLight(ctx.PropsAt(l.Position), ctx.Lamps, ctx.LampPools, l);
        foreach (var lot in city.ServiceLots)
        {
            var w = ctx.PropsAt(lot.Rect.Center(0f));
            // Any kind other than FuelStation is drawn as a car wash; BuildServicePoints makes the
            // same split.
            if (lot.Kind == ServiceKind.FuelStation) WriteFuelStation(w, lot);
            else WriteCarWash(w, lot);
        }
    }

    private static void WriteTree(CityMeshWriter w, CityTree t)
    {
        var p = t.Position;
        // For a 10 m tree the crown begins at 4.5 m and is widest at 6.7 m. The trunk runs on to 5
        // m, half a metre inside the crown, so no gap shows where the crown narrows to a point.
        float trunkTop = t.Height * 0.45f;
        w.Sides(new CityRect(p.X - 0.18f, p.Z - 0.18f, p.X + 0.18f, p.Z + 0.18f), p.Y, p.Y + trunkTop + 0.5f, CityPalette.Trunk);
        // Crown: a six-sided double pyramid.
        var leaves = Color.Lerp(CityPalette.LeavesDark, CityPalette.LeavesLight, t.Shade);
        var leavesLow = Color.Lerp(leaves, Color.Black, 0.2f);
        float midY = p.Y + trunkTop + (t.Height - trunkTop) * 0.4f;
        var topP = new Vector3(p.X, p.Y + t.Height, p.Z);
        var bottomP = new Vector3(p.X, p.Y + trunkTop, p.Z);
        var ring = new Vector3[6];
        for (int k = 0; k < 6; k++)
        {
            // Shade sets the leaf colour and also turns the crown by that many radians, so
            // neighbouring trees do not all face the same way.
            float ang = k * MathF.PI / 3f + t.Shade;
            ring[k] = new Vector3(p.X + MathF.Cos(ang) * t.CrownRadius, midY, p.Z + MathF.Sin(ang) * t.CrownRadius);
        }
        for (int k = 0; k < 6; k++)
        {
            var a = ring[k];
            var b = ring[(k + 1) % 6];
            // Wound so each face points away from the crown's centre.
            Facing(w, topP, a, b, new Vector3(p.X, midY, p.Z), leaves);
            Facing(w, bottomP, b, a, new Vector3(p.X, midY, p.Z), leavesLow);
        }
    }

    private static void Facing(CityMeshWriter w, Vector3 a, Vector3 b, Vector3 c, Vector3 centre, Color color)
    {
        // The cross product gives the side the triangle faces in the order given. If that looks
        // towards the centre, swapping two corners turns it round. This holds because the crown
        // bulges outwards everywhere, so away from its centre is always outside.
        var n = Vector3.Cross(b - a, c - a);
        var outward = (a + b + c) / 3f - centre;
        if (Vector3.Dot(n, outward) >= 0f) w.Triangle(a, b, c, color);
        else w.Triangle(a, c, b, color);
    }

    private static void WriteStreetLight(CityMeshWriter w, CityMeshWriter lamps, CityMeshWriter pools, StreetLight l)
    {
        var p = l.Position;
        const float pole = 0.09f;
        w.Sides(new CityRect(p.X - pole, p.Z - pole, p.X + pole, p.Z + pole), p.Y, p.Y + l.Height, CityPalette.Pole);
        var dir = CitySides.Direction(l.ArmHeading);
        var tip = p + dir * 1.8f;
        // Min and Max work whichever way the arm points; the 0.05 m margin makes its top 0.1 m
        // wide, matching the two side walls.
        var armMin = Vector3.Min(p, tip) - new Vector3(0.05f, 0, 0.05f);
        var armMax = Vector3.Max(p, tip) + new Vector3(0.05f, 0, 0.05f);
        // The arm: its two long sides and its top (seen from the street and from above).
        float y0 = p.Y + l.Height - 0.1f, y1 = p.Y + l.Height;
        var right = CitySides.RightOf(dir);
        var side = right * 0.05f;
        w.Wall(p + side, tip + side, y0, y1, right, CityPalette.Pole);
        w.Wall(p - side, tip - side, y0, y1, -right, CityPalette.Pole);
        w.Flat(new CityRect(armMin.X, armMin.Z, armMax.X, armMax.Z), y1, CityPalette.Pole);
        // The lamp: a glowing box open at the top (hidden under the arm).
        var head = p + dir * StreetLight.LampReach;
        var lampRect = new CityRect(head.X - 0.3f, head.Z - 0.3f, head.X + 0.3f, head.Z + 0.3f);
        // On an 8 m pole the lamp spans 7.75 to 7.92 m while the arm starts at 7.9 m, so the open
        // top is tucked inside the arm.
        float ly0 = p.Y + l.Height - 0.25f, ly1 = p.Y + l.Height - 0.08f;
        WriteLampPool(pools, head with { Y = p.Y }, dir);
        lamps.Sides(lampRect, ly0, ly1, CityPalette.Lamp);
        // Closes the box from below, the side seen from the street.
        lamps.Quad(new Vector3(lampRect.MinX, ly0, lampRect.MinZ), new Vector3(lampRect.MaxX, ly0, lampRect.MinZ), new Vector3(lampRect.MaxX, ly0, lampRect.MaxZ), new Vector3(lampRect.MinX, ly0, lampRect.MaxZ), -Vector3.UnitY, CityPalette.Lamp);
    }

    /// <summary>
    /// The pool of light under a lamp: a square carrying a soft dot (opaque at its centre, clear at its rim), cut
    /// at the kerb into the part just above the pavement and the part just above the road, so the pool does not
    /// float at pavement height over the road and wash the wheels of the cars beneath it. Two triangles a part
    /// rather than a fan: at night each pool covers much of the street near the camera, and a software
    /// rasteriser pays per triangle for every screen tile it touches. <paramref name="centre"/> is under the lamp
    /// at pavement level, <paramref name="outward"/> the arm's direction over the road.
    /// </summary>
    internal static void WriteLampPool(CityMeshWriter pools, Vector3 centre, Vector3 outward)
    {
        // The whole square is passed along with each cut part, so both parts take their piece of
        // the same soft dot and the light carries on across the kerb.
        var picture = new CityRect(centre.X - LampPoolRadius, centre.Z - LampPoolRadius, centre.X + LampPoolRadius, centre.Z + LampPoolRadius);
        // The centre is at pavement height, so the kerb height is taken off to reach the road;
        // there the pool lies 0.03 + 0.04 = 0.07 m above the asphalt, just over the paint.
        float pavementY = centre.Y + LampPoolLift, roadY = centre.Y - CityLayout.KerbHeight + MarkY + LampPoolLift;
        // The kerb runs across the arm, between the pole and the lamp; streets run along the axes.
        var kerb = centre - outward * (StreetLight.LampReach - StreetLight.KerbSetback);
        // Cutting works only while the kerb lies inside the square, that is less than 7 m from the
        // point under the lamp; farther off, one part would turn inside out.
        CityRect pavement, road;
        // The threshold lets through directions that are a rounding error away from an exact axis.
        if (MathF.Abs(outward.X) > 0.999f)
        {
            // Here "near" means the half with the smaller coordinate. An arm pointing to +X has
            // its pavement on that half; one pointing to -X has it on the other, hence the swap.
            var (near, far) = (picture with { MaxX = kerb.X }, picture with { MinX = kerb.X });
            (pavement, road) = outward.X > 0f ? (near, far) : (far, near);
        }
        else if (MathF.Abs(outward.Z) > 0.999f)
        {
            var (near, far) = (picture with { MaxZ = kerb.Z }, picture with { MinZ = kerb.Z });
            (pavement, road) = outward.Z > 0f ? (near, far) : (far, near);
        }
        else
        {
            // An arm at an angle has no kerb along an axis to cut at, so the pool stays whole at
            // pavement height.
            pools.GroundPicture(picture, pavementY, picture, Color.White);
            return;
        }
        pools.GroundPicture(pavement, pavementY, picture, Color.White);
        pools.GroundPicture(road, roadY, picture, Color.White);
    }

    /// <summary>Half the edge of a lamp's pool of light, in metres.</summary>
    private const float LampPoolRadius = 7f;

    /// <summary>How far a pool of light lies above the surface it lights (the road's above its markings).</summary>
    private const float LampPoolLift = 0.04f;

    /// <summary>
    /// The texture is made on first use and then shared by every city built afterwards.
    /// </summary>
    private static readonly Lazy<Texture2D> LampPoolTexture = new(() => ProceduralTextures.SoftDot(LampPoolTexturePixels));
    private const int LampPoolTexturePixels = 64;

    private static void WriteFuelStation(CityMeshWriter w, ServiceLot lot)
    {
        var s = lot.Structure;
        float h = lot.StructureHeight;
        // Canopy: a white slab with a red fascia, on four pillars.
        w.Box(new Vector3(s.MinX, h - 0.3f, s.MinZ), new Vector3(s.MaxX, h + 0.6f, s.MaxZ), CityPalette.CanopyRed, bottom: true);
        // Lies 1 cm above the slab's red top, which it would otherwise flicker against.
        w.Flat(s, h + 0.61f, CityPalette.CanopyWhite);
        foreach (var pillar in Pillars(s)) w.Sides(pillar, 0f, h - 0.3f, CityPalette.CanopyWhite);
        foreach (var pump in lot.Pumps)
        {
            var island = PumpIsland(lot, pump);
            w.Box(new Vector3(island.MinX, 0f, island.MinZ), new Vector3(island.MaxX, 0.2f, island.MaxZ), CityPalette.PumpIsland);
            var body = Grow(new CityRect(pump.X, pump.Z, pump.X, pump.Z), 0.35f);
            w.Box(new Vector3(body.MinX, 0.2f, body.MinZ), new Vector3(body.MaxX, 1.8f, body.MaxZ), CityPalette.Pump);
            // The red band is 2 cm wider than the pump body all round, so it covers the body's top
            // 0.4 m instead of sharing its faces.
            w.Box(new Vector3(body.MinX - 0.02f, 1.4f, body.MinZ - 0.02f), new Vector3(body.MaxX + 0.02f, 1.8f, body.MaxZ + 0.02f), CityPalette.CanopyRed);
        }
        // The shop at the back, with a glass front towards the pumps.
        if (!lot.Kiosk.IsEmpty)
        {
            var k = lot.Kiosk;
            w.Box(new Vector3(k.MinX, 0f, k.MinZ), new Vector3(k.MaxX, 3.4f, k.MaxZ), CityPalette.CanopyWhite);
            w.Box(new Vector3(k.MinX - 0.05f, 3.0f, k.MinZ - 0.05f), new Vector3(k.MaxX + 0.05f, 3.6f, k.MaxZ + 0.05f), CityPalette.CanopyRed);
            var o = CitySides.Outward(lot.Side);
            // Half the kiosk's extent towards the street, plus 0.08 m: enough to stand clear of
            // the wall and of the red trim, which sticks out 0.05 m.
            var front = new Vector3(k.Center2.X, 0, k.Center2.Y) + o * ((lot.Side is CitySide.South or CitySide.North ? k.Depth : k.Width) / 2 + 0.08f);
            // Half the glass width, leaving 0.8 m of wall at each end: a 10 m front gets 8.4 m of
            // glass.
            var across = Along(lot) * ((lot.Side is CitySide.South or CitySide.North ? k.Width : k.Depth) / 2 - 0.8f);
            w.Wall(front - across, front + across, 0.4f, 2.6f, o, Color.FromBytes(70, 96, 120));
        }
        // A price sign by the entrance.
        var along = Along(lot);
        // From the entrance, steps into the lot by half a lane, the pavement and 1 m more, then
        // along the street by 0.42 of the lot's longer edge, which is 12.6 m for a 30 m lot.
        var signFoot = lot.Entrance + -CitySides.Outward(lot.Side) * (CityLayout.LaneWidth / 2 + CityLayout.PavementWidth + 1f) + along * (lot.Rect.Width > lot.Rect.Depth ? lot.Rect.Width : lot.Rect.Depth) * 0.42f;
        w.Sides(Grow(new CityRect(signFoot.X, signFoot.Z, signFoot.X, signFoot.Z), 0.12f), 0f, 4f, CityPalette.Pole);
        w.Box(new Vector3(signFoot.X - 0.9f, 4f, signFoot.Z - 0.9f), new Vector3(signFoot.X + 0.9f, 5.8f, signFoot.Z + 0.9f), CityPalette.CanopyRed, bottom: true);
    }

    private static void WriteCarWash(CityMeshWriter w, ServiceLot lot)
    {
        foreach (var wall in WashWalls(lot)) w.Box(new Vector3(wall.MinX, 0f, wall.MinZ), new Vector3(wall.MaxX, lot.StructureHeight, wall.MaxZ), CityPalette.WashWall);
        var s = lot.Structure;
        w.Box(new Vector3(s.MinX, lot.StructureHeight, s.MinZ), new Vector3(s.MaxX, lot.StructureHeight + 0.6f, s.MaxZ), CityPalette.WashBlue, bottom: true);
        // Blue brushes hanging inside the arch.
        var c = s.Center2;
        bool deepAlongZ = s.Depth > s.Width;
        for (int k = -1; k <= 1; k += 2)
        {
            // Two brushes, 2.5 m either side of the centre along the longer axis, each hanging 0.8
            // m down from the roof across the way through.
            var bc = deepAlongZ ? new Vector2(c.X, c.Y + k * 2.5f) : new Vector2(c.X + k * 2.5f, c.Y);
            var br = deepAlongZ ? new CityRect(s.MinX + 0.6f, bc.Y - 0.25f, s.MaxX - 0.6f, bc.Y + 0.25f) : new CityRect(bc.X - 0.25f, s.MinZ + 0.6f, bc.X + 0.25f, s.MaxZ - 0.6f);
            w.Box(new Vector3(br.MinX, lot.StructureHeight - 0.8f, br.MinZ), new Vector3(br.MaxX, lot.StructureHeight, br.MaxZ), CityPalette.WashBlue, bottom: true);
        }
    }

    /// <summary>
    /// The direction parallel to the street that the lot faces.
    /// </summary>
    private static Vector3 Along(ServiceLot lot) => lot.Side is CitySide.South or CitySide.North ? Vector3.UnitX : Vector3.UnitZ;

    /// <summary>
    /// Four 0.5 m squares, centred 1.2 m in from the canopy's edges. Their order sets the collider
    /// names: Pillar_0 is at the low X and low Z corner, Pillar_1 at low X and high Z.
    /// </summary>
    private static IEnumerable<CityRect> Pillars(CityRect canopy)
    {
        const float inset = 1.2f, half = 0.25f;
        foreach (float x in new[] { canopy.MinX + inset, canopy.MaxX - inset })
            foreach (float z in new[] { canopy.MinZ + inset, canopy.MaxZ - inset })
                yield return new CityRect(x - half, z - half, x + half, z + half);
    }

    private static CityRect PumpIsland(ServiceLot lot, Vector3 pump)
    {
        // Cars enter at right angles to the street, so along Z from a south or north side. The
        // island is 5 m long that way and 1.2 m wide.
        bool driveAlongZ = lot.Side is CitySide.South or CitySide.North;
        return driveAlongZ ? new CityRect(pump.X - 0.6f, pump.Z - 2.5f, pump.X + 0.6f, pump.Z + 2.5f) : new CityRect(pump.X - 2.5f, pump.Z - 0.6f, pump.X + 2.5f, pump.Z + 0.6f);
    }

    private static IEnumerable<CityRect> WashWalls(ServiceLot lot)
    {
        // Walls stand only on the two sides parallel to the way through, leaving the ends open for
        // cars to drive in and out.
        var s = lot.Structure;
        const float t = 0.5f;
        if (lot.Side is CitySide.South or CitySide.North)
        {
            yield return new CityRect(s.MinX, s.MinZ, s.MinX + t, s.MaxZ);
            yield return new CityRect(s.MaxX - t, s.MinZ, s.MaxX, s.MaxZ);
        }
        else
        {
            yield return new CityRect(s.MinX, s.MinZ, s.MaxX, s.MinZ + t);
            yield return new CityRect(s.MinX, s.MaxZ - t, s.MaxX, s.MaxZ);
        }
    }

    // ---------------------------------------------------------------- colliders and anchors

    private static GameObject BoxObject(string name, GameObject parent, Vector3 center, Vector3 size, string? tag = null, bool trigger = false)
    {
        var obj = new GameObject(name, parent);
        // The centre is a city coordinate, which is right as a local position only because the
        // parents stand unmoved at the origin.
        obj.Transform.LocalPosition = center;
        if (tag is not null) obj.Tag = tag;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// Centre and Size describe one box between two heights and must be given the same pair: -2 and
    /// 0 give a centre at -1 and a height of 2.
    /// </summary>
    private static Vector3 Centre(CityRect r, float y0, float y1) => new((r.MinX + r.MaxX) / 2, (y0 + y1) / 2, (r.MinZ + r.MaxZ) / 2);
    private static Vector3 Size(CityRect r, float y0, float y1) => new(r.Width, y1 - y0, r.Depth);

    private static int BuildColliders(CityLayout city, GameObject root)
    {
        int count = 0;
        var colliders = new GameObject("Colliders", root);
        var b = city.Bounds;
        var far = new CityRect(b.MinX - 400, b.MinZ - 400, b.MaxX + 400, b.MaxZ + 400);
        // The top is at y 0, which is road level, and there is no hole under the city: this box is
        // what carries the roads, as they have no colliders of their own.
        BoxObject("Ground", colliders, Centre(far, -2f, 0f), Size(far, -2f, 0f));
        count++;

        var kerbs = new GameObject("Kerbs", colliders);
        foreach (var block in city.Blocks)
            for (int k = 0; k < block.Raised.Count; k++)
            {
                int part = 0;
                foreach (var (centre, size, yaw) in CityKerbs.ColliderBoxes(block, block.Raised[k]))
                {
                    // The first box of a raised part keeps the plain name, and later ones add
                    // their number: "Kerb_12_0", then "Kerb_12_0_1".
                    var box = BoxObject(part == 0 ? $"Kerb_{block.Id}_{k}" : $"Kerb_{block.Id}_{k}_{part}", kerbs, centre, size);
                    if (yaw != 0f) box.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
                    part++;
                    count++;
                }
            }

        var buildings = new GameObject("Buildings", colliders);
        foreach (var bd in city.Buildings)
        {
            // Covers the footprint up to the height of the walls; roof plant gets no collider
            // here.
            BoxObject($"Building_{bd.Id:0000}", buildings, Centre(bd.Footprint, 0f, bd.Height), Size(bd.Footprint, 0f, bd.Height), ObstacleTag);
            count++;
        }

        var lights = new GameObject("StreetLights", colliders);
        for (int k = 0; k < city.StreetLights.Count; k++, count++)
        {
            var l = city.StreetLights[k];
            // The position is the foot of the pole, so the box is raised by half its height. Only
            // the pole is solid; the arm and the lamp are not.
            BoxObject($"StreetLight_{k:0000}", lights, l.Position + new Vector3(0, l.Height / 2, 0), new Vector3(0.25f, l.Height, 0.25f), ObstacleTag);
        }

        var trees = new GameObject("Trees", colliders);
        for (int k = 0; k < city.Trees.Count; k++, count++)
        {
            var t = city.Trees[k];
            // A fixed 3 m box round the trunk, whatever the tree's height. The crown has no
            // collider.
            BoxObject($"Tree_{k:0000}", trees, t.Position + new Vector3(0, 1.5f, 0), new Vector3(0.45f, 3f, 0.45f), ObstacleTag);
        }
        return count;
    }

    private static int BuildServicePoints(CityLayout city, GameObject root)
    {
        int count = 0;
        foreach (var lot in city.ServiceLots)
        {
            bool fuel = lot.Kind == ServiceKind.FuelStation;
            var station = new GameObject(fuel ? "FuelStation" : "CarWash", root);
            // The only box that is a trigger, and it has no obstacle tag. Its centre and size come
            // ready from the layout.
            BoxObject(fuel ? "FuelStation_Trigger" : "CarWash_Trigger", station, lot.TriggerCenter, lot.TriggerSize, trigger: true);
            count++;
            if (fuel)
            {
                int k = 0;
                foreach (var p in Pillars(lot.Structure))
                    BoxObject($"Pillar_{k++}", station, Centre(p, 0f, lot.StructureHeight), Size(p, 0f, lot.StructureHeight), ObstacleTag);
                if (!lot.Kiosk.IsEmpty) BoxObject("Kiosk", station, Centre(lot.Kiosk, 0f, 3.6f), Size(lot.Kiosk, 0f, 3.6f), ObstacleTag);
                count++;
                k = 0;
                // The collider takes the island's whole footprint at pump height, so it is larger
                // than the visible pump and also fills the space above the low island.
                foreach (var pump in lot.Pumps)
                    BoxObject($"Pump_{k++}", station, Centre(PumpIsland(lot, pump), 0f, 1.8f), Size(PumpIsland(lot, pump), 0f, 1.8f), ObstacleTag);
                // The 4 stands for the boxes from Pillars and has to change if that method yields
                // a different number.
                count += 4 + lot.Pumps.Count;
            }
            else
            {
                int k = 0;
                foreach (var wall in WashWalls(lot))
                {
                    BoxObject($"Wall_{k++}", station, Centre(wall, 0f, lot.StructureHeight), Size(wall, 0f, lot.StructureHeight), ObstacleTag);
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Anchors are bare objects carrying only a position and usually a heading, with no mesh or
    /// collider. Spawn points are named by their index in the layout's list, roadside places by
    /// their own name.
    /// </summary>
    private static void BuildAnchors(CityLayout city, GameObject root)
    {
        var spawns = new GameObject("SpawnPoints", root);
        for (int k = 0; k < city.SpawnPoints.Count; k++)
        {
            var s = city.SpawnPoints[k];
            var obj = new GameObject($"SpawnPoint_{k:00}", spawns);
            obj.Transform.LocalPosition = s.Position;
            obj.Transform.LocalRotation = MathUtil.FromEuler(0f, s.Heading, 0f);
        }
        var pickups = new GameObject("PickupPlaces", root);
        foreach (var p in city.PickupPlaces) Place(pickups, p, withMovePoint: false);
        var drops = new GameObject("DropOffPlaces", root);
        foreach (var p in city.DropOffPlaces) Place(drops, p, withMovePoint: true);
    }

    private static void Place(GameObject parent, RoadsidePlace p, bool withMovePoint)
    {
        var obj = new GameObject(p.Name, parent);
        // The parent has to be placed and turned before its children are made. They are set by
        // world position, because the layout gives city coordinates, and moving the parent later
        // would carry them away.
        obj.Transform.LocalPosition = p.Position;
        obj.Transform.LocalRotation = MathUtil.FromEuler(0f, p.Facing, 0f);
        var stop = new GameObject("StopPoint", obj);
        stop.Transform.Position = p.StopPosition;
        stop.Transform.Rotation = MathUtil.FromEuler(0f, p.StopHeading, 0f);
        // Pickup places stop here; only drop-off places have a point to walk away to.
        if (!withMovePoint) return;
        var move = new GameObject("MovePoint", obj);
        move.Transform.Position = p.WalkAwayPosition;
    }
}
