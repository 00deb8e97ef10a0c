using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Frontend;

/// <summary>Writes the vehicle on view and its price into the buy dialog each time it opens.</summary>
public sealed class BuyQuestion : Component
{
    /// <summary>The garage.</summary>
    public VehicleSelection? Garage;

    /// <summary>The dialog's question.</summary>
    public UiText? Question;

    /// <summary>Display names of the vehicles, in garage order.</summary>
    public string[] Names = [];

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Garage is null || Question is null)
        {
            return;
        }

        var i = Garage.activeObjectIdx;
        var name = i >= 0 && i < Names.Length ? Names[i] : "this vehicle";
        Question.Text = $"Buy the {name} for {VehicleSelection.PriceText(Garage.ChargedPrice(i))} coins?";
    }
}
