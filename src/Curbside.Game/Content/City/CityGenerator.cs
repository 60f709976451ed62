/*
 * Builds a complete city in memory: Generate clamps the options in the constructor, then Run fills
 * one CityLayout step by step. The grid arrays and the road-present tables are made first, and the
 * later steps derive junctions, roads, blocks, service lots, buildings, lanes, roadside places,
 * scenery and navigation from them. The steps read what earlier ones left in the layout, so their
 * order matters. They also share one random stream, so moving a step that draws from it changes
 * what follows. Ids of junctions, roads, blocks, lots and lanes double as list indexes, so these
 * lists must only be appended to.
 */
using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Game.Content.City;

/// <summary>
/// Makes a <see cref="CityLayout"/> from a seed. The same seed and options always give the same city.
/// The street grid has varied spacing, a few wider avenues and a couple of joined blocks (which become parks
/// and leave T-junctions); every road is two-way with its lanes, crossings at every junction arm and
/// pavements all round each block.
/// </summary>
public sealed class CityGenerator
{
    private const float P = CityLayout.PavementWidth;
    private const float LW = CityLayout.LaneWidth;

    /// <summary>
    /// The single source of chance for the whole run. Adding, dropping or reordering one draw
    /// shifts the later ones, and so changes the city that a given seed yields.
    /// </summary>
    private readonly Random _rng;
    private readonly CityGeneratorOptions _o;
    /// <summary>
    /// Centre lines of the columns (_x) and rows (_z), ascending in metres, with the full
    /// carriageway width of each line at the same index in _wx and _wz.
    /// </summary>
    private float[] _x = Array.Empty<float>(), _wx = Array.Empty<float>(), _z = Array.Empty<float>(), _wz = Array.Empty<float>();
    private bool[] _avenueX = Array.Empty<bool>(), _avenueZ = Array.Empty<bool>();
    /// <summary>
    /// Counts of grid lines, not of blocks: there are _nc - 1 by _nr - 1 cells between them.
    /// </summary>
    private int _nc, _nr;
    private bool[,] _nsPresent = new bool[0, 0]; // road on column i between rows j and j+1
    private bool[,] _ewPresent = new bool[0, 0]; // road on row j between columns i and i+1
    /// <summary>
    /// Block id for each cell, or -1 until MakeBlocks reaches it. Both cells of a joined block hold
    /// the same id.
    /// </summary>
    private int[,] _cellBlock = new int[0, 0];
    /// <summary>
    /// Candidate kerb spots for pickups and drop-offs. Along is metres from the road's Start; Side
    /// is 1 for the right of the road's Forward and -1 for the left. Filled by MakeSlots and then
    /// addressed by index, so the order must stay put after that.
    /// </summary>
    private readonly List<(CityRoad Road, float Along, int Side)> _slots = new();

    private CityGenerator(int seed, CityGeneratorOptions options)
    {
        _rng = new Random(seed);
        // Keep odd settings in a range that still makes a playable grid (at least four blocks each way).
        static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
        // Supplies the fallback for NaN or infinite settings, which Math.Clamp alone would not
        // cure: it returns NaN for NaN.
        var d = new CityGeneratorOptions();
        // Settled before the other settings because maxSpacing uses it as its lower bound, and
        // MinSize in turn uses maxSpacing. This order keeps each lower bound below its upper one;
        // Math.Clamp throws otherwise.
        float minSpacing = Math.Clamp(Finite(options.MinBlockSpacing, d.MinBlockSpacing), 60f, 300f);
        float maxSpacing = Math.Clamp(Finite(options.MaxBlockSpacing, d.MaxBlockSpacing), minSpacing, 400f);
        // MinSize is at least four of the widest spacings, so with a 130 m maximum it is 520 m or
        // more; three steps reach only 390 m and a fourth must follow. OutskirtsDepth leaves 6 m
        // between the two pavement insets, the least that MakeBuildings will split. The positive
        // floor on StreetLightSpacing also keeps the loop in MakeStreetLights moving forward.
        _o = new CityGeneratorOptions
        {
            MinSize = Math.Clamp(Finite(options.MinSize, d.MinSize), 4 * maxSpacing, 5000f),
            MinBlockSpacing = minSpacing,
            MaxBlockSpacing = maxSpacing,
            AvenuesEachWay = Math.Clamp(options.AvenuesEachWay, 0, 3),
            JoinedBlocks = Math.Clamp(options.JoinedBlocks, 0, 6),
            ParkCount = Math.Clamp(options.ParkCount, 0, 6),
            PickupCount = Math.Clamp(options.PickupCount, 1, 200),
            DropOffCount = Math.Clamp(options.DropOffCount, 1, 400),
            DropOffsInRange = Math.Clamp(options.DropOffsInRange, 0, 20),
            SpawnCount = Math.Clamp(options.SpawnCount, 1, 100),
            OutskirtsDepth = Math.Clamp(Finite(options.OutskirtsDepth, d.OutskirtsDepth), 2 * P + 6f, 200f),
            StreetLightSpacing = Math.Clamp(Finite(options.StreetLightSpacing, d.StreetLightSpacing), 12f, 500f),
        };
    }

    /// <summary>
    /// A new generator serves each call, so no grid or slot state carries over. The constructor
    /// uses the seed for the random stream; Run only records it in the layout.
    /// </summary>
    public static CityLayout Generate(int seed, CityGeneratorOptions? options = null) =>
        new CityGenerator(seed, options ?? new CityGeneratorOptions()).Run(seed);

    /// <summary>
    /// Runs the steps in dependency order and returns the finished layout. Before moving a step,
    /// check both the lists it reads and the random draws it makes.
    /// </summary>
    private CityLayout Run(int seed)
    {
        MakeGridLines();
        ChooseJoins();
        float f = _o.OutskirtsDepth;
        // The grid rectangle joins the centre lines of the outer roads, so half of each outer road
        // lies beyond it. Bounds therefore adds that half width before the outskirts depth.
        var grid = new CityRect(_x[0], _z[0], _x[^1], _z[^1]);
        var city = new CityLayout
        {
            Seed = seed,
            GridBounds = grid,
            Bounds = new CityRect(grid.MinX - _wx[0] / 2 - f, grid.MinZ - _wz[0] / 2 - f, grid.MaxX + _wx[^1] / 2 + f, grid.MaxZ + _wz[^1] / 2 + f),
            ColumnX = _x,
            ColumnWidth = _wx,
            RowZ = _z,
            RowWidth = _wz,
        };
        MakeJunctionsAndRoads(city);
        MakeBlocks(city);
        // Needs the roads, to find a side with access, and must come before MakeBuildings, which
        // cuts the lots out of the building land.
        MakeServiceLots(city);
        CityKerbs.RoundCorners(city);
        MakeBuildings(city);
        MakeCrossings(city);
        // Must precede MakeSlots and the place steps after it, since MakePlace and MakeSpawnPoints
        // look up kerb lanes.
        MakeLanes(city);
        MakeSlots(city);
        ChoosePickupsAndDropOffs(city);
        // Follows the choice of places because lights are left out near them; trees come next
        // because they in turn keep clear of the lights.
        MakeStreetLights(city);
        MakeTrees(city);
        MakeSpawnPoints(city);
        // Needs the crossings, whose ends become nodes in the pavement loops.
        MakeWalkways(city);
        MakeNavPolygons(city);
        return city;
    }

    /// <summary>
    /// An even spread from a towards b, using exactly one draw per call, even when a equals b.
    /// </summary>
    private float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    // ---------------------------------------------------------------- grid

    private void MakeGridLines()
    {
        (_x, _avenueX) = Lines();
        (_z, _avenueZ) = Lines();
        _nc = _x.Length;
        _nr = _z.Length;
        // An avenue has two lanes each way and a plain road one, hence four or two lane widths.
        // This must agree with LanesPerDirection in AddRoads.
        _wx = _avenueX.Select(a => a ? 4 * LW : 2 * LW).ToArray();
        _wz = _avenueZ.Select(a => a ? 4 * LW : 2 * LW).ToArray();
    }

