using CheckpointRush.IconGen;

// Draws the game's icon and writes it where the build and the release script take it from:
//   dotnet run --project tools/IconGen [-- <folder>]     (default: assets/icon under the repository)
// The files are committed, so a build never needs this program; run it again after changing the art.
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "icon");
Directory.CreateDirectory(folder);
var pngs = new Dictionary<int, byte[]>();
foreach (var size in IconSet.Sizes)
{
    pngs[size] = IconFiles.Png(size, IconArt.Draw(size));
    var path = Path.Combine(folder, IconSet.PngName(size));
    File.WriteAllBytes(path, pngs[size]);
    Console.WriteLine($"{path} ({pngs[size].Length} bytes)");
}

var ico = Path.Combine(folder, "checkpoint-rush.ico");
File.WriteAllBytes(ico, IconFiles.Ico([.. IconSet.IcoSizes.Select(s => (s, pngs[s]))]));
Console.WriteLine(ico);
var icns = Path.Combine(folder, "checkpoint-rush.icns");
File.WriteAllBytes(icns, IconFiles.Icns(pngs));
Console.WriteLine(icns);
return 0;

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "CheckpointRush.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("Run this from inside the repository, or name the output folder.");
}
