namespace Tessaril.Tools.LevelGen;

/// <summary>What the levels of one map page (21 levels) are made of.</summary>
internal sealed record BandSpec(
    int Band,
    int ColoursMin, int ColoursMax,
    int RowsMin, int RowsMax,
    int ClusterMin, int ClusterMax,
    int KindsMin, int KindsMax,
    double BlockerShare,
    int Background);

/// <summary>
/// Makes the levels after the hand-made ones: per page a goal rotation and design parameters,
/// per level a shape, a colouring, blockers and special bubbles, all drawn from a seeded random
/// source so the same seed gives the same files.
/// </summary>
internal sealed class Generator
{
    // Groups of three or four and at most five colours on every page, and blockers levelling off
    // after the fifth: a player who only matches colours still wins some runs of every level.
    public static readonly BandSpec[] Bands =
    {
        new(2, 4, 4, 7, 9, 3, 4, 1, 1, 0.10, 1),
        new(3, 4, 5, 7, 10, 3, 4, 1, 2, 0.12, 2),
        new(4, 5, 5, 8, 10, 3, 4, 1, 2, 0.13, 0),
        new(5, 5, 5, 8, 10, 3, 4, 1, 2, 0.14, 1),
        new(6, 5, 5, 8, 11, 3, 4, 2, 2, 0.14, 2),
        new(7, 5, 5, 8, 11, 3, 4, 2, 2, 0.15, 0),
        new(8, 5, 5, 9, 11, 3, 4, 2, 2, 0.15, 1),
        new(9, 5, 5, 9, 11, 3, 4, 2, 2, 0.16, 2),
        new(10, 5, 5, 9, 11, 3, 4, 2, 2, 0.16, 0),
    };

    /// <summary>The blocker and special kinds a generated level can draw from.</summary>
    public enum Kind { Ice, Cloud, Wood, Stone, Steel, BlackHole, Ghost, Minus, Plus, Duo, QuestionMark, Paint, BlackHole2 }

    private static readonly string[] Shapes =
        { "full", "pyramid", "towers", "diamond", "curtain", "ring", "stripes", "chandelier", "hourglass", "stairs", "valley", "checker" };

    private static readonly string[] SolidShapes = { "full", "curtain", "ring" };
    private static readonly string[] HangingShapes = { "balloons", "bridge", "chandelier", "vase" };

    private readonly int _seed;

    public Generator(int seed) => _seed = seed;

    public static bool IsHard(int number) => number % 10 == 0;

    public static BandSpec BandOf(int number) => Bands.First(b => b.Band == (number - 1) / 21 + 1);

    /// <summary>The goal of every level of a page: each kind several times, shuffled, never three alike in a row.</summary>
    public Goal[] GoalsOf(int band)
    {
        var bag = new List<Goal>();
        void Put(Goal g, int n) { for (var i = 0; i < n; i++) bag.Add(g); }
        Put(Goal.TopRow, 5);
        Put(Goal.Clear, 4);
        Put(Goal.Collect, 5);
        Put(Goal.Time, 3);
        Put(Goal.Anchor, 4);
        var rng = new Random(_seed * 7919 + band);
        for (var attempt = 0; ; attempt++)
        {
            var order = bag.OrderBy(_ => rng.Next()).ToArray();
            var ok = true;
            for (var i = 2; i < order.Length && ok; i++)
                if (order[i] == order[i - 1] && order[i] == order[i - 2]) ok = false;
            if (ok || attempt > 200) return order;
        }
    }

