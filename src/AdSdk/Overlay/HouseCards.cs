using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.AdSdk.Overlay;

/// <summary>
/// How the ad stand-ins look and what they say: the game's own colours and its own promotions, so that a
/// banner or a full-screen card reads as one of the game's house cards (the network's name small on it).
/// A game sets these once; the defaults are plain and name no game.
/// </summary>
public sealed class HouseCards
{
    /// <summary>The panel's fill.</summary>
    public Rgba Panel { get; init; } = new(28, 30, 38);

    /// <summary>The border and the headline's colour.</summary>
    public Rgba Accent { get; init; } = new(230, 230, 230);

    /// <summary>The colour of the body text.</summary>
    public Rgba Text { get; init; } = new(240, 240, 240);

    /// <summary>The colour of the small print (the network's name).</summary>
    public Rgba TextDim { get; init; } = new(176, 180, 190);

    /// <summary>The fill of the card's buttons.</summary>
    public Rgba Button { get; init; } = new(60, 64, 76);

    /// <summary>The promotions the cards show in turn, one a card; none leaves the neutral line.</summary>
    public IReadOnlyList<string> Promotions { get; init; } = [];

    /// <summary>The status line of a rewarded video while it plays.</summary>
    public string RewardedStatus { get; init; } = "Watch to the end for your reward";

    /// <summary>The status line of a video that pays nothing.</summary>
    public string UnrewardedStatus { get; init; } = "Video · no reward";

    /// <summary>What a card says when no promotion is given.</summary>
    public const string NeutralLine = "Thanks for playing";

    private int _next;

    /// <summary>The next promotion in turn, or <see cref="NeutralLine"/> without any.</summary>
    public string NextPromotion()
    {
        if (Promotions.Count == 0)
        {
            return NeutralLine;
        }

        var text = Promotions[_next % Promotions.Count];
        _next = (_next + 1) % Promotions.Count;
        return text;
    }
}
