/*
 * Expands the "generate" key of an object entry into prefab copies placed as children of that
 * object. Generate turns each generator into a list of offsets and yaws, worked out in two loops
 * or by Scatter, then has ExpandPrefab build a fresh copy for each place. It runs from ReadObject
 * after the entry's own keys are applied and before its overrides, so the parent's tag is settled
 * and an override can name a generated copy. Counts are checked against the file's object bound
 * before places are computed, so an oversized count fails early.
 */
using System.Numerics;

namespace Furrow.Engine.Scenes.Files;

/// <summary>The generators ("grid", "row", "scatter"): copies of prefabs placed under an object, counted against the file's bounds.</summary>
internal sealed partial class ScenePlanner
{
    private void Generate(PlanNode node, JsonItem generate)
    {
        ExpectKind(generate, JsonKind.Object, "an object with \"grid\", \"row\" or \"scatter\"");
        CheckKeys(generate, ["grid", "row", "scatter"], "generate");
        foreach (var (kind, settings) in generate.Properties)
        {
            ExpectKind(settings, JsonKind.Object, $"the {kind} settings");
            var prefabItem = settings["prefab"] ?? throw settings.Error($"a {kind} needs a \"prefab\"");
            var prefabs = ReadPrefabChoice(prefabItem);
            // One random stream serves the whole generator: Scatter draws its spots and yaws
            // first, and the choice of prefabs draws from what follows. Changing the spacing or
            // the avoided rectangles can therefore also change which prefab a copy gets.
            var random = new SeededRandom(settings["seed"] is { } seedItem ? (long)WholeNumber(seedItem, typeof(long)) : 1);
            var places = new List<(Vector3 Offset, float Yaw)>();
            if (kind == "grid")
            {
                CheckKeys(settings, ["prefab", "rows", "cols", "step", "seed"], "grid");
                var rows = ExpectCount(settings, "rows");
                var cols = ExpectCount(settings, "cols");
                // The product is taken as a long because two counts of 100000 make 10,000,000,000,
                // far beyond an int.
                CountObjects((long)rows * cols, settings);
                var step = settings["step"] is { } s ? ReadVector2(s) : Vector2.One;
                // The grid starts at the parent's origin and grows along x by column and z by row.
                // With 3 columns and step [4, 5], row 1 column 2 is copy 1 * 3 + 2 = 5, at (8, 0,
                // 5).
                for (var r = 0; r < rows; r++)
                for (var c = 0; c < cols; c++)
                    places.Add((new Vector3(c * step.X, 0f, r * step.Y), 0f));
            }
            else if (kind == "row")
            {
                CheckKeys(settings, ["prefab", "count", "step", "seed"], "row");
                var count = ExpectCount(settings, "count");
                CountObjects(count, settings);
                var step = settings["step"] is { } s ? ReadVector3(s) : Vector3.UnitX;
                for (var i = 0; i < count; i++) places.Add((step * i, 0f));
            }
            else
            {
                CountObjects(ExpectCount(settings, "count"), settings);
                Scatter(settings, random, places);
            }
            // The copies' roots were counted above; what each copy holds is counted as it is made.
            _objectCount -= places.Count;
            for (var i = 0; i < places.Count; i++)
            {
                // A single prefab takes no draw from the stream. A name listed twice holds two
                // slots in the choice.
                var (prefab, mention) = prefabs[prefabs.Count == 1 ? 0 : random.Next(prefabs.Count)];
                var copy = ExpandPrefab(prefab, mention);
                var offset = places[i].Offset;
                // Written as a negated "within range" so that a NaN is refused too. With a step of
                // 2, copy 50001 of a row would stand at 100002 and stop the load here.
                if (!(MathF.Abs(offset.X) <= WorldLimit && MathF.Abs(offset.Y) <= WorldLimit && MathF.Abs(offset.Z) <= WorldLimit))
                    throw settings.Error($"copy {i} would stand beyond the range of positions (at most {WorldLimit:0} m from its parent); make \"step\" smaller");
                copy.Parent = node;
                copy.Name = $"{prefab}_{i}";
                // Offset and yaw are added to the position and rotation the prefab file gives its
                // root, not put in their place.
                copy.Position += places[i].Offset;
                copy.Rotation += new Vector3(0f, places[i].Yaw, 0f);
                if (!copy.PrefabSetsTag) copy.Tag = node.Tag;
                node.Children.Add(copy);
            }
        }
    }

    /// <summary>One prefab name, or a list of names that each copy picks from; every name must exist, picked or not.</summary>
    private List<(string Name, JsonItem Item)> ReadPrefabChoice(JsonItem item)
    {
        // An empty list is refused here, since there would be nothing to pick from.
        if (item.Kind != JsonKind.String && (item.Kind != JsonKind.Array || item.Items.Count == 0))
            throw item.Error($"expected a prefab name or a list of them, found {item.Describe()}");
        var choice = item.Kind == JsonKind.String ? [(item.Text, item)] : item.Items.Select(i => (ExpectString(i), i)).ToList();
        // All names are checked before any is put into a path for the loader.
        foreach (var (name, mention) in choice)
            CheckPrefabName(name, mention);
        foreach (var (name, mention) in choice)
            if (!_loader.Exists($"prefabs/{name}.prefab.json"))
                throw mention.Error($"unknown prefab '{name}' (no {_loader.Display($"prefabs/{name}.prefab.json")})");
        return choice;
    }

