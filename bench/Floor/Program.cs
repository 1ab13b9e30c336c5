/*
 * Times how long raylib takes to draw one fixed mesh, as a baseline figure for frame cost. Main
 * reads the options and hands them to Run, which opens the window, has BuildField fill the mesh
 * arrays, uploads them once and then draws the same mesh each frame. Two stopwatches split every
 * frame into stages, and the averages go to the console as two lines. Every GL resource is made
 * after the window opens and released before it closes, because the context lives only that long.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Floor;

/// <summary>
/// What drawing a frame costs with nothing of the game in it: a given number of triangles as one static indexed
/// mesh (a field of small lit balls on a ground plane, uploaded once), one plain lit shader, drawn into a target of
/// the game's size and copied into the window as the game copies its own, uncapped. The game's frame work is
/// measured against this.
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// raylib finds the attributes and the matrix by these exact names when it loads the shader, so
    /// renaming one would leave it unbound. Normals pass through untransformed, which holds because
    /// the mesh is drawn with the identity matrix.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 normal;
        out vec4 colour;
        void main()
        {
            normal = vertexNormal;
            colour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Brightness runs from 0.35 on faces turned away from the light to 1.0 on faces square to it.
    /// The normal is normalised again because interpolation across a triangle shortens it.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 normal;
        in vec4 colour;
        out vec4 finalColor;
        void main()
        {
            float lit = 0.35 + 0.65 * max(dot(normalize(normal), normalize(vec3(0.4, 1.0, -0.5))), 0.0);
            finalColor = vec4(colour.rgb * lit, 1.0);
        }
        """;

    /// <summary>
    /// Returns 2 with the usage text when the options cannot be read, otherwise what Run returns.
    /// </summary>
    public static int Main(string[] args)
    {
        int frames = 600, triangles = 21124, width = 540, height = 960;
        string? screenshot = null;
        try
        {
            // Options come in name and value pairs, hence the step of two; a name left without its
            // value is refused before it is read.
            for (var i = 0; i < args.Length; i += 2)
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
                var v = args[i + 1];
                switch (args[i])
                {
                    case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--triangles": triangles = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--screenshot": screenshot = v; break;
                    case "--size":
                        // A size with no "x" gives one part only, so reading wh[1] throws and ends
                        // in the usage text.
                        var wh = v.Split('x');
                        width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                        height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                        break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            // The ground plane alone takes two triangles; exactly 2 gives a field with no balls.
            if (triangles < 2) throw new ArgumentException("--triangles must be at least 2");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"Floor: {e.Message}");
            Console.Error.WriteLine("usage: Floor [--frames N] [--triangles N] [--size WxH] [--screenshot FILE.png]");
            return 2;
        }
        return Run(frames, triangles, width, height, screenshot);
    }

    private static int Run(int frames, int triangles, int width, int height, string? screenshot)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "Floor");
        // Zero turns the frame limiter off; with a cap, EndDrawing would wait and the whole-frame
        // time would show the cap instead of the cost.
        RL.SetTargetFPS(0);
        var target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        var mesh = BuildField(triangles);
        // Passed by ref because the upload writes the buffer ids into the struct, and DrawMesh
        // needs them; false asks for static buffers.
        RL.UploadMesh(ref mesh, false);

        // Looking down a lane from behind and above, as the game's camera does.
        var camera = new Camera3D(new Vector3(0, 11, -9), new Vector3(0, 0, 7), Vector3.UnitY, 50f, CameraProjection.Perspective);
        var work = new Stopwatch();
        var whole = Stopwatch.StartNew();
        double workSum = 0, wholeSum = 0, clearSum = 0, setupSum = 0;
        var timed = 0;
        for (var f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            work.Restart();
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Color(150, 200, 240, 255));
            RL.BeginMode3D(camera);
            var cleared = work.Elapsed.TotalMilliseconds;
            RL.DrawMesh(mesh, material, Matrix4x4.Identity);
            RL.EndMode3D();
            // Software GL transforms the vertices and sets up the triangles in the draw call itself; the pixels are
            // filled when the target is read, by the copy below. The same split as the game's frame line.
            var setUp = work.Elapsed.TotalMilliseconds;
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            // The negative source height flips the picture, since a render texture is stored
            // bottom row first.
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            // The copy is only queued until the batch is flushed; flushing here puts its cost
            // inside the work time read next, not in EndDrawing.
            Rlgl.DrawRenderBatchActive();
            var w = work.Elapsed.TotalMilliseconds;
            // Taken before EndDrawing swaps the buffers, and after the work time is read so that
            // it does not count as work.
            if (screenshot != null && f == frames - 1) RL.TakeScreenshot(screenshot);
            RL.EndDrawing();
            var t = whole.Elapsed.TotalMilliseconds;
            // Restarted on skipped frames too, so the first counted frame does not carry their
            // time.
            whole.Restart();
            // As the game counts its own: the frames after the tenth.
            if (f < 10) continue;
            workSum += w;
            wholeSum += t;
            clearSum += cleared;
            setupSum += setUp - cleared;
            timed++;
        }
        // With ten frames or fewer nothing is counted, and this keeps the averages at 0 instead of
        // dividing by zero.
        var n = Math.Max(1, timed);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "[Floor] {0} frames; {1:0.00} ms a frame (work {2:0.00}), {3:0.0} fps; {4} vertices, {5} triangles, 1 draw",
            timed, wholeSum / n, workSum / n, timed / Math.Max(1e-9, wholeSum / 1000), mesh.VertexCount, mesh.TriangleCount));
        // Rasterise is what remains of the work after clear and vertex-setup, so the three parts
        // add up to the total.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "[Floor] ms a frame: clear {0:0.00} vertex-setup {1:0.00} rasterise {2:0.00} = {3:0.00}",
            clearSum / n, setupSum / n, (workSum - clearSum - setupSum) / n, workSum / n));
        // GL objects go before the window that holds their context; the material's shader is unloaded with it.
        RL.UnloadMesh(mesh);
        RL.UnloadMaterial(material);
        RL.UnloadRenderTexture(target);
        RL.CloseWindow();
        return 0;
    }

    // Ball of 10 segments by 7 rings: two fans and five bands, 120 triangles on 62 vertices.
    private const int Segments = 10, Rings = 7;
    /// <summary>
    /// Two fans of Segments triangles and Rings - 2 bands of twice that: 20 + 100 = 120. BuildField
    /// sizes its arrays from these two constants, so they must change together with its loops.
    /// </summary>
    private const int BallTriangles = 2 * Segments * (Rings - 1);
    private const int BallVertices = 2 + Segments * (Rings - 1);

    /// <summary>A ground plane and rows of balls, six across, exactly <paramref name="triangles"/> triangles.</summary>
    private static Mesh BuildField(int triangles)
    {
        // Rounds up so there are always enough triangles to cut from: 21124 less the ground's 2
        // needs 177 balls, the last of which gets only 2 triangles.
        var balls = (triangles - 2 + BallTriangles - 1) / BallTriangles;
        var vertices = 4 + balls * BallVertices;
        // Indices are 16-bit, so a larger vertex number would wrap round to the wrong vertex.
        if (vertices > ushort.MaxValue) throw new ArgumentException($"{triangles} triangles need more than 65,535 vertices in one mesh");
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = triangles };
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's own allocator.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
        int v = 0, ix = 0;
        var rows = (balls + 5) / 6;
        // Rows stand one unit apart from z = 1, so the ground reaches past the last one: 30 rows
        // end at z = 30 and the ground at 32.
        var depth = Math.Max(12f, rows * 1f + 2f);

        void Vertex(Vector3 p, Vector3 n, Color c)
        {
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
            mesh.Colors[v * 4] = c.R; mesh.Colors[v * 4 + 1] = c.G; mesh.Colors[v * 4 + 2] = c.B; mesh.Colors[v * 4 + 3] = 255;
            v++;
        }
        bool Triangle(int a, int b, int c)
        {
            // Drops whatever exceeds the requested count, which cuts the last ball short and makes
            // the total exact.
            if (ix >= triangles * 3) return false;
            mesh.Indices[ix++] = (ushort)a; mesh.Indices[ix++] = (ushort)b; mesh.Indices[ix++] = (ushort)c;
            return true;
        }

        var ground = new Color(120, 110, 140, 255);
        // The corners must be the first vertices written, as the two triangles below name them 0
        // to 3.
        Vertex(new Vector3(-5, -0.5f, -3), Vector3.UnitY, ground);
        Vertex(new Vector3(5, -0.5f, -3), Vector3.UnitY, ground);
        Vertex(new Vector3(5, -0.5f, depth), Vector3.UnitY, ground);
        Vertex(new Vector3(-5, -0.5f, depth), Vector3.UnitY, ground);
        Triangle(0, 2, 1);
        Triangle(0, 3, 2);

        for (var b = 0; b < balls; b++)
        {
            // The division is between integers, so z moves on once every six balls: ball 7 stands
            // at x = -1.5, z = 2.
            var centre = new Vector3((b % 6 - 2.5f) * 1f, 0, 1f + b / 6);
            var colour = b % 2 == 0 ? new Color(3, 86, 149, 255) : new Color(203, 118, 143, 255);
            var first = v;
            Vertex(centre + new Vector3(0, 0.4f, 0), Vector3.UnitY, colour);
            // Rings 1 to 6 only; the poles are single vertices, written before and after this
            // loop.
            for (var r = 1; r < Rings; r++)
            {
                var phi = MathF.PI * r / Rings;
                for (var s = 0; s < Segments; s++)
                {
                    var theta = 2 * MathF.PI * s / Segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    Vertex(centre + n * 0.4f, n, colour);
                }
            }
            Vertex(centre - new Vector3(0, 0.4f, 0), -Vector3.UnitY, colour);
            var bottom = v - 1;
            // Index of a vertex by ring and segment; the remainder closes the ring, so Ring(2, 10)
            // is Ring(2, 0), which is first + 11.
            int Ring(int r, int s) => first + 1 + (r - 1) * Segments + s % Segments;
            for (var s = 0; s < Segments; s++) Triangle(first, Ring(1, s + 1), Ring(1, s));
            for (var r = 1; r < Rings - 1; r++)
                for (var s = 0; s < Segments; s++)
                {
                    Triangle(Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1));
                    Triangle(Ring(r, s), Ring(r + 1, s + 1), Ring(r + 1, s));
                }
            // Goes round the opposite way to the top fan so that these faces also point outwards
            // and survive back-face culling.
            for (var s = 0; s < Segments; s++) Triangle(bottom, Ring(Rings - 1, s), Ring(Rings - 1, s + 1));
        }
        return mesh;
    }
}