    /// <summary>
    /// Lays out one axis: positions start at 0 and grow by whole-metre random steps until one
    /// reaches MinSize. The span can overshoot by less than a block: with 100 m steps and a MinSize
    /// of 650 the lines run from 0 to 700, eight in all.
    /// </summary>
    private (float[] Lines, bool[] Avenues) Lines()
    {
        var lines = new List<float> { 0f };
        while (lines[^1] < _o.MinSize) lines.Add(lines[^1] + MathF.Round(Range(_o.MinBlockSpacing, _o.MaxBlockSpacing)));
        var avenues = new bool[lines.Count];
        int n = lines.Count;
        // Avenues spread over the interior lines, never on the outer ones.
        for (int k = 0; k < _o.AvenuesEachWay && n > 2; k++)
        {
            int lo = 1 + k * (n - 2) / Math.Max(1, _o.AvenuesEachWay);
            int hi = Math.Max(lo, (k + 1) * (n - 2) / Math.Max(1, _o.AvenuesEachWay));
            // The upper bound of Next is exclusive, so hi + 1 lets the last line of the run be
            // picked.
            avenues[_rng.Next(lo, hi + 1)] = true;
        }
        return (lines.ToArray(), avenues);
    }

    /// <summary>
    /// Starts with every road segment present, then removes inner segments at random to merge pairs
    /// of cells. It only marks the gaps; AddRoads skips those segments and MakeBlocks merges the
    /// cells.
    /// </summary>
    private void ChooseJoins()
    {
        _nsPresent = new bool[_nc, _nr - 1];
        _ewPresent = new bool[_nc - 1, _nr];
        for (int i = 0; i < _nc; i++) for (int j = 0; j < _nr - 1; j++) _nsPresent[i, j] = true;
        for (int i = 0; i < _nc - 1; i++) for (int j = 0; j < _nr; j++) _ewPresent[i, j] = true;
        _cellBlock = new int[_nc - 1, _nr - 1];
        for (int i = 0; i < _nc - 1; i++) for (int j = 0; j < _nr - 1; j++) _cellBlock[i, j] = -1;

        var usedCells = new HashSet<(int, int)>();
        var usedJunctions = new HashSet<(int, int)>();
        int made = 0;
        // A rejected pick still uses up an attempt, so the search ends after 200 tries and a
        // crowded grid may get fewer joins than asked for.
        for (int attempt = 0; attempt < 200 && made < _o.JoinedBlocks; attempt++)
        {
            bool ns = _rng.Next(2) == 0;
            if (ns)
            {
                // Only interior columns qualify, so a cell exists on both sides. Taking i = 3, j =
                // 2 removes the road on column 3 between rows 2 and 3 and joins cells (2, 2) and
                // (3, 2).
                int i = _rng.Next(1, _nc - 1), j = _rng.Next(0, _nr - 1);
                // Avenues stay unbroken from one end of the grid to the other.
                if (_avenueX[i]) continue;
                (int, int) c1 = (i - 1, j), c2 = (i, j);
                // The two junctions at the ends of the segment are checked as well, so a junction
                // loses at most one arm.
                if (!FreeCells(usedCells, c1, c2) || usedJunctions.Contains((i, j)) || usedJunctions.Contains((i, j + 1))) continue;
                _nsPresent[i, j] = false;
                Reserve(usedCells, usedJunctions, c1, c2, (i, j), (i, j + 1));
            }
            else
            {
                // The same choice turned by a quarter: an interior row loses one segment, joining
                // the cells south and north of it.
                int i = _rng.Next(0, _nc - 1), j = _rng.Next(1, _nr - 1);
                if (_avenueZ[j]) continue;
                (int, int) c1 = (i, j - 1), c2 = (i, j);
                if (!FreeCells(usedCells, c1, c2) || usedJunctions.Contains((i, j)) || usedJunctions.Contains((i + 1, j))) continue;
                _ewPresent[i, j] = false;
                Reserve(usedCells, usedJunctions, c1, c2, (i, j), (i + 1, j));
            }
            made++;
        }
    }

    /// <summary>
    /// Looks at the 3 by 3 cells round both candidates, diagonals included. If (2, 2) is taken, (3,
    /// 3) is refused but (4, 2) is free. Cells outside the grid are never in the set, so no bounds
    /// check is needed.
    /// </summary>
    private static bool FreeCells(HashSet<(int, int)> used, (int, int) a, (int, int) b)
    {
        // Joined blocks keep a block's distance from each other.
        foreach (var (ci, cj) in new[] { a, b })
            for (int di = -1; di <= 1; di++)
                for (int dj = -1; dj <= 1; dj++)
                    if (used.Contains((ci + di, cj + dj))) return false;
        return true;
    }

    private static void Reserve(HashSet<(int, int)> cells, HashSet<(int, int)> junctions, (int, int) c1, (int, int) c2, (int, int) j1, (int, int) j2)
    {
        cells.Add(c1);
        cells.Add(c2);
        junctions.Add(j1);
        junctions.Add(j2);
    }

    /// <summary>
    /// Row by row numbering: with eight columns, column 3 of row 2 is 2 * 8 + 3 = 19. The id is
    /// used directly as an index into city.Junctions, so it must match the order in which they are
    /// added.
    /// </summary>
    private int JunctionId(int i, int j) => j * _nc + i;

    private void MakeJunctionsAndRoads(CityLayout city)
    {
        // Rows must be the outer loop and columns the inner one, so that each junction's list
        // position equals its JunctionId.
        for (int j = 0; j < _nr; j++)
            for (int i = 0; i < _nc; i++)
                city.Junctions.Add(new CityJunction
                {
                    Id = JunctionId(i, j),
                    Column = i,
                    Row = j,
                    Position = new Vector3(_x[i], 0, _z[j]),
                    Rect = new CityRect(_x[i] - _wx[i] / 2, _z[j] - _wz[j] / 2, _x[i] + _wx[i] / 2, _z[j] + _wz[j] / 2),
                });

        // Runs after the junctions exist, because AddRoads writes road ids into the junctions at
        // both ends.
        AddRoads(city, RoadAxis.AlongX);
        AddRoads(city, RoadAxis.AlongZ);
    }

