namespace CheckpointRush.IconGen;

/// <summary>Which sizes of the icon are made, and what they are called.</summary>
public static class IconSet
{
    /// <summary>Every size a PNG is written for (the hicolor theme's sizes up to 512).</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes the Windows icon holds: the small ones Explorer and the task bar use, and 256 for large views.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 32, 48, 64, 128, 256];

    public static string PngName(int size) => $"checkpoint-rush-{size}.png";
}
