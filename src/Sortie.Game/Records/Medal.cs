namespace Sortie.Game.Records;

/// <summary>What a winning time earns against the level's three medal times; ordered, so a better medal compares greater.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}
