using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sortie.Engine.Core;

/// <summary>Copies a list of values into another of the same type without boxing each element; null for lists of references.</summary>
internal static class ListCopier
{
    private static readonly ConcurrentDictionary<Type, Action<IList, IList>?> copiers = new();
    private static readonly MethodInfo typed = typeof(ListCopier).GetMethod(nameof(Typed), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static Action<IList, IList>? For(Type listType) =>
        copiers.GetOrAdd(listType, static t => t.GetGenericArguments()[0] is { IsValueType: true } element
            ? (Action<IList, IList>)typed.MakeGenericMethod(element).Invoke(null, null)!
            : null);

    private static Action<IList, IList> Typed<T>() => static (from, into) => ((List<T>)into).AddRange((List<T>)from);
}