    /// <summary>
    /// Adds every present road segment running along one axis: a "line" is one row (streets, along x) or one column
    /// (roads, along z) of the grid, and each segment joins two neighbouring junctions on it. Streets are numbered
    /// first, row by row, then roads, column by column, which fixes the road ids.
    /// </summary>
    private void AddRoads(CityLayout city, RoadAxis axis)
    {
        bool alongX = axis == RoadAxis.AlongX;
        // Picks the arrays by axis so that the loop below is written once: "along" is the
        // direction of travel and "across" locates the line itself.
        float[] along = alongX ? _x : _z, alongWidth = alongX ? _wx : _wz;
        float[] across = alongX ? _z : _x, acrossWidth = alongX ? _wz : _wx;
        bool[] avenue = alongX ? _avenueZ : _avenueX;
        bool[,] present = alongX ? _ewPresent : _nsPresent;
        int lines = alongX ? _nr : _nc, segments = (alongX ? _nc : _nr) - 1;
        string plainName = alongX ? "Street" : "Road";
        // The sides are seen from the junctions: a street leaves junction A by its east side and
        // arrives at the west side of junction B.
        var (startSide, endSide) = alongX ? (CitySide.East, CitySide.West) : (CitySide.North, CitySide.South);

        for (int line = 0; line < lines; line++)
            for (int k = 0; k < segments; k++)
            {
                // Both presence tables are indexed by column then row, whichever axis is being
                // laid, so the line and segment numbers swap places here.
                var (i, j) = alongX ? (k, line) : (line, k);
                if (!present[i, j]) continue;
                // A segment runs between the edges of its junctions, not their centres, so road
                // and junction rectangles meet without overlapping. From a plain line at 0 to an
                // avenue at 100 it runs from LW to 100 - 2 * LW.
                float a0 = along[k] + alongWidth[k] / 2, a1 = along[k + 1] - alongWidth[k + 1] / 2, w = acrossWidth[line];
                float c = across[line], c0 = c - w / 2, c1 = c + w / 2;
                var road = new CityRoad
                {
                    Id = city.Roads.Count,
                    Name = $"{Ordinal(line + 1)} {(avenue[line] ? "Avenue" : plainName)}",
                    Axis = axis,
                    JunctionA = JunctionId(i, j),
                    JunctionB = alongX ? JunctionId(i + 1, j) : JunctionId(i, j + 1),
                    Start = alongX ? new Vector3(a0, 0, c) : new Vector3(c, 0, a0),
                    End = alongX ? new Vector3(a1, 0, c) : new Vector3(c, 0, a1),
                    Rect = alongX ? new CityRect(a0, c0, a1, c1) : new CityRect(c0, a0, c1, a1),
                    Width = w,
                    LanesPerDirection = avenue[line] ? 2 : 1,
                    IsAvenue = avenue[line],
                    SpeedLimit = avenue[line] ? 60f : 50f,
                };
                city.Roads.Add(road);
                // Tells both junctions which road leaves on which side. Sides without a road keep
                // the value the junction was created with.
                city.Junctions[road.JunctionA].Roads[(int)startSide] = road.Id;
                city.Junctions[road.JunctionB].Roads[(int)endSide] = road.Id;
            }
    }

