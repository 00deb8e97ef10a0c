using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Frontend;

/// <summary>Keeps a label on the coin balance.</summary>
public sealed class BalanceLabel : Component
{
    /// <summary>The label.</summary>
    public UiText? Label;

    private readonly CoinBalance _balance = new();

    /// <inheritdoc/>
    protected override void Update() => _balance.Show(Label, Host.Store);
}
