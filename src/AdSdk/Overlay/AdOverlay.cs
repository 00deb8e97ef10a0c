using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.AdSdk.Overlay;

/// <summary>How a full-screen ad ended.</summary>
public enum AdCloseReason
{
    /// <summary>The player closed an interstitial, or a video after it had played to the end.</summary>
    Completed,

    /// <summary>The player closed a video before it had played to the end.</summary>
    Skipped,

    /// <summary>The ad object was disposed while it was up; no close event follows.</summary>
    Removed,
}

/// <summary>One full-screen ad waiting for, or on, the screen.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(string network, string kind, bool isVideo, bool isRewarded, Action? onShown, Action<AdCloseReason> onClosed)
    {
        Network = network;
        Kind = kind;
        IsVideo = isVideo;
        IsRewarded = isRewarded;
        OnShown = onShown;
        OnClosed = onClosed;
    }

    /// <summary>The network's name as the card shows it.</summary>
    public string Network { get; }

    /// <summary>What kind of ad it is ("Interstitial", "Rewarded video").</summary>
    public string Kind { get; }

    /// <summary>Whether it plays as a video with a progress bar.</summary>
    public bool IsVideo { get; }

    /// <summary>Whether watching it to the end pays the player a reward.</summary>
    public bool IsRewarded { get; }

    /// <summary>Whether it is on the screen now.</summary>
    public bool IsUp { get; internal set; }

    /// <summary>Whether it has left the screen, or was removed before it got there.</summary>
    public bool IsOver { get; internal set; }

    internal Action? OnShown { get; }

    internal Action<AdCloseReason> OnClosed { get; }
}

/// <summary>Where a banner strip stands.</summary>
public enum BannerAnchor
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,

    /// <summary>At explicit coordinates, in reference pixels from the top-left corner.</summary>
    Custom,
}

