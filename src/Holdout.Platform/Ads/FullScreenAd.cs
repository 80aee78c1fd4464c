namespace Holdout.Platform;

/// <summary>
/// A loaded full-screen ad (interstitial or rewarded). It can be shown once; while it is up it covers
/// the screen and takes the player's input. Its events are raised on the service's worker thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected FullScreenAd(AdService service, string adUnit, HouseAd creative)
    {
        Service = service;
        AdUnit = adUnit;
        Creative = creative;
    }

    private protected AdService Service { get; }

    public string AdUnit { get; }

    public HouseAd Creative { get; }

    public abstract AdFormat Format { get; }

    /// <summary>Raised (on a worker thread) when the player has closed the ad.</summary>
    public event Action? Closed;

    /// <summary>Raised (on a worker thread) when a show was asked for and the ad could not be shown.</summary>
    public event Action<AdError>? ShowFailed;

    public bool IsDestroyed { get; private set; }

    /// <summary>Shown once already (or on screen now).</summary>
    public bool WasShown { get; private set; }

    /// <summary>Whether a show now would put it on screen: loaded, not shown before, not destroyed.</summary>
    public bool CanShow()
    {
        Service.CheckMainThread(nameof(CanShow));
        return !IsDestroyed && !WasShown;
    }

    /// <summary>Releases the ad. One on screen stays until the player closes it, but raises nothing more.</summary>
    public void Destroy()
    {
        Service.CheckMainThread(nameof(Destroy));
        IsDestroyed = true;
    }

    private protected void Present(Action<AdReward>? onReward)
    {
        Service.CheckMainThread("Show");
        if (IsDestroyed)
        {
            throw new AdServiceException($"The {Format.ToString().ToLowerInvariant()} ad for {AdUnit} has been destroyed and cannot be shown.");
        }
        if (WasShown)
        {
            Service.RefuseShow(this, "The ad has been shown already.");
            return;
        }
        if (!Service.TryPresent(this, onReward))
        {
            Service.RefuseShow(this, "Another ad is on the screen.");
            return;
        }
        WasShown = true;
    }

    /// <summary>Worker thread.</summary>
    internal void RaiseClosed()
    {
        if (!IsDestroyed)
        {
            Closed?.Invoke();
        }
    }

    /// <summary>Worker thread.</summary>
    internal void RaiseShowFailed(AdError error)
    {
        if (!IsDestroyed)
        {
            ShowFailed?.Invoke(error);
        }
    }
}
