namespace KickArena.Platform.Ads;

/// <summary>A banner anchored at the bottom of the screen, full width, its height from the service.</summary>
public sealed class BannerView : AdLoad
{
    internal BannerView(AdsService service, string adUnitId)
        : base(service, adUnitId)
    {
    }

    /// <summary>True while the banner is shown (it shows from creation until hidden, once loaded).</summary>
    public bool IsVisible { get; private set; } = true;

    /// <summary>True once the banner is gone for good.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Height of the banner in screen pixels: the service's banner height in points at the screen's density.</summary>
    public float GetHeightInPixels() => MathF.Round(Service.BannerHeightPoints * Service.Dpi / 160f);

    /// <summary>Loads (or reloads) the banner with <paramref name="request"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        if (!IsDestroyed)
        {
            BeginLoad(request);
        }
    }

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
        IsLoaded = false;
        Service.Forget(this);
    }

    // A reload that is not filled keeps showing the banner already there.
    private protected override bool LoadedAfter(bool filled) => IsLoaded || filled;
}
