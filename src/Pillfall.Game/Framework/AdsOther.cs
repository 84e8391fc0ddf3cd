using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Net;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
using Pillfall.Engine.UI;

namespace TarvoGame;

/// <summary>
/// A tile for one sibling app: its icon, downloaded once and kept in the icon cache, and its store page on
/// a click. Only a 2xx reply whose bytes are a picture within the size limits is kept and shown, and a load
/// lands only while the tile still shows the app it was started for.
/// </summary>
public sealed class AdsOther : TarvoSingleton<AdsOther>
{
    public const long MaxIconBytes = 1024 * 1024;
    public const float IconPixelsPerUnit = 100;

    public const string LoadFromCache = "load progress from local path";
    public const string LoadedFromCache = "load succes from loacal path";
    public const string NoConnection = "No Connection Internet";
    public const string Downloading = "Download image on progress";
    public const string DownloadFailed = "Download failed";
    public const string Downloaded = "Download Succes";

    public TarvoApp? appCap;
    public bool onloadImage;

    /// <summary>True when no load is running.</summary>
    public bool IsReady => !onloadImage;

    public void SetApp(TarvoApp? app) => appCap = app;

    /// <summary>Loads the icon of the shown app into this tile's own image; an older load never blocks it.</summary>
    public void LoadImageAds()
    {
        onloadImage = false;
        loadSpriteImage(appCap?.appIcon ?? "", GameObject);
    }

    public void loadSpriteImage(string newURL, SceneObject g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (onloadImage || string.IsNullOrEmpty(newURL)) return;
        StartRoutine(LoadIcon(newURL, g, appCap));
    }

    /// <summary>Opens the shown app's store page; with no app, or a malformed id, nothing opens.</summary>
    public void OnClickAds()
    {
        if (appCap is null) return;
        StoreLink.Open(appCap.appPackage);
    }

    protected override void OnDisable() => onloadImage = false;

    private IEnumerator<Wait> LoadIcon(string newURL, SceneObject g, TarvoApp? app)
    {
        onloadImage = true;
        var cache = new IconCache(Engine.DataPath);
        if (cache.Read(newURL) is { } kept)
        {
            Debug.Log(LoadFromCache);
            var image = IconImage.Decode(kept, out var why);
            if (image is not null)
            {
                Debug.Log(LoadedFromCache);
                Apply(image, g, app);
                onloadImage = false;
                yield break;
            }
            // Only pictures are ever kept, so this file was damaged: drop it and fetch the icon again.
            Debug.LogWarning($"The cached icon for {LogText.Escape(newURL)} is {why}; fetching it again");
            cache.Remove(newURL);
        }

        Uri? address = null;
        string? unresolved = null;
        var resolving = IconAddress.Resolve(Engine, newURL, (a, w) => (address, unresolved) = (a, w));
        while (resolving.MoveNext()) yield return resolving.Current;
        if (address is null)
        {
            Debug.Log(DownloadFailed);
            Debug.LogWarning($"Icon {LogText.Escape(newURL)}: {LogText.Escape(unresolved)}");
            onloadImage = false;
            yield break;
        }

        // The game's own local service answers without a network, so only other hosts need one.
        if (!address.IsLoopback && Reachability.Current == NetworkReachability.NotReachable)
        {
            Debug.Log(NoConnection);
            yield return Wait.NextFrame;
            onloadImage = false;
            yield break;
        }

        var request = WebRequest.Get(address.AbsoluteUri);
        request.MaxBodyBytes = MaxIconBytes;
        request.Send();
        Debug.Log(Downloading);
        yield return Wait.For(request);

        var failure = request.Result != WebRequestResult.Success ? request.Error ?? "request failed"
            : request.Bytes.Length == 0 ? "empty reply" : null;
        var downloaded = failure is null ? IconImage.Decode(request.Bytes, out failure) : null;
        if (downloaded is null)
        {
            Debug.Log(DownloadFailed);
            Debug.LogWarning($"Icon {LogText.Escape(address.ToString())}: {failure}");
        }
        else
        {
            Debug.Log(Downloaded);
            cache.Write(newURL, request.Bytes);
            Apply(downloaded, g, app);
        }
        onloadImage = false;
    }

    // A slow load must not put one app's icon on a tile that has moved on to another.
    private void Apply(Image image, SceneObject g, TarvoApp? app)
    {
        if (!ReferenceEquals(app, appCap) || !g.Exists) return;
        var target = g.GetComponent<UiImage>() ?? g.AddComponent<UiImage>();
        target.Sprite = new Sprite(image, IconPixelsPerUnit, app?.appName ?? "icon");
        target.Color = Color.White;
        target.Enabled = true;
        // The tile's button took the placeholder's colour as its own when it was last hidden or hovered;
        // without this, the icon would come back from a hover or a press tinted with that colour.
        g.GetComponent<Button>()?.ResetBaseColor();
    }
}
