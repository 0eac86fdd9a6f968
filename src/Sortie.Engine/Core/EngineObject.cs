namespace Sortie.Engine.Core;

/// <summary>
/// Base of everything a scene holds. A destroyed object compares equal to null through
/// <c>==</c>, so a reference to it reads as missing wherever it is kept. (<c>is null</c>
/// bypasses the operator and sees the plain reference.)
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed; it stays so.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.IsDestroyed;
        bool bMissing = b is null || b.IsDestroyed;
        if (aMissing || bMissing)
            return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the reference is set and not destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other && this == other;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
