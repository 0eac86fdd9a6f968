namespace Sortie.Engine.Core;

/// <summary>Work that finishes later (scene load, download, video); polled from the main thread.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0..1.</summary>
    float Progress { get; }
}
