using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Engine.Media;

/// <summary>
/// The media services of one runtime: the writable folder that media caches live under, and the
/// video decoder (none when headless, so videos end at once). Set by the host before the first scene. Main thread.
/// </summary>
public sealed class MediaServices
{
    private static readonly ConditionalWeakTable<Runtime, MediaServices> all = new();

    public static MediaServices Of(Runtime runtime) => all.GetValue(runtime, static _ => new MediaServices());

    /// <summary>The app's data folder; null when the run keeps nothing on disk (media then count as not cached).</summary>
    public string? DataFolder { get; set; }

    public IVideoDecoder? VideoDecoder { get; set; }
}
