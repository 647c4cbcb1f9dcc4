/*
 * Records what a renderer draws in chosen frames and stores it as a binary file that can be loaded
 * again. While Recording is on, BeginFrame opens a frame, the Add overloads append draws to it and
 * EndFrame closes it. Each draw names its mesh by position in a shared list, which IndexOf fills
 * the first time a mesh's VaoId turns up. Write saves the size, then the meshes, then the frames,
 * and Read takes the fields back in exactly that order, so the two must change together.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// The draw list of chosen frames, kept so a lean program can draw the very same geometry and show what the
/// game's own drawing costs over it: every mesh once, as uploaded, and per frame the camera and each draw call
/// in order with its placements. Recording allocates; it is for measuring runs only.
/// </summary>
public sealed class FrameDump
{
    private const string Magic = "TCDL";
    /// <summary>
    /// Read accepts no other number, so a change to the layout in Write needs a new one here, or
    /// old files would be misread.
    /// </summary>
    private const int Version = 1;

    private readonly List<DumpedMesh> meshes = [];
    /// <summary>
    /// Maps a mesh's VaoId to its position in meshes, so a mesh drawn a thousand times is stored
    /// once.
    /// </summary>
    private readonly Dictionary<uint, int> meshIndex = [];
    private readonly List<DumpedFrame> frames = [];
    /// <summary>
    /// The same list object the newest frame in frames holds; null between frames, which makes Add
    /// do nothing.
    /// </summary>
    private List<DumpedDraw>? draws;

    public FrameDump()
    {
    }

    /// <summary>
    /// Used by Read. meshIndex starts empty here, because the file holds positions in the mesh list
    /// and no VaoIds.
    /// </summary>
    private FrameDump(int width, int height, List<DumpedMesh> meshes, List<DumpedFrame> frames)
    {
        Width = width;
        Height = height;
        this.meshes = meshes;
        this.frames = frames;
    }

    /// <summary>Whether the frame being drawn goes into the dump; the window decides frame by frame.</summary>
    public bool Recording { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public IReadOnlyList<DumpedMesh> Meshes => meshes;

    public IReadOnlyList<DumpedFrame> Frames => frames;

    /// <summary>Starts a dumped frame; the matrices are the transposed ones Raylib was handed.</summary>
    public void BeginFrame(int width, int height, Vector3 clear, in Matrix4x4 projection, in Matrix4x4 view)
    {
        // Recording switched on in mid-frame takes effect at the next BeginFrame, since Add also
        // needs an open draw list.
        if (!Recording)
            return;
        // The dump has one size for all its frames: the last recorded frame sets it.
        Width = width;
        Height = height;
        draws = [];
        // The frame goes in while its draw list is still empty; later Add calls fill it through
        // the shared reference.
        frames.Add(new DumpedFrame(new Vector4(clear, 1f), projection, view, draws));
    }

    public void Add(Mesh mesh, DrawPass pass, Matrix4x4[] instances, int count)
    {
        if (!Recording || draws == null || count <= 0)
            return;
        // Copies the first count placements, because the caller may pass a larger array that it
        // reuses, as InstanceBatch does: 3 placements in its array of 64 store 3 matrices.
        draws.Add(new DumpedDraw(IndexOf(mesh), pass, instances.AsSpan(0, count).ToArray()));
    }

    public void Add(Mesh mesh, DrawPass pass, in Matrix4x4 placement) => Add(mesh, pass, [placement], 1);

    /// <summary>Ends the dumped frame, so a draw outside the 3D view cannot land in it.</summary>
    public void EndFrame() => draws = null;

    private unsafe int IndexOf(Mesh mesh)
    {
        // A known VaoId returns the first copy, so vertex data changed later under the same id is
        // not recorded.
        if (meshIndex.TryGetValue(mesh.VaoId, out var known))
            return known;
        var count = mesh.VertexCount;
        var positions = new float[count * 3];
        // The mesh's data sits behind raw pointers, so it is copied into managed arrays that stay
        // valid after the mesh is unloaded.
        new ReadOnlySpan<float>(mesh.Vertices, positions.Length).CopyTo(positions);
        var normals = new float[count * 3];
        // Without normals the array stays all zeros, and without colours every vertex becomes
        // opaque white, so the file can hold both arrays at full length for each mesh.
        if (mesh.Normals != null)
            new ReadOnlySpan<float>(mesh.Normals, normals.Length).CopyTo(normals);
        var colors = new byte[count * 4];
        if (mesh.Colors != null)
            new ReadOnlySpan<byte>(mesh.Colors, colors.Length).CopyTo(colors);
        else
            colors.AsSpan().Fill(255);
        ushort[] indices;
        if (mesh.Indices != null)
        {
            indices = new ushort[mesh.TriangleCount * 3];
            new ReadOnlySpan<ushort>(mesh.Indices, indices.Length).CopyTo(indices);
        }
        else
        {
            // A mesh without indices draws its vertices three by three.
            indices = new ushort[count];
            for (var i = 0; i < count; i++)
                indices[i] = (ushort)i;
        }
        meshes.Add(new DumpedMesh(positions, normals, colors, indices));
        meshIndex[mesh.VaoId] = meshes.Count - 1;
        return meshes.Count - 1;
    }

    public void Write(string file)
    {
        // GetFullPath gives a bare file name a directory too, the current one.
        var directory = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        using var stream = File.Create(file);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        // Written as raw bytes, since writing a string would put a length before it and Read
        // expects the four letters first.
        writer.Write(Encoding.ASCII.GetBytes(Magic));
        writer.Write(Version);
        writer.Write(Width);
        writer.Write(Height);
        writer.Write(meshes.Count);
        foreach (var mesh in meshes)
        {
            writer.Write(mesh.VertexCount);
            writer.Write(mesh.Indices.Length);
            // The float and colour arrays carry no length of their own: Read derives 3, 3 and 4
            // values per vertex from the vertex count, so 24 vertices mean 72 floats, 72 floats
            // and 96 bytes.
            foreach (var value in mesh.Positions)
                writer.Write(value);
            foreach (var value in mesh.Normals)
                writer.Write(value);
            writer.Write(mesh.Colors);
            foreach (var value in mesh.Indices)
                writer.Write(value);
        }
        writer.Write(frames.Count);
        foreach (var frame in frames)
        {
            WriteVector(writer, frame.Clear);
            WriteMatrix(writer, frame.Projection);
            WriteMatrix(writer, frame.View);
            writer.Write(frame.Draws.Count);
            foreach (var draw in frame.Draws)
            {
                writer.Write(draw.Mesh);
                writer.Write((byte)draw.Pass);
                writer.Write(draw.Instances.Length);
                foreach (var instance in draw.Instances)
                    WriteMatrix(writer, instance);
            }
        }
    }

    /// <summary>Reads a dump back; a file that is not one, or is cut short, is refused with its name.</summary>
    public static FrameDump Read(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var reader = new BinaryReader(stream, Encoding.ASCII);
            // ReadBytes returns fewer bytes at the end of the file instead of throwing, so a file
            // under four bytes fails the comparison and is refused here.
            if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != Magic || reader.ReadInt32() != Version)
                throw new InvalidDataException($"{file} is not a frame dump of this version of the game.");
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var meshCount = Count(reader, file);
            var meshes = new List<DumpedMesh>(meshCount);
            for (var m = 0; m < meshCount; m++)
            {
                var vertices = Count(reader, file);
                var indexCount = Count(reader, file);
                var positions = ReadFloats(reader, vertices * 3);
                var normals = ReadFloats(reader, vertices * 3);
                // A cut inside the colours gives a short array without an exception, but at least
                // the frame count must still follow, and reading on then throws
                // EndOfStreamException.
                var colors = reader.ReadBytes(vertices * 4);
                var indices = new ushort[indexCount];
                for (var i = 0; i < indexCount; i++)
                {
                    indices[i] = reader.ReadUInt16();
                    // With 24 vertices the valid indices are 0 to 23; a mesh with no vertices can
                    // have no indices.
                    if (indices[i] >= vertices)
                        throw new InvalidDataException($"{file}: mesh {m} names vertex {indices[i]} of {vertices}.");
                }
                meshes.Add(new DumpedMesh(positions, normals, colors, indices));
            }
            var frameCount = Count(reader, file);
            var frames = new List<DumpedFrame>(frameCount);
            for (var f = 0; f < frameCount; f++)
            {
                var clear = ReadVector(reader);
                var projection = ReadMatrix(reader);
                var view = ReadMatrix(reader);
                var drawCount = Count(reader, file);
                var draws = new List<DumpedDraw>(drawCount);
                for (var d = 0; d < drawCount; d++)
                {
                    var mesh = reader.ReadInt32();
                    // Meshes precede frames in the file, so the full list is there to check
                    // against.
                    if (mesh < 0 || mesh >= meshes.Count)
                        throw new InvalidDataException($"{file}: frame {f} draws mesh {mesh} of {meshes.Count}.");
                    var pass = (DrawPass)reader.ReadByte();
                    var instances = new Matrix4x4[Count(reader, file)];
                    for (var i = 0; i < instances.Length; i++)
                        instances[i] = ReadMatrix(reader);
                    draws.Add(new DumpedDraw(mesh, pass, instances));
                }
                frames.Add(new DumpedFrame(clear, projection, view, draws));
            }
            return new FrameDump(width, height, meshes, frames);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{file} ends in the middle of a frame dump.");
        }
    }

    private static int Count(BinaryReader reader, string file)
    {
        var count = reader.ReadInt32();
        // The upper limit also keeps the sizes derived from a vertex count within an int: four
        // times 100,000,000 is 400,000,000.
        if (count < 0 || count > 100_000_000)
            throw new InvalidDataException($"{file} holds a count of {count}, which no frame dump has.");
        return count;
    }

    private static float[] ReadFloats(BinaryReader reader, int count)
    {
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = reader.ReadSingle();
        return values;
    }

    private static void WriteVector(BinaryWriter writer, Vector4 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
        writer.Write(v.W);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the values arrive as X, Y, Z, W, as
    /// WriteVector wrote them.
    /// </summary>
    private static Vector4 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static void WriteMatrix(BinaryWriter writer, in Matrix4x4 m)
    {
        // Row by row, 16 floats or 64 bytes; the colour and shader entry that InstanceBatch puts
        // in the bottom row come out as the last four. ReadMatrix must keep this order, or every
        // matrix would come back transposed.
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                writer.Write(m[row, column]);
        }
    }

    private static Matrix4x4 ReadMatrix(BinaryReader reader)
    {
        var m = default(Matrix4x4);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                m[row, column] = reader.ReadSingle();
        }
        return m;
    }
}
