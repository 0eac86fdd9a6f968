/*
 * Compiles the mesh shader with or without shadows and looks up its uniform locations once, so
 * that drawing a frame needs no lookups by name.
 */
using Raylib_cs;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>A compiled mesh shader and where its uniforms are. Main thread, window open.</summary>
internal sealed class MeshProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int ViewProj, Tex, Camera, LightDir, LightColor, Ambient, FogColor, FogRange, Unlit, FogCap;
    public readonly int LightViewProj, ShadowMap, ShadowParams;

    public MeshProgram(bool shadows)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.MeshFragmentWith(shadows));
        ViewProj = Loc("viewProj");
        Tex = Loc("tex");
        Camera = Loc("cameraPos");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        Ambient = Loc("ambient");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
        Unlit = Loc("unlit");
        FogCap = Loc("fogCap");
        LightViewProj = Loc("lightViewProj");
        ShadowMap = Loc("shadowMap");
        ShadowParams = Loc("shadowParams");
    }

    public bool Valid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// Gives -1 for a name the linked shader does not use, and raylib ignores values set there, so
    /// a caller can set the same uniforms on either variant.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
