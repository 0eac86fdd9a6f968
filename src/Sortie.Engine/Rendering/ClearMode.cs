namespace Sortie.Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum ClearMode
{
    /// <summary>A vertical gradient from <see cref="Camera.SkyBottom"/> at the horizon to <see cref="Camera.SkyTop"/> overhead.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.ClearColor"/>.</summary>
    Color,
}
