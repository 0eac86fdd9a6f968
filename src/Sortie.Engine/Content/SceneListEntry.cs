namespace Sortie.Engine.Content;

/// <summary>One scene of the scene list: its name and its file, relative to the content root.</summary>
public readonly record struct SceneListEntry(string Name, string File);
