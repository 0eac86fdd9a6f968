using System.Collections;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Media;
using Sortie.Engine.Net;

namespace Sortie.Game.CrossPromo;

// The media cache and the advert itself.
public partial class CrossPromo
{
    private const long PictureMaxBytes = 4L * 1024 * 1024;
    private const long VideoMaxBytes = 64L * 1024 * 1024;

    /// <summary>Store pages open on this host, path and query key; the store app takes over where installed.</summary>
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>The host class whose static "currentActivity" answers the installed-app question.</summary>
    public const string HostPlayerClass = "com.android.boot.faker.HostPlayer";

    private string? dlcPath;
    private string dlcUrlP = "";
    private string dlcUrlV = "";
    private string? filePathP;
    private string? filePathV;
    private bool downloaded;
    private bool Vdownloaded;
    private bool showing;
    // Video downloads whose routine may stop with this object: released then, so no partial file stays.
    private readonly List<WebDownload> videoDownloads = new();

    /// <summary>The video or the end card is up.</summary>
    public bool IsShowing => showing;

    /// <summary>
    /// Asks whether an app with this package id is installed: of the host when one is connected;
    /// without a host (a desktop run) the answer is no. The answer comes later: a routine yields the
    /// query, so a host that is slow to answer never holds up a frame.
    /// </summary>
    public AppInstalledQuery IsAppInstalled(string? bundleID) => new(Runtime.Host, bundleID);

    public bool isImgDownloaded()
    {
        dlcUrlP = thumbURL ?? "";
        filePathP = CachePath(dlcUrlP);
        downloaded = filePathP is not null && File.Exists(filePathP + ".jpg");
        return downloaded;
    }

    public bool isVideoDownloaded()
    {
        dlcUrlV = link ?? "";
        filePathV = CachePath(dlcUrlV);
        Vdownloaded = filePathV is not null && File.Exists(filePathV + ".mp4");
        adsAvailable = Vdownloaded;
        return Vdownloaded;
    }

    /// <summary>The promotion cache folder; null when the run keeps nothing on disk.</summary>
    private string? CacheRoot => MediaServices.Of(Runtime).DataFolder is { } data ? Path.Combine(data, CacheNames.FolderName) : null;

    /// <summary>Keeps the cache bounded after a medium was added, sparing the picked game's two.</summary>
    private void TrimCache()
    {
        if (CacheRoot is { } root) PromoCache.Trim(root, PromoCache.MaxBytes, filePathP + ".jpg", filePathV + ".mp4");
    }

    /// <summary>Sets <see cref="dlcPath"/> for the picked game (creating the folder) and returns the medium's path without extension; null when it cannot be cached.</summary>
    private string? CachePath(string address)
    {
        dlcPath = null;
        var root = CacheRoot;
        if (root is null || bundleID is null) return null;
        var folder = CacheNames.GameFolder(root, bundleID);
        if (folder is null)
        {
            Log.Error($"Promoted game '{LogText.Preview(bundleID)}' is not cached: its bundle id is not a plain package name", "promo bundle id refused");
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot make the promotion cache folder {folder}: {e.Message}");
            return null;
        }
        dlcPath = folder + Path.DirectorySeparatorChar;
        return dlcPath + CacheNames.Stem(address);
    }

    /// <summary>The thumbnail routine: shows the title and downloads whichever medium is not cached yet.</summary>
    private IEnumerator setThumb()
    {
        www = Web.Get(thumbURL, PictureMaxBytes);
        var started = www;
        if (txtTitle != null) txtTitle.Text = promoText ?? "";
        if (!isImgDownloaded()) StartRoutine(StartDownLoadImg());
        yield return Wait.Seconds(1f);
        if (!isVideoDownloaded()) StartRoutine(StartDownLoadVideo());
        yield return started;
        started.Dispose();
    }

    private IEnumerator StartDownLoadImg()
    {
        dlcUrlP = thumbURL ?? "";
        if (dlcUrlP.Length == 0)
        {
            Log.Info("Dlc url is empty");
            yield break;
        }
        if (filePathP is null) yield break;
        var download = Web.Get(dlcUrlP, PictureMaxBytes);
        yield return download;
        if (download.Error.Length > 0)
        {
            Log.Error($"Promo picture {LogText.Preview(dlcUrlP)}: {LogText.Preview(download.Error)}", "promo picture not downloaded");
            download.Dispose();
            yield break;
        }
        var bytes = download.Bytes;
        download.Dispose();
        // The path as the last cache check left it: a newer pick may have moved it.
        var path = filePathP;
        if (path is null) yield break;
        Log.Info("the file path " + path);
        // Only a real picture is cached: a cached file is never fetched again.
        var texture = ImageDecoder.TryDecode(bytes, CacheNames.Stem(dlcUrlP), out var error);
        if (texture is null)
        {
            Log.Error($"Promo picture {LogText.Preview(dlcUrlP)}: {LogText.Preview(error)}; not cached", "promo picture refused");
            yield break;
        }
        if (!WriteWhole(path + ".jpg", bytes)) yield break;
        // Written under the path of the current pick, like the video.
        downloaded = true;
        TrimCache();
        if (imgPromo512 != null) imgPromo512.Texture = texture;
    }

