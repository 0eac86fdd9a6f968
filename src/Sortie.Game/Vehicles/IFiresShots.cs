using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>A weapon that spawns what it fires; it makes its copies ahead as its level loads.</summary>
public interface IFiresShots
{
    void SpawnAhead(Runtime runtime);
}
