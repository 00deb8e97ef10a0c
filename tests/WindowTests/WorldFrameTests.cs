namespace CheckpointRush.WindowTests;

/// <summary>
/// The world on screen reads as the game describes it: on the proving ground the rows of boxes and balls
/// lie to the left of the start (negative x), the ramp straight ahead, and holding Right turns the
/// vehicle to the right, so what was ahead slides to the left of the picture.
/// </summary>
public sealed class WorldFrameTests
{
    // The ramp's yellow edge boards and the boxes' brown, in the band of the picture round the horizon.
    private const int BandTop = 240;
    private const int BandBottom = 360;

    [WindowFact]
    public void What_lies_to_the_vehicles_left_is_drawn_on_the_left_and_holding_right_turns_the_view_right()
    {
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "turn.txt");
        File.WriteAllText(script, "10 hold Up 200\n70 hold Right 40\n");
        var before = Shot(folder, script, 60);
        var after = Shot(folder, script, 100);

        // Boxes are at x from -40 to -9 ahead of a start at x = 0: all of them to the vehicle's left.
        var (leftBrown, rightBrown) = BrownEitherSide(before);
        Assert.True(leftBrown > 500 && leftBrown > rightBrown * 4, $"boxes to the vehicle's left drawn left {leftBrown} px, right {rightBrown} px");

        var ahead = YellowCentre(before);
        Assert.InRange(ahead, 540, 740);
        var turned = YellowCentre(after);
        Assert.True(turned < ahead - 200, $"after holding Right the ramp ahead moved from x {ahead:F0} to {turned:F0}; it should slide left");
    }

    private static Png.Picture Shot(TempFolder folder, string script, int frames)
    {
        var shot = Path.Combine(folder.Path, $"frame{frames}.png");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--scene", "testtrack", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--input-script", script, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Failure);
        return Png.Read(shot);
    }

    private static (int Left, int Right) BrownEitherSide(Png.Picture picture)
    {
        int left = 0, right = 0;
        for (var y = BandTop; y < BandBottom; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                var brown = r > g + 20 && g > b + 20 && r is > 70 and < 230 && b < 120;
                var yellowish = g > 150;
                if (!brown || yellowish || Math.Abs(x - (picture.Width / 2)) < 100)
                {
                    // The ramp's planks are brown too; they sit in the middle.
                    continue;
                }

                if (x < picture.Width / 2)
                {
                    left++;
                }
                else
                {
                    right++;
                }
            }
        }

        return (left, right);
    }

    private static double YellowCentre(Png.Picture picture)
    {
        long sum = 0;
        var count = 0;
        for (var y = BandTop; y < BandBottom; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                if (r > 200 && g > 160 && b < 110)
                {
                    sum += x;
                    count++;
                }
            }
        }

        Assert.True(count > 100, $"only {count} pixels of the ramp's yellow edge in view");
        return (double)sum / count;
    }
}
