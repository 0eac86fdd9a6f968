using Sortie.Engine.Core;

namespace Sortie.Game.Mission;

/// <summary>What the banners call the objective it sits on ("QUAY", "FAR AIRFIELD"): a quay is not a depot.</summary>
// Public field names are the scene data's, as the level designer writes them.
public sealed class ObjectiveName : Component
{
    public const string Unnamed = "OBJECTIVE";

    /// <summary>In capitals, as the banners show it.</summary>
    public string placeName = "";

    /// <summary>The name of <paramref name="objective"/>, or <see cref="Unnamed"/> when it has none.</summary>
    public static string Of(SceneObject? objective) =>
        objective?.GetComponent<ObjectiveName>() is { placeName.Length: > 0 } named ? named.placeName : Unnamed;
}
