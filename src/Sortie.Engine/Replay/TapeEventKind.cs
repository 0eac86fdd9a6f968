namespace Sortie.Engine.Replay;

/// <summary>What a recorded input call was; the values stay as the numbers in the file.</summary>
public enum TapeEventKind : byte
{
    Press,
    Release,
    ReleaseAll,
    Axis,
    DeviceAxis,
    Key,
    Acceleration,
    Sensitivity,
    PadConnected,
    PadButtons,
    PadAxis,
    PointerDown,
    PointerMove,
    PointerUp,
    PointerCancel,
    PointerCancelAll,
    PointerScroll,
}
