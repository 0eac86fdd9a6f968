namespace Sortie.Engine.Core;

/// <summary>
/// A field of an engine component that a reused spawned copy keeps from its last life instead of
/// taking its template's value: its own buffers, handlers and physics objects, made once per copy.
/// The component's <see cref="Component.OnReused"/> puts them back in order.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute;
