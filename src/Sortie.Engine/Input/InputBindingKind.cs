/*
 * Tells which field of an InputBinding counts: Key, Button or Axis.
 */
namespace Sortie.Engine.Input;

public enum InputBindingKind
{
    Key,
    PadButton,
    PadAxisPositive,
    PadAxisNegative,
}
