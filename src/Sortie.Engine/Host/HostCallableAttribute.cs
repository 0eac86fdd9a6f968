namespace Sortie.Engine.Host;

/// <summary>
/// Marks a public component method that the host may call with a message addressed to the
/// component's scene object. The method takes one string. Unmarked methods are never reached
/// from outside, whatever their name; nor is an override that does not carry the mark itself.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class HostCallableAttribute : Attribute;
