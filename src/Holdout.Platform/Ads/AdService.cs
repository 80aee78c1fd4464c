using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Holdout.Platform;

/// <summary>One load the service was asked for, in the order asked (main thread).</summary>
public readonly record struct AdLoadRecord(AdFormat Format, string AdUnit, AdSize? Size, double DelaySeconds, bool Fills);

/// <summary>
/// A local stand-in for a mobile advertising service, with a real one's habits: it starts on another
/// thread, answers loads after a delay (or late, or with nothing, or with an error, as <see cref="Mode"/>
/// says), and raises every result and event on its own worker thread, never on the main thread. Game
/// code hands those steps back with <see cref="RunOnMainThread"/>, which runs them at the start of the
/// next frame. Its ads are the game's own house ads, drawn by the host over everything; while a
/// full-screen ad is up it holds the player's input. Nothing leaves the machine.
/// Everything that changes an ad must be called on the main thread; a call from elsewhere is refused.
/// </summary>
public sealed class AdService : IDisposable
{
    /// <summary>Real seconds before an interstitial offers its close button.</summary>
    public const float CloseCountdownSeconds = 3f;

    /// <summary>Real seconds a rewarded ad plays before the reward is earned.</summary>
    public const float RewardedSeconds = 5f;

    /// <summary>Seconds between fresh ads in a loaded banner.</summary>
    public const double BannerRefreshSeconds = 60;

    public const double SlowSeconds = 10;

    private const int StepsPerFrame = 10_000;

    private readonly Log log;
    private readonly InputState input;
    private readonly bool rethrow;
    private int mainThread;
    private readonly ConcurrentQueue<Action> mainQueue = new();
    private readonly ManualResetEventSlim posted = new(false);
    private readonly ConcurrentQueue<Action> workerQueue = new();
    private readonly HashSet<Timer> timers = [];
    private readonly Random random;
    private readonly Dictionary<string, AdFormat> units = new(StringComparer.Ordinal);
    private readonly List<BannerView> banners = [];
    private readonly List<AdLoadRecord> requests = [];
    private IReadOnlyList<HouseAd> houseAds = [DefaultHouseAd];
    private int nextCreative;
    private int workerRunning;
    private int pending;
    private int initializeCalls;
    private volatile bool disposed;
    private volatile AdMode mode;
    private double delayScale = 1;
    private Action<AdReward>? onReward;
    private bool closeArmed;
    private bool swallowing;

    internal AdService(Log log, InputState input, WorldOptions options)
    {
        this.log = log;
        this.input = input;
        rethrow = options.RethrowStepFailures;
        mode = options.AdMode;
        DelayScale = options.AdDelayScale;
        random = new Random(unchecked((int)options.Seed) ^ 0x5ad5);
        mainThread = Environment.CurrentManagedThreadId;
    }

    private static readonly HouseAd DefaultHouseAd = new("Holdout", "Hold the rings. Stop the waves.", [], new Color(0.12f, 0.16f, 0.26f));

    /// <summary>How loads are answered from now on; a load already under way keeps its answer.</summary>
    public AdMode Mode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>Multiplies every delay of the service (tests shorten them); at least 0.</summary>
    public double DelayScale
    {
        get => delayScale;
        set => delayScale = double.IsFinite(value) ? Math.Max(0, value) : 1;
    }

    /// <summary>Set once the service has reported that it is ready (main thread).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Banner views made and not destroyed, oldest first.</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    /// <summary>Raised on the main thread each time a load is asked for.</summary>
    public event Action<AdLoadRecord>? LoadRequested;

    /// <summary>How many times the service has been asked to start.</summary>
    public int InitializeCalls => Volatile.Read(ref initializeCalls);

    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<AdLoadRecord> Requests => requests;

    /// <summary>The full-screen ad on the screen now, if any.</summary>
    public FullScreenAd? OnScreen { get; private set; }

    /// <summary>Real seconds the ad on the screen has been up.</summary>
    public float OnScreenSeconds { get; private set; }

    /// <summary>Whether the rewarded ad on the screen has been watched to its end.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Whether the ad on the screen offers its close button yet.</summary>
    public bool CloseOffered => OnScreen is RewardedAd || OnScreenSeconds >= CloseCountdownSeconds;

