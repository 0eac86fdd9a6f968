using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop.Rendering;
using Sortie.Engine.Rendering;
using EngineCamera = Sortie.Engine.Rendering.Camera;
using EngineColor = Sortie.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Sortie.Bench.Rendering;

/// <summary>
/// One frame of 1,000 cubes in a window: through the engine (mesh renderers, lit and fogged,
/// instanced, with the sky) against the same cubes drawn by bare raylib calls (one DrawMesh each,
/// unlit). Needs a display: run under xvfb-run. Target: the engine at most 1.2 times the bare time.
/// </summary>
[MemoryDiagnoser]
public class CubeDrawBenchmark
{
    private const int Side = 10;
    private const int Width = 1280;
    private const int Height = 720;

    private Runtime runtime = null!;
    private SceneRenderer renderer = null!;
    private Mesh bareMesh;
    private Raylib_cs.Material bareMaterial;
    private readonly Matrix4x4[] bareTransforms = new Matrix4x4[Side * Side * Side];
    private Camera3D bareCamera;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No DISPLAY: run this benchmark under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "cube benchmark");
        Raylib.SetTargetFPS(0);

        runtime = new Runtime();
        var cam = new SceneObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 14, -40);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<EngineCamera>();
        runtime.Add(cam);
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        runtime.Add(sun);

        int n = 0;
        for (int x = 0; x < Side; x++)
            for (int y = 0; y < Side; y++)
                for (int z = 0; z < Side; z++)
                {
                    var p = new Vector3(x - Side / 2f + 0.5f, y - Side / 2f + 0.5f, z - Side / 2f + 0.5f) * 2f;
                    var o = new SceneObject($"Cube{n}");
                    o.Transform.LocalPosition = p;
                    var r = o.AddComponent<MeshRenderer>();
                    r.Material.Color = new EngineColor(0.3f + 0.07f * x, 0.3f + 0.07f * y, 0.3f + 0.07f * z);
                    runtime.Add(o);
                    bareTransforms[n++] = Raymath.MatrixTranslate(p.X, p.Y, p.Z);
                }
        renderer = new SceneRenderer();

        bareMesh = Raylib.GenMeshCube(1, 1, 1);
        bareMaterial = Raylib.LoadMaterialDefault();
        bareCamera = new Camera3D(new Vector3(0, 14, -40), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        // Warm both paths up (shader compilation, buffer growth) before measuring.
        for (int i = 0; i < 3; i++)
        {
            Engine();
            BareRaylib();
        }
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(200, 220, 240, 255));
        Raylib.BeginMode3D(bareCamera);
        for (int i = 0; i < bareTransforms.Length; i++)
            Raylib.DrawMesh(bareMesh, bareMaterial, bareTransforms[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Engine()
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, Width, Height);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        Raylib.UnloadMesh(bareMesh);
        Raylib.CloseWindow();
    }
}
