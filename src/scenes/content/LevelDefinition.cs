using System.Numerics;
using TopCover.Flow;

namespace TopCover.Scenes.Content;

/// <summary>One level file as data: the ground, the squad's routes, the defenders and the scenery.</summary>
public sealed class LevelDefinition
{
    public required string Name { get; init; }

    /// <summary>The file it was read from, for messages.</summary>
    public required string File { get; init; }

    public required TerrainDefinition Terrain { get; init; }

    /// <summary>The squad's main route, ground positions (y is ignored) in walking order.</summary>
    public required Vector3[] Path { get; init; }

    public required Placement Start { get; init; }

    /// <summary>Further starting points, each with the route its soldiers walk.</summary>
    public List<ExtraStart> ExtraStarts { get; init; } = [];

    public float SpawnRandom { get; init; }

    public List<Placement> Enemies { get; init; } = [];

    public List<Placement> Buildings { get; init; } = [];

    public List<SceneryItem> Scenery { get; init; } = [];

    public float SlowdownFactor { get; init; } = 0.05f;

    public float SlowdownLength { get; init; } = 2f;

    /// <summary>The aim camera's designer values, when the file gives them.</summary>
    public CameraDefinition Camera { get; init; } = new();

    /// <summary>Something placed on the ground: a type name, a ground position and a facing in degrees.</summary>
    public sealed record Placement(string Type, Vector3 Position, float Facing, string Field);

    public sealed record ExtraStart(Placement Start, Vector3[] Path);

    /// <summary>Trees, rocks, sandbags and walls: they block the way and stop bullets.</summary>
    public sealed record SceneryItem(string Kind, Vector3 Position, float Facing, Vector3 Size, string Field);

    /// <summary>The ground: its terrain type, its extent (centred on the origin) and its heights.</summary>
    public sealed class TerrainDefinition
    {
        public LevelManager.TerrainType Type { get; init; }

        public float SizeX { get; init; }

        public float SizeZ { get; init; }

        public int SamplesX { get; init; }

        public int SamplesZ { get; init; }

        /// <summary>Heights row by row, from the corner of least x and z.</summary>
        public float[] Heights { get; init; } = [];

        /// <summary>The world height at ground position (x, z), between samples bilinear.</summary>
        public float HeightAt(float x, float z)
        {
            var fx = System.Math.Clamp((x + SizeX / 2f) / SizeX, 0f, 1f) * (SamplesX - 1);
            var fz = System.Math.Clamp((z + SizeZ / 2f) / SizeZ, 0f, 1f) * (SamplesZ - 1);
            var x0 = System.Math.Min((int)fx, SamplesX - 2);
            var z0 = System.Math.Min((int)fz, SamplesZ - 2);
            var tx = fx - x0;
            var tz = fz - z0;
            var a = Heights[z0 * SamplesX + x0];
            var b = Heights[z0 * SamplesX + x0 + 1];
            var c = Heights[(z0 + 1) * SamplesX + x0];
            var d = Heights[(z0 + 1) * SamplesX + x0 + 1];
            return (a + (b - a) * tx) * (1f - tz) + (c + (d - c) * tx) * tz;
        }

        public bool Contains(Vector3 position) =>
            System.Math.Abs(position.X) <= SizeX / 2f && System.Math.Abs(position.Z) <= SizeZ / 2f;
    }

    /// <summary>Where the gun camera starts and how far it may turn; read by the aim camera.</summary>
    public sealed class CameraDefinition
    {
        /// <summary>Raw designer values by name, read by the camera once it exists.</summary>
        public Dictionary<string, float> Values { get; init; } = new(StringComparer.Ordinal);
    }
}
