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
/// One frame of the same 1,000 cubes drawn the same way twice in one run: by bare raylib
/// (<c>DrawMeshInstanced</c>, one call a pass) and by the engine (mesh renderers, culled, batched,
/// instanced), both with the engine's lit, fogged fragment shader, the same camera, light and
/// shadow map, with shadows off and on. <see cref="EnginePreparation"/> is the engine's CPU work
/// alone (culling, batching into instance data), apart from submitting and waiting for drawing.
/// Needs a display: run under xvfb-run. Targets: the engine within 1.1 times bare raylib for the same
/// work; under 0.5 ms of preparation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CubeDrawBenchmark
{
    private const int Side = 10;
    private const int Width = 1280;
    private const int Height = 720;
    private const int ShadowMapSize = 2048;

    // Raylib's conventions (attribute and uniform names) around the engine's own vertex logic.
    private const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec3 worldPos;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            uv = vertexTexCoord;
            tint = colDiffuse;
            gl_Position = mvp * wp;
        }
        """;

    private static readonly Vector3 cameraPosition = new(0, 14, -40);
    private static readonly EngineColor cubeColor = new(0.62f, 0.55f, 0.4f);

    [Params(false, true)]
    public bool Shadows;

    private Runtime runtime = null!;
    private SceneRenderer renderer = null!;
    private Light light = null!;
    private EngineCamera camera = null!;
    private Mesh bareMesh;
    private Raylib_cs.Material bareMaterial, bareDepthMaterial;
    private RenderTexture2D bareShadowTarget;
    private readonly Matrix4x4[] bareTransforms = new Matrix4x4[Side * Side * Side];
    private int locCamera, locLightDir, locLightColor, locAmbient, locFogColor, locFogRange, locUnlit, locLightViewProj, locShadowMap, locShadowParams;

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
        cam.Transform.LocalPosition = cameraPosition;
        cam.Transform.LookAt(Vector3.Zero);
        camera = cam.AddComponent<EngineCamera>();
        camera.ClearMode = ClearMode.Color;
        runtime.Add(cam);
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        light = sun.AddComponent<Light>();
        runtime.Add(sun);
        runtime.Device.Graphics.ShadowMapSize = ShadowMapSize;

        int n = 0;
        for (int x = 0; x < Side; x++)
            for (int y = 0; y < Side; y++)
                for (int z = 0; z < Side; z++)
                {
                    var p = new Vector3(x - Side / 2f + 0.5f, y - Side / 2f + 0.5f, z - Side / 2f + 0.5f) * 2f;
                    var o = new SceneObject($"Cube{n}");
                    o.Transform.LocalPosition = p;
                    o.AddComponent<MeshRenderer>().Material.Color = cubeColor;
                    runtime.Add(o);
                    bareTransforms[n++] = Raymath.MatrixTranslate(p.X, p.Y, p.Z);
                }
        renderer = new SceneRenderer(new RenderPassTimer(waitForGpu: false));

        bareMesh = Raylib.GenMeshCube(1, 1, 1);
        bareMaterial = BareMaterial(ShaderSources.MeshFragment);
        bareDepthMaterial = BareMaterial(ShaderSources.DepthFragment);
        bareShadowTarget = SceneRenderer.CreateShadowTarget(ShadowMapSize);
        // Raylib binds material map i to texture unit i; the shader reads the shadow map from unit 1.
        unsafe { bareMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = bareShadowTarget.Depth; }
        var shader = bareMaterial.Shader;
        locCamera = Raylib.GetShaderLocation(shader, "cameraPos");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locLightViewProj = Raylib.GetShaderLocation(shader, "lightViewProj");
        locShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        locShadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        Configure();
    }

    private void Configure()
    {
        light.Shadows = Shadows;
        // Warm both paths up (shader compilation, buffer growth) before measuring.
        for (int i = 0; i < 3; i++)
        {
            Engine();
            BareRaylib();
        }
    }

    private static unsafe Raylib_cs.Material BareMaterial(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(BareVertex, fragment);
        // Raylib's instancing reads the per-instance matrix attribute from the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = SceneRenderer.ToRaylib(cubeColor);
        return material;
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        DrawBare();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Engine()
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, Width, Height);
        Raylib.EndDrawing();
    }

    private void DrawBare()
    {
        var lightRotation = light.Transform.Rotation;
        var (lightViewProj, depthRange) = SceneRenderer.ShadowMatrix(light.ShadowDistance, lightRotation, camera.Transform, ShadowMapSize);
        var lightGl = Matrix4x4.Transpose(lightViewProj);
        var viewProj = camera.ViewMatrix * EngineCamera.Perspective(camera.FieldOfView, Width / (float)Height, camera.NearClip, camera.FarClip);

        if (Shadows)
        {
            Raylib.BeginTextureMode(bareShadowTarget);
            Raylib.ClearBackground(RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            // The engine's view matrices are left-handed, which turns windings round: the same
            // culling as the engine's (back faces in the shadow pass, front in the main pass).
            Rlgl.SetCullFace(1);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.SetMatrixProjection(lightGl);
            Raylib.DrawMeshInstanced(bareMesh, bareDepthMaterial, bareTransforms, bareTransforms.Length);
            Raylib.EndTextureMode();
        }
        Raylib.ClearBackground(SceneRenderer.ToRaylib(camera.ClearColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProj));
        var shader = bareMaterial.Shader;
        var fog = light.Fog ? new Vector3(light.FogStart, light.FogEnd, 1f) : Vector3.Zero;
        var shadowParams = Shadows ? new Vector3(light.ShadowStrength, 1f / ShadowMapSize, SceneRenderer.ShadowBiasUnits / depthRange) : Vector3.Zero;
        Raylib.SetShaderValue(shader, locCamera, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightDir, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, lightRotation)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogRange, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locUnlit, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(shader, locLightViewProj, lightGl);
        Raylib.SetShaderValue(shader, locShadowMap, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locShadowParams, shadowParams, ShaderUniformDataType.Vec3);
        Raylib.DrawMeshInstanced(bareMesh, bareMaterial, bareTransforms, bareTransforms.Length);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    /// <summary>The engine's CPU preparation of the frame alone: culling and batching 1,000 renderers.</summary>
    [Benchmark]
    public void EnginePreparation() => renderer.Prepare(runtime, cameraPosition, runtime.Device.Graphics.DrawDistance);

    /// <summary>Saves one frame of each path, shadows off and on, to check by eye that both draw the same picture.</summary>
    public static void SavePictures(string folder)
    {
        Directory.CreateDirectory(folder);
        var b = new CubeDrawBenchmark();
        b.Setup();
        foreach (bool shadows in (ReadOnlySpan<bool>)[false, true])
        {
            b.Shadows = shadows;
            b.Configure();
            foreach (var (name, draw) in new (string, Action)[] { ("bare", b.DrawBare), ("engine", () => b.renderer.Draw(b.runtime, Width, Height)) })
            {
                Raylib.BeginDrawing();
                draw();
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                Raylib.ExportImage(image, Path.Combine(folder, $"{name}-shadows-{(shadows ? "on" : "off")}.png"));
                Raylib.UnloadImage(image);
            }
        }
        b.Cleanup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        Raylib.UnloadMesh(bareMesh);
        Raylib.CloseWindow();
    }
}
