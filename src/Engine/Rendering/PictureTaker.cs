namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Draws what a camera sees into a picture file, outside the frame on screen: the window backend's, set in
/// the host's registry while a window is open. A run without a window (no GPU) has none, and whoever asks
/// for a picture shows something plainer instead.
/// </summary>
public interface IPictureTaker
{
    /// <summary>
    /// Draws every live mesh as <paramref name="camera"/> sees it, under the host's current sky, light and
    /// fog, into a PNG of <paramref name="width"/> × <paramref name="height"/> pixels at <paramref name="path"/>
    /// (its folder made if need be). Returns false, having logged why, when the picture could not be made or saved.
    /// </summary>
    bool Take(GameHost host, Camera camera, int width, int height, string path);
}