    private IEnumerator StartDownLoadVideo()
    {
        dlcUrlV = link ?? "";
        if (dlcUrlV.Length == 0 || filePathV is null || dlcPath is null) yield break;
        var download = Web.GetFile(dlcUrlV, dlcPath, VideoMaxBytes);
        videoDownloads.Add(download);
        yield return download;
        videoDownloads.Remove(download);
        if (download.Error.Length > 0)
        {
            Log.Error($"Promo video {LogText.Preview(dlcUrlV)}: {LogText.Preview(download.Error)}", "promo video not downloaded");
            download.Dispose();
            yield break;
        }
        var path = filePathV;
        if (path is null)
        {
            download.Dispose();
            yield break;
        }
        Log.Info("the file path " + path);
        try
        {
            download.CommitTo(path + ".mp4");
            Vdownloaded = true;
            adsAvailable = true;
            TrimCache();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot cache the promo video as {path}.mp4: {e.Message}");
        }
        download.Dispose();
    }

    /// <summary>Writes a temporary file beside <paramref name="path"/> and renames it, so a half-written file never counts as cached.</summary>
    private static bool WriteWhole(string path, byte[] bytes)
    {
        var temp = path + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot cache {path}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception) { }
            return false;
        }
    }

    protected override void OnDisable()
    {
        foreach (var download in videoDownloads) download.Dispose();
        videoDownloads.Clear();
    }

    public void RequestHouseAds() => StartRoutine(Start());

    /// <summary>Shows the advert when both media of the picked game are cached; freezes game time and mutes the other sounds either way.</summary>
    public void ShowHouseAds()
    {
        if (!network) return;
        SetAllMuted(true);
        var own = OwnSound;
        if (own is not null) own.Mute = false;
        Time.Scale = 0f;
        if (isImgDownloaded() && isVideoDownloaded())
            StartRoutine(FinalDialog());
        else
            Log.Info("no ads available");
    }

    /// <summary>Plays the video over the advert canvas, then shows the end card.</summary>
    private IEnumerator FinalDialog()
    {
        if (!adsAvailable) yield break;
        var videoPath = filePathV;
        var picturePath = filePathP;
        showing = true;
        if (thisCanv != null) thisCanv.Enabled = true;
        if (img != null) img.Enabled = true;
        if (vp != null)
        {
            vp.Url = videoPath + ".mp4";
            vp.Target = img;
            vp.AudioOutput = audioSource;
            Log.Info("vp available");
            vp.Play();
        }
        audioSource?.Play();
        var own = OwnSound;
        var sounds = AudioWorld.Of(Runtime);
        while (vp != null && vp.IsPlaying)
        {
            for (int i = 0; i < sounds.SourceCount; i++)
            {
                var source = sounds.SourceAt(i);
                if (ReferenceEquals(source, own) || source.Mute) continue;
                source.Mute = true;
                Log.Info("the object name source " + source.Name);
            }
            if (Time.Scale == 1f) Time.Scale = 0f;
            yield return null;
        }
        if (thisCanv != null) thisCanv.Enabled = true;
        var texture = ImageDecoder.TryDecodeFile(picturePath + ".jpg", out var error);
        if (texture is null) Log.Error($"Promo picture {picturePath}.jpg: {LogText.Preview(error)}");
        else if (imgPromo512 != null) imgPromo512.Texture = texture;
        SetEndCardVisible(true);
        if (img != null) img.Enabled = false;
    }

    /// <summary>Opens the picked game's store page and closes the advert.</summary>
    public void GoPromoGame()
    {
        if (WebAddress.Parse(StorePage + Uri.EscapeDataString(bundleID ?? "")) is { } page)
            WebServices.Of(Runtime).Opener.Open(page);
        ClosePromoGame();
    }

    /// <summary>Hides the advert, lets game time run, unmutes every sound but the advert's and fetches the catalogue again.</summary>
    public void ClosePromoGame()
    {
        vp?.Stop();
        if (thisCanv != null) thisCanv.Enabled = false;
        SetEndCardVisible(false);
        Time.Scale = 1f;
        SetAllMuted(false);
        var own = OwnSound;
        if (own is not null) own.Mute = true;
        showing = false;
        StartRoutine(Start());
        Closed?.Invoke();
    }

    private SoundSource? OwnSound => img != null ? img.GetComponent<SoundSource>() : null;

    private void SetAllMuted(bool muted)
    {
        var sounds = AudioWorld.Of(Runtime);
        for (int i = 0; i < sounds.SourceCount; i++)
            sounds.SourceAt(i).Mute = muted;
    }
}
