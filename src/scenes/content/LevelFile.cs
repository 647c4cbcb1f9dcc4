/*
 * Turns one level file into a LevelDefinition, stopping at the first fault with an exception, so a
 * caller never gets a half-read level. Read takes the terrain first, because OnGround tests each
 * route, placement and scenery point against its extent and takes missing heights from its
 * samples. Unit and building types are looked up in the GameBalance passed in, so that must be
 * loaded beforehand. ReadOrThrow wraps Read and turns some general exceptions into a
 * ContentException. The static tables are only read once built, so no state carries over from one
 * level to the next.
 */
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Content;

namespace TopCover.Scenes.Content;

/// <summary>
/// Reads a level file into a <see cref="LevelDefinition"/>. Everything a designer can get wrong is reported
/// with the file and the field: unknown fields, missing values, numbers out of range, unknown types, points
/// off the ground.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Upper limit on the gap between samples of a hill terrain, as the sample count is rounded up.
    /// A side of 25 m gets 13 gaps of about 1.92 m.
    /// </summary>
    public const float HillSampleSpacing = 2f;
    /// <summary>
    /// Bites only on grids given as "heights": the longest side allowed, 2000 m, needs 1001 samples
    /// at the hill spacing.
    /// </summary>
    public const int MaxSamplesPerSide = 1025;

    // How many of each a level may hold: far above any designed level, low enough that a level still loads and plays.
    public const int MaxEnemies = 1000;
    public const int MaxBuildings = 300;
    public const int MaxScenery = 3000;
    public const int MaxExtraStarts = 16;
    /// <summary>
    /// Counts for each route by itself, so a level with 16 extra starts may hold 17 × 500 points.
    /// </summary>
    public const int MaxRoutePoints = 500;
    /// <summary>
    /// Each hill visits every sample of the grid, so the cost of loading grows with hills times
    /// samples: about a million samples per hill on the largest terrain.
    /// </summary>
    public const int MaxHills = 200;

    /// <summary>The size of a piece of scenery along each axis, metres.</summary>
    public static readonly StatRange ScenerySize = new("size", 0.05, 200);

    /// <summary>
    /// The values the gun camera can work with, by the names of its designer values: distances in metres, angles
    /// in degrees (the turn angles are pitches, the fields of view the full vertical angle), speeds per second.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, StatRange> CameraRanges = Ranges(
        new("distanceFromGround", 1, 1000),
        new("startingPitch", -90, 90),
        new("startingYaw", -360, 360),
        new("onboardingStartingPitch", -90, 90),
        new("onboardingStartingYaw", -360, 360),
        new("rayDistance", 1, 1000),
        new("onboardingRayDistance", 1, 1000),
        new("rotateAroundSpeed", 0, 100),
        new("turnSpeed", 0, 1000),
        new("minTurnAngle", -90, 90),
        new("maxTurnAngle", -90, 90),
        new("followCameraSpeed", 0, 100),
        new("zoomX2", 1, 179),
        new("winDoorLookAtSpeed", 0, 100),
        new("fieldOfView", 1, 179),
        new("machineGunSpread", 0, 1),
        new("timeToShootMissile", 0, 60));

    /// <summary>
    /// A kind added here also needs an arm in DefaultSize, or it silently gets the size of a ruin.
    /// </summary>
    private static readonly string[] SceneryKinds = ["tree", "pine", "rock", "sandbags", "wall", "crate", "ruin"];

    public static LevelDefinition Read(string name, string file, GameBalance balance)
    {
        // The nodes read from this document, so it stays open until the method returns; the
        // definition keeps only values built from them.
        using var document = ContentNode.Parse(file);
        var root = ContentNode.Load(file, document);
        root.AllowOnly("terrain", "path", "start", "extraStarts", "spawnRandom", "enemies", "buildings", "scenery", "slowMotion", "camera");
        var terrain = ReadTerrain(root.Child("terrain"));
        var path = ReadRoute(root.Child("path"), terrain);
        var start = ReadPlacement(root.Child("start"), terrain, type: null);
        var extraStarts = new List<LevelDefinition.ExtraStart>();
        foreach (var item in root.Items("extraStarts", MaxExtraStarts))
        {
            // The same node serves as placement and as holder of the route, so ReadPlacement must
            // accept "path" on it too.
            item.AllowOnly("at", "facing", "path");
            extraStarts.Add(new LevelDefinition.ExtraStart(ReadPlacement(item, terrain, type: null), ReadRoute(item.Child("path"), terrain)));
        }
        var enemies = new List<LevelDefinition.Placement>();
        foreach (var item in root.Items("enemies", MaxEnemies))
        {
            var type = item.String("type");
            // Checked before the placement is read, so a mistyped name is answered with the list
            // of known ones.
            if (!balance.Units.ContainsKey(type))
                throw item.Child("type").Error($"names the unknown unit type \"{type}\" (known: {string.Join(", ", balance.Units.Keys)})");
            enemies.Add(ReadPlacement(item, terrain, type));
        }
        var buildings = new List<LevelDefinition.Placement>();
        foreach (var item in root.Items("buildings", MaxBuildings))
        {
            var type = item.String("type");
            if (!balance.Buildings.ContainsKey(type))
                throw item.Child("type").Error($"names the unknown building type \"{type}\" (known: {string.Join(", ", balance.Buildings.Keys)})");
            buildings.Add(ReadPlacement(item, terrain, type));
        }
        var scenery = new List<LevelDefinition.SceneryItem>();
        foreach (var item in root.Items("scenery", MaxScenery))
            scenery.Add(ReadScenery(item, terrain));
        // Used when "slowMotion" or one of its members is absent. They are always assigned below,
        // so they override the equal defaults in LevelDefinition; change both together.
        var slowdownFactor = 0.05f;
        var slowdownLength = 2f;
        if (root.TryChild("slowMotion", out var slowMotion))
        {
            slowMotion.AllowOnly("slowdownFactor", "slowdownLength");
            // The fallback comes before the two limits in this form of Float, so either member may
            // be given without the other.
            slowdownFactor = slowMotion.Float("slowdownFactor", slowdownFactor, 0.01f, 1f);
            slowdownLength = slowMotion.Float("slowdownLength", slowdownLength, 0.1f, 10f);
        }
        var camera = new LevelDefinition.CameraDefinition();
        if (root.TryChild("camera", out var cameraNode))
        {
            // EnumerateObject throws a general InvalidOperationException on anything but an
            // object; this check names the field instead.
            if (!cameraNode.IsObject)
                throw cameraNode.Error("must be an object");
            cameraNode.AllowOnly([.. Templates.CameraRig.Defaults.Keys]);
            foreach (var member in cameraNode.Element.EnumerateObject())
            {
                // AllowOnly admits the names in CameraRig.Defaults, while this looks them up in
                // CameraRanges. A name added to the defaults needs a range as well, or this throws
                // KeyNotFoundException.
                var range = CameraRanges[member.Name];
                // Only members present in the file are stored, which lets CheckTurnAngles tell a
                // given value from a default.
                camera.Values[member.Name] = cameraNode.Float(member.Name, (float)range.Min, (float)range.Max);
            }
            CheckTurnAngles(cameraNode, camera);
        }
        return new LevelDefinition
        {
            Name = name,
            File = file,
            Terrain = terrain,
            Path = path,
            Start = start,
            ExtraStarts = extraStarts,
            SpawnRandom = root.Float("spawnRandom", 2f, 0f, 20f),
            Enemies = enemies,
            Buildings = buildings,
            Scenery = scenery,
            SlowdownFactor = slowdownFactor,
            SlowdownLength = slowdownLength,
            Camera = camera,
        };
    }

    /// <summary>
    /// Builds the height grid either from explicit rows or by summing hills over flat ground at
    /// height 0. Both ways yield at least two samples per side, which HeightAt relies on when it
    /// reads the neighbour at x0 + 1 and z0 + 1.
    /// </summary>
    private static LevelDefinition.TerrainDefinition ReadTerrain(ContentNode node)
    {
        node.AllowOnly("type", "size", "hills", "heights");
        var type = node.Child("type").AsEnum<LevelManager.TerrainType>();
        var sizeNode = node.Child("size");
        var size = sizeNode.Items();
        if (size.Length != 2)
            throw sizeNode.Error("must be [width, depth]");
        // The lower limit also keeps HeightAt from dividing by zero.
        var sizeX = size[0].AsFloat(20f, 2000f);
        var sizeZ = size[1].AsFloat(20f, 2000f);
        if (node.TryChild("heights", out var heightsNode))
        {
            // This branch returns without looking at hills, so without the check they would be
            // dropped unnoticed.
            if (node.Has("hills"))
                throw heightsNode.Error("cannot be given together with \"hills\"");
            var rows = heightsNode.Items();
            if (rows.Length < 2 || rows.Length > MaxSamplesPerSide)
                throw heightsNode.Error($"must hold between 2 and {MaxSamplesPerSide} rows");
            // The first row sets the width, and each later row must match it, or the flat index
            // below would run into the wrong row.
            var columns = rows[0].Items().Length;
            if (columns < 2 || columns > MaxSamplesPerSide)
                throw rows[0].Error($"must hold between 2 and {MaxSamplesPerSide} heights");
            // Stored row by row as HeightAt reads it: with 5 columns, the sample at x = 3, z = 2
            // is entry 13. Row 0 lies at the least z.
            var heights = new float[rows.Length * columns];
            for (var z = 0; z < rows.Length; z++)
            {
                var row = rows[z].Items();
                if (row.Length != columns)
                    throw rows[z].Error($"must hold {columns} heights like the first row, not {row.Length}");
                for (var x = 0; x < columns; x++)
                    heights[z * columns + x] = row[x].AsFloat(-200f, 200f);
            }
            return new LevelDefinition.TerrainDefinition { Type = type, SizeX = sizeX, SizeZ = sizeZ, SamplesX = columns, SamplesZ = rows.Length, Heights = heights };
        }
        // One more sample than gaps, so both edges get one: 20 m makes 10 gaps and 11 samples.
        var samplesX = System.Math.Min(MaxSamplesPerSide, (int)MathF.Ceiling(sizeX / HillSampleSpacing) + 1);
        var samplesZ = System.Math.Min(MaxSamplesPerSide, (int)MathF.Ceiling(sizeZ / HillSampleSpacing) + 1);
        var field = new float[samplesX * samplesZ];
        foreach (var hill in node.Items("hills", MaxHills))
        {
            hill.AllowOnly("at", "radius", "height");
            // Not passed through OnGround, so a hill may be centred outside the terrain and only
            // its slope reach in. A height given with the point is ignored.
            var at = hill.Child("at").AsPoint(out _);
            var radius = hill.Float("radius", 1f, 500f);
            var height = hill.Float("height", -50f, 50f);
            for (var z = 0; z < samplesZ; z++)
            {
                for (var x = 0; x < samplesX; x++)
                {
                    // Inverse of the mapping in HeightAt: index 0 falls on the least edge and the
                    // last index on the opposite one. Multiplying by the float size first avoids
                    // an integer division.
                    var wx = -sizeX / 2f + sizeX * x / (samplesX - 1);
                    var wz = -sizeZ / 2f + sizeZ * z / (samplesZ - 1);
                    var distance = MathF.Sqrt((wx - at.X) * (wx - at.X) + (wz - at.Z) * (wz - at.Z));
                    // A cosine bump, full at the centre and falling smoothly to 0 at the radius:
                    // height 10 and radius 20 give 5 at 10 m. Beyond the radius the cosine would
                    // rise again, hence the cut-off. Overlapping hills add up, so the sum may pass
                    // the limit on a single hill.
                    if (distance < radius)
                        field[z * samplesX + x] += height * 0.5f * (1f + MathF.Cos(MathF.PI * distance / radius));
                }
            }
        }
        return new LevelDefinition.TerrainDefinition { Type = type, SizeX = sizeX, SizeZ = sizeZ, SamplesX = samplesX, SamplesZ = samplesZ, Heights = field };
    }

    // The camera pitches between the two; the wrong way round it would be clamped to nothing.
    private static void CheckTurnAngles(ContentNode cameraNode, LevelDefinition.CameraDefinition camera)
    {
        // Falls back to the rig's default, so a file that gives just one angle is still checked
        // against the other's default.
        float Value(string name) => camera.Values.TryGetValue(name, out var value) ? value : Templates.CameraRig.Defaults[name];
        var min = Value("minTurnAngle");
        var max = Value("maxTurnAngle");
        // Equal angles are accepted.
        if (min > max)
        {
            // Blames a member that is in the file: with only maxTurnAngle given, the message
            // points there.
            var field = cameraNode.Has("minTurnAngle") ? "minTurnAngle" : "maxTurnAngle";
            throw cameraNode.Child(field).Error($"makes minTurnAngle ({StatRange.Show(min)}) greater than maxTurnAngle ({StatRange.Show(max)}); the least pitch must not be above the largest");
        }
    }

    /// <summary>
    /// Keys each range by its own field name; Add throws on a duplicate, so a name listed twice
    /// fails when the class is initialised.
    /// </summary>
    private static IReadOnlyDictionary<string, StatRange> Ranges(params StatRange[] ranges)
    {
        var table = new Dictionary<string, StatRange>(StringComparer.Ordinal);
        foreach (var range in ranges)
            table.Add(range.Field, range);
        return table;
    }

    /// <summary>
    /// Keeps the file's order, which is the walking order. A single point passes here; LevelChecks
    /// reports a main path shorter than two.
    /// </summary>
    private static Vector3[] ReadRoute(ContentNode node, LevelDefinition.TerrainDefinition terrain)
    {
        var items = node.Items(MaxRoutePoints);
        if (items.Length == 0)
            throw node.Error("must hold at least one point");
        var points = new Vector3[items.Length];
        for (var i = 0; i < items.Length; i++)
            points[i] = OnGround(items[i], terrain);
        return points;
    }

    /// <summary>
    /// A null type marks a starting point, which has no "type" member and is stored with an empty
    /// one.
    /// </summary>
    private static LevelDefinition.Placement ReadPlacement(ContentNode node, LevelDefinition.TerrainDefinition terrain, string? type)
    {
        if (type == null)
        {
            if (node.Has("path"))
                node.AllowOnly("at", "facing", "path");
            else
                node.AllowOnly("at", "facing");
        }
        else
        {
            node.AllowOnly("type", "at", "facing");
        }
        // The node's path is kept as Field so that later checks can name the entry;
        // LineOfFireCheck also matches misplaced scenery by it.
        return new LevelDefinition.Placement(type ?? string.Empty, OnGround(node.Child("at"), terrain), node.Float("facing", 0f, -360f, 360f), node.Path);
    }

    private static LevelDefinition.SceneryItem ReadScenery(ContentNode node, LevelDefinition.TerrainDefinition terrain)
    {
        node.AllowOnly("kind", "at", "facing", "size");
        var kindNode = node.Child("kind");
        var kind = kindNode.AsString();
        // Must come before DefaultSize, whose last arm would accept any unknown kind.
        if (Array.IndexOf(SceneryKinds, kind) < 0)
            throw kindNode.Error($"must be one of {string.Join(", ", SceneryKinds)}, not \"{kind}\"");
        var size = node.TryChild("size", out var sizeNode) ? sizeNode.AsVector3(ScenerySize) : DefaultSize(kind);
        return new LevelDefinition.SceneryItem(kind, OnGround(node.Child("at"), terrain), node.Float("facing", 0f, -360f, 360f), size, node.Path);
    }

    /// <summary>
    /// Width, height and depth in metres, with Y upwards. The last arm serves "ruin".
    /// </summary>
    private static Vector3 DefaultSize(string kind) => kind switch
    {
        "tree" => new Vector3(1.2f, 7f, 1.2f),
        "pine" => new Vector3(1f, 9f, 1f),
        "rock" => new Vector3(3f, 2f, 2.5f),
        "sandbags" => new Vector3(4f, 1.1f, 1f),
        "wall" => new Vector3(8f, 3f, 0.8f),
        "crate" => new Vector3(1.5f, 1.5f, 1.5f),
        _ => new Vector3(5f, 3f, 5f),
    };

    /// <summary>
    /// A height given in the file is kept as it is, even above or below the ground; otherwise the
    /// terrain supplies it.
    /// </summary>
    private static Vector3 OnGround(ContentNode node, LevelDefinition.TerrainDefinition terrain)
    {
        var point = node.AsPoint(out var hasHeight);
        // HeightAt clamps to the edge, so without this test a point outside would quietly get the
        // edge's height. Points exactly on the edge pass.
        if (!terrain.Contains(point))
            throw node.Error($"lies outside the terrain ({terrain.SizeX} x {terrain.SizeZ}, centred on the origin)");
        return hasHeight ? point : point with { Y = terrain.HeightAt(point.X, point.Z) };
    }

    /// <summary>Reads a file's level, wrapping a surprise in a message that names the file.</summary>
    public static LevelDefinition ReadOrThrow(string name, string file, GameBalance balance)
    {
        try
        {
            return Read(name, file, balance);
        }
        catch (ContentException)
        {
            // Already names its file and field, so it goes on unchanged with its stack trace.
            throw;
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or FormatException)
        {
            // No field is known here, so the message names the file alone and keeps the cause as
            // inner exception. Types outside the filter, such as IOException, pass through
            // unwrapped.
            throw new ContentException(file, "(file)", error.Message, error);
        }
    }
}