    /// <summary>Makes a level; another variant number draws another board for the same place.</summary>
    public LevelDef Make(int number, int variant = 0)
    {
        var spec = BandOf(number);
        var rng = new Random(_seed * 1000003 + number * 31 + variant * 7777777);
        var hard = IsHard(number);
        var goal = GoalsOf(spec.Band)[(number - 1) % 21];
        var def = new LevelDef { Number = number, Goal = goal, Background = spec.Background };

        var colours = rng.Next(spec.ColoursMin, spec.ColoursMax + 1);
        var rows = rng.Next(spec.RowsMin, spec.RowsMax + 1);
        if (hard)
        {
            colours = Math.Min(6, colours + (spec.Band < 5 ? 1 : 0));
            rows = Math.Min(spec.RowsMax + 1, rows + 1);
        }
        var shape = Shapes[(number * 5 + rng.Next(Shapes.Length)) % Shapes.Length];
        // The anchor climbs through any gap: its boards are solid from the top row down.
        if (goal == Goal.Anchor)
        {
            shape = SolidShapes[rng.Next(SolidShapes.Length)];
            rows = Math.Max(rows, 8);
        }
        // Boards to clear, and time levels that need the whole top row, stay small and hang from a
        // few cells, so that they end in drops.
        if (goal is Goal.Clear or Goal.Time)
        {
            rows = Math.Clamp(rows - 4, 5, 6);
            colours = Math.Min(colours, 4);
            shape = HangingShapes[rng.Next(HangingShapes.Length)];
        }
        if (goal is Goal.Collect or Goal.TopRow) colours = Math.Min(colours, 5);
        def.Note = $"page {spec.Band}, {shape}, {colours} colours, {rows} rows" + (variant > 0 ? $", variant {variant}" : "");
        var mask = Mask(shape, rows, rng);
        for (var r = 0; r < rows; r++) def.AddRow();
        var palette = Ids.Colours.OrderBy(_ => rng.Next()).Take(colours).ToArray();
        Colour(def, mask, palette, spec, rng);

        var kinds = PickKinds(number, spec, goal, rng);
        if (goal is Goal.Clear or Goal.Time && kinds.Count > 1) kinds.RemoveRange(1, kinds.Count - 1);
        foreach (var k in kinds) Place(def, k, spec, goal, rng);
        def.Note += kinds.Count > 0 ? ", " + string.Join(" + ", kinds).ToLowerInvariant() : "";

        switch (goal)
        {
            case Goal.TopRow:
                def.Quota = colours <= 4 && rng.Next(3) == 0 ? 0 : Math.Max(3, def.RemovableTopRow * (5 + rng.Next(3)) / 10);
                break;
            case Goal.Collect:
                def.TargetId = rng.Next(2) == 0 ? Ids.Star : Ids.Gem;
                def.TargetCount = PlaceTargets(def, 4 + rng.Next(3), def.TargetId, rng);
                break;
        }
        var cells = def.Objects().Count();
        def.Moves = cells / 3 + 8;
        def.Seconds = cells * 2 + 30;
        var present = def.ColoursOnBoard();
        var bottom = def.Objects().Where(o => Ids.IsColour(o.obj.Id) && o.obj.Kind == Special.None)
            .OrderByDescending(o => o.row).Take(6).Select(o => o.obj.Id).ToList();
        def.Start1 = bottom.Count > 0 ? bottom[rng.Next(bottom.Count)] : present[0];
        def.Start2 = present[rng.Next(present.Count)];
        return def;
    }

    // ---- shapes ----

