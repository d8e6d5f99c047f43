/*
 * Measures the engine's overhead by drawing one fixed grid of cubes through Host.Frame and then
 * through Bare, which makes the library's calls directly. Main opens the window, times the engine
 * scene, optionally saves a screenshot, times a demo world on the same backend, then runs Bare
 * twice and prints the timings and ratios. Each timed stage first draws warm-up frames that are
 * not counted. CubePosition and Palette feed both sides, so a change to either keeps the two
 * scenes alike.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Raylib;
using Color = Redoubt.Engine.Color;
using Material = Redoubt.Engine.Material;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Bench.Render;

/// <summary>
/// Draws the same 2,000 cubes through the engine and in a bare library loop, in one window,
/// and prints how much longer the engine's frame takes, and what it allocates per frame.
/// </summary>
public static class Program
{
    private const int Cubes = 2000;
    private const int Columns = 50;

    private static readonly Color[] Palette =
    {
        new(0.8f, 0.3f, 0.25f), new(0.25f, 0.5f, 0.85f), new(0.9f, 0.75f, 0.2f), new(0.4f, 0.75f, 0.35f),
    };

    public static int Main(string[] args)
    {
        var warmup = 60;
        // A first argument that is missing, not a number, zero or negative gives 300 frames.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 300;

        // A second argument saves a PNG of the engine's last frame, to see what was measured.
        var shot = args.Length > 1 ? args[1] : null;

        var world = new World(1);
        // Vertical sync and the frame cap are off, because waiting for the display would hide what
        // a frame costs.
        var backend = RaylibBackend.Open(new RaylibOptions { Width = 1280, Height = 720, VSync = false, TargetFps = 0, Antialias = false, Audio = false, Title = "Redoubt render bench" }, out var error);
        if (backend is null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }

        using (backend)
        {
            var cam = BuildScene(world);
            var host = new Host(world, backend);
            for (var i = 0; i < warmup; i++)
                host.Frame();

            // Read after the warm-up, so what the first frames allocate is left out. The byte
            // counter covers this thread only, while the collection count is for the whole
            // process.
            var alloc0 = GC.GetAllocatedBytesForCurrentThread();
            var gc0 = GC.CollectionCount(0);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                host.Frame();
            var engineMs = sw.Elapsed.TotalMilliseconds / frames;
            var allocPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - alloc0) / frames;
            var gcs = GC.CollectionCount(0) - gc0;
            // Taken before the screenshot and the demo, which draw more frames through the same
            // backend.
            var calls = backend.MeshDrawCalls;
            if (shot is not null)
            {
                backend.RequestScreenshot(shot);
                host.Frame();
            }

            // The demo scene has every kind of renderer, particles, a trail and screen text: it
            // shows whether any of those allocate once the scene is running.
            var demo = new World(2);
            DemoScene.Build(demo);
            var demoHost = new Host(demo, backend);
            for (var i = 0; i < warmup; i++)
                demoHost.Frame();
            var demoAlloc0 = GC.GetAllocatedBytesForCurrentThread();
            var demoSw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                demoHost.Frame();
            var demoMs = demoSw.Elapsed.TotalMilliseconds / frames;
            var demoAlloc = (double)(GC.GetAllocatedBytesForCurrentThread() - demoAlloc0) / frames;
            // The bare loops below take their view from the first world's camera, so that world is
            // made current again.
            world.MakeCurrent();

            var bareCubeMs = Bare(cam, warmup, frames, useMesh: false);
            var bareMeshMs = Bare(cam, warmup, frames, useMesh: true);

            Console.WriteLine($"cubes: {Cubes}, frames measured: {frames} (after {warmup} warm-up), window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, lighting: {backend.Lighting}");
            Console.WriteLine($"engine:            {engineMs,8:F3} ms/frame, {calls} mesh draw calls, {allocPerFrame:F1} bytes allocated per frame, {gcs} gen-0 collections");
            Console.WriteLine($"demo scene:        {demoMs,8:F3} ms/frame, {demoAlloc:F1} bytes allocated per frame");
            Console.WriteLine($"bare DrawCube:     {bareCubeMs,8:F3} ms/frame");
            Console.WriteLine($"bare DrawMesh:     {bareMeshMs,8:F3} ms/frame");
            // Above 1 the engine is slower: 2.5 ms against 2.0 ms prints 1.250.
            Console.WriteLine($"ratio engine / bare DrawCube loop: {engineMs / bareCubeMs:F3}");
            Console.WriteLine($"ratio engine / bare DrawMesh loop: {engineMs / bareMeshMs:F3}");
        }

        return 0;
    }

    /// <summary>
    /// Fills rows of 50 along X, 1.6 units apart, and starts a new row along Z after each. Cube 123
    /// is in column 23 of row 2, so X is 36.8 - 40 = -3.2 and Z is 3.2.
    /// </summary>
    private static Vector3 CubePosition(int i) => new((i % Columns) * 1.6f - (Columns * 0.8f), 0.5f, (i / Columns) * 1.6f);

    private static Redoubt.Engine.Camera BuildScene(World world)
    {
        var camObj = new GameObject(world, "Camera");
        camObj.Transform.Position = new Vector3(0f, 28f, -22f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 24f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 500f;
        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();
        for (var i = 0; i < Cubes; i++)
        {
            var go = new GameObject(world, "Cube");
            go.Transform.Position = CubePosition(i);
            var r = go.AddComponent<MeshRenderer>();
            // Each cube has its own Material, but BatchKey is built from a material's values and
            // not its identity, so cubes of one colour can still share a key.
            r.Material = new Material(Palette[i % Palette.Length]);
        }

        return cam;
    }

    /// <summary>The same cubes through the library's own calls, seen through the same camera.</summary>
    private static unsafe double Bare(Redoubt.Engine.Camera cam, int warmup, int frames, bool useMesh)
    {
        var p = cam.Transform.Position;
        // The engine's Z axis runs opposite to the library's, so Z is negated for the camera, its
        // target and, below, each cube. All three must agree, or the bare loop would draw a
        // different view from the engine's.
        var camera = new Camera3D
        {
            Position = new Vector3(p.X, p.Y, -p.Z),
            Target = new Vector3(p.X + cam.Transform.Forward.X, p.Y + cam.Transform.Forward.Y, -(p.Z + cam.Transform.Forward.Z)),
            Up = Vector3.UnitY,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var colors = new Raylib_cs.Color[Palette.Length];
        for (var i = 0; i < colors.Length; i++)
            colors[i] = RaylibConvert.ToRaylib(Palette[i]);
        var mesh = RL.GenMeshCube(1f, 1f, 1f);
        var material = RL.LoadMaterialDefault();
        double ms = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            // Until the end, ms holds a raw Stopwatch timestamp and not milliseconds. With 60
            // warm-up and 300 measured frames it is set at f = 60, so frames 60 to 359 are timed.
            if (f == warmup)
                ms = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(RaylibConvert.ToRaylib(RenderSettings.SkyColor));
            RL.BeginMode3D(camera);
            for (var i = 0; i < Cubes; i++)
            {
                var c = CubePosition(i);
                var pos = new Vector3(c.X, c.Y, -c.Z);
                if (useMesh)
                {
                    // DrawMesh takes its colour from the material, so the shared material is
                    // recoloured before each call.
                    material.Maps[0].Color = colors[i % colors.Length];
                    // System.Numerics keeps a translation in the last row and the library expects
                    // it in the last column, hence the transpose.
                    RL.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(pos)));
                }
                else
                {
                    RL.DrawCube(pos, 1f, 1f, 1f, colors[i % colors.Length]);
                }
            }

            RL.EndMode3D();
            RL.EndDrawing();
        }

        // Taken before the mesh is unloaded, so the clean-up is not timed.
        var elapsed = Stopwatch.GetElapsedTime((long)ms).TotalMilliseconds / frames;
        RL.UnloadMesh(mesh);
        return elapsed;
    }
}
