using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Game.Hazards;

/// <summary>
/// A circle on the ground that will hurt the player's vehicle standing in it, up to a moment of game
/// time: what a watchful player sees coming and drives out of.
/// </summary>
public readonly record struct Threat(Component Source, Vector3 Centre, float Radius, double Until);
