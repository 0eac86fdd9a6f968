namespace Sortie.Engine.Net;

/// <summary>Hands a web address to the desktop (the browser, a store app). Main thread.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>, which the caller has checked with <see cref="WebAddress"/>; false when it could not.</summary>
    bool Open(Uri url);
}
