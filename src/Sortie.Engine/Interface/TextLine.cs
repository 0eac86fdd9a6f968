namespace Sortie.Engine.Interface;

/// <summary>One laid-out line of a label: a range of its text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