    /// <summary>
    /// Checks the last two digits first, so 11, 12 and 13 (and 111) take "th", while 21 gives
    /// "21st".
    /// </summary>
    private static string Ordinal(int n) => n + ((n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    // ---------------------------------------------------------------- blocks

    private CityRect CellRect(int i, int j) =>
        new(_x[i] + _wx[i] / 2, _z[j] + _wz[j] / 2, _x[i + 1] - _wx[i + 1] / 2, _z[j + 1] - _wz[j + 1] / 2);

    /// <summary>
    /// Turns cells into blocks, merging cells across removed roads, then makes further parks, and
    /// adds the four outskirts strips last.
    /// </summary>
    private void MakeBlocks(CityLayout city)
    {
        for (int j = 0; j < _nr - 1; j++)
            for (int i = 0; i < _nc - 1; i++)
            {
                // Already absorbed by its western or southern neighbour, which this scan visits
                // earlier because i and j both rise.
                if (_cellBlock[i, j] >= 0) continue;
                var rect = CellRect(i, j);
                var kind = BlockKind.Buildings;
                // A missing road east or north of this cell joins it with its neighbour.
                if (i + 1 < _nc - 1 && !_nsPresent[i + 1, j])
                {
                    var other = CellRect(i + 1, j);
                    // Stretching the rectangle to the neighbour's far edge also takes in the strip
                    // where the removed road would have been.
                    rect = rect with { MaxX = other.MaxX };
                    // The current count is the id that AddBlock is about to give, so it must be
                    // read before that call.
                    _cellBlock[i + 1, j] = city.Blocks.Count;
                    kind = BlockKind.Park;
                }
                else if (j + 1 < _nr - 1 && !_ewPresent[i, j + 1])
                {
                    var other = CellRect(i, j + 1);
                    rect = rect with { MaxZ = other.MaxZ };
                    _cellBlock[i, j + 1] = city.Blocks.Count;
                    kind = BlockKind.Park;
                }
                _cellBlock[i, j] = city.Blocks.Count;
                AddBlock(city, rect, kind);
            }

        // Enough parks: turn blocks near the middle into parks.
        int parks = city.Blocks.Count(b => b.Kind == BlockKind.Park);
        var centre = city.GridBounds.Center2;
        // Sorts by distance from the centre, each scaled by a random 0.6 to 1.4, so parks favour
        // the middle without a fixed pattern. ToList finishes the filtering and the draws before
        // any block changes kind.
        var candidates = city.Blocks.Where(b => b.Kind == BlockKind.Buildings)
            .OrderBy(b => Vector2.Distance(b.Rect.Center2, centre) * Range(0.6f, 1.4f)).ToList();
        // Joined blocks already count towards ParkCount. The last four candidates stay building
        // blocks; there are at least four, since the smallest grid has 16 cells and six joins use
        // 12. MakeServiceLots relies on finding two of them.
        for (int k = 0; parks < _o.ParkCount && k < candidates.Count - 4; k++)
        {
            // Keeps a new park away from existing ones, so the loop may run out of candidates
            // before ParkCount is reached.
            if (city.Blocks.Any(b => b.Kind == BlockKind.Park && b.Rect.Overlaps(candidates[k].Rect, 40f))) continue;
            candidates[k].Kind = BlockKind.Park;
            parks++;
        }

        // The outskirts: strips of buildings round the outer roads.
        var b0 = city.Bounds;
        // The outer kerb lines of the four boundary roads, where the outskirts begin.
        float sIn = _z[0] - _wz[0] / 2, nIn = _z[^1] + _wz[^1] / 2, wIn = _x[0] - _wx[0] / 2, eIn = _x[^1] + _wx[^1] / 2;
        // The south and north strips span the full width, corners included; the west and east
        // strips fit between them, so the four do not overlap.
        AddBlock(city, new CityRect(b0.MinX, b0.MinZ, b0.MaxX, sIn), BlockKind.Outskirts);
        AddBlock(city, new CityRect(b0.MinX, nIn, b0.MaxX, b0.MaxZ), BlockKind.Outskirts);
        AddBlock(city, new CityRect(b0.MinX, sIn, wIn, nIn), BlockKind.Outskirts);
        AddBlock(city, new CityRect(eIn, sIn, b0.MaxX, nIn), BlockKind.Outskirts);
    }

    private static void AddBlock(CityLayout city, CityRect rect, BlockKind kind)
    {
        // The id is the block's list index. Inner is what remains inside the pavement, and Raised
        // starts as the whole rectangle until AddLot cuts a service lot out of it.
        var block = new CityBlock { Id = city.Blocks.Count, Kind = kind, Rect = rect, Inner = rect.Inset(P) };
        block.Raised.Add(rect);
        city.Blocks.Add(block);
    }

    private void MakeServiceLots(CityLayout city)
    {
        var grid = city.GridBounds;
        // The aiming points lie in different parts of the grid, as fractions of its size: the fuel
        // station towards the low x and z corner, the car wash towards the opposite one.
        var spots = new[]
        {
            (ServiceKind.FuelStation, new Vector2(grid.MinX + grid.Width * Range(0.25f, 0.4f), grid.MinZ + grid.Depth * Range(0.25f, 0.45f))),
            (ServiceKind.CarWash, new Vector2(grid.MinX + grid.Width * Range(0.6f, 0.75f), grid.MinZ + grid.Depth * Range(0.55f, 0.75f))),
        };
        foreach (var (kind, target) in spots)
        {
            // Takes the nearest building block at least 64 m each way, or else the largest one
            // without a lot. The ServiceLot test keeps the second lot off the first one's block.
            var block = city.Blocks
                .Where(b => b.Kind == BlockKind.Buildings && b.ServiceLot < 0 && b.Rect.Width >= 64f && b.Rect.Depth >= 64f)
                .OrderBy(b => Vector2.Distance(b.Rect.Center2, target)).FirstOrDefault()
                ?? city.Blocks.Where(b => b.Kind == BlockKind.Buildings && b.ServiceLot < 0).OrderByDescending(b => b.Rect.Width * b.Rect.Depth).First();
            var sides = Enumerable.Range(0, 4).Select(s => (CitySide)s).Where(s => RoadBeside(city, block, s) >= 0).ToList();
            // Prefer a quieter street to an avenue.
            var side = sides.OrderBy(s => city.Roads[RoadBeside(city, block, s)].IsAvenue ? 1 : 0).ThenBy(_ => _rng.Next()).First();
            AddLot(city, block, side, kind);
        }
    }

    /// <summary>The road along one side of a block (at its middle), or -1.</summary>
    private static int RoadBeside(CityLayout city, CityBlock block, CitySide side)
    {
        var r = block.Rect;
        var o = CitySides.Outward(side);
        // Tests a point 1 m outside the middle of the side. The Y of the Vector2 holds world z,
        // which is why it pairs with o.Z and the block's depth.
        var probe = new Vector2(r.Center2.X + o.X * (r.Width / 2 + 1f), r.Center2.Y + o.Z * (r.Depth / 2 + 1f));
        foreach (var road in city.Roads)
            if (road.Rect.Contains(probe.X, probe.Y)) return road.Id;
        return -1;
    }

    /// <summary>
    /// Places a lot in its own frame: u runs along the block side from the lot's middle, and v runs
    /// inward from the kerb. One set of measurements thus serves all four sides.
    /// </summary>
    private void AddLot(CityLayout city, CityBlock block, CitySide side, ServiceKind kind)
    {
        var r = block.Rect;
        var o = CitySides.Outward(side);
        var inward = -o;
        var along = new Vector3(MathF.Abs(o.Z), 0, MathF.Abs(o.X)); // +x for south/north sides, +z for east/west
        float sideLength = side is CitySide.South or CitySide.North ? r.Width : r.Depth;
        float width = kind == ServiceKind.FuelStation ? 30f : 24f;
        const float depth = 26f;
        // How far the lot may slide and still stay 10 m from the block's corners. A 30 m fuel
        // station on a 64 m side has 32 - 15 - 10 = 7 m, halved below to at most 3.5 m. A side too
        // short for any slack gets a centred lot.
        float slack = MathF.Max(0f, sideLength / 2 - width / 2 - 10f);
        float offset = Range(-slack, slack) * 0.5f;
        // The middle of the lot on the block's edge, the zero point of the u and v frame.
        var kerbMid = new Vector3(r.Center2.X, 0, r.Center2.Y) + o * ((side is CitySide.South or CitySide.North ? r.Depth : r.Width) / 2) + along * offset;

        CityRect Local(float u0, float u1, float v0, float v1)
        {
            // Inward may point along negative x or z, so either corner can hold the smaller
            // coordinate; the Min and Max below put them in order.
            var a = kerbMid + along * u0 + inward * v0;
            var b = kerbMid + along * u1 + inward * v1;
            return new CityRect(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
        }
        Vector3 LocalPoint(float u, float v, float y) => kerbMid + along * u + inward * v + new Vector3(0, y, 0);

        int roadId = RoadBeside(city, block, side);
        // The driveway is the lot's first P metres, where it crosses the pavement. The entrance
        // lies half a lane out from the kerb, in the middle of the kerb lane. The trigger is
        // centred in the structure: the fuel canopy spans v from 7.5 to 17.5, and its trigger sits
        // at 12.5.
        var lot = new ServiceLot
        {
            Id = city.ServiceLots.Count,
            Kind = kind,
            BlockId = block.Id,
            Side = side,
            RoadId = roadId,
            Rect = Local(-width / 2, width / 2, 0, depth),
            Driveway = Local(-width / 2, width / 2, 0, P),
            Entrance = kerbMid + o * (LW / 2),
            DriveInHeading = CitySides.Yaw(inward),
            TriggerCenter = kind == ServiceKind.FuelStation ? LocalPoint(0, 12.5f, 1.5f) : LocalPoint(0, 13f, 1.5f),
            TriggerSize = kind == ServiceKind.FuelStation ? AxisSize(along, inward, 6f, 3f, 8f) : AxisSize(along, inward, 3.6f, 3f, 8f),
            Structure = kind == ServiceKind.FuelStation ? Local(-9f, 9f, 7.5f, 17.5f) : Local(-3f, 3f, 8f, 18f),
            StructureHeight = kind == ServiceKind.FuelStation ? 5.2f : 4.4f,
        };
        if (kind == ServiceKind.FuelStation)
        {
            // The trigger is 6 m across, so it ends 3 m from the middle, and the pumps at 4.5 m
            // stand just outside it on either side.
            lot.Pumps.Add(LocalPoint(-4.5f, 12.5f, 0));
            lot.Pumps.Add(LocalPoint(4.5f, 12.5f, 0));
            // Sits behind the canopy, which ends at 17.5, and still inside the 26 m depth of the
            // lot.
            lot.Kiosk = Local(-12f, -2f, 19.5f, 25.5f);
        }
        city.ServiceLots.Add(lot);
        block.ServiceLot = lot.Id;
        // Replaces the whole raised block with the pieces round the lot, so the lot itself is left
        // at road level.
        block.Raised.Clear();
        block.Raised.AddRange(block.Rect.Subtract(lot.Rect));
    }

    /// <summary>A size given across the lot, up and into the lot, turned into world axes.</summary>
    private static Vector3 AxisSize(Vector3 along, Vector3 inward, float across, float up, float deep)
    {
        // One of the two directions is x and the other z, and Abs drops the sign of inward. On an
        // east side, 6 across, 3 up and 8 deep becomes (8, 3, 6).
        var v = along * across + new Vector3(MathF.Abs(inward.X), 0, MathF.Abs(inward.Z)) * deep;
        return new Vector3(MathF.Abs(v.X), up, MathF.Abs(v.Z));
    }

    // ---------------------------------------------------------------- buildings

    private static readonly Color[] Facades =
    {
        Color.FromBytes(214, 200, 178), Color.FromBytes(178, 94, 72), Color.FromBytes(160, 160, 158), Color.FromBytes(232, 228, 218),
        Color.FromBytes(138, 150, 168), Color.FromBytes(196, 132, 92), Color.FromBytes(222, 206, 150), Color.FromBytes(150, 172, 150),
        Color.FromBytes(120, 112, 110), Color.FromBytes(200, 170, 170), Color.FromBytes(104, 128, 150), Color.FromBytes(186, 180, 160),
    };

    private static readonly Color[] Glass =
    {
        Color.FromBytes(52, 70, 92), Color.FromBytes(70, 96, 120), Color.FromBytes(40, 52, 62), Color.FromBytes(96, 120, 140),
    };

    /// <summary>
    /// Cuts each block's land into lots by repeated splitting and puts at most one building on
    /// each. Parks are skipped, and service lots and the outer part of the outskirts are removed
    /// first.
    /// </summary>
    private void MakeBuildings(CityLayout city)
    {
        var centre = city.GridBounds.Center2;
        // The distance from the centre at which the height bonus has faded to nothing.
        float reach = 0.62f * MathF.Max(city.GridBounds.Width, city.GridBounds.Depth);
        foreach (var block in city.Blocks)
        {
            if (block.Kind == BlockKind.Park) continue;
            var pieces = new List<CityRect> { block.Inner };
            if (block.ServiceLot >= 0)
            {
                // Adds 2 m round the service lot so that buildings don't stand right against it.
                // Subtract can give several pieces, and each is then split on its own.
                var hole = city.ServiceLots[block.ServiceLot].Rect;
                hole = new CityRect(hole.MinX - 2, hole.MinZ - 2, hole.MaxX + 2, hole.MaxZ + 2);
                pieces = pieces.SelectMany(p => p.Subtract(hole)).ToList();
            }
            if (block.Kind == BlockKind.Outskirts)
            {
                // Only the band facing the city is built; the outer edge stays open ground.
                pieces = pieces.Select(p => OuterBand(city, p)).ToList();
            }
            var lots = new List<CityRect>();
            foreach (var piece in pieces)
                if (piece.Width >= 6f && piece.Depth >= 6f) Split(piece, lots, 0);
            foreach (var lot in lots)
            {
                // Lots that touch no street side stay open as courtyards.
                if (!pieces.Any(p => TouchesEdge(lot, p))) continue;
                // About a third of the lots take a gap of 0.4 m, so two such neighbours stand 0.8
                // m apart and read as a terrace; the others stand freer.
                float gap = _rng.NextDouble() < 0.35 ? 0.4f : Range(1f, 2.5f);
                var fp = lot.Inset(gap);
                // Drops footprints too narrow for a building before any height or colour is drawn.
                if (fp.Width < 4f || fp.Depth < 4f) continue;
                float h;
                if (block.Kind == BlockKind.Outskirts) h = Range(8f, 22f);
                else
                {
                    // Runs from 1 at the centre to 0 at reach and beyond. Its square makes heights
                    // fall off quickly away from the middle.
                    float t = 1f - Math.Clamp(Vector2.Distance(lot.Center2, centre) / reach, 0f, 1f);
                    // Gives 26.4 to 59.4 m at the very centre and 6 to 13.5 m at the edge.
                    h = (10f + 34f * t * t) * Range(0.6f, 1.35f);
                    // A chance of extra height, from 5 % at the edge to 30 % at the centre.
                    if (_rng.NextDouble() < 0.05 + 0.25 * t * t) h += Range(10f, 25f);
                }
                float floor = Range(3.0f, 3.6f);
                // Rounds to whole floors and keeps the final height, with its 0.6 m on top,
                // between 8 and 60 m. At 3.2 m a floor, h = 50 gives 16 floors and 51.8 m, while h
                // = 80 is held to 18 floors and 58.2 m.
                int floors = Math.Clamp((int)MathF.Round(h / floor), (int)MathF.Ceiling(7.4f / floor), (int)MathF.Floor(59.4f / floor));
                city.Buildings.Add(new CityBuilding
                {
                    Id = city.Buildings.Count,
                    BlockId = block.Id,
                    Footprint = fp,
                    Height = floors * floor + 0.6f,
                    Color = Facades[_rng.Next(Facades.Length)],
                    WindowColor = Glass[_rng.Next(Glass.Length)],
                    FloorHeight = floor,
                });
            }
        }
    }

    /// <summary>The 26 m of an outskirts strip nearest to the grid.</summary>
    private static CityRect OuterBand(CityLayout city, CityRect piece)
    {
        const float band = 26f;
        var g = city.GridBounds;
        // Each test finds which side of the grid the strip is on and moves only its far edge, with
        // what is left being the east strip. Max and Min keep a strip shallower than the band at
        // its own size.
        if (piece.MaxZ < g.MinZ) return piece with { MinZ = MathF.Max(piece.MinZ, piece.MaxZ - band) };
        if (piece.MinZ > g.MaxZ) return piece with { MaxZ = MathF.Min(piece.MaxZ, piece.MinZ + band) };
        if (piece.MaxX < g.MinX) return piece with { MinX = MathF.Max(piece.MinX, piece.MaxX - band) };
        return piece with { MaxX = MathF.Min(piece.MaxX, piece.MinX + band) };
    }

    /// <summary>
    /// The centre test ties the lot to the piece it was cut from; otherwise a lot could match the
    /// edge coordinate of some other piece. The 1 cm tolerance absorbs float rounding.
    /// </summary>
    private static bool TouchesEdge(CityRect lot, CityRect piece) =>
        piece.Contains(lot.Center2.X, lot.Center2.Y) &&
        (MathF.Abs(lot.MinX - piece.MinX) < 0.01f || MathF.Abs(lot.MaxX - piece.MaxX) < 0.01f ||
         MathF.Abs(lot.MinZ - piece.MinZ) < 0.01f || MathF.Abs(lot.MaxZ - piece.MaxZ) < 0.01f);

    /// <summary>
    /// Halves the longer side again and again until a lot is small enough, then adds it to the
    /// list. The two parts share the cut line exactly, so the lots tile the piece without gaps.
    /// </summary>
    private void Split(CityRect r, List<CityRect> lots, int depth)
    {
        // Drawn afresh on every call, so the size at which splitting stops varies between 22 and
        // 40 m from lot to lot.
        float max = Range(22f, 40f);
        bool alongX = r.Width >= r.Depth;
        float size = alongX ? r.Width : r.Depth;
        if (depth > 10 || size <= max || size < 16f)
        {
            lots.Add(r);
            return;
        }
        // An off-centre cut keeps the lots uneven: 0.4 on a 100 m piece gives 40 m and 60 m.
        float cut = Range(0.38f, 0.62f);
        if (alongX)
        {
            float x = r.MinX + r.Width * cut;
            Split(r with { MaxX = x }, lots, depth + 1);
            Split(r with { MinX = x }, lots, depth + 1);
        }
        else
        {
            float z = r.MinZ + r.Depth * cut;
            Split(r with { MaxZ = z }, lots, depth + 1);
            Split(r with { MinZ = z }, lots, depth + 1);
        }
    }

    // ---------------------------------------------------------------- crossings and lanes

    private void MakeCrossings(CityLayout city)
    {
        // Puts the crossing's ends on the middle line of the pavement. This must equal the inset
        // in MakeWalkways, or Attach would assign the ends to the wrong side.
        const float onPavement = P / 2;
        foreach (var road in city.Roads)
        {
            float len = road.Length;
            foreach (bool atStart in new[] { true, false })
            {
                // Distances run from the road's Start in both cases, so at the far end the
                // crossing's own width is taken off too, leaving a0 the smaller value.
                float a0 = atStart ? CityLayout.CrossingOffset : len - CityLayout.CrossingOffset - CityLayout.CrossingWidth;
                float a1 = a0 + CityLayout.CrossingWidth;
                float mid = (a0 + a1) / 2;
                // Opposite corners of the striped area. Which one has the smaller x or z depends
                // on the road's axis, so Min and Max order them below.
                var p0 = road.PointAt(a0, -road.Width / 2);
                var p1 = road.PointAt(a1, road.Width / 2);
                var endA = road.PointAt(mid, -(road.Width / 2 + onPavement)) + new Vector3(0, CityLayout.KerbHeight, 0);
                var endB = road.PointAt(mid, road.Width / 2 + onPavement) + new Vector3(0, CityLayout.KerbHeight, 0);
                city.Crossings.Add(new CityCrossing
                {
                    Id = city.Crossings.Count,
                    RoadId = road.Id,
                    JunctionId = atStart ? road.JunctionA : road.JunctionB,
                    Rect = new CityRect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Z, p1.Z), MathF.Max(p0.X, p1.X), MathF.Max(p0.Z, p1.Z)),
                    RoadAxis = road.Axis,
                    EndA = endA,
                    EndB = endB,
                });
            }
        }
    }

    /// <summary>
    /// Builds the lane graph in two passes: first the lanes of each road in both directions, then
    /// the turns at each junction. The second pass needs every incoming and outgoing lane to be
    /// listed already.
    /// </summary>
    private static void MakeLanes(CityLayout city)
    {
        var g = city.Lanes;
        // Lane ids arriving at each junction, by junction id; only needed while the connections
        // are made.
        var into = new List<List<int>>();
        foreach (var _ in city.Junctions)
        {
            g.LanesFromJunction.Add(new List<int>());
            into.Add(new List<int>());
        }
        foreach (var road in city.Roads)
            foreach (int dir in new[] { 1, -1 })
            {
                var d = road.Forward * dir;
                var right = CitySides.RightOf(d);
                var from = dir > 0 ? road.Start : road.End;
                var to = dir > 0 ? road.End : road.Start;
                for (int k = 0; k < road.LanesPerDirection; k++)
                {
                    // Traffic keeps to the right, and lane 0 lies next to the centre line: lane
                    // centres are 0.5 and 1.5 lane widths out, with the kerb lane last.
                    var off = right * ((k + 0.5f) * LW);
                    var lane = new LaneEdge
                    {
                        Id = g.Lanes.Count,
                        RoadId = road.Id,
                        FromJunction = dir > 0 ? road.JunctionA : road.JunctionB,
                        ToJunction = dir > 0 ? road.JunctionB : road.JunctionA,
                        Lane = k,
                        LaneCount = road.LanesPerDirection,
                        Start = from + off,
                        End = to + off,
                        StopPoint = to + off - d * CityLayout.StopLineOffset,
                        Direction = d,
                        Width = LW,
                        SpeedLimit = road.SpeedLimit,
                    };
                    g.Lanes.Add(lane);
                    g.LanesFromJunction[lane.FromJunction].Add(lane.Id);
                    into[lane.ToJunction].Add(lane.Id);
                }
            }

        foreach (var j in city.Junctions)
            foreach (int inId in into[j.Id])
            {
                var e = g.Lanes[inId];
                foreach (int outId in g.LanesFromJunction[j.Id])
                {
                    var f = g.Lanes[outId];
                    // Leaving by the road it came in on would be a U-turn, so no such connection
                    // is made.
                    if (f.RoadId == e.RoadId) continue;
                    TurnKind turn;
                    // Roads run only along x or z, so these dot products are 1, 0 or -1 and 0.9
                    // separates them plainly. With U-turns already skipped, whatever is neither
                    // straight nor right must be left.
                    if (Vector3.Dot(e.Direction, f.Direction) > 0.9f) turn = TurnKind.Straight;
                    else if (Vector3.Dot(CitySides.RightOf(e.Direction), f.Direction) > 0.9f) turn = TurnKind.Right;
                    else turn = TurnKind.Left;
                    // Straight traffic keeps its lane, right turns go from kerb lane to kerb lane,
                    // and left turns from inner lane to inner lane. This avoids turning paths that
                    // cut across a neighbouring lane of the same direction.
                    bool allowed = turn switch
                    {
                        TurnKind.Straight => f.Lane == Math.Min(e.Lane, f.LaneCount - 1),
                        TurnKind.Right => e.IsKerbSide && f.IsKerbSide,
                        _ => e.Lane == 0 && f.Lane == 0,
                    };
                    if (!allowed) continue;
                    // For a turn, the control point is where the two lane lines cross, so the
                    // curve leaves and arrives in line with the lanes. For straight on, the
                    // midpoint keeps the path even.
                    var control = turn == TurnKind.Straight
                        ? (e.End + f.Start) * 0.5f
                        : MathF.Abs(e.Direction.X) > 0.5f ? new Vector3(f.Start.X, 0, e.End.Z) : new Vector3(e.End.X, 0, f.Start.Z);
                    var pts = new Vector3[7];
                    float length = 0f;
                    for (int s = 0; s < pts.Length; s++)
                    {
                        float t = s / (float)(pts.Length - 1);
                        // A quadratic Bézier curve whose first and last points are the lane ends.
                        // From (0, 0, 0) heading +x to (6, 0, 6) the control is (6, 0, 0), and the
                        // middle point comes out at (4.5, 0, 1.5).
                        pts[s] = (1 - t) * (1 - t) * e.End + 2 * (1 - t) * t * control + t * t * f.Start;
                        // Length is the sum of the straight pieces, so it matches the stored
                        // points and not the ideal curve.
                        if (s > 0) length += Vector3.Distance(pts[s - 1], pts[s]);
                    }
                    var c = new LaneConnection { Id = g.Connections.Count, FromLane = e.Id, ToLane = f.Id, Junction = j.Id, Turn = turn, Points = pts, Length = length };
                    g.Connections.Add(c);
                    e.Outgoing.Add(c.Id);
                }
            }
    }

    // ---------------------------------------------------------------- roadside places

    private void MakeSlots(CityLayout city)
    {
        foreach (var road in city.Roads)
        {
            float len = road.Length;
            if (len < 40f) continue;
            foreach (int side in new[] { 1, -1 })
                foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
                {
                    // Three spots per side near the quarter points, each moved by up to 4 m and
                    // rounded to a whole metre.
                    float along = MathF.Round(len * t + Range(-4f, 4f));
                    // Keeps 14 m clear of both ends. A 40 m road keeps its middle spot, while the
                    // quarter spots are nearly always dropped; from 72 m upwards all three fit.
                    if (along < 14f || along > len - 14f) continue;
                    var kerb = road.PointAt(along, side * road.Width / 2);
                    // Leaves out kerbs on or within 8 m of a service lot, which has its own
                    // traffic.
                    if (city.ServiceLots.Any(l => l.Rect.Contains(kerb.X, kerb.Z, 8f))) continue;
                    _slots.Add((road, along, side));
                }
        }
    }

    /// <summary>
    /// Turns a slot into a place with a waiting point on the pavement and a stopping point in the
    /// kerb lane beside it.
    /// </summary>
    private RoadsidePlace MakePlace(CityLayout city, (CityRoad Road, float Along, int Side) slot, int id, string name)
    {
        var (road, along, side) = slot;
        var sideDir = CitySides.RightOf(road.Forward) * side;
        var laneDir = road.Forward * side; // lanes on the right of their heading run by this kerb
        var kerb = road.PointAt(along, side * road.Width / 2);
        var up = new Vector3(0, CityLayout.KerbHeight, 0);
        // Side 1 matches the lanes heading along Forward and side -1 those heading back. MakeLanes
        // gives each road a kerb lane in both directions, so First finds one.
        int laneId = city.Lanes.Lanes.First(l => l.RoadId == road.Id && l.IsKerbSide && Vector3.Dot(l.Direction, laneDir) > 0.5f).Id;
        // The stop position is half a lane in from the kerb, the centre of the kerb lane for both
        // road widths: 0.5 lane widths from the middle on a plain road and 1.5 on an avenue. The
        // person stands 1 m behind the kerb, facing the road, and walks off to 2.3 m.
        return new RoadsidePlace
        {
            Id = id,
            Name = name,
            RoadId = road.Id,
            LaneId = laneId,
            Position = kerb + sideDir * 1f + up,
            Facing = CitySides.Yaw(-sideDir),
            StopPosition = road.PointAt(along, side * (road.Width / 2 - LW / 2)),
            StopHeading = CitySides.Yaw(laneDir),
            WalkAwayPosition = kerb + sideDir * 2.3f + up,
        };
    }

    private static Vector3 SlotPoint((CityRoad Road, float Along, int Side) s) => s.Road.PointAt(s.Along, s.Side * s.Road.Width / 2);

    private void ChoosePickupsAndDropOffs(CityLayout city)
    {
        // Runs parallel to _slots, so an index found in one is valid in the other.
        var points = _slots.Select(SlotPoint).ToArray();
        // Shared by the pickup and drop-off choices, so a slot is used at most once.
        var taken = new bool[points.Length];

        // Pickups: spread out by repeatedly taking the slot farthest from those already taken.
        var pickups = FarthestPoints(points, taken, _o.PickupCount, new List<Vector3>());
        for (int k = 0; k < pickups.Count; k++)
        {
            // Every fourth pickup is a time trial: numbers 3, 7, 11 and so on.
            string kind = k % 4 == 3 ? "TimeTrials" : "Default";
            city.PickupPlaces.Add(MakePlace(city, _slots[pickups[k]], k, $"Pickup_{kind}_{k:00}"));
        }

        // Drop-offs: not right by a pickup, spread the same way.
        for (int s = 0; s < points.Length; s++)
            if (!taken[s] && city.PickupPlaces.Any(p => HorizontalDistance(p.Position, points[s]) < 25f)) taken[s] = true;
        // Starting from the pickups makes the first drop-offs land far from them, too.
        var seeds = city.PickupPlaces.Select(p => p.Position).ToList();
        var drops = FarthestPoints(points, taken, _o.DropOffCount, seeds);

        // Make sure every pickup has several drop-offs 250 to 400 m away (kept inside by a margin, since the
        // taxi stands a few metres from the place when the job starts).
        bool InRange(RoadsidePlace p, int s)
        {
            // Measures from both the waiting point and the stopping point; the two must fall
            // within 258 to 392 m, which is 8 m inside each limit.
            float a = HorizontalDistance(p.Position, points[s]), b = HorizontalDistance(p.StopPosition, points[s]);
            return a >= 258f && a <= 392f && b >= 258f && b <= 392f;
        }
        foreach (var p in city.PickupPlaces)
        {
            // Counts drop-offs added for earlier pickups as well, so one can serve several
            // pickups.
            int have = drops.Count(s => InRange(p, s));
            while (have < _o.DropOffsInRange)
            {
                int best = -1;
                float bestGap = -1f;
                for (int s = 0; s < points.Length; s++)
                {
                    if (taken[s] || !InRange(p, s)) continue;
                    // Distance to the closest drop-off so far; the slot with the largest gap wins.
                    // An empty list gives 0, which still beats the starting -1.
                    float gap = drops.Count == 0 ? 0f : drops.Min(d => HorizontalDistance(points[d], points[s]));
                    if (gap > bestGap)
                    {
                        bestGap = gap;
                        best = s;
                    }
                }
                // No free slot in range is left, so this pickup keeps fewer than asked for. Where
                // slots do exist, this loop can take the total past DropOffCount.
                if (best < 0) break;
                taken[best] = true;
                drops.Add(best);
                have++;
            }
        }

        // List order decides which qualifying drop-off a job takes first, so mix it.
        for (int k = drops.Count - 1; k > 0; k--)
        {
            // A Fisher-Yates shuffle: m may equal k, which leaves the entry where it is.
            int m = _rng.Next(k + 1);
            (drops[k], drops[m]) = (drops[m], drops[k]);
        }
        // Ids and names are given after the shuffle, so they follow the final list order.
        for (int k = 0; k < drops.Count; k++) city.DropOffPlaces.Add(MakePlace(city, _slots[drops[k]], k, $"DropOff_{k:00}"));
    }

    /// <summary>
    /// Picks up to count indexes into points, each time the free one farthest from all seeds and
    /// earlier picks, and marks them in taken. For points at 0, 100 and 300 on a line, starting at
    /// 0, it takes 300 next and 100 last.
    /// </summary>
    private List<int> FarthestPoints(Vector3[] points, bool[] taken, int count, List<Vector3> seeds)
    {
        var chosen = new List<int>();
        // Distance from each point to its nearest seed or pick. It is only lowered after each
        // pick, which saves comparing against the whole chosen list again.
        var nearest = new float[points.Length];
        for (int s = 0; s < points.Length; s++)
            nearest[s] = seeds.Count == 0 ? float.MaxValue : seeds.Min(q => HorizontalDistance(q, points[s]));
        for (int k = 0; k < count; k++)
        {
            int best = -1;
            float bestD = -1f;
            // Without seeds there is nothing to measure from, so the first pick is random. With no
            // points at all, Next(0) gives 0, the loop below finds nothing and the result is
            // empty.
            int first = seeds.Count == 0 && chosen.Count == 0 ? _rng.Next(points.Length) : -1;
            for (int s = 0; s < points.Length; s++)
            {
                if (taken[s]) continue;
                // On that first round the random point scores 1 and the rest 0. If it is already
                // taken, the lowest free index wins instead.
                float d = first >= 0 ? (s == first ? 1f : 0f) : nearest[s];
                if (d > bestD)
                {
                    bestD = d;
                    best = s;
                }
            }
            // All points are taken, so the result is shorter than count.
            if (best < 0) break;
            taken[best] = true;
            chosen.Add(best);
            for (int s = 0; s < points.Length; s++) nearest[s] = MathF.Min(nearest[s], HorizontalDistance(points[best], points[s]));
        }
        return chosen;
    }

    /// <summary>
    /// Leaves out height, because places on the pavement are compared with points at road level.
    /// </summary>
    private static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    // ---------------------------------------------------------------- lights, trees, spawn points

    private void MakeStreetLights(CityLayout city)
    {
        var places = city.PickupPlaces.Concat(city.DropOffPlaces).Select(p => p.Position).ToList();
        float spacing = _o.StreetLightSpacing;
        foreach (var road in city.Roads)
        {
            float len = road.Length;
            foreach (int side in new[] { 1, -1 })
            {
                var sideDir = CitySides.RightOf(road.Forward) * side;
                // The left side starts half a spacing later, so lights alternate across the road.
                // At 30 m the right side has 12, 42, 72 and the left 27, 57.
                for (float along = 12f + (side > 0 ? 0f : spacing / 2); along <= len - 12f; along += spacing)
                {
                    var pos = road.PointAt(along, side * (road.Width / 2 + StreetLight.KerbSetback)) + new Vector3(0, CityLayout.KerbHeight, 0);
                    // A light too near a place is dropped rather than moved, which keeps the rest
                    // evenly spaced.
                    if (places.Any(p => HorizontalDistance(p, pos) < 6f)) continue;
                    if (city.ServiceLots.Any(l => l.Rect.Contains(pos.X, pos.Z, 3f))) continue;
                    city.StreetLights.Add(new StreetLight(pos, CitySides.Yaw(-sideDir), road.IsAvenue ? 8f : 6.5f));
                }
            }
        }
    }

    private void MakeTrees(CityLayout city)
    {
        // Avenues get a row of trees on each pavement, between the street lights and clear of the places.
        var places = city.PickupPlaces.Concat(city.DropOffPlaces).Select(p => p.Position).ToList();
        foreach (var road in city.Roads.Where(r => r.IsAvenue))
            foreach (int side in new[] { 1, -1 })
                for (float along = 18f; along <= road.Length - 18f; along += 16f)
                {
                    var pos = road.PointAt(along, side * (road.Width / 2 + 0.9f)) + new Vector3(0, CityLayout.KerbHeight, 0);
                    if (places.Any(p => HorizontalDistance(p, pos) < 5f)) continue;
                    if (city.StreetLights.Any(l => HorizontalDistance(l.Position, pos) < 5f)) continue;
                    if (city.ServiceLots.Any(l => l.Rect.Contains(pos.X, pos.Z, 3f))) continue;
                    city.Trees.Add(new CityTree(pos, Range(5.5f, 7.5f), Range(1.6f, 2.2f), Range(0f, 1f)));
                }

        foreach (var block in city.Blocks.Where(b => b.Kind == BlockKind.Park))
        {
            var area = block.Inner.Inset(3f);
            const float step = 11f;
            // Trees start from an 11 m grid and are then shifted by up to 3 m each way, so grid
            // neighbours stay at least 5 m apart.
            for (float x = area.MinX + step / 2; x < area.MaxX; x += step)
                for (float z = area.MinZ + step / 2; z < area.MaxZ; z += step)
                {
                    // Leaves out about three in ten grid points, so that the park has clearings.
                    if (_rng.NextDouble() < 0.3) continue;
                    var p = new Vector3(x + Range(-3f, 3f), CityLayout.KerbHeight, z + Range(-3f, 3f));
                    // Only the far edges can fail this: the grid starts 5.5 m inside the near
                    // edges, more than the 3 m shift.
                    if (!area.Contains(p.X, p.Z)) continue;
                    city.Trees.Add(new CityTree(p, Range(5f, 9.5f), Range(2f, 3.4f), Range(0f, 1f)));
                }
        }
    }

    private void MakeSpawnPoints(CityLayout city)
    {
        // Spawned vehicles must not block a place's stopping point or the entrance to a service
        // lot.
        var avoid = city.PickupPlaces.Concat(city.DropOffPlaces).Select(p => p.StopPosition)
            .Concat(city.ServiceLots.Select(l => l.Entrance)).ToList();
        // Considers only the middle of kerb lanes at least 50 m long, which keeps spawn points
        // well away from the junctions.
        var candidates = city.Lanes.Lanes
            .Where(l => l.IsKerbSide && l.Length >= 50f)
            .Select(l => (Lane: l, Pos: (l.Start + l.End) * 0.5f))
            .Where(c => avoid.All(a => HorizontalDistance(a, c.Pos) > 15f))
            .ToList();
        var points = candidates.Select(c => c.Pos).ToArray();
        // Uses a fresh set of flags because these indexes refer to candidates, not to _slots.
        // Fewer points than SpawnCount come back when candidates run short.
        var chosen = FarthestPoints(points, new bool[points.Length], _o.SpawnCount, new List<Vector3>());
        foreach (int k in chosen)
            city.SpawnPoints.Add(new SpawnPoint(candidates[k].Pos, CitySides.Yaw(candidates[k].Lane.Direction), candidates[k].Lane.Id));
    }

    // ---------------------------------------------------------------- pedestrians and navigation

    private static void MakeWalkways(CityLayout city)
    {
        // Builds a closed pavement loop round each block and ties the loops together at the
        // crossings. Edges along the pavement wait until every crossing end has been attached.
        var w = city.Walkways;
        const float inset = P / 2;
        float y = CityLayout.KerbHeight;
        // Per block and side, the nodes along that side's pavement with their position along it.
        var sides = new List<(float Along, int Node)>[city.Blocks.Count, 4];
        foreach (var b in city.Blocks)
        {
            var r = b.Rect.Inset(inset);
            int sw = w.AddNode(new Vector3(r.MinX, y, r.MinZ));
            int se = w.AddNode(new Vector3(r.MaxX, y, r.MinZ));
            int ne = w.AddNode(new Vector3(r.MaxX, y, r.MaxZ));
            int nw = w.AddNode(new Vector3(r.MinX, y, r.MaxZ));
            // Index 0 is the MinZ side, 1 the MaxX side, 2 the MaxZ side and 3 the MinX side. Each
            // corner node stands in two lists, which is what closes the loop.
            sides[b.Id, 0] = new() { (r.MinX, sw), (r.MaxX, se) };
            sides[b.Id, 1] = new() { (r.MinZ, se), (r.MaxZ, ne) };
            sides[b.Id, 2] = new() { (r.MinX, nw), (r.MaxX, ne) };
            sides[b.Id, 3] = new() { (r.MinZ, sw), (r.MaxZ, nw) };
        }

        int Attach(Vector3 p)
        {
            foreach (var b in city.Blocks)
            {
                // The pavement point lies in one block only, so the first match is enough; the
                // result is -1 when no block holds it.
                if (!b.Rect.Contains(p.X, p.Z, 0.01f)) continue;
                var r = b.Rect.Inset(inset);
                int node = w.AddNode(p);
                // Finds the side by comparing with the pavement's middle line; a point on none of
                // the first three goes to the MinX side. The stored position is x for the sides
                // along x and z for the other two.
                if (MathF.Abs(p.Z - r.MinZ) < 0.01f) sides[b.Id, 0].Add((p.X, node));
                else if (MathF.Abs(p.Z - r.MaxZ) < 0.01f) sides[b.Id, 2].Add((p.X, node));
                else if (MathF.Abs(p.X - r.MaxX) < 0.01f) sides[b.Id, 1].Add((p.Z, node));
                else sides[b.Id, 3].Add((p.Z, node));
                return node;
            }
            return -1;
        }

        foreach (var c in city.Crossings)
        {
            int a = Attach(c.EndA), b = Attach(c.EndB);
            if (a >= 0 && b >= 0) w.AddEdge(a, b, crossing: true);
        }
        foreach (var list in sides)
        {
            // Crossing ends were added after the corners, so sorting by position is needed before
            // neighbours are linked. Corners at 0 and 90 with a crossing at 5 give edges from 0 to
            // 5 and from 5 to 90.
            list.Sort((p, q) => p.Along.CompareTo(q.Along));
            for (int k = 1; k < list.Count; k++) w.AddEdge(list[k - 1].Node, list[k].Node, crossing: false);
        }
    }

    /// <summary>
    /// Collects the flat polygons for navigation: roads, junctions and lots at height 0, pavements
    /// and park ground at kerb height.
    /// </summary>
    private static void MakeNavPolygons(CityLayout city)
    {
        var polys = city.NavPolygons;
        foreach (var road in city.Roads) polys.Add(new CityNavPolygon(road.Rect.Corners(0f), CityLayout.RoadsArea));
        foreach (var j in city.Junctions) polys.Add(new CityNavPolygon(j.Rect.Corners(0f), CityLayout.RoadsArea));
        foreach (var lot in city.ServiceLots)
        {
            polys.Add(new CityNavPolygon(lot.Rect.Corners(0f), CityLayout.RoadsArea));
            // Overlaps the lot's road polygon on purpose: vehicles and pedestrians both cross the
            // driveway. Crossings overlap the carriageway in the same way.
            polys.Add(new CityNavPolygon(lot.Driveway.Corners(0f), CityLayout.WalkableArea));
        }
        foreach (var c in city.Crossings) polys.Add(new CityNavPolygon(c.Rect.Corners(0f), CityLayout.WalkableArea));

        float y = CityLayout.KerbHeight;
        foreach (var b in city.Blocks)
        {
            var r = b.Rect;
            // The pavement as eight pieces, four corner squares and four strips between them,
            // which touch but do not overlap.
            var ring = new List<CityRect>
            {
                new(r.MinX, r.MinZ, r.MinX + P, r.MinZ + P), new(r.MaxX - P, r.MinZ, r.MaxX, r.MinZ + P),
                new(r.MaxX - P, r.MaxZ - P, r.MaxX, r.MaxZ), new(r.MinX, r.MaxZ - P, r.MinX + P, r.MaxZ),
                new(r.MinX + P, r.MinZ, r.MaxX - P, r.MinZ + P), new(r.MinX + P, r.MaxZ - P, r.MaxX - P, r.MaxZ),
                new(r.MinX, r.MinZ + P, r.MinX + P, r.MaxZ - P), new(r.MaxX - P, r.MinZ + P, r.MaxX, r.MaxZ - P),
            };
            if (b.ServiceLot >= 0)
            {
                // Takes the service lot out of the raised pavement, since it has its own polygons
                // at road level.
                var hole = city.ServiceLots[b.ServiceLot].Rect;
                ring = ring.SelectMany(piece => piece.Subtract(hole)).ToList();
            }
            foreach (var corner in b.RoundedCorners)
            {
                // Swaps the corner's square for the polygons that CityKerbs makes for its rounded
                // shape; keeping both would cover the same ground twice.
                var square = corner.Square;
                ring = ring.SelectMany(piece => piece.Subtract(square)).ToList();
                polys.AddRange(CityKerbs.NavPolygons(corner));
            }
            foreach (var piece in ring) polys.Add(new CityNavPolygon(piece.Corners(y), CityLayout.WalkableArea));
            // Only parks are walkable inside the pavement; building blocks and outskirts get the
            // ring alone.
            if (b.Kind == BlockKind.Park) polys.Add(new CityNavPolygon(b.Inner.Corners(y), CityLayout.WalkableArea));
        }
    }
}
