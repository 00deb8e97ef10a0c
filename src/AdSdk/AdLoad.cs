namespace CheckpointRush.AdSdk;

/// <summary>
/// The load state of one ad object. A new load, a cancel or a dispose makes the outcome of an earlier
/// load that is still under way count for nothing.
/// </summary>
internal sealed class AdLoad
{
    private int _generation;

    public bool IsLoading { get; private set; }

    public bool IsLoaded { get; private set; }

    public void Start(AdPlatform platform, AdNetworkKind network, string unitId, Action onLoaded, Action<string> onFailed)
    {
        var generation = ++_generation;
        IsLoading = true;
        IsLoaded = false;
        var outcome = platform.NextFill(network, unitId);
        platform.After(outcome.DelaySeconds, () =>
        {
            if (generation != _generation)
            {
                return;
            }

            IsLoading = false;
            if (outcome.Filled)
            {
                IsLoaded = true;
                onLoaded();
            }
            else
            {
                onFailed(outcome.Error);
            }
        });
    }

    /// <summary>The loaded ad has gone to the screen.</summary>
    public void Consume() => IsLoaded = false;

    public void Cancel()
    {
        _generation++;
        IsLoading = false;
        IsLoaded = false;
    }
}
