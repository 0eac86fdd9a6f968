using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Sortie.Engine.Core;

/// <summary>
/// Copies every instance field of one object into another of the same type, as a memberwise clone
/// would into a new object, without boxing: a reused copy takes its template's values in place.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> copiers = new();

    public static void Copy(object from, object into) =>
        copiers.GetOrAdd(from.GetType(), static t => Build(t))(from, into);

    private static Action<object, object> Build(Type type)
    {
        var method = new DynamicMethod($"CopyFields_{type.Name}", null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
