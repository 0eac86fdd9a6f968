namespace Sortie.Game.CrossPromo;

/// <summary>A catalogue that cannot be read further: a missing element or attribute, a bad number.</summary>
public sealed class CatalogueException(string message) : Exception(message);
