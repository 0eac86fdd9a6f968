namespace Sortie.Engine.Core;

/// <summary>Lets scene data set a non-public field of a component (public fields are always settable).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