    /// <summary>How many tries one copy gets to find a free spot before the scatter is called too crowded.</summary>
    private const int ScatterTries = 200;

    /// <summary>
    /// Random spots in an area centred on the parent, kept apart by "minSpacing" and out of the "avoid"
    /// rectangles ([x, z, width, depth], centred at x, z). A scatter that cannot place every copy is an
    /// error rather than a thinner belt than the file asks for.
    /// </summary>
    private static void Scatter(JsonItem settings, SeededRandom random, List<(Vector3 Offset, float Yaw)> places)
    {
        CheckKeys(settings, ["prefab", "count", "area", "seed", "minSpacing", "yaw", "avoid"], "scatter");
        var count = ExpectCount(settings, "count");
        var areaItem = settings["area"] ?? throw settings.Error("a scatter needs an \"area\": [width, depth]");
        var area = ReadVector2(areaItem);
        // Zero is allowed: an area of [0, 20] scatters the copies along a line.
        if (area.X < 0 || area.Y < 0) throw areaItem.Error("the area's width and depth must not be negative");
        var spacing = settings["minSpacing"] is { } m ? ExpectFloat(m) : 0f;
        if (spacing < 0) throw settings["minSpacing"]!.Error("\"minSpacing\" must not be negative");
        var yaw = settings["yaw"] is { } y && ExpectBool(y);
        var avoid = new List<Vector4>();
        if (settings["avoid"] is { } avoidItem)
        {
            ExpectKind(avoidItem, JsonKind.Array, "a list of rectangles [x, z, width, depth]");
            if (avoidItem.Items.Count > MaxAvoid) throw avoidItem.Error($"a scatter avoids at most {MaxAvoid} rectangles, not {avoidItem.Items.Count}");
            foreach (var r in avoidItem.Items)
            {
                var f = ReadFloats(r, 4, "[x, z, width, depth]");
                // The vector's fields hold the rectangle in file order: X and Y are the centre's x
                // and z, Z is the width and W the depth.
                avoid.Add(new Vector4(f[0], f[1], f[2], f[3]));
            }
        }
        // Copies already placed, by cell of minSpacing, so a belt of thousands checks only its neighbours.
        var cells = new Dictionary<(long, long), List<Vector3>>();
        // The floor of a millimetre keeps the division in CellOf defined when no spacing is given,
        // and bounds the cell numbers: half the widest area, 50000, gives 50 million.
        var cellSize = Math.Max(spacing, 1e-3f);
        (long, long) CellOf(Vector3 p) => ((long)MathF.Floor(p.X / cellSize), (long)MathF.Floor(p.Z / cellSize));
        // Looking at the 3 by 3 cells around the spot is enough because a cell is at least as wide
        // as the spacing. With a spacing of 2, x = 3.9 lies in cell 1 and x = 5.8 in cell 2, and
        // their distance of 1.9 is found. Copies exactly the spacing apart are accepted.
        bool Crowded(Vector3 spot)
        {
            if (spacing <= 0f) return false;
            var (cx, cz) = CellOf(spot);
            for (var dx = -1L; dx <= 1; dx++)
            for (var dz = -1L; dz <= 1; dz++)
                if (cells.TryGetValue((cx + dx, cz + dz), out var near) && near.Any(p => Vector3.DistanceSquared(p, spot) < spacing * spacing))
                    return true;
            return false;
        }
        for (var i = 0; i < count; i++)
        {
            var placed = false;
            for (var attempt = 0; attempt < ScatterTries && !placed; attempt++)
            {
                // Subtracting a half centres the area on the parent: a draw of 0.75 over a width
                // of 40 gives x = 10. A rejected spot has used up its two draws as well.
                var spot = new Vector3((random.NextFloat() - 0.5f) * area.X, 0f, (random.NextFloat() - 0.5f) * area.Y);
                // Edges count as inside: [10, 0, 4, 6] refuses x from 8 to 12 and z from -3 to 3.
                if (avoid.Any(r => MathF.Abs(spot.X - r.X) <= r.Z / 2 && MathF.Abs(spot.Z - r.Y) <= r.W / 2)) continue;
                if (Crowded(spot)) continue;
                places.Add((spot, yaw ? random.NextFloat() * 360f : 0f));
                var cell = CellOf(spot);
                if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new();
                list.Add(spot);
                placed = true;
            }
            if (!placed)
                throw settings.Error($"found room for only {i} of {count} copies: make the area larger, \"minSpacing\" smaller, the \"avoid\" rectangles fewer or the count lower");
        }
    }

    /// <summary>
    /// The range is tested on the double, before the cast, so a huge number cannot wrap into a
    /// valid int. 3.0 passes as 3, 2.5 is refused, and 0 simply makes no copies.
    /// </summary>
    private static int ExpectCount(JsonItem settings, string key)
    {
        var item = settings[key] ?? throw settings.Error($"needs \"{key}\"");
        var n = ExpectNumber(item);
        if (n < 0 || n != Math.Floor(n) || n > 100_000) throw item.Error($"\"{key}\" must be a whole number from 0 to 100000, not {item.Describe()}");
        return (int)n;
    }
}