/// <summary>
/// Shows the networks' ads in the game window with the engine's widgets: one full-screen ad at a time on
/// a modal layer (the game's input and time wait, its frames go on), the others queued behind it; banners as
/// strips on a layer of their own that takes no input.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public const float CloseDelaySeconds = 2f;

    /// <summary>Real seconds a video plays.</summary>
    public const float VideoSeconds = 5f;

    /// <summary>Layer of full-screen ads: over everything the game draws.</summary>
    public const int FullScreenLayer = 1000;

    /// <summary>Layer of banners: over the game's screens, under full-screen ads.</summary>
    public const int BannerLayer = 900;

    private readonly AdPlatform _platform;
    private readonly Queue<FullScreenAd> _waiting = new();
    private readonly List<BannerStrip> _banners = [];
    private AdScreen? _screen;

    internal AdOverlay(AdPlatform platform) => _platform = platform;

    /// <summary>The full-screen ad on the screen now, or null.</summary>
    public FullScreenAd? Current => _screen?.Ad;

    /// <summary>Whether a full-screen ad is up or waiting.</summary>
    public bool IsBusy => _screen is not null || _waiting.Count > 0;

    /// <summary>Banners on the screen now.</summary>
    public IReadOnlyList<BannerStrip> Banners => _banners;

    /// <summary>A network handed a full-screen ad over for display (it may wait behind another).</summary>
    public event Action<FullScreenAd>? AdRequested;

    /// <summary>Puts a full-screen ad up, or in line behind the one that is up; <paramref name="rewarded"/> says it pays once watched.</summary>
    public FullScreenAd Show(string network, string kind, bool isVideo, Action? onShown, Action<AdCloseReason> onClosed, bool rewarded = false)
    {
        var ad = new FullScreenAd(network, kind, isVideo, rewarded, onShown, onClosed);
        AdRequested?.Invoke(ad);
        _waiting.Enqueue(ad);
        if (_screen is null)
        {
            ShowNext();
        }

        return ad;
    }

    /// <summary>Takes an ad off the screen or out of the line without a close; its handler gets <see cref="AdCloseReason.Removed"/>.</summary>
    public void Remove(FullScreenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (ad.IsOver)
        {
            return;
        }

        if (_screen?.Ad == ad)
        {
            Finish(AdCloseReason.Removed);
            return;
        }

        ad.IsOver = true;
        var keep = _waiting.Count;
        for (var i = 0; i < keep; i++)
        {
            var a = _waiting.Dequeue();
            if (a != ad)
            {
                _waiting.Enqueue(a);
            }
        }

        _platform.Guard(() => ad.OnClosed(AdCloseReason.Removed), ad.Network + " removed");
    }

    /// <summary>Closes the ad that is up as the player would (the close button); false when none is up or it cannot be closed yet.</summary>
    public bool Close() => _screen is not null && _screen.TryClose();

    /// <summary>Shows a banner strip; hide it with <see cref="HideBanner"/>.</summary>
    public BannerStrip ShowBanner(string network, BannerAnchor anchor, Vector2 size, Vector2 customPosition = default)
    {
        var root = _platform.EnsureDriver();
        var strip = new BannerStrip(network, anchor, size, customPosition);
        var obj = _platform.Host.Scenes.Survivors.Create("AdBanner");
        obj.Add(new UiCanvas { SortOrder = BannerLayer, Modal = false, ArrowNavigation = false, ReservesEdges = true });
        var box = _platform.Host.Scenes.Survivors.Create("AdBannerStrip", obj);
        box.Add(Place(anchor, size, customPosition));

        // A house card of the game: its dark panel and accent border, one of its promotions, and the
        // network's name small in the corner.
        var look = _platform.HouseCards;
        box.Add(new UiImage { Color = look.Panel, BorderColor = look.Accent, BorderWidth = 2, Roundness = 0.2f });
        var promotion = look.NextPromotion();
        var small = Math.Clamp(size.Y * 0.26f, 13, 18);
        var font = Math.Clamp(size.Y * 0.42f, 14, 32);
        if (size.X > 0)
        {
            // A narrow banner: the line is made small enough to fit its width (about half an em a letter).
            font = Math.Max(10, Math.Min(font, (size.X - 16) / (promotion.Length * 0.55f)));
        }

        var text = _platform.Host.Scenes.Survivors.Create("AdBannerText", box);
        text.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(8, 2), OffsetMax = new Vector2(-8, -small * 0.6f) });
        text.Add(new UiText { Text = promotion, FontSize = font, Color = look.Text, Shadow = true });
        var name = _platform.Host.Scenes.Survivors.Create("AdBannerNetwork", box);
        name.Add(new UiRect { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), OffsetMin = new Vector2(8, -small - 6), OffsetMax = new Vector2(-8, -2) });
        name.Add(new UiText { Text = network, FontSize = small, Color = look.TextDim, Align = TextAlign.Right });
        strip.Object = obj;
        _ = root;
        _banners.Add(strip);
        return strip;
    }

    /// <summary>Takes a banner strip off the screen.</summary>
    public void HideBanner(BannerStrip? strip)
    {
        if (strip is null || !_banners.Remove(strip))
        {
            return;
        }

        strip.Object?.Destroy();
        strip.Object = null;
    }

    internal void Tick() => _screen?.Tick();

    internal void Finish(AdCloseReason reason)
    {
        var screen = _screen;
        if (screen is null)
        {
            return;
        }

        _screen = null;
        _platform.Host.Clock.Held = false;
        screen.SceneObject.Destroy();
        var ad = screen.Ad;
        ad.IsUp = false;
        ad.IsOver = true;
        _platform.Guard(() => ad.OnClosed(reason), ad.Network + " closed");
        if (_screen is null)
        {
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (!_waiting.TryDequeue(out var ad))
        {
            return;
        }

        _platform.EnsureDriver();
        _screen = AdScreen.Build(_platform, this, ad);
        ad.IsUp = true;

        // The game stands still behind the ad, as it would on a phone: its clock, physics and sequences
        // go on from where they were when the ad closes.
        _platform.Host.Clock.Held = true;
        if (ad.OnShown is { } shown)
        {
            _platform.Guard(shown, ad.Network + " opened");
        }
    }

    private static UiRect Place(BannerAnchor anchor, Vector2 size, Vector2 custom)
    {
        if (size.X <= 0)
        {
            // Full width: a strip across the edge.
            return anchor is BannerAnchor.Bottom or BannerAnchor.BottomLeft or BannerAnchor.BottomRight
                ? new UiRect { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), OffsetMin = new Vector2(0, -size.Y) }
                : new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMax = new Vector2(0, size.Y) };
        }

        var (at, pivot) = anchor switch
        {
            BannerAnchor.Top => (new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            BannerAnchor.Bottom => (new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            BannerAnchor.TopLeft => (Vector2.Zero, Vector2.Zero),
            BannerAnchor.TopRight => (new Vector2(1, 0), new Vector2(1, 0)),
            BannerAnchor.BottomLeft => (new Vector2(0, 1), new Vector2(0, 1)),
            BannerAnchor.BottomRight => (Vector2.One, Vector2.One),
            BannerAnchor.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            _ => (Vector2.Zero, Vector2.Zero),
        };
        return UiRect.Pinned(at, pivot, size, anchor == BannerAnchor.Custom ? custom : default);
    }
}

