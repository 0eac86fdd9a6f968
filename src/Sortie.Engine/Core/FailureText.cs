using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

/// <summary>An exception as the one line an error report shows: type, message and where it was thrown, no stack.</summary>
internal static class FailureText
{
    public static string Of(Exception e)
    {
        var site = e.TargetSite;
        var where = site is null ? "" : $" (in {site.DeclaringType?.Name}.{site.Name})";
        return $"{e.GetType().FullName}: {LogText.Preview(e.Message)}{where}";
    }
}
