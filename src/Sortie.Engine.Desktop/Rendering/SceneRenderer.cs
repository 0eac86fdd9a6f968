/*
 * Renders one frame of the 3D scene for each call of Draw. CollectBatches first culls the
 * renderers by distance and sorts them into opaque instance batches and a list of see-through
 * items. The passes then use these in a fixed order: shadow map, opaque batches, sky, see-through
 * surfaces, particles and, for a view drawn small, the stretch to the window. Each pass relies on
 * the GL state the one before it left, and Draw puts back what raylib's 2D drawing needs at the
 * end. Batches and their buffers live on between frames, and the shadow target is made and freed
 * as the quality settings ask.
 */
using System.Numerics;
using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;
using EngineColor = Sortie.Engine.Core.Color;
using EngineTexture = Sortie.Engine.Rendering.Texture;
using Material = Sortie.Engine.Rendering.Material;
using Transform = Sortie.Engine.Core.Transform;
using RColor = Raylib_cs.Color;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>
/// Draws a runtime's 3D scene through its active camera: sky, mesh renderers (one instanced draw
/// per mesh, texture and blend kind), then particles. Call between BeginDrawing and the interface.
/// Main thread, with the window open.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Floats per mesh instance: 16 for the matrix, 4 for the colour, 2 each for texture scale and
    /// offset. The layout in the constructor and Batch.Add have to agree with it.
    /// </summary>
    private const int MeshStride = 24;
    /// <summary>
    /// Floats per particle: position, size, then red, green, blue and alpha, in the order
    /// DrawParticles writes them.
    /// </summary>
    private const int ParticleStride = 8;
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// About ten seconds at 60 frames a second. A batch that comes back sooner finds its buffer
    /// already grown.
    /// </summary>
    private const int IdleFramesBeforeDrop = 600;
    private const int DefaultShadowMapSize = 2048;
    internal const float ShadowBiasUnits = 0.04f;
    private const float BeaconFogCap = 0.5f;

    private static readonly Light defaultLight = new();
    private static readonly Quaternion defaultLightRotation = EulerMath.FromEuler(50f, -30f, 0f);
    private static readonly Material defaultMaterial = new();

    private readonly RenderPassTimer passes;
    private readonly MeshProgram shadowedMesh = new(shadows: true);
    private readonly MeshProgram plainMesh = new(shadows: false);
    // The program of this frame's opaque and see-through passes.
    private MeshProgram mesh;
    private readonly Shader particleShader;
    private readonly Shader skyShader;
    private readonly Shader depthShader;
    private RenderTexture2D shadowTarget;
    private int shadowMapSize = DefaultShadowMapSize;
    /// <summary>
    /// The last size that could not be made, or -1 for none; ResizeShadowMap returns at once when
    /// asked for it.
    /// </summary>
    private int failedShadowMapSize = -1;
    private readonly GpuMesh[] meshes;
    private readonly GpuMesh quad;
    private readonly MeshTextures textures = new();
    private readonly ScaledView scaledView = new();
    private readonly Dictionary<BatchKey, Batch> batches = new();
    // Reused every frame so drawing allocates nothing once the scene has been seen.
    private readonly List<Batch> frameBatches = new();
    private readonly List<BatchKey> dropped = new();
    /// <summary>
    /// Numbers the batches as they are made. It is not reset when batches are dropped, so two live
    /// batches do not share an Order.
    /// </summary>
    private int batchesMade;
    private readonly List<TransparentItem> transparent = new();
    /// <summary>
    /// Instance data for alpha-blended and for additive particles, with room for 256 each at first.
    /// DrawParticles replaces an array when it is too short and keeps the larger one.
    /// </summary>
    private float[] blendedParticles = new float[ParticleStride * 256];
    private float[] addedParticles = new float[ParticleStride * 256];

    private readonly int depthViewProj;
    private readonly int partViewProj, partRight, partUp, partCamera, partFogColor, partFogRange, partAdditive;
    private readonly int skyRight, skyUp, skyForward, skyTanHalf, skyScreen, skyTop, skyBottom;

    public SceneRenderer(RenderPassTimer passes)
    {
        this.passes = passes;
        mesh = plainMesh;
        particleShader = Raylib.LoadShaderFromMemory(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        skyShader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.DepthFragment);

        (uint, int, int)[] meshLayout =
        [
            (ShaderSources.InstanceLocation, 4, 0), (ShaderSources.InstanceLocation + 1, 4, 4),
            (ShaderSources.InstanceLocation + 2, 4, 8), (ShaderSources.InstanceLocation + 3, 4, 12),
            (ShaderSources.InstanceLocation + 4, 4, 16), (ShaderSources.InstanceLocation + 5, 4, 20),
        ];
        var kinds = Enum.GetValues<PrimitiveMesh>();
        // Indexed by the enum's value, so the values of PrimitiveMesh have to run from 0 without
        // gaps.
        meshes = new GpuMesh[kinds.Length];
        foreach (var kind in kinds)
            meshes[(int)kind] = new GpuMesh(PrimitiveMeshes.Get(kind), MeshStride, meshLayout);
        quad = new GpuMesh(QuadMesh(), ParticleStride, [(ShaderSources.InstanceLocation, 4, 0), (ShaderSources.InstanceLocation + 1, 4, 4)]);

        depthViewProj = Loc(depthShader, "viewProj");
        partViewProj = Loc(particleShader, "viewProj");
        partRight = Loc(particleShader, "cameraRight");
        partUp = Loc(particleShader, "cameraUp");
        partCamera = Loc(particleShader, "cameraPos");
        partFogColor = Loc(particleShader, "fogColor");
        partFogRange = Loc(particleShader, "fogRange");
        partAdditive = Loc(particleShader, "additive");
        skyRight = Loc(skyShader, "cameraRight");
        skyUp = Loc(skyShader, "cameraUp");
        skyForward = Loc(skyShader, "cameraForward");
        skyTanHalf = Loc(skyShader, "tanHalf");
        skyScreen = Loc(skyShader, "screenSize");
        skyTop = Loc(skyShader, "skyTop");
        skyBottom = Loc(skyShader, "skyBottom");
    }

    /// <summary>True when the shaders compiled (a driver without OpenGL 3.3 fails here).</summary>
    public bool Ready => shadowedMesh.Valid && plainMesh.Valid && Raylib.IsShaderValid(particleShader) && Raylib.IsShaderValid(skyShader)
        && Raylib.IsShaderValid(depthShader);

    /// <summary>Renderers drawn in the last frame, and the draw calls it took.</summary>
    public int LastInstanceCount { get; private set; }
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame, shadow pass included.</summary>
    public long LastTriangles { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent preparing on the CPU (culling, batching), apart from submitting draws.</summary>
    public long LastPrepareTicks { get; private set; }

    /// <summary>
    /// Without an active camera it clears the window and returns before any pass is timed, with the
    /// counters at zero but LastPrepareTicks still that of an earlier frame.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        var world = RenderWorld.Of(runtime);
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        LastInstanceCount = LastDrawCalls = 0;
        LastTriangles = 0;
        var quality = runtime.Device.Graphics;
        var camera = world.ActiveCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(new RColor(24, 28, 36, 255));
            return;
        }

        var light = world.ActiveLight ?? defaultLight;
        // The built-in light belongs to no scene object, so its direction comes from a constant
        // and its Transform is not read.
        var lightRotation = world.ActiveLight is null ? defaultLightRotation : light.Transform.Rotation;
        var ct = camera.Transform;
        var cameraPos = ct.Position;
        // A height of 0 would otherwise make the aspect infinite.
        float aspect = width / (float)Math.Max(1, height);
        var view = ViewDistance.Of(camera, world.ActiveLight ?? defaultLight, quality.DrawDistance);
        float far = view.Far;
        // Beacons show out to the far clip, so the depth range has to reach it too.
        float depthFar = MathF.Max(far, camera.FarClip);
        var viewProj = camera.ViewMatrix * Camera.Perspective(camera.FieldOfView, aspect, camera.NearClip, depthFar);
        // System.Numerics keeps the translation in the last row and raylib's matrix in the last
        // column, so matrices set as uniforms are transposed first.
        var viewProjGl = Matrix4x4.Transpose(viewProj);
        // The third number switches fog on; without fog all three are zero.
        var fogRange = light.Fog ? new Vector3(view.FogStart, view.FogEnd, 1f) : Vector3.Zero;

        long prepareStart = System.Diagnostics.Stopwatch.GetTimestamp();
        CollectBatches(world, cameraPos, far, depthFar, ViewOcclusion.For(camera));
        LastPrepareTicks = System.Diagnostics.Stopwatch.GetTimestamp() - prepareStart;
        // Started after the batching, so the CPU's preparation is not counted as part of the
        // shadow pass.
        passes.Start();
        // Low quality covers half the distance: 60 units become 30, which also spreads the map's
        // texels over a smaller area.
        float shadowDistance = quality.Shadows == Device.ShadowQuality.Low ? light.ShadowDistance * 0.5f : light.ShadowDistance;
        // The distance has to be above zero because ShadowMatrix divides by it.
        bool shadows = quality.Shadows != Device.ShadowQuality.Off && light.Shadows && light.ShadowStrength > 0f && shadowDistance > 0f;
        // Made when first wanted and freed when the player turns shadows off: a large map is tens of megabytes.
        if (shadows && (shadowTarget.Id == 0 || quality.ShadowMapSize != shadowMapSize)) ResizeShadowMap(quality.ShadowMapSize);
        if (quality.Shadows == Device.ShadowQuality.Off && shadowTarget.Id != 0) FreeShadowTarget();
        // No target could be made, so this frame goes without shadows. If only a resize failed,
        // the old map is still here and shadowMapSize still describes it.
        shadows &= shadowTarget.Id != 0;
        var lightViewProj = Matrix4x4.Identity;
        var shadowParams = Vector3.Zero;
        if (shadows)
        {
            float depthRange;
            (lightViewProj, depthRange) = ShadowMatrix(shadowDistance, lightRotation, ct, shadowMapSize);
            RenderShadowMap(Matrix4x4.Transpose(lightViewProj));
            // Strength, the width of one texel in texture coordinates, and the bias turned from
            // world units into a share of the depth range. At a shadow distance of 50 the range is
            // 200, so 0.04 becomes 0.0002.
            shadowParams = new Vector3(Math.Clamp(light.ShadowStrength, 0f, 1f), 1f / shadowMapSize, ShadowBiasUnits / depthRange);
        }
        // Ended even when no shadows were drawn, so the next pass is timed from here.
        passes.End(RenderPass.Shadows);

        // After the shadow map, which takes the drawing target for itself while it is drawn.
        bool scaled = scaledView.Begin(width, height, quality.RenderScale, out int drawWidth, out int drawHeight);
        bool sky = camera.ClearMode == ClearMode.Sky;
        Raylib.ClearBackground(ToRaylib(sky ? camera.SkyBottom : camera.ClearColor));
        // Sends what raylib has queued before the state below changes, or it would be drawn with
        // depth test and culling.
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The scene's outer faces are the ones GL counts as back faces, so the front ones are
        // culled. The shadow pass does the reverse.
        Rlgl.SetCullFace(CullFront);
        mesh = shadows ? shadowedMesh : plainMesh;
        var meshShader = mesh.Shader;
        Rlgl.EnableShader(meshShader.Id);
        Raylib.SetShaderValueMatrix(meshShader, mesh.ViewProj, viewProjGl);
        Raylib.SetShaderValue(meshShader, mesh.Tex, 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(meshShader, mesh.Camera, cameraPos, ShaderUniformDataType.Vec3);
        // A light shines along its own Z axis, turned by its rotation.
        Raylib.SetShaderValue(meshShader, mesh.LightDir, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, lightRotation)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(meshShader, mesh.LightColor, Rgb(light.Color) * light.Intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(meshShader, mesh.Ambient, Rgb(light.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(meshShader, mesh.FogColor, Rgb(light.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(meshShader, mesh.FogRange, fogRange, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(meshShader, mesh.LightViewProj, Matrix4x4.Transpose(lightViewProj));
        Raylib.SetShaderValue(meshShader, mesh.ShadowMap, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(meshShader, mesh.ShadowParams, shadowParams, ShaderUniformDataType.Vec3);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowTarget.Depth.Id);
        // DrawBatch binds its texture to whichever slot is active. Back on slot 0 it leaves the
        // shadow map in slot 1, where both the opaque and the see-through pass read it.
        Rlgl.ActiveTextureSlot(0);

        for (int i = 0; i < frameBatches.Count; i++)
            DrawBatch(frameBatches[i]);
        passes.End(RenderPass.Opaque);

        // The sky only fills what the geometry left: drawn after it, at the far plane, behind the depth test.
        if (sky)
        {
            Rlgl.DisableDepthMask();
            // The sky is one rectangle over the whole picture and has to show whichever way it is
            // wound.
            Rlgl.DisableBackfaceCulling();
            DrawSky(camera, aspect, drawWidth, drawHeight, scaled);
            Rlgl.EnableBackfaceCulling();
            // Drawing the sky went through raylib's shader mode, which does not leave the mesh
            // shader bound for the see-through pass.
            Rlgl.EnableShader(mesh.Shader.Id);
        }
        passes.End(RenderPass.Sky);

        // See-through surfaces after, without writing depth, so they never hide what lies behind them.
        Rlgl.DisableDepthMask();
        DrawTransparent();
        passes.End(RenderPass.Transparent);

        // Unbinds the shadow map, so it is not still set up for reading when the next frame draws
        // into it.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);

        DrawParticles(world, camera, viewProjGl, cameraPos, light, fogRange);
        passes.End(RenderPass.Particles);

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // Additive particles leave their blend mode on; from here raylib's own drawing needs plain
        // alpha blending.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Clearing depth obeys this mask as well: left off, the next clear would keep this frame's
        // depth.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        // Only after a Begin that returned true, and after the state above is restored, so the
        // stretched picture is neither depth tested nor blended additively.
        if (scaled) scaledView.End(width, height);
        passes.End(RenderPass.Upscale);
    }

    /// <summary>
    /// An orthographic view along the light over the area in front of the camera. Its centre moves
    /// in whole shadow-map texels, so shadows do not shimmer as the camera moves.
    /// </summary>
    internal static (Matrix4x4 viewProj, float depthRange) ShadowMatrix(float shadowDistance, Quaternion lightRotation, Transform camera, int mapSize)
    {
        // The box is shadowDistance wide and high, half of it on each side of the centre.
        float half = shadowDistance * 0.5f;
        // Reaches this far both ways along the light, at least 100 units, so tall or distant
        // casters between the light and the area still land in the map.
        float depth = MathF.Max(100f, shadowDistance * 2f);
        var toLight = Quaternion.Inverse(lightRotation);
        // The centre lies 0.8 of the half width ahead, in the light's own axes. At a distance of
        // 50 that is 20 units, so a box lined up with the view runs from 5 behind the camera to 45
        // in front.
        var centre = Vector3.Transform(camera.Position + camera.Forward * half * 0.8f, toLight);
        float texel = 2f * half / mapSize;
        // At a distance of 50 and 2048 texels, one texel is about 0.0244 units, and an X of 1.03
        // snaps to 42 texels, 1.0254. Z is left alone, since moving along the light does not shift
        // the texel grid.
        centre.X = MathF.Floor(centre.X / texel) * texel;
        centre.Y = MathF.Floor(centre.Y / texel) * texel;
        // With row vectors the left matrix applies first: turn into the light's axes, then move
        // the centre to the origin. The scaling then takes the box to -1..1 on each axis.
        var view = Matrix4x4.CreateFromQuaternion(toLight) * Matrix4x4.CreateTranslation(-centre);
        var ortho = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 1f / depth, 0,
            0, 0, 0, 1);
        return (view * ortho, 2f * depth);
    }

    /// <summary>
    /// Draws the opaque batches with the depth shader, from the same instance data the opaque pass
    /// uses. What CollectBatches culled by distance therefore casts no shadow either.
    /// </summary>
    private void RenderShadowMap(Matrix4x4 lightViewProjGl)
    {
        Raylib.BeginTextureMode(shadowTarget);
        // The target has no colour to clear; the call matters because it clears the depth too.
        Raylib.ClearBackground(RColor.White);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Only faces turned away from the light go in: lit faces then never shadow themselves.
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableShader(depthShader.Id);
        Raylib.SetShaderValueMatrix(depthShader, depthViewProj, lightViewProjGl);
        for (int i = 0; i < frameBatches.Count; i++)
        {
            var b = frameBatches[i];
            // See-through surfaces cast no shadow. CollectBatches puts them in the transparent
            // list, so a renderer faded out of the camera's way loses its shadow as well.
            if (b.Key.Transparent) continue;
            meshes[(int)b.Key.Mesh].DrawInstanced(b.Data, b.Count);
            LastDrawCalls++;
            // Widened to long before multiplying, so large scenes do not overflow an int.
            LastTriangles += (long)meshes[(int)b.Key.Mesh].VertexCount / 3 * b.Count;
        }
        Rlgl.DisableShader();
        Raylib.EndTextureMode();
    }

    /// <summary>Only the CPU preparation of a frame (culling and batching), for the drawing benchmark.</summary>
    internal void Prepare(Runtime runtime, Vector3 cameraPos, float drawDistance) =>
        CollectBatches(RenderWorld.Of(runtime), cameraPos, drawDistance, drawDistance, default);

    // The player chose another size: a new target, and the old one freed. Kept when the new one cannot be made,
    // and that size not tried again every frame.
    private void ResizeShadowMap(int size)
    {
        if (size == failedShadowMapSize) return;
        var made = CreateShadowTarget(size);
        if (made.Id == 0)
        {
            failedShadowMapSize = size;
            return;
        }
        FreeShadowTarget();
        shadowTarget = made;
        shadowMapSize = size;
    }

    /// <summary>
    /// Resets the field to default, whose Id of 0 is how the rest of the class knows there is no
    /// map. A second call does nothing.
    /// </summary>
    private void FreeShadowTarget()
    {
        if (shadowTarget.Id == 0) return;
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        shadowTarget = default;
    }

    /// <summary>
    /// Makes a framebuffer with a depth texture and no colour. Returns default, with Id 0, when the
    /// framebuffer cannot be made or is incomplete; the caller owns the result.
    /// </summary>
    internal static RenderTexture2D CreateShadowTarget(int ShadowMapSize)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        // False asks for a texture instead of a renderbuffer, so the mesh shader can read it.
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        // BeginTextureMode takes the viewport size from the colour texture, which this target does without.
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    private void DrawSky(Camera camera, float aspect, int width, int height, bool scaled)
    {
        var t = camera.Transform;
        // Half the picture's height at distance 1, and times the aspect half its width: 60 degrees
        // at 16:9 gives 0.577 and 1.026.
        float tanHalf = MathF.Tan(camera.FieldOfView * EulerMath.Deg2Rad * 0.5f);
        Raylib.SetShaderValue(skyShader, skyRight, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyUp, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyTanHalf, new Vector2(tanHalf * aspect, tanHalf), ShaderUniformDataType.Vec2);
        // In the framebuffer's pixels, as the fragment coordinates are (the window's differ on a high-density screen).
        var pixels = scaled ? new Vector2(width, height) : new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetShaderValue(skyShader, skyScreen, pixels, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(skyShader, skyTop, Rgb(camera.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyBottom, Rgb(camera.SkyBottom), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(skyShader);
        Raylib.DrawRectangle(0, 0, width, height, RColor.White);
        // The rectangle is only queued until this call sends it, so the depth and culling state
        // set by Draw has to last until here.
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Draws a batch with the mesh shader Draw chose for this frame. The opaque and see-through
    /// passes both come through here, so the instance count covers both but not the shadow pass.
    /// </summary>
    private void DrawBatch(Batch b)
    {
        Raylib.SetShaderValue(mesh.Shader, mesh.Unlit, b.Key.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(mesh.Shader, mesh.FogCap, b.Key.Beacon ? BeaconFogCap : 1f, ShaderUniformDataType.Float);
        Rlgl.EnableTexture(textures.Get(b.Key.Texture));
        meshes[(int)b.Key.Mesh].DrawInstanced(b.Data, b.Count);
        LastInstanceCount += b.Count;
        LastDrawCalls++;
        LastTriangles += (long)meshes[(int)b.Key.Mesh].VertexCount / 3 * b.Count;
    }

    // See-through surfaces blend over what is already drawn, so they go from the farthest to the
    // nearest; neighbours in that order that share mesh, texture and shading still draw as one call.
    private void DrawTransparent()
    {
        int i = 0;
        while (i < transparent.Count)
        {
            var key = transparent[i].Key;
            // Present for each item: CollectBatches made it, and resetting its idle count kept it
            // from being dropped.
            var run = batches[key];
            // One key can come up in several runs, which reuse the same buffer in turn; the
            // earlier run has already been uploaded. Keys in the order A A B A draw as three calls
            // of 2, 1 and 1 instances.
            run.Count = 0;
            for (; i < transparent.Count && transparent[i].Key == key; i++)
            {
                var t = transparent[i];
                run.Add(t.World, t.Color, t.UvScale, t.UvOffset);
            }
            DrawBatch(run);
        }
    }

    /// <summary>
    /// Rebuilds the frame's lists from the world's renderers. Ordinary materials are culled at
    /// drawDistance and beacons at beaconDistance, both widened by the size of the object.
    /// </summary>
    private void CollectBatches(RenderWorld world, Vector3 cameraPos, float drawDistance, float beaconDistance, ViewOcclusion.Probe sight)
    {
        transparent.Clear();
        for (int i = 0; i < frameBatches.Count; i++)
        {
            // Only last frame's opaque batches are in this list. The see-through ones have their
            // Count reset by DrawTransparent.
            frameBatches[i].Count = 0;
            frameBatches[i].Listed = false;
        }
        frameBatches.Clear();

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var rt = r.Transform;
            var s = rt.LossyScale;
            var m = r.Material ?? defaultMaterial;
            // A unit primitive fits in a sphere of radius 1.12 (the cylinder's rim); scale stretches it.
            float reach = (m.Beacon ? beaconDistance : drawDistance) + 1.12f * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            // Compares squares to save a root. With a draw distance of 200 and a largest scale of
            // 10, reach is 211.2, so an object centred 205 away is still drawn.
            if (Vector3.DistanceSquared(rt.Position, cameraPos) > reach * reach) continue;
            var color = m.Color;
            // What stands between the camera and its vehicle is drawn see-through, not in the way.
            if (sight.Hides(r, rt.Position, s)) color = color with { A = MathF.Min(color.A, ViewOcclusion.FadedAlpha) };
            // Made from the faded colour, so a solid material that is faded this frame moves to
            // the see-through pass. The margin below 1 keeps an alpha that is only rounded off
            // among the opaque ones.
            var key = new BatchKey(r.Mesh, m.Texture, m.Unlit, color.A < 0.999f, m.Beacon);
            if (key.Transparent)
            {
                // Its batch only lends its buffer to the runs of the transparent pass.
                if (!batches.TryGetValue(key, out var lender))
                    batches[key] = lender = new Batch(key, batchesMade++);
                // The batch is not Listed, so the loop at the end counts it as idle; the reset
                // here keeps it while it is in use.
                lender.IdleFrames = 0;
                transparent.Add(new TransparentItem(Vector3.DistanceSquared(rt.Position, cameraPos), key,
                    rt.LocalToWorldMatrix, color, m.MainTextureScale, m.MainTextureOffset));
                continue;
            }
            if (!batches.TryGetValue(key, out var batch))
                batches[key] = batch = new Batch(key, batchesMade++);
            float distanceSquared = Vector3.DistanceSquared(rt.Position, cameraPos);
            if (!batch.Listed)
            {
                batch.Listed = true;
                batch.IdleFrames = 0;
                // Overwrites the value left from an earlier frame, which the Min below would
                // otherwise keep.
                batch.Nearest = distanceSquared;
                frameBatches.Add(batch);
            }
            batch.Nearest = MathF.Min(batch.Nearest, distanceSquared);
            batch.Add(rt.LocalToWorldMatrix, m.Color, m.MainTextureScale, m.MainTextureOffset);
        }

        transparent.Sort(FarthestFirst);
        // Near batches first: what they cover farther away then fails the depth test before it is shaded.
        frameBatches.Sort(NearestFirst);

        // Forget batches of textures that have gone, so they do not pile up.
        foreach (var (key, batch) in batches)
            if (!batch.Listed && ++batch.IdleFrames > IdleFramesBeforeDrop)
                dropped.Add(key);
        if (dropped.Count > 0)
        {
            // Removed after the walk over the dictionary, not during it.
            foreach (var key in dropped) batches.Remove(key);
            dropped.Clear();
        }
    }

    /// <summary>
    /// Gathers the particles of the emitters into two arrays and draws each with one call, blended
    /// ones first. Leaves the blend mode and the depth mask for Draw to restore.
    /// </summary>
    private void DrawParticles(RenderWorld world, Camera camera, Matrix4x4 viewProjGl, Vector3 cameraPos, Light light, Vector3 fogRange)
    {
        var emitters = world.Emitters;
        int blended = 0, added = 0;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var particles = emitter.Particles;
            if (particles.Length == 0) continue;
            // Refs to the field and the counter themselves, so that Array.Resize replaces the
            // field's array and n++ raises the right count.
            ref float[] target = ref emitter.Additive ? ref addedParticles : ref blendedParticles;
            ref int n = ref emitter.Additive ? ref added : ref blended;
            // Doubles, or goes straight to what is needed if that is more: 250 particles held and
            // 100 to come need 2800 floats, so 2048 becomes 4096.
            if ((n + particles.Length) * ParticleStride > target.Length)
                Array.Resize(ref target, Math.Max(target.Length * 2, (n + particles.Length) * ParticleStride));
            for (int i = 0; i < particles.Length; i++)
            {
                float f = particles[i].LifeFraction;
                var c = emitter.ColorAt(f);
                int o = n++ * ParticleStride;
                var p = particles[i].Position;
                target[o] = p.X;
                target[o + 1] = p.Y;
                target[o + 2] = p.Z;
                target[o + 3] = emitter.SizeAt(f);
                target[o + 4] = c.R;
                target[o + 5] = c.G;
                target[o + 6] = c.B;
                target[o + 7] = c.A;
            }
        }
        if (blended + added == 0) return;

        var t = camera.Transform;
        Rlgl.EnableShader(particleShader.Id);
        Raylib.SetShaderValueMatrix(particleShader, partViewProj, viewProjGl);
        Raylib.SetShaderValue(particleShader, partRight, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(particleShader, partUp, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(particleShader, partCamera, cameraPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(particleShader, partFogColor, Rgb(light.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(particleShader, partFogRange, fogRange, ShaderUniformDataType.Vec3);
        Rlgl.DisableDepthMask();
        // The quads have no back to hide, so they are drawn whichever way they are wound.
        Rlgl.DisableBackfaceCulling();
        if (blended > 0)
        {
            Raylib.SetShaderValue(particleShader, partAdditive, 0f, ShaderUniformDataType.Float);
            quad.DrawInstanced(blendedParticles, blended);
            LastDrawCalls++;
        }
        if (added > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            Raylib.SetShaderValue(particleShader, partAdditive, 1f, ShaderUniformDataType.Float);
            quad.DrawInstanced(addedParticles, added);
            LastDrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A square of side 1 around the origin, as two triangles. The lower corners have texture V 1
    /// and the upper ones 0.
    /// </summary>
    private static MeshData QuadMesh()
    {
        float[] p = [-0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0];
        float[] uv = [0, 1, 1, 1, 1, 0, 0, 1, 1, 0, 0, 0];
        return new MeshData(p, uv);
    }

    private static int Loc(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Rounds and clamps, so colours brighter than 1 do not wrap round in the byte: 1.2 gives 306
    /// and becomes 255, 0.5 gives 128.
    /// </summary>
    internal static RColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Frees GPU objects, so the window has to be open still.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        quad.Dispose();
        textures.Dispose();
        scaledView.Dispose();
        shadowedMesh.Dispose();
        plainMesh.Dispose();
        Raylib.UnloadShader(particleShader);
        Raylib.UnloadShader(skyShader);
        Raylib.UnloadShader(depthShader);
        FreeShadowTarget();
    }

    /// <summary>
    /// What has to be equal for instances to share a draw call. Colour and texture scale are absent
    /// because each instance carries its own.
    /// </summary>
    private readonly record struct BatchKey(PrimitiveMesh Mesh, EngineTexture? Texture, bool Unlit, bool Transparent, bool Beacon);

    /// <summary>
    /// Keeps what Batch.Add needs until the sort, since the runs are not known before then.
    /// </summary>
    private readonly record struct TransparentItem(float DistanceSquared, BatchKey Key, Matrix4x4 World, EngineColor Color, Vector2 UvScale, Vector2 UvOffset);

    private static readonly Comparison<TransparentItem> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    // Ties keep the order the batches were made in, so surfaces at one depth keep which of them wins.
    private static readonly Comparison<Batch> NearestFirst = static (a, b) =>
        a.Nearest != b.Nearest ? a.Nearest.CompareTo(b.Nearest) : a.Order.CompareTo(b.Order);


    /// <summary>
    /// The instances of one key, with a buffer that outlives the frame. Listed is true while the
    /// batch is in frameBatches, and IdleFrames counts the frames since it was last used.
    /// </summary>
    private sealed class Batch(BatchKey key, int order)
    {
        public readonly BatchKey Key = key;
        public readonly int Order = order;
        public float[] Data = new float[MeshStride * 16];
        public int Count;
        public bool Listed;
        public int IdleFrames;
        // Squared distance from the camera to the nearest of this frame's instances.
        public float Nearest;

        public void Add(in Matrix4x4 m, EngineColor color, Vector2 uvScale, Vector2 uvOffset)
        {
            // Starts with room for 16 instances and doubles: the 17th makes it 32. One doubling is
            // enough, as one instance is added at a time.
            if ((Count + 1) * MeshStride > Data.Length)
                Array.Resize(ref Data, Data.Length * 2);
            // A row-vector matrix laid out row by row is the column-major matrix GLSL expects.
            var d = Data.AsSpan(Count++ * MeshStride, MeshStride);
            d[0] = m.M11; d[1] = m.M12; d[2] = m.M13; d[3] = m.M14;
            d[4] = m.M21; d[5] = m.M22; d[6] = m.M23; d[7] = m.M24;
            d[8] = m.M31; d[9] = m.M32; d[10] = m.M33; d[11] = m.M34;
            d[12] = m.M41; d[13] = m.M42; d[14] = m.M43; d[15] = m.M44;
            d[16] = color.R; d[17] = color.G; d[18] = color.B; d[19] = color.A;
            d[20] = uvScale.X; d[21] = uvScale.Y; d[22] = uvOffset.X; d[23] = uvOffset.Y;
        }
    }
}
