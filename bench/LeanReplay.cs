/*
 * Replays recorded draw lists in a raylib window and measures the time of each presented frame.
 * Run opens the window, has Load build three materials from the LeanShaders programs and Upload
 * turn each dumped mesh into GPU buffers, then loops over the dump's frames, picking material and
 * render state by each draw's pass. The GPU objects belong to the window's context, so the window
 * is opened before they are made and closed after they are unloaded.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TopCover.Desktop.Rendering;

namespace TopCover.Bench;

/// <summary>
/// Draws a dumped draw list again in a window of its own with the lean programs: the same meshes, placements,
/// camera and order, one call per dumped call, no game behind it. Frames are timed as the game times its own,
/// from one presented picture to the next.
/// </summary>
internal static unsafe class LeanReplay
{
    /// <summary>Replays the dump's frames in turn for <paramref name="frames"/> frames; returns each frame's time in milliseconds. The last frame can be saved as PNG.</summary>
    public static List<double> Run(FrameDump dump, int frames, string? screenshot = null)
    {
        if (dump.Frames.Count == 0)
            throw new InvalidOperationException("The dump holds no frame: the run ended before its first recorded frame, or showed no battlefield.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(dump.Width, dump.Height, "Top Cover lean replay");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The lean replay's window could not be opened.");
        var times = new List<double>(frames);
        var meshes = new Mesh[dump.Meshes.Count];
        var model = Load(LeanShaders.ModelVertex, instanced: true);
        var ground = Load(LeanShaders.GroundVertex, instanced: false);
        var effect = Load(LeanShaders.EffectVertex, instanced: true);
        try
        {
            for (var i = 0; i < meshes.Length; i++)
                meshes[i] = Upload(dump.Meshes[i]);
            var camera = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective);
            // The picture kept is of the dump's last frame, the one nearest the game's own last picture.
            var count = dump.Frames.Count;
            // Index of the last replayed frame that shows the dump's final frame: 250 frames of a
            // 100-frame dump give 150 / 100 * 100 + 99 = 199. With fewer frames than the dump
            // holds, -1 matches no f and no picture is saved.
            var shotFrame = frames >= count ? (frames - count) / count * count + count - 1 : -1;
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalMilliseconds;
            // The dump repeats when more frames are asked for than it holds: with 100 dumped
            // frames, f = 250 draws frame 50. Closing the window ends the loop early, so the
            // returned list can be shorter than asked.
            for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
            {
                var frame = dump.Frames[f % dump.Frames.Count];
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(frame.Clear.X, frame.Clear.Y, frame.Clear.Z, 1f));
                Raylib.BeginMode3D(camera);
                // BeginMode3D has just loaded matrices from the placeholder camera. The recorded
                // ones must be set after it, because the mesh draws build mvp from the current
                // matrices.
                Rlgl.SetMatrixProjection(frame.Projection);
                Rlgl.SetMatrixModelView(frame.View);
                var blending = false;
                foreach (var draw in frame.Draws)
                {
                    var mesh = meshes[draw.Mesh];
                    if (draw.Pass is DrawPass.Blended or DrawPass.Additive)
                    {
                        // The state changes at the frame's first blended or additive draw and
                        // holds until its last draw, so solid draws must come earlier in the list.
                        // Batched geometry is flushed first so that it is drawn under the old
                        // state.
                        if (!blending)
                        {
                            Rlgl.DrawRenderBatchActive();
                            Rlgl.DisableBackfaceCulling();
                            Rlgl.DisableDepthMask();
                            blending = true;
                        }
                        Raylib.BeginBlendMode(draw.Pass == DrawPass.Blended ? BlendMode.Alpha : BlendMode.Additive);
                        Raylib.DrawMeshInstanced(mesh, effect, draw.Instances, draw.Instances.Length);
                        Raylib.EndBlendMode();
                    }
                    else if (draw.Pass == DrawPass.Ground)
                    {
                        // The ground is not instanced: its single placement reaches the shader
                        // folded into mvp, so the list must hold one instance.
                        Raylib.DrawMesh(mesh, ground, draw.Instances[0]);
                    }
                    else
                    {
                        Raylib.DrawMeshInstanced(mesh, model, draw.Instances, draw.Instances.Length);
                    }
                }
                // Both settings outlive the frame: with depth writes left off, the next frame's
                // clear would not reset the depth buffer.
                if (blending)
                {
                    Rlgl.EnableDepthMask();
                    Rlgl.EnableBackfaceCulling();
                }
                Raylib.EndMode3D();
                if (screenshot != null && f == shotFrame)
                    Save(screenshot);
                Raylib.EndDrawing();
                var now = clock.Elapsed.TotalMilliseconds;
                times.Add(now - last);
                last = now;
            }
        }
        finally
        {
            foreach (var mesh in meshes)
            {
                // If an upload throws partway, the entries after it are still default, with a zero
                // VaoId and nothing to unload.
                if (mesh.VaoId != 0)
                    Raylib.UnloadMesh(mesh);
            }
            Raylib.UnloadMaterial(model);
            Raylib.UnloadMaterial(ground);
            Raylib.UnloadMaterial(effect);
            Raylib.CloseWindow();
        }
        return times;
    }

    /// <summary>
    /// Reads the back buffer, so it must run before EndDrawing swaps it away.
    /// </summary>
    private static void Save(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
    }

    private static Material Load(string vertex, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, LeanShaders.Fragment);
        // On a compile failure raylib hands back its default shader, which passes the validity
        // check, so the id is compared as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A lean replay shader did not compile on this driver.");
        // DrawMeshInstanced feeds the placements to the attribute whose location is in this slot,
        // so the slot must point at instanceTransform.
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>
    /// Copies the dumped arrays into raylib's own allocations, sized by the two counts. The arrays
    /// must match them: three floats per position and normal, four bytes per colour, three indices
    /// per triangle.
    /// </summary>
    private static Mesh Upload(DumpedMesh source)
    {
        var mesh = new Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        source.Positions.CopyTo(new Span<float>(mesh.Vertices, source.Positions.Length));
        source.Normals.CopyTo(new Span<float>(mesh.Normals, source.Normals.Length));
        source.Colors.CopyTo(new Span<byte>(mesh.Colors, source.Colors.Length));
        source.Indices.CopyTo(new Span<ushort>(mesh.Indices, source.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
