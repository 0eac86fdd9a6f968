using Sortie.Engine.Core;

namespace Sortie.Engine.Testing;

/// <summary>
/// A runtime with nothing loaded, for tests of the engine and the packages: its frames go through
/// the <see cref="FrameLoop"/> every host uses, each as long as the test says. Unlike
/// <see cref="HeadlessHost"/> it reads no content and leaves the game's class-wide state alone.
/// Disposing it ends the session it made.
/// </summary>
public sealed class FrameHost : IDisposable
{
    private static readonly string NoContent = Path.Combine(Path.GetTempPath(), "sortie-no-content");

    private readonly SetClock clock = new();

    public FrameHost(int randomSeed = 12345)
    {
        Session = new Session(new SessionOptions { ContentRoot = NoContent, RandomSeed = randomSeed });
        Loop = new FrameLoop(Session, clock);
    }

    public Session Session { get; }
    public FrameLoop Loop { get; }
    public Runtime Runtime => Session.Runtime;

    /// <summary>Runs one frame of <paramref name="seconds"/> of real time.</summary>
    public void Frame(float seconds)
    {
        clock.Next = seconds;
        Loop.Step();
    }

    public void Dispose() => Session.Dispose();

    private sealed class SetClock : IFrameClock
    {
        public float Next;

        public float NextFrameTime() => Next;
    }
}
