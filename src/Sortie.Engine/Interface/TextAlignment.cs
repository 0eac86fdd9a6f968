/*
 * Names nine text positions, numbered row by row: MiddleRight is 5, row 1, column 2.
 */
namespace Sortie.Engine.Interface;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
