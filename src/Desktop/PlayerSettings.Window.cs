using System.Globalization;
using System.Text.Json;
using CheckpointRush.Engine.Diagnostics;

namespace CheckpointRush.Desktop;

/// <summary>Where the window was when the player last left it: its place on the desktop and whether it was maximised.</summary>
/// <remarks>
/// Fields: <c>windowX</c> and <c>windowY</c> (the drawing area's top-left corner on the desktop, whole
/// numbers from -16384 to 16384; both or neither, absent until the window has been moved or closed once) and
/// <c>windowMaximized</c> (true or false). <c>windowWidth</c> and <c>windowHeight</c> keep the size the
/// window has when it is not maximised.
/// </remarks>
public sealed partial class PlayerSettings
{
    /// <summary>The window's top-left corner on the desktop, or null to open it centred.</summary>
    public (int X, int Y)? WindowPosition { get; set; }

    /// <summary>Whether the window opens maximised.</summary>
    public bool WindowMaximized { get; set; }

    private int? _readX;
    private int? _readY;

    private void WriteWindowPlace(Utf8JsonWriter writer)
    {
        if (WindowPosition is { } p)
        {
            writer.WriteNumber(PlaceFields.WindowX, p.X);
            writer.WriteNumber(PlaceFields.WindowY, p.Y);
        }

        writer.WriteBoolean(PlaceFields.WindowMaximized, WindowMaximized);
    }

    private bool ReadWindowPlaceField(string path, JsonProperty field, GameLog log)
    {
        switch (field.Name)
        {
            case PlaceFields.WindowX:
            case PlaceFields.WindowY:
                if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var n) && n is >= -MaxSize and <= MaxSize)
                {
                    if (field.Name == PlaceFields.WindowX)
                    {
                        _readX = n;
                    }
                    else
                    {
                        _readY = n;
                    }

                    WindowPosition = _readX is { } x && _readY is { } y ? (x, y) : null;
                }
                else
                {
                    Bad(path, field, string.Create(CultureInfo.InvariantCulture, $"a whole number from {-MaxSize} to {MaxSize}"), "the centre of the screen", log);
                }

                return true;
            case PlaceFields.WindowMaximized:
                WindowMaximized = Flag(path, field, WindowMaximized, log);
                return true;
            default:
                return false;
        }
    }

    private static class PlaceFields
    {
        public const string WindowX = "windowX";
        public const string WindowY = "windowY";
        public const string WindowMaximized = "windowMaximized";
    }
}
