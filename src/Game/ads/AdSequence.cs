namespace CheckpointRush.Game.Ads;

/// <summary>The full-screen ads that can stand in an ad sequence's rotation.</summary>
public enum AdNetwork
{
    /// <summary>Nothing; counts as shown.</summary>
    EMPTY = -1,

    /// <summary>The AdMob interstitial.</summary>
    ADMOBINTERSTITIAL = 0,

    /// <summary>The Chartboost interstitial at the default location.</summary>
    CHARTBOOST = 1,

    /// <summary>The video-ad network's default placement, without a reward.</summary>
    VIDEOADS = 2,

    /// <summary>The video-ad network's rewarded placement; pays the reward.</summary>
    VIDEOADSREWARDEDVIDEO = 3,

    /// <summary>The Chartboost rewarded video at the default location; pays the reward.</summary>
    CHARTBOOSTREWARDEDVIDEO = 4,
}

/// <summary>AdMob banner sizes, by the same names.</summary>
public enum BannerSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    SmartBanner = 4,
}

/// <summary>One numbered ad sequence: a rotation of networks and the one network tried when the rotation's turn shows nothing.</summary>
public sealed class AdSequence
{
    /// <summary>The rotation, in order.</summary>
    public AdNetwork[] adSequence = [];

    /// <summary>Tried once when the rotation's network shows nothing.</summary>
    public AdNetwork failOver = AdNetwork.EMPTY;

    /// <summary>The first request of this sequence in a run shows nothing.</summary>
    public bool skipFirst = true;

    private int _count;
    private bool _isFirst = true;

    /// <summary>Whether no request has reached this sequence yet; reading it clears it.</summary>
    public bool IsFirst
    {
        get
        {
            var first = _isFirst;
            _isFirst = false;
            return first;
        }
    }

    /// <summary>Index in the rotation of the network the next request shows.</summary>
    public int Count
    {
        get => _count;
        set => _count = value;
    }
}