    /// <summary>Whole seconds until an interstitial offers its close button.</summary>
    public int CloseCountdown => (int)MathF.Ceiling(MathF.Max(0f, CloseCountdownSeconds - OnScreenSeconds));

    /// <summary>How far a rewarded ad on the screen has played, from 0 to 1.</summary>
    public float RewardProgress => Math.Clamp(OnScreenSeconds / RewardedSeconds, 0f, 1f);

    /// <summary>How many full-screen ads the player has closed.</summary>
    public int ClosedCount { get; private set; }

    /// <summary>The house ads that loads hand out in turn.</summary>
    public IReadOnlyList<HouseAd> HouseAds => houseAds;

    /// <summary>True while something is still to come from the worker thread or waits for the main thread.</summary>
    public bool Busy => Volatile.Read(ref pending) > 0 || !mainQueue.IsEmpty;

    public void SetHouseAds(IReadOnlyList<HouseAd> ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        houseAds = ads.Count > 0 ? ads.ToArray() : [DefaultHouseAd];
    }

    /// <summary>Makes an ad unit known to the service; loads of any other unit fail.</summary>
    public void AddUnit(string adUnit, AdFormat format)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnit);
        units[adUnit] = format;
    }

    // ================================================================ the service's operations

    /// <summary>Starts the service; <paramref name="onComplete"/> runs on a worker thread a moment later.</summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Interlocked.Increment(ref initializeCalls);
        Schedule(Delay(0.2, 0.5), () =>
        {
            PostMain(() => IsInitialized = true);
            onComplete(new AdInitStatus(true));
        });
    }

    /// <summary>The event executor: runs <paramref name="step"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void RunOnMainThread(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        PostMain(step);
    }

    public BannerView CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        CheckMainThread(nameof(CreateBanner));
        ArgumentNullException.ThrowIfNull(adUnit);
        if (!Enum.IsDefined(position))
        {
            throw new AdServiceException(string.Create(CultureInfo.InvariantCulture, $"{(int)position} is not a banner position."));
        }
        var view = new BannerView(this, adUnit, size, position);
        banners.Add(view);
        return view;
    }

    /// <summary>Loads an interstitial; <paramref name="onResult"/> gets the ad, or no ad and perhaps an error, on a worker thread.</summary>
    public void LoadInterstitial(string adUnit, AdRequest request, Action<InterstitialAd?, AdError?> onResult)
    {
        CheckMainThread(nameof(LoadInterstitial));
        ArgumentNullException.ThrowIfNull(adUnit);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        var (delay, fills, error) = Decide(AdFormat.Interstitial, adUnit, null);
        var ad = fills ? new InterstitialAd(this, adUnit, NextCreative()) : null;
        Schedule(delay, () => onResult(ad, error));
    }

    /// <summary>Loads a rewarded ad; <paramref name="onResult"/> gets the ad, or no ad and perhaps an error, on a worker thread.</summary>
    public void LoadRewarded(string adUnit, AdRequest request, Action<RewardedAd?, AdError?> onResult)
    {
        CheckMainThread(nameof(LoadRewarded));
        ArgumentNullException.ThrowIfNull(adUnit);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        var (delay, fills, error) = Decide(AdFormat.Rewarded, adUnit, null);
        var ad = fills ? new RewardedAd(this, adUnit, NextCreative()) : null;
        Schedule(delay, () => onResult(ad, error));
    }

    /// <summary>Blocks the calling thread until a step waits for the main thread, or the time is up (tests pace their frames with it).</summary>
    public bool WaitForWork(TimeSpan timeout) => !mainQueue.IsEmpty || posted.Wait(timeout);

    // ================================================================ banners

    internal void StartBannerLoad(BannerView view, int generation)
    {
        var (delay, fills, error) = Decide(AdFormat.Banner, view.AdUnit, view.Size);
        var creative = fills ? NextCreative() : null;
        Schedule(delay, () =>
        {
            if (creative is null)
            {
                var e = error ?? new AdError(AdError.NoFill, "No ad to show.", view.AdUnit);
                PostMain(() => log.Info($"The banner for {view.AdUnit} has no ad: {e}"));
                view.RaiseFailed(e);
                return;
            }
            // The loaded event goes first, so a hide it leads to lands before the ad shows.
            view.RaiseLoaded();
            PostMain(() =>
            {
                if (view.Arrive(generation, creative))
                {
                    Schedule(BannerRefreshSeconds * DelayScale, () => PostMain(() =>
                    {
                        if (view.IsCurrent(generation))
                        {
                            StartBannerLoad(view, generation);
                        }
                    }));
                }
            });
        });
    }

    internal void Forget(BannerView view) => banners.Remove(view);

    // ================================================================ full-screen ads

    internal bool TryPresent(FullScreenAd ad, Action<AdReward>? reward)
    {
        if (OnScreen is not null)
        {
            return false;
        }
        OnScreen = ad;
        OnScreenSeconds = 0f;
        RewardEarned = false;
        closeArmed = false;
        onReward = reward;
        log.Info($"Showing the {ad.Format.ToString().ToLowerInvariant()} house ad \"{ad.Creative.Title}\" for {ad.AdUnit}.");
        // From this moment the game beneath sees no input, even later in this frame.
        input.OverlayHolds = true;
        return true;
    }

    internal void RefuseShow(FullScreenAd ad, string why)
    {
        log.Info($"The {ad.Format.ToString().ToLowerInvariant()} ad for {ad.AdUnit} was not shown: {why}");
        var error = new AdError(AdError.InternalError, why, ad.AdUnit);
        PostWorker(() => ad.RaiseShowFailed(error));
    }

    /// <summary>The ad service's part of a frame, right after the input is taken: steps handed to the main thread, then the ad on the screen.</summary>
    internal void BeginFrame(float realSeconds)
    {
        RunMainSteps();
        if (OnScreen is { } ad)
        {
            OnScreenSeconds += Math.Clamp(realSeconds, 0f, 0.25f);
            if (ad is RewardedAd && !RewardEarned && OnScreenSeconds >= RewardedSeconds)
            {
                RewardEarned = true;
                var reward = onReward;
                PostWorker(() =>
                {
                    if (!ad.IsDestroyed)
                    {
                        reward?.Invoke(new AdReward("Reward", 1));
                    }
                });
            }
            input.RawPointer(out var point, out var down, out var up);
            var close = AdLayout.CloseButton(input.ScreenWidth, input.ScreenHeight);
            if (down)
            {
                closeArmed = CloseOffered && close.Contains(point);
            }
            if (up)
            {
                if (closeArmed && CloseOffered && close.Contains(point))
                {
                    CloseOnScreen();
                }
                closeArmed = false;
            }
        }
        else
        {
            // A press on a banner is a tap on the ad, not on the game beneath it.
            input.RawPointer(out var point, out var down, out _);
            if (down && IsOverBanner(point))
            {
                swallowing = true;
            }
        }
        // The frame that lets go of the closing press is still the ad's; the next one is the game's.
        var holding = swallowing;
        if (swallowing && OnScreen is null && input.RawPointerLetGo)
        {
            swallowing = false;
        }
        input.OverlayHolds = OnScreen is not null || holding;
    }

    /// <summary>Whether a window point (pixels, y up) is over a banner the player sees.</summary>
    public bool IsOverBanner(Vector2 point)
    {
        foreach (var b in banners)
        {
            if (b.IsVisible && AdLayout.BannerRect(b, input.ScreenWidth, input.ScreenHeight).Contains(point))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Closes the ad on the screen as its close button does.</summary>
    public void CloseOnScreen()
    {
        CheckMainThread(nameof(CloseOnScreen));
        if (OnScreen is not { } ad)
        {
            return;
        }
        OnScreen = null;
        onReward = null;
        ClosedCount++;
        // The press or release that closed it belongs to the ad, not to the game beneath.
        swallowing = true;
        PostWorker(ad.RaiseClosed);
    }

    // ================================================================ threads

    /// <summary>The calling thread is the main thread from now on (the world was made on another).</summary>
    internal void TakeMainThread() => mainThread = Environment.CurrentManagedThreadId;

    internal void CheckMainThread(string operation)
    {
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            throw new AdServiceException($"{operation} must be called on the main thread; hand the step over with RunOnMainThread.");
        }
    }

    private void RunMainSteps()
    {
        posted.Reset();
        for (var i = 0; i < StepsPerFrame && mainQueue.TryDequeue(out var step); i++)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                log.Error($"An ad step failed: {e.GetType().Name}: {e.Message}");
                if (rethrow)
                {
                    ExceptionDispatchInfo.Capture(e).Throw();
                }
            }
        }
        if (!mainQueue.IsEmpty)
        {
            posted.Set();
        }
    }

    private void PostMain(Action step)
    {
        if (disposed)
        {
            return;
        }
        mainQueue.Enqueue(step);
        posted.Set();
    }

    /// <summary>Runs <paramref name="work"/> on the worker thread after <paramref name="seconds"/>.</summary>
    private void Schedule(double seconds, Action work)
    {
        if (disposed)
        {
            return;
        }
        Interlocked.Increment(ref pending);
        Timer? timer = null;
        void OnTimer(object? _)
        {
            lock (timers)
            {
                timers.Remove(timer!);
            }
            timer!.Dispose();
            PostWorker(work);
            Interlocked.Decrement(ref pending);
        }
        timer = new Timer(OnTimer, null, Timeout.Infinite, Timeout.Infinite);
        lock (timers)
        {
            timers.Add(timer);
        }
        timer.Change(TimeSpan.FromSeconds(Math.Min(seconds, 3600)), Timeout.InfiniteTimeSpan);
    }

    /// <summary>The service's worker: one step at a time, in the order posted, on a pool thread.</summary>
    private void PostWorker(Action work)
    {
        if (disposed)
        {
            return;
        }
        Interlocked.Increment(ref pending);
        workerQueue.Enqueue(work);
        if (Interlocked.CompareExchange(ref workerRunning, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ => RunWorker(), null);
        }
    }

    private void RunWorker()
    {
        while (true)
        {
            while (workerQueue.TryDequeue(out var work))
            {
                try
                {
                    if (!disposed)
                    {
                        work();
                    }
                }
                catch (Exception e)
                {
                    // The game's callback failed on our thread: report it where the game can see it.
                    PostMain(() =>
                    {
                        log.Error($"An ad callback failed on the ad service's thread: {e.GetType().Name}: {e.Message}");
                        if (rethrow)
                        {
                            ExceptionDispatchInfo.Capture(e).Throw();
                        }
                    });
                }
                finally
                {
                    Interlocked.Decrement(ref pending);
                }
            }
            Volatile.Write(ref workerRunning, 0);
            if (workerQueue.IsEmpty || Interlocked.CompareExchange(ref workerRunning, 1, 0) != 0)
            {
                return;
            }
        }
    }

    // ================================================================ answers

    private (double Delay, bool Fills, AdError? Error) Decide(AdFormat format, string adUnit, AdSize? size)
    {
        var now = mode;
        double delay;
        bool fills;
        AdError? error = null;
        if (!units.TryGetValue(adUnit, out var kind))
        {
            delay = Delay(0.3, 1.0);
            fills = false;
            error = new AdError(AdError.InvalidRequest, "The ad unit is not known to the ad service.", adUnit);
        }
        else if (kind != format)
        {
            delay = Delay(0.3, 1.0);
            fills = false;
            error = new AdError(AdError.InvalidRequest, $"The ad unit serves {kind.ToString().ToLowerInvariant()} ads, not {format.ToString().ToLowerInvariant()} ads.", adUnit);
        }
        else
        {
            delay = now == AdMode.Slow ? SlowSeconds * DelayScale : Delay(0.3, 1.0);
            fills = now is AdMode.Fill or AdMode.Slow;
            if (now == AdMode.Error)
            {
                error = new AdError(AdError.InternalError, "The ad service failed to load an ad.", adUnit);
            }
        }
        var record = new AdLoadRecord(format, adUnit, size, delay, fills);
        requests.Add(record);
        LoadRequested?.Invoke(record);
        return (delay, fills, error);
    }

    private double Delay(double min, double max)
    {
        double r;
        lock (random)
        {
            r = random.NextDouble();
        }
        return (min + (max - min) * r) * DelayScale;
    }

    private HouseAd NextCreative()
    {
        var ads = houseAds;
        var ad = ads[nextCreative % ads.Count];
        nextCreative = (nextCreative + 1) % 1_000_000;
        return ad;
    }

    public void Dispose()
    {
        disposed = true;
        lock (timers)
        {
            foreach (var t in timers)
            {
                t.Dispose();
            }
            timers.Clear();
        }
        // The signal is left to the collector: a worker may still be setting it.
        while (mainQueue.TryDequeue(out _))
        {
        }
    }
}