    /// <summary>Which cells of a board of the given rows hold something; every cell hangs from the top row.</summary>
    private static bool[][] Mask(string shape, int rows, Random rng)
    {
        var m = new bool[rows][];
        for (var r = 0; r < rows; r++) m[r] = new bool[LevelDef.RowLength(r)];
        var depth = new int[11];
        switch (shape)
        {
            case "curtain":
                var d = rows - 2;
                for (var c = 0; c < 11; c++)
                {
                    d = Math.Clamp(d + rng.Next(-2, 3), rows / 2, rows);
                    depth[c] = d;
                }
                break;
            case "stairs":
                var left = rng.Next(2) == 0;
                for (var c = 0; c < 11; c++) depth[c] = 2 + (rows - 2) * (left ? c : 10 - c) / 10;
                break;
        }
        var towers = new[] { 1 + rng.Next(2), 5, 8 + rng.Next(2) };
        var strands = new[] { 1, 3 + rng.Next(2), 6 + rng.Next(2), 9 };
        var neck = rows / 2;
        var necks = new[] { 1.5 + rng.Next(2), 5.0, 8.5 - rng.Next(2) };
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < m[r].Length; c++)
            {
                var x = c + ((r & 1) == 1 ? 0.5 : 0);
                var fromCentre = Math.Abs(x - 5);
                m[r][c] = shape switch
                {
                    "full" => true,
                    "pyramid" => fromCentre <= 5.5 - r * 4.0 / Math.Max(1, rows - 1),
                    "towers" => r < 2 || towers.Any(t => Math.Abs(x - t) <= 1.0),
                    "diamond" => fromCentre <= (r <= rows / 2 ? 2.5 + r * 6.0 / Math.Max(1, rows) : 5.5 - (r - rows / 2) * 5.0 / Math.Max(1, rows - rows / 2)),
                    "curtain" or "stairs" => r < depth[Math.Min(10, c)],
                    "ring" => !(r >= 2 && r < rows - 2 && fromCentre <= 2),
                    "stripes" => r % 3 != 2 || c % 3 == 1,
                    "chandelier" => r < rows - 2 ? strands.Any(t => Math.Abs(x - t) <= 0.5) || r == 1 : strands.Any(t => Math.Abs(x - t) <= 1.5),
                    "balloons" => r < 2 ? necks.Any(t => Math.Abs(x - t) <= 0.6) : necks.Any(t => Math.Abs(x - t) <= 1.6),
                    "bridge" => r == 0 ? fromCentre >= 3.5 : r == 1 || (r < rows - 1 ? fromCentre <= 3.5 : fromCentre <= 2.5),
                    "vase" => fromCentre <= Math.Min(5.5, 1.6 + r * 1.3),
                    "hourglass" => r < neck - 1 || r > neck + 1 || fromCentre <= 1.5,
                    "valley" => fromCentre >= (r - 1) * 5.0 / Math.Max(1, rows) || r < 2,
                    "checker" => r < 1 || r >= rows - 1 || (r + c) % 4 != 0,
                    _ => true,
                };
            }
        KeepHanging(m);
        return m;
    }

    /// <summary>Drops cells that are not linked to the top row.</summary>
    private static void KeepHanging(bool[][] m)
    {
        var held = new HashSet<(int, int)>();
        var q = new Queue<(int, int)>();
        for (var c = 0; c < m[0].Length; c++)
            if (m[0][c] && held.Add((0, c))) q.Enqueue((0, c));
        while (q.Count > 0)
        {
            var (r, c) = q.Dequeue();
            foreach (var (nr, nc) in LevelDef.Neighbours(r, c))
                if (nr >= 0 && nr < m.Length && nc >= 0 && nc < m[nr].Length && m[nr][nc] && held.Add((nr, nc))) q.Enqueue((nr, nc));
        }
        for (var r = 0; r < m.Length; r++)
            for (var c = 0; c < m[r].Length; c++)
                if (!held.Contains((r, c))) m[r][c] = false;
    }

    // ---- colours ----

    /// <summary>
    /// Colours the shape in patches grown from random cells; a patch takes a colour its neighbours
    /// do not have and grows only where it would not touch another patch of its colour, so the
    /// groups stay the size the page asks for.
    /// </summary>
    private static void Colour(LevelDef def, bool[][] mask, int[] palette, BandSpec spec, Random rng)
    {
        var order = new List<(int r, int c)>();
        for (var r = 0; r < mask.Length; r++)
            for (var c = 0; c < mask[r].Length; c++)
                if (mask[r][c]) order.Add((r, c));
        int Around(int r, int c, int colour, HashSet<(int, int)>? except = null) =>
            LevelDef.Neighbours(r, c).Count(n => def.Inside(n.row, n.col) && def[n.row, n.col]?.Id == colour && (except == null || !except.Contains(n)));
        foreach (var (r0, c0) in order.OrderBy(_ => rng.Next()))
        {
            if (def[r0, c0] != null) continue;
            var best = palette.Min(p => Around(r0, c0, p));
            var choice = palette.Where(p => Around(r0, c0, p) == best).ToArray();
            var colour = choice[rng.Next(choice.Length)];
            var size = rng.Next(spec.ClusterMin, spec.ClusterMax + 1);
            var patch = new HashSet<(int, int)>();
            var frontier = new List<(int r, int c)> { (r0, c0) };
            while (patch.Count < size && frontier.Count > 0)
            {
                var i = rng.Next(frontier.Count);
                var (r, c) = frontier[i];
                frontier.RemoveAt(i);
                if (def[r, c] != null || (patch.Count > 0 && Around(r, c, colour, patch) > 0)) continue;
                def[r, c] = new Obj(colour);
                patch.Add((r, c));
                foreach (var (nr, nc) in LevelDef.Neighbours(r, c))
                    if (def.Inside(nr, nc) && mask[nr][nc] && def[nr, nc] == null) frontier.Add((nr, nc));
            }
        }
    }

    // ---- blockers and specials ----

    private static List<Kind> PickKinds(int number, BandSpec spec, Goal goal, Random rng)
    {
        var all = Enum.GetValues<Kind>().ToList();
        // A few kinds do not suit a goal: an anchor cannot pass steel or stone, a time level must empty its top row.
        if (goal == Goal.Anchor) all.RemoveAll(k => k is Kind.Steel or Kind.Stone);
        // What never leaves the board makes clearing it, or its top row, drag on.
        if (goal is Goal.Clear or Goal.Time) all.RemoveAll(k => k is Kind.Steel or Kind.Stone or Kind.Ice or Kind.BlackHole2);
        var n = rng.Next(spec.KindsMin, spec.KindsMax + 1);
        // Now and then a level without any, to let the colours breathe.
        if (number % 7 == 3) n = 0;
        return all.OrderBy(_ => rng.Next()).Take(n).ToList();
    }

    private static void Place(LevelDef def, Kind kind, BandSpec spec, Goal goal, Random rng)
    {
        var rows = def.Rows.Count;
        var cells = def.Objects().Where(o => o.obj.IsPlainColour).ToList();
        var count = Math.Max(2, (int)(cells.Count * spec.BlockerShare * (kind is Kind.Ghost or Kind.Duo or Kind.Ice ? 1.4 : 0.6)));
        // Top-row and time goals keep the top row free of what can never leave it.
        bool TopAllowed(int r) => r > 0 || goal is not (Goal.TopRow or Goal.Time) || kind is not (Kind.Steel or Kind.BlackHole or Kind.BlackHole2 or Kind.Stone);
        List<(int row, int col, Obj obj)> Pick(Func<(int row, int col, Obj obj), bool> where, int n) =>
            cells.Where(where).Where(o => TopAllowed(o.row) && o.obj.IsPlainColour).OrderBy(_ => rng.Next()).Take(n).ToList();
        switch (kind)
        {
            case Kind.Ice:
                foreach (var (r, c, _) in Pick(o => o.row >= 1, count)) def[r, c] = new Obj(Ids.Ice);
                break;
            case Kind.Wood:
                foreach (var (r, c, _) in Pick(o => o.row >= 1, count)) def[r, c] = new Obj(Ids.Wood);
                break;
            case Kind.Stone:
                foreach (var (r, c, _) in Pick(o => o.row >= rows / 2, count)) def[r, c] = new Obj(Ids.Stone);
                break;
            case Kind.Steel:
                foreach (var (r, c, _) in Pick(o => o.row is >= 1 and <= 3, Math.Min(4, count))) def[r, c] = new Obj(Ids.Steel);
                break;
            case Kind.BlackHole:
                foreach (var (r, c, _) in Pick(o => o.row >= 2 && o.row < rows - 1, Math.Min(3, count))) def[r, c] = new Obj(Ids.BlackHole);
                break;
            case Kind.BlackHole2:
                foreach (var (r, c, _) in Pick(o => o.row >= 2, Math.Min(4, count))) def[r, c] = new Obj(Ids.BlackHole2) { Active = rng.Next(2) == 0 };
                break;
            case Kind.Cloud:
                var row = Math.Clamp(rows / 2 + rng.Next(-1, 2), 1, rows - 1);
                var start = rng.Next(0, 6);
                for (var c = start; c < Math.Min(LevelDef.RowLength(row), start + 3 + rng.Next(3)); c++)
                    if (def[row, c] is { IsPlainColour: true }) def[row, c] = new Obj(Ids.Cloud);
                break;
            case Kind.Ghost:
                var active = rng.Next(2) == 0;
                foreach (var (_, _, o) in Pick(o => o.row >= 1, count))
                {
                    o.Kind = Special.Ghost;
                    o.Active = active;
                }
                break;
            case Kind.Minus:
                foreach (var (_, _, o) in Pick(_ => true, Math.Min(2 + rng.Next(3), count))) o.Kind = Special.Minus;
                break;
            case Kind.Plus:
                foreach (var (_, _, o) in Pick(_ => true, Math.Min(2 + rng.Next(2), count))) o.Kind = Special.Plus;
                break;
            case Kind.Paint:
                foreach (var (_, _, o) in Pick(o => o.row >= 1, Math.Min(4, count))) o.Kind = Special.Paint;
                break;
            case Kind.QuestionMark:
                foreach (var (r, c, _) in Pick(_ => true, Math.Min(6, count))) def[r, c] = new Obj(Ids.QuestionMark);
                break;
            case Kind.Duo:
                var palette = def.ColoursOnBoard();
                foreach (var (_, _, o) in Pick(_ => true, count))
                {
                    var other = palette.Where(p => p != o.Id).ToList();
                    if (other.Count > 0) o.Duo = other[rng.Next(other.Count)];
                }
                break;
        }
    }

    /// <summary>Stars or gems on plain bubbles of the upper two thirds, where they must be popped or cut loose; the count placed.</summary>
    private static int PlaceTargets(LevelDef def, int n, int id, Random rng)
    {
        var rows = def.Rows.Count;
        var cells = def.Objects().Where(o => o.obj.IsPlainColour && o.row <= rows * 2 / 3).OrderBy(_ => rng.Next()).Take(n).ToList();
        foreach (var (_, _, o) in cells) o.Overlay = id;
        return cells.Count;
    }
}
