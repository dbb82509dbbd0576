/*
 * Replays a recorded scene dump in a raylib window and can print timing figures for it. Run does
 * the whole job in one pass: it parses the options, reads the file front to back, opens the window
 * partway through because textures and meshes need a graphics context, then repeats the same
 * frame. ReadMatrix, ReadVector, ReadMesh and Floats each advance the one shared reader, so the
 * order of their calls is the file layout. Instances are regrouped into Batch records before the
 * loop, which keeps that work out of the measured frames. No state outlives Run, which hands
 * everything on through locals and arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using R = Raylib_cs;

namespace Tarnwick.Baseline;

/// <summary>
/// A frame the game recorded, drawn with raylib's own calls: every mesh uploaded once, each run of
/// instances through DrawMeshInstanced with one small lit shader, the translucent runs after the
/// solid ones with depth writes off, the particles as quads through raylib's batch. Nothing of the
/// engine, the game or its renderer runs here, so the frame time is the floor for that scene.
/// </summary>
internal static unsafe class StressScene
{
    /// <summary>
    /// Lighting is worked out per vertex and passed on flat, so each triangle gets one colour. The
    /// vertex alpha is not opacity but the share of the tint: 0 keeps the vertex colour, 1
    /// multiplies it fully by colDiffuse. Opacity comes from colDiffuse.a alone, and unlit at 1
    /// replaces the light factor with 1.
    /// </summary>
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec3 base = vertexColor.rgb * mix(vec3(1.0), colDiffuse.rgb, vertexColor.a);
            float sun = max(dot(n, -lightDir), 0.0);
            fragColor = vec4(base * mix(ambient + lightColor * sun, vec3(1.0), unlit), colDiffuse.a);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    // Triangles between flushes on a software rasteriser, as the game hands them over.
    private const int Share = 24_000;

    /// <summary>
    /// Clamps first so the cast cannot wrap, then adds a half to round to nearest: 0.5 gives 127.5
    /// + 0.5 = 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    private static byte Byte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// One DrawMeshInstanced call. Pass is 0 for solid, 1 for translucent and 2 for runs drawn with
    /// both sides; Mesh and Texture index the loaded arrays, and a negative Texture means plain
    /// white.
    /// </summary>
    private sealed record Batch(byte Pass, int Mesh, int Texture, bool Unlit, Matrix4x4[] Transforms, R.Color Color);

    /// <summary>
    /// Returns 0 after drawing, 1 when the window cannot open, and 2 for bad options or a file that
    /// does not start with the expected mark.
    /// </summary>
    public static int Run(string[] args)
    {
        string? file = null, shot = null;
        var frames = 600;
        var stats = false;
        var flush = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": file = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": shot = args[++i]; break;
                case "--stats": stats = true; break;
                // The game flushes a software rasteriser every share of triangles; this draws as one.
                case "--no-flush": flush = false; break;
                // The game's options that figure-steps passes to both; the size comes from the file.
                case "--width" or "--height" or "--data-dir" or "--level": i++; break;
                // Takes no value, so unlike the options above it must not step over the next
                // argument.
                case "--autoplay": break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        // At least one frame is required because the statistics divide by the frame count and
        // index into the sorted times.
        if (file == null || frames < 1)
        {
            Console.Error.WriteLine("usage: Tarnwick.Baseline --scene FILE [--frames N] [--stats] [--screenshot PNG]");
            return 2;
        }

        using var reader = new BinaryReader(File.OpenRead(file));
        if (new string(reader.ReadChars(8)) != "TWSCENE1")
        {
            Console.Error.WriteLine($"{file} is not a scene dump");
            return 2;
        }

        // From here each read depends on the one before it, since nothing seeks. Adding, dropping
        // or moving a read shifts every later value.
        var width = reader.ReadInt32();
        var height = reader.ReadInt32();
        var view = ReadMatrix(reader);
        var projection = ReadMatrix(reader);
        var lightDir = ReadVector(reader);
        var lightColor = ReadVector(reader);
        var ambient = ReadVector(reader);
        // A packed colour with red in the lowest byte and alpha in the highest, the same order as
        // the instance and particle colours.
        var bg = reader.ReadUInt32();

        R.Raylib.SetTraceLogLevel(R.TraceLogLevel.Error);
        // Measured like the game's --stats run: no vsync, no frame cap.
        R.Raylib.SetConfigFlags(stats ? 0 : R.ConfigFlags.VSyncHint);
        R.Raylib.InitWindow(width, height, "Tarnwick");
        if (!R.Raylib.IsWindowReady()) return 1;
        R.Raylib.SetTargetFPS(stats ? 0 : 60);

        var textures = new R.Texture2D[reader.ReadInt32()];
        for (var i = 0; i < textures.Length; i++)
        {
            var w = reader.ReadInt32();
            var h = reader.ReadInt32();
            var bilinear = reader.ReadBoolean();
            var rgba = reader.ReadBytes(w * h * 4);
            // The pixels stay in a managed array, pinned only while raylib uploads them. The image
            // must not go to UnloadImage, which would free memory raylib does not own.
            fixed (byte* p = rgba)
            {
                var image = new R.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
                textures[i] = R.Raylib.LoadTextureFromImage(image);
            }

            R.Raylib.SetTextureFilter(textures[i], bilinear ? R.TextureFilter.Bilinear : R.TextureFilter.Point);
            R.Raylib.SetTextureWrap(textures[i], R.TextureWrap.Repeat);
        }

        var meshes = new R.Mesh[reader.ReadInt32()];
        for (var i = 0; i < meshes.Length; i++) meshes[i] = ReadMesh(reader);

        var runs = new List<Batch>();
        var runCount = reader.ReadInt32();
        for (var i = 0; i < runCount; i++)
        {
            var pass = reader.ReadByte();
            var mesh = reader.ReadInt32();
            var texture = reader.ReadInt32();
            var unlit = reader.ReadBoolean();
            var count = reader.ReadInt32();
            // raylib's instanced draw has one colour a call: a run splits by colour, in order of first use.
            var byColor = new Dictionary<uint, List<Matrix4x4>>();
            var colors = new List<uint>();
            var d = new float[20];
            for (var k = 0; k < count; k++)
            {
                // Floats 0 to 15 are the matrix and 16 to 19 its red, green, blue and alpha from 0
                // to 1. The first four fill M11, M21, M31 and M41, so a translation in floats 12
                // to 14 lands in M14, M24 and M34, where raylib's layout has it.
                for (var f = 0; f < 20; f++) d[f] = reader.ReadSingle();
                // The columns of the model matrix, as the game's instance buffer holds them.
                var m = new Matrix4x4(d[0], d[4], d[8], d[12], d[1], d[5], d[9], d[13], d[2], d[6], d[10], d[14], d[3], d[7], d[11], d[15]);
                // The packed bytes are the grouping key, so colours that round to the same bytes
                // share a draw. For example (1, 0.5, 0, 1) packs to 0xFF0080FF.
                var c = Byte(d[16]) | (uint)Byte(d[17]) << 8 | (uint)Byte(d[18]) << 16 | (uint)Byte(d[19]) << 24;
                if (!byColor.TryGetValue(c, out var list))
                {
                    byColor[c] = list = new List<Matrix4x4>();
                    colors.Add(c);
                }

                list.Add(m);
            }

            // Instances per draw, so that one draw carries about a share of triangles: a
            // 500-triangle mesh gives 24000 / 500 = 48, and 100 instances become draws of 48, 48
            // and 4. The inner Max avoids dividing by zero; the outer one keeps the step at 1 or
            // more for meshes above 24000 triangles, or the loop below would not advance.
            var per = flush ? Math.Max(1, Share / Math.Max(1, meshes[mesh].TriangleCount)) : int.MaxValue;
            foreach (var c in colors)
            {
                var all = byColor[c];
                var color = new R.Color((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                for (var start = 0; start < all.Count; start += per)
                {
                    runs.Add(new Batch(pass, mesh, texture, unlit, all.GetRange(start, Math.Min(per, all.Count - start)).ToArray(), color));
                }
            }
        }

        var particleTexture = reader.ReadInt32();
        // Thirteen floats a particle: four corners of x, y, z, then the colour's bits in the last.
        var particles = new float[reader.ReadInt32() * 13];
        for (var i = 0; i < particles.Length; i++) particles[i] = reader.ReadSingle();

        var shader = R.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // raylib's instanced draw reads the per-instance matrix attribute at the model matrix's slot.
        shader.Locs[(int)R.ShaderLocationIndex.MatrixModel] = R.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // Only this uniform changes between runs, so its location is kept; the light values are
        // the same for the whole scene and are set once.
        var locUnlit = R.Raylib.GetShaderLocation(shader, "unlit");
        R.Raylib.SetShaderValue(shader, R.Raylib.GetShaderLocation(shader, "lightDir"), lightDir, R.ShaderUniformDataType.Vec3);
        R.Raylib.SetShaderValue(shader, R.Raylib.GetShaderLocation(shader, "lightColor"), lightColor, R.ShaderUniformDataType.Vec3);
        R.Raylib.SetShaderValue(shader, R.Raylib.GetShaderLocation(shader, "ambient"), ambient, R.ShaderUniformDataType.Vec3);
        var material = R.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Stands for a missing texture, so the shader's texture lookup multiplies by one. It
        // belongs to raylib and is not in the textures array, so the unloading at the end leaves
        // it alone.
        var white = new R.Texture2D { Id = R.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
        var background = new R.Color((byte)bg, (byte)(bg >> 8), (byte)(bg >> 16), (byte)(bg >> 24));

        // Asked for only after the window is open, because reading the renderer's name needs a
        // current context. Null turns off the flushes in the loop.
        var glFlush = flush ? GlFlush() : null;
        var ticks = new long[frames];
        long cpuStart = -1, cpuEnd = -1;
        var calls = 0L;
        // Each frame is timed from the end of the previous one, so presenting and any waiting in
        // EndDrawing are counted too.
        var last = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames && !R.Raylib.WindowShouldClose(); f++)
        {
            R.Raylib.BeginDrawing();
            R.Raylib.ClearBackground(background);
            // Sends whatever raylib has queued before the matrices change, as queued vertices are
            // drawn with the matrices in force when the batch goes out.
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.SetMatrixProjection(projection);
            R.Rlgl.SetMatrixModelView(view);
            R.Rlgl.EnableDepthTest();
            var sent = 0;
            // Solid runs first, then the ones drawn alone (mirrored placements: both sides), then the translucent.
            for (var pass = 0; pass < 3; pass++)
            {
                // Maps the loop's 0, 1, 2 to the recorded passes 0, 2, 1, so translucent runs come
                // last over a finished depth buffer.
                var order = pass == 0 ? 0 : pass == 1 ? 2 : 1;
                // Translucent surfaces are still tested against depth but do not write it. This
                // stays in force through the particles as well.
                if (order == 1) R.Rlgl.DisableDepthMask();
                foreach (var run in runs)
                {
                    if (run.Pass != order) continue;
                    material.Maps[(int)R.MaterialMapIndex.Albedo].Color = run.Color;
                    material.Maps[(int)R.MaterialMapIndex.Albedo].Texture = run.Texture < 0 ? white : textures[run.Texture];
                    R.Raylib.SetShaderValue(shader, locUnlit, run.Unlit ? 1f : 0f, R.ShaderUniformDataType.Float);
                    // A mirrored transform reverses the triangles' winding, so with culling on the
                    // visible faces would be dropped.
                    if (order == 2) R.Rlgl.DisableBackfaceCulling();
                    R.Raylib.DrawMeshInstanced(meshes[run.Mesh], material, run.Transforms, run.Transforms.Length);
                    if (order == 2) R.Rlgl.EnableBackfaceCulling();
                    calls++;
                    sent += meshes[run.Mesh].TriangleCount * run.Transforms.Length;
                    // Small runs add up until they reach a share; a run of 48 instances of 500
                    // triangles reaches it by itself.
                    if (glFlush != null && sent >= Share)
                    {
                        glFlush();
                        sent = 0;
                    }
                }

                // The solid scene goes to the raster threads while the rest is sent.
                if (order == 0 && glFlush != null && sent > 0)
                {
                    glFlush();
                    sent = 0;
                }
            }

            if (particles.Length > 0)
            {
                R.Rlgl.DisableBackfaceCulling();
                R.Rlgl.Begin(R.DrawMode.Quads);
                R.Rlgl.SetTexture(particleTexture < 0 ? white.Id : textures[particleTexture].Id);
                for (var q = 0; q < particles.Length; q += 13)
                {
                    // The float's bits are reinterpreted as an integer, not converted by value, to
                    // recover the four colour bytes.
                    var c = BitConverter.SingleToUInt32Bits(particles[q + 12]);
                    R.Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                    Corner(particles, q, 0, 0f, 0f);
                    Corner(particles, q, 1, 1f, 0f);
                    Corner(particles, q, 2, 1f, 1f);
                    Corner(particles, q, 3, 0f, 1f);
                }

                R.Rlgl.End();
                R.Rlgl.SetTexture(0);
                // The quads are only queued until now, so they must be drawn before culling is
                // switched back on.
                R.Rlgl.DrawRenderBatchActive();
                R.Rlgl.EnableBackfaceCulling();
                calls++;
            }

            R.Rlgl.DrawRenderBatchActive();
            // Must be back on before the next frame's clear, because clearing the depth buffer
            // obeys the depth mask.
            R.Rlgl.EnableDepthMask();
            R.Rlgl.DisableDepthTest();
            R.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            R.Rlgl.SetMatrixProjection(Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, 0, 1));
            // Taken before EndDrawing swaps the buffers. Reading and saving the image falls within
            // the last frame's measured time.
            if (shot != null && f == frames - 1)
            {
                var image = R.Raylib.LoadImageFromScreen();
                R.Raylib.ExportImage(image, shot);
                R.Raylib.UnloadImage(image);
            }

            R.Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            ticks[f] = now - last;
            last = now;
            // The process's CPU over the second half, measured as the game's --stats does.
            if (f + 1 == frames / 2) cpuStart = CpuMicros();
            // With 600 frames the readings fall after frames 300 and 600, so they span 300 frames,
            // the frames - frames / 2 used as divisor below.
            if (f + 1 == frames) cpuEnd = CpuMicros();
        }

        if (stats)
        {
            // Mean milliseconds from the given frame to the end: 0 covers the whole run, and
            // frames / 2 leaves out the warm-up half.
            double Mean(int from)
            {
                long sum = 0;
                for (var i = from; i < frames; i++) sum += ticks[i];
                return sum * 1000.0 / Stopwatch.Frequency / (frames - from);
            }

            var sorted = (long[])ticks.Clone();
            Array.Sort(sorted);
            // Nearest rank: for 600 frames, 0.99 * 600 = 594, so index 593 of the sorted times.
            var p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)] * 1000.0 / Stopwatch.Frequency;
            var mean = Mean(0);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames={frames} frame_mean_ms={mean:F3} frame_p99_ms={p99:F3} fps={1000.0 / mean:F1} draw_calls={calls / (double)frames:F1} steady_mean_ms={Mean(frames / 2):F3} steady_cpu_ms={(cpuEnd - cpuStart) / 1000.0 / (frames - frames / 2):F3} triangles={Triangles(runs, meshes)}"));
        }

        // Meshes and textures go before CloseWindow, which destroys the context they live in.
        // UnloadMesh also frees the vertex arrays that ReadMesh allocated.
        foreach (var m in meshes) R.Raylib.UnloadMesh(m);
        foreach (var t in textures) R.Raylib.UnloadTexture(t);
        R.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Returns the driver's glFlush when the renderer's name contains one of the listed words in
    /// any case, and null when the library or an entry point is not found or no word matches.
    /// </summary>
    private static delegate* unmanaged<void> GlFlush()
    {
        // Only a rasteriser on the CPU gains from it; the game asks the renderer's name the same way.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glFlush", out var f)
            || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString)) return null;
        var name = Marshal.PtrToStringUTF8((nint)((delegate* unmanaged<int, byte*>)getString)(0x1F01)) ?? "";
        string[] software = ["llvmpipe", "softpipe", "swiftshader", "software"];
        return software.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase)) ? (delegate* unmanaged<void>)f : null;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, long* usage);

    // struct rusage starts with the user and the system time, each seconds and microseconds.
    private static long CpuMicros()
    {
        var u = stackalloc long[18];
        // Sums user and system time in microseconds: 1 s 200000 and 0 s 300000 give 1500000. A
        // failed call gives -1.
        return GetRusage(0, u) != 0 ? -1 : (u[0] + u[2]) * 1_000_000 + u[1] + u[3];
    }

    /// <summary>
    /// Triangles in one frame's mesh runs; particles are not included. The cast to long comes
    /// before the product, so a large crowd does not overflow int.
    /// </summary>
    private static long Triangles(List<Batch> runs, R.Mesh[] meshes)
    {
        long n = 0;
        foreach (var r in runs) n += (long)meshes[r.Mesh].TriangleCount * r.Transforms.Length;
        return n;
    }

    /// <summary>
    /// Sends corner k (0 to 3) of the particle whose floats start at q: k = 2 reads q + 6 to q + 8.
    /// The texture coordinate goes first because rlgl attaches the current one to each vertex as it
    /// arrives.
    /// </summary>
    private static void Corner(float[] p, int q, int k, float u, float v)
    {
        R.Rlgl.TexCoord2f(u, v);
        R.Rlgl.Vertex3f(p[q + k * 3], p[q + k * 3 + 1], p[q + k * 3 + 2]);
    }

    /// <summary>
    /// Reads one mesh and uploads it, so the window must already be open. Positions, normals and
    /// texture coordinates are always in the file; colours and indices only when their flags are
    /// set.
    /// </summary>
    private static R.Mesh ReadMesh(BinaryReader r)
    {
        var vertices = r.ReadInt32();
        var triangles = r.ReadInt32();
        var colors = r.ReadBoolean();
        var indexed = r.ReadBoolean();
        var m = new R.Mesh { VertexCount = vertices, TriangleCount = triangles };
        m.Vertices = Floats(r, vertices * 3);
        m.Normals = Floats(r, vertices * 3);
        m.TexCoords = Floats(r, vertices * 2);
        if (colors)
        {
            // Allocated by raylib because UnloadMesh later frees it with raylib's own allocator; a
            // managed array could not be handed over this way.
            m.Colors = (byte*)R.Raylib.MemAlloc((uint)(vertices * 4));
            r.ReadBytes(vertices * 4).CopyTo(new Span<byte>(m.Colors, vertices * 4));
        }

        if (indexed)
        {
            // Three 16-bit indices a triangle. Without them the pointer stays null and raylib
            // draws the vertices in sequence, three to a triangle.
            m.Indices = (ushort*)R.Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
            for (var i = 0; i < triangles * 3; i++) m.Indices[i] = r.ReadUInt16();
        }

        // Passed by ref because the upload writes the buffer ids into the struct, which the draws
        // need. False marks the data as static.
        R.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Copies count floats from the file into raylib memory, which then belongs to the mesh. The
    /// bytes are copied as they stand, with no conversion of byte order.
    /// </summary>
    private static float* Floats(BinaryReader r, int count)
    {
        var p = (float*)R.Raylib.MemAlloc((uint)(count * sizeof(float)));
        var bytes = r.ReadBytes(count * sizeof(float));
        MemoryMarshal.Cast<byte, float>(bytes).CopyTo(new Span<float>(p, count));
        return p;
    }

    /// <summary>
    /// Fills row by row, so the first four floats are M11 to M14, unlike the instance transforms in
    /// Run, whose first four go down a column.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
        {
            for (var c = 0; c < 4; c++) m[row, c] = r.ReadSingle();
        }

        return m;
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the three reads give x, y and z in file order.
    /// </summary>
    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