/// <summary>A banner on the screen.</summary>
public sealed class BannerStrip
{
    internal BannerStrip(string network, BannerAnchor anchor, Vector2 size, Vector2 customPosition)
    {
        Network = network;
        Anchor = anchor;
        Size = size;
        CustomPosition = customPosition;
    }

    /// <summary>The network's name.</summary>
    public string Network { get; }

    /// <summary>Where it stands.</summary>
    public BannerAnchor Anchor { get; }

    /// <summary>Width (0: the window's width) and height in reference pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>Top-left corner for <see cref="BannerAnchor.Custom"/>.</summary>
    public Vector2 CustomPosition { get; }

    /// <summary>The strip's layer object while it is up.</summary>
    public SceneObject? Object { get; internal set; }
}

/// <summary>
/// The full-screen ad's widgets and timing: an interstitial card that can be closed after two seconds, or
/// a video with a five-second progress bar that can be skipped at any time. Time is wall time, since the
/// game stands still under the ad.
/// </summary>
internal sealed class AdScreen : Component
{
    private static readonly string[] CloseInTexts = ["You can close this ad now", "Close in 1 s", "Close in 2 s", "Close in 3 s"];

    private AdOverlay _overlay = null!;
    private double _started;
    private double _now;
    private bool _finished;
    private UiButton _close = null!;
    private UiButton _continue = null!;
    private UiText _status = null!;
    private HouseCards _look = null!;
    private UiRect? _progress;
    private int _shownCountdown = -1;

    public FullScreenAd Ad { get; private set; } = null!;

