using System.Numerics;

namespace Sortie.Engine.Replay;

/// <summary>
/// One input call from outside the game, as recorded: which call, in which frame and at which point
/// of it (<see cref="Phase"/>), with its arguments. A pointer event keeps the screen size it was
/// made on, so its position finds the same control whatever window plays it back.
/// </summary>
public readonly record struct TapeEvent(int Frame, byte Phase, TapeEventKind Kind, string Name, int Id, Vector3 Value, int ScreenWidth, int ScreenHeight)
{
    /// <summary>Before the frame's input latch: the devices' poll, or calls between two frames.</summary>
    public const byte BeforeFrame = 0;

    /// <summary>The key and pad bindings turning keys into virtual buttons, inside the input latch.</summary>
    public const byte Mapping = 255;

    /// <summary>The phase of a call made before physics step <paramref name="step"/> (1-based) of its frame.</summary>
    public static byte Step(int step) => (byte)Math.Clamp(step, 1, 254);
}
