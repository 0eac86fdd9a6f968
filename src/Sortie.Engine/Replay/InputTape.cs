using System.Numerics;

namespace Sortie.Engine.Replay;

/// <summary>
/// A run's input as the game got it from outside: the real time of every frame, every input call
/// from the devices and drivers at the point of the frame it came, and a hash of the physics state
/// every <see cref="CheckpointSteps"/> steps to tell where a playback left the recorded run.
/// </summary>
public sealed class InputTape
{
    /// <summary>Physics steps between two state hashes.</summary>
    public const int CheckpointSteps = 5;

    /// <summary>The most frames a tape keeps: an hour at 144 frames a second.</summary>
    public const int MaxFrames = 518_400;

    /// <summary>The most input calls a tape keeps.</summary>
    public const int MaxEvents = 400_000;

    private const int MaxNames = 4096;
    private const int MaxNameLength = 256;

    // Room for ten minutes at 60 frames a second from the start, so recording a run seldom grows a list mid-play.
    private readonly List<float> frameTimes = new(36_000);
    private readonly List<TapeEvent> events = new(4096);
    private readonly List<uint> checkpoints = new(6000);

    public IReadOnlyList<float> FrameTimes => frameTimes;
    public IReadOnlyList<TapeEvent> Events => events;

    /// <summary>The state hash after steps <see cref="CheckpointSteps"/>, 2 × that, ...</summary>
    public IReadOnlyList<uint> Checkpoints => checkpoints;

    /// <summary>The game clock when the recording began, and the time it owed to physics then: a run's steps fall where they fell only from there.</summary>
    public double StartClock { get; internal set; }

    public double StartPhysicsDebt { get; internal set; }

    /// <summary>Physics steps the recorded run took.</summary>
    public long Steps { get; internal set; }

    /// <summary>True once a limit was reached; the tape then holds only the run's beginning.</summary>
    public bool Overflowed { get; private set; }

    internal bool AddFrame(float realDelta)
    {
        if (frameTimes.Count >= MaxFrames) return !(Overflowed = true);
        frameTimes.Add(realDelta);
        return true;
    }

    internal void AddEvent(in TapeEvent e)
    {
        if (events.Count >= MaxEvents) Overflowed = true;
        else events.Add(e);
    }

    internal void AddCheckpoint(uint hash) => checkpoints.Add(hash);

    public void Write(BinaryWriter w)
    {
        var names = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in events)
            if (!index.ContainsKey(e.Name))
            {
                index[e.Name] = names.Count;
                names.Add(e.Name);
            }
        w.Write(names.Count);
        foreach (var n in names) w.Write(n);
        w.Write(StartClock);
        w.Write(StartPhysicsDebt);
        w.Write(Steps);
        w.Write(frameTimes.Count);
        foreach (float f in frameTimes) w.Write(f);
        w.Write(events.Count);
        foreach (var e in events)
        {
            w.Write(e.Frame);
            w.Write(e.Phase);
            w.Write((byte)e.Kind);
            w.Write(index[e.Name]);
            w.Write(e.Id);
            w.Write(e.Value.X);
            w.Write(e.Value.Y);
            w.Write(e.Value.Z);
            w.Write((short)e.ScreenWidth);
            w.Write((short)e.ScreenHeight);
        }
        w.Write(checkpoints.Count);
        foreach (uint c in checkpoints) w.Write(c);
    }

    /// <summary>Reads a tape that <see cref="Write"/> wrote; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static InputTape Read(BinaryReader r)
    {
        var tape = new InputTape();
        int nameCount = Count(r.ReadInt32(), MaxNames, "names");
        var names = new string[nameCount];
        for (int i = 0; i < nameCount; i++)
        {
            names[i] = r.ReadString();
            if (names[i].Length > MaxNameLength) throw new InvalidDataException("an input name is too long");
        }
        tape.StartClock = r.ReadDouble();
        tape.StartPhysicsDebt = r.ReadDouble();
        if (!double.IsFinite(tape.StartClock) || tape.StartClock < 0 || !(tape.StartPhysicsDebt is >= 0 and < 1))
            throw new InvalidDataException("the recording's start time is not valid");
        tape.Steps = r.ReadInt64();
        if (tape.Steps < 0) throw new InvalidDataException("a negative step count");
        int frames = Count(r.ReadInt32(), MaxFrames, "frames");
        for (int i = 0; i < frames; i++)
        {
            float f = r.ReadSingle();
            if (!float.IsFinite(f) || f < 0f) throw new InvalidDataException($"frame {i} has no valid time");
            tape.frameTimes.Add(f);
        }
        int count = Count(r.ReadInt32(), MaxEvents, "input calls");
        int lastFrame = 0;
        for (int i = 0; i < count; i++)
        {
            int frame = r.ReadInt32();
            byte phase = r.ReadByte();
            byte kind = r.ReadByte();
            int name = r.ReadInt32();
            int id = r.ReadInt32();
            var value = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            int width = r.ReadInt16(), height = r.ReadInt16();
            if (frame < lastFrame || frame > frames) throw new InvalidDataException($"input call {i} is out of order");
            if (kind > (byte)TapeEventKind.PointerScroll) throw new InvalidDataException($"input call {i} is of no known kind");
            if ((uint)name >= (uint)nameCount) throw new InvalidDataException($"input call {i} names no input");
            lastFrame = frame;
            tape.events.Add(new TapeEvent(frame, phase, (TapeEventKind)kind, names[name], id, value, width, height));
        }
        int hashes = Count(r.ReadInt32(), (int)Math.Min(int.MaxValue, tape.Steps / CheckpointSteps + 1), "state hashes");
        for (int i = 0; i < hashes; i++) tape.checkpoints.Add(r.ReadUInt32());
        return tape;
    }

    private static int Count(int n, int max, string what) =>
        n < 0 || n > max ? throw new InvalidDataException($"{n} {what} (at most {max})") : n;
}
