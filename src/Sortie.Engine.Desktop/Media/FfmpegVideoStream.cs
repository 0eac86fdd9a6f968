/*
 * Decodes a video's picture on a background task and hands it to the player one frame at a time.
 * The constructor starts DecodeAsync, which runs ffmpeg and gives its output to a FrameSink; the
 * sink fills ring slots and TryTakeFrame copies the oldest one out. Both sides work on head, count
 * and the ring under gate. Dispose cancels, which stops the process and releases a sink that waits
 * for room.
 */
using FFMpegCore;
using FFMpegCore.Pipes;
using Sortie.Engine.Audio;
using Sortie.Engine.Media;

namespace Sortie.Engine.Desktop.Media;

/// <summary>
/// One ffmpeg process decoding a video's picture into a small ring of frame buffers, a few frames
/// ahead of the player; the decoder waits while the ring is full. Frames go out in order.
/// </summary>
internal sealed class FfmpegVideoStream : IVideoStream
{
    private const int Ahead = 6;

    private readonly object gate = new();
    private readonly byte[][] ring;
    private readonly CancellationTokenSource cancel = new();
    private int head;
    private int count;
    private volatile bool decodingDone;
    private volatile string? error;

    public FfmpegVideoStream(string path, int width, int height, double frameRate, AudioClip? sound)
    {
        Width = width;
        Height = height;
        FrameRate = frameRate;
        Sound = sound;
        ring = new byte[Ahead][];
        // Four bytes a pixel, matching the rgba output ffmpeg is asked for: 640 × 360 takes
        // 921,600 bytes a slot.
        for (int i = 0; i < Ahead; i++) ring[i] = new byte[width * height * 4];
        _ = Task.Run(() => DecodeAsync(path));
    }

    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }
    public AudioClip? Sound { get; }
    public string? Error => error;

    public bool Ended
    {
        get
        {
            // Frames still in the ring count as unplayed, so this stays false after ffmpeg has
            // finished until the last one is taken.
            lock (gate) return decodingDone && count == 0;
        }
    }

    public bool TryTakeFrame(byte[] rgba)
    {
        lock (gate)
        {
            if (count == 0) return false;
            Buffer.BlockCopy(ring[head], 0, rgba, 0, Math.Min(rgba.Length, ring[head].Length));
            head = (head + 1) % Ahead;
            count--;
            Monitor.PulseAll(gate);
            return true;
        }
    }

    public void Dispose()
    {
        cancel.Cancel();
        lock (gate) Monitor.PulseAll(gate);
    }

    private async Task DecodeAsync(string path)
    {
        try
        {
            await FFMpegArguments.FromFileInput(path)
                .OutputToPipe(new FrameSink(this), o => o
                    .WithCustomArgument($"-an -vf scale={Width}:{Height} -pix_fmt rgba")
                    .ForceFormat("rawvideo"))
                .CancellableThrough(cancel.Token)
                .ProcessAsynchronously().ConfigureAwait(false);
        }
        catch (Exception e) when (!cancel.IsCancellationRequested)
        {
            // Set before decodingDone in the finally block, so a player that sees Ended can
            // already read the reason.
            error = FfmpegFailure.Describe(e, "ffmpeg", "decoding failed");
        }
        catch (Exception)
        {
            // Stopped by the player.
        }
        finally
        {
            lock (gate)
            {
                decodingDone = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Reads whole frames from ffmpeg's output straight into the ring.</summary>
    private sealed class FrameSink(FfmpegVideoStream owner) : IPipeSink
    {
        public string GetFormat() => "rawvideo";

        // The output format is forced in the arguments instead.
        public string GetStreamArguments() => "";

        public async Task ReadAsync(Stream input, CancellationToken token)
        {
            int size = owner.Width * owner.Height * 4;
            while (!token.IsCancellationRequested && !owner.cancel.IsCancellationRequested)
            {
                byte[] slot;
                lock (owner.gate)
                {
                    while (owner.count == Ahead && !owner.cancel.IsCancellationRequested)
                        Monitor.Wait(owner.gate, 200);
                    if (owner.cancel.IsCancellationRequested) return;
                    // The first free slot follows the filled ones: head 4 with 3 frames gives 7 %
                    // 6 = 1. Taking a frame moves head up and count down, so the slot stays the
                    // same while it is being filled outside the lock.
                    slot = owner.ring[(owner.head + owner.count) % Ahead];
                }
                int filled = 0;
                while (filled < size)
                {
                    int read = await input.ReadAsync(slot.AsMemory(filled, size - filled), token).ConfigureAwait(false);
                    // The stream has ended. A partly filled frame is dropped, because count rises
                    // only after a whole one.
                    if (read == 0) return;
                    filled += read;
                }
                lock (owner.gate) owner.count++;
            }
        }
    }
}
