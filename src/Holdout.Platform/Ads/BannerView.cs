namespace Holdout.Platform;

/// <summary>
/// A banner of the ad service at a fixed size and place. It shows its ad as soon as one has loaded
/// unless it has been hidden; it loads a fresh ad now and then and reports each one. Events are
/// raised on the service's worker thread, as a real service does.
/// </summary>
public sealed class BannerView
{
    private readonly AdService service;
    private int generation;

    internal BannerView(AdService service, string adUnit, AdSize size, AdPosition position)
    {
        this.service = service;
        AdUnit = adUnit;
        Size = size;
        Position = position;
    }

    public string AdUnit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>Raised (on a worker thread) each time an ad has loaded into the banner.</summary>
    public event Action? AdLoaded;

    /// <summary>Raised (on a worker thread) when a load fails.</summary>
    public event Action<AdError>? AdLoadFailed;

    /// <summary>Whether an ad has loaded (main thread).</summary>
    public bool IsLoaded { get; private set; }

    public bool IsHidden { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the player sees it: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    /// <summary>The house ad on show.</summary>
    public HouseAd? Creative { get; private set; }

    /// <summary>How many ads have loaded into this banner so far.</summary>
    public int LoadCount { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.CheckMainThread(nameof(LoadAd));
        ThrowIfDestroyed();
        var g = ++generation;
        service.StartBannerLoad(this, g);
    }

    public void Show()
    {
        service.CheckMainThread(nameof(Show));
        ThrowIfDestroyed();
        IsHidden = false;
    }

    public void Hide()
    {
        service.CheckMainThread(nameof(Hide));
        ThrowIfDestroyed();
        IsHidden = true;
    }

    /// <summary>Takes the banner off the screen for good; destroying it again does nothing.</summary>
    public void Destroy()
    {
        service.CheckMainThread(nameof(Destroy));
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        generation++;
        service.Forget(this);
    }

    internal bool IsCurrent(int g) => !IsDestroyed && g == generation;

    /// <summary>Main thread: an ad has arrived for load <paramref name="g"/>.</summary>
    internal bool Arrive(int g, HouseAd creative)
    {
        if (!IsCurrent(g))
        {
            return false;
        }
        IsLoaded = true;
        Creative = creative;
        LoadCount++;
        return true;
    }

    /// <summary>Worker thread.</summary>
    internal void RaiseLoaded() => AdLoaded?.Invoke();

    /// <summary>Worker thread.</summary>
    internal void RaiseFailed(AdError error) => AdLoadFailed?.Invoke(error);

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new AdServiceException($"The banner view for {AdUnit} has been destroyed.");
        }
    }
}