    public static AdScreen Build(AdPlatform platform, AdOverlay overlay, FullScreenAd ad)
    {
        var s = platform.Host.Scenes.Survivors;
        var root = s.Create("AdScreen");
        root.Add(new UiCanvas { SortOrder = AdOverlay.FullScreenLayer, Modal = true, ArrowNavigation = false });
        var back = s.Create("AdBackdrop", root);
        back.Add(UiRect.Fill());
        back.Add(new UiImage { Color = new Rgba(8, 10, 16, 235) });
        var card = s.Create("AdCard", root);
        card.Add(UiRect.Centered(780, 460));

        // The game's house card: its panel, its accent border, one of its promotions as the headline, and
        // what kind of ad it is with the network's name in small print.
        var look = platform.HouseCards;
        card.Add(new UiImage { Color = look.Panel, Roundness = 0.06f, BorderColor = look.Accent, BorderWidth = 3 });
        Label(s, card, "AdPromotion", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(700, 80), new Vector2(0, 78)), look.NextPromotion(), 52, look.Accent);
        Label(s, card, "AdKind", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(700, 44), new Vector2(0, 160)), ad.Kind, 30, look.Text);
        var status = Label(s, card, "AdStatus", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(700, 40), new Vector2(0, 235)), "", 26, look.Text);
        Label(s, card, "AdNetworkName", UiRect.Pinned(new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 28), new Vector2(24, -10)), "Ad · " + ad.Network, 18, look.TextDim).Align = TextAlign.Left;

        var screen = new AdScreen { Ad = ad, _overlay = overlay, _started = platform.Now, _now = platform.Now, _status = status, _look = look };
        if (ad.IsVideo)
        {
            var bar = s.Create("AdProgress", card);
            bar.Add(UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(620, 22), new Vector2(0, 292)));
            bar.Add(new UiImage { Color = new Rgba(0, 0, 0, 120), Roundness = 1 });
            var fill = s.Create("AdProgressFill", bar);
            screen._progress = fill.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1) });
            fill.Add(new UiImage { Color = look.Accent, Roundness = 1 });
        }

        screen._close = Button(s, card, "AdCloseButton", UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(150, 54), new Vector2(-16, 16)),
            ad.IsVideo ? "Skip" : "Close", Key.Escape, PadButton.East, () => screen.TryClose(), look.Button);
        screen._continue = Button(s, card, "AdContinueButton", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(300, 64), new Vector2(0, -30)),
            ad.IsRewarded ? "Collect reward" : "Continue", Key.Enter, PadButton.South, () => screen.TryClose(), look.Button);
        root.Add(screen);
        screen.Refresh();
        return screen;
    }

    /// <summary>Closes the ad if the player may close it now.</summary>
    public bool TryClose()
    {
        if (Ad.IsVideo)
        {
            _overlay.Finish(_finished ? AdCloseReason.Completed : AdCloseReason.Skipped);
            return true;
        }

        if (_now - _started < AdOverlay.CloseDelaySeconds)
        {
            return false;
        }

        _overlay.Finish(AdCloseReason.Completed);
        return true;
    }

    public void Tick()
    {
        _now += Host.Clock.RealDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        var elapsed = _now - _started;
        if (Ad.IsVideo)
        {
            var p = (float)Math.Clamp(elapsed / AdOverlay.VideoSeconds, 0, 1);
            _progress!.AnchorMax = new Vector2(p, 1);
            if (!_finished && p >= 1)
            {
                _finished = true;
                _close.Label = "Close";
                _status.Text = Ad.IsRewarded ? "Reward earned" : "Video over";
            }
            else if (!_finished && _status.Text.Length == 0)
            {
                _status.Text = Ad.IsRewarded ? _look.RewardedStatus : _look.UnrewardedStatus;
            }

            _continue.SceneObject.SetShown(_finished);
            return;
        }

        var left = (int)Math.Ceiling(AdOverlay.CloseDelaySeconds - elapsed);
        left = Math.Clamp(left, 0, CloseInTexts.Length - 1);
        if (left != _shownCountdown)
        {
            _shownCountdown = left;
            _status.Text = CloseInTexts[left];
            _close.Interactable = left == 0;
            _continue.Interactable = left == 0;
        }
    }

    private static UiText Label(Scene s, SceneObject parent, string name, UiRect rect, string text, float size, Rgba color)
    {
        var obj = s.Create(name, parent);
        obj.Add(rect);
        return obj.Add(new UiText { Text = text, FontSize = size, Color = color, Shadow = true });
    }

    private static UiButton Button(Scene s, SceneObject parent, string name, UiRect rect, string label, Key key, PadButton pad, Action onClick, Rgba color)
    {
        var obj = s.Create(name, parent);
        obj.Add(rect);
        return obj.Add(new UiButton { Label = label, Shortcut = key, PadShortcut = pad, OnClick = onClick, Color = color, FontSize = 28 });
    }
}
