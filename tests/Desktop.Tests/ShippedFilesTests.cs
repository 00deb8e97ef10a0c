using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using CheckpointRush.Engine.Raylib.Ui;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// What travels with every copy of the program: the game's licence, the notices of everything made by others,
/// and the text font. The test output folder is a build output of the program (the project reference copies the
/// program and everything it ships next to the tests).
/// </summary>
public sealed class ShippedFilesTests
{
    private static readonly string Output = AppContext.BaseDirectory;

    private static string Notices => File.ReadAllText(Path.Combine(Output, "THIRD-PARTY-NOTICES.txt"));

    [Theory]
    [InlineData("LICENSE")]
    [InlineData("THIRD-PARTY-NOTICES.txt")]
    [InlineData("fonts/DejaVuSans.ttf")]
    [InlineData("fonts/DejaVuSans-Bold.ttf")]
    public void The_program_output_holds_the_licence_the_notices_and_the_fonts(string file)
    {
        Assert.True(File.Exists(Path.Combine(Output, "checkpoint-rush.dll")), "the program is not built into " + Output);
        var path = Path.Combine(Output, file);
        Assert.True(File.Exists(path), $"{file} is not in the program's output {Output}");
        Assert.True(new FileInfo(path).Length > 0, $"{file} is empty");
    }

    [Fact]
    public void The_licence_is_the_games_own_mit_licence()
    {
        var licence = File.ReadAllText(Path.Combine(Output, "LICENSE"));
        Assert.StartsWith("MIT License", licence, StringComparison.Ordinal);
        Assert.Contains("The Checkpoint Rush developers", licence, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every package the program runs with (from its dependency file, so transitive packages count) and every
    /// package a shipped project references directly is named in the notices' contents together with its version.
    /// </summary>
    [Fact]
    public void The_notices_name_every_package_the_program_ships_with_its_version()
    {
        var contents = ContentsLines(Notices);
        var packages = ShippedPackages();
        Assert.Contains("Raylib-cs", packages.Keys);
        Assert.Contains("SQLitePCLRaw.core", packages.Keys);

        var missing = new List<string>();
        foreach (var (id, version) in packages)
        {
            var line = contents.FirstOrDefault(l => Names(l, id));
            if (line is null || !line.Contains(version, StringComparison.Ordinal))
            {
                missing.Add($"{id} {version}");
            }
        }

        Assert.True(missing.Count == 0, "THIRD-PARTY-NOTICES.txt does not name: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_notices_carry_the_licence_texts_and_name_the_shipped_font_files()
    {
        var notices = Notices;
        foreach (var text in new[]
                 {
                     "This notice may not be removed or altered from any source distribution.", // zlib: raylib, Raylib-cs
                     "Permission is hereby granted, free of charge, to any person obtaining a copy", // MIT
                     "Apache License\n                           Version 2.0, January 2004",
                     "TERMS AND CONDITIONS FOR USE, REPRODUCTION, AND DISTRIBUTION",
                     "Bitstream Vera Fonts Copyright",
                     "Arev Fonts Copyright",
                     ".NET Runtime uses third-party libraries",
                     "Jitter2 Third-Party Notices",
                     "fonts/DejaVuSans.ttf",
                     "fonts/DejaVuSans-Bold.ttf",
                 })
        {
            Assert.Contains(text, notices, StringComparison.Ordinal);
        }
    }

    /// <summary>The packages and versions the shipped program is built with, read from what the build records.</summary>
    private static Dictionary<string, string> ShippedPackages()
    {
        var packages = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(Output, "checkpoint-rush.deps.json"))))
        {
            foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
            {
                if (library.Value.GetProperty("type").GetString() == "package")
                {
                    var slash = library.Name.IndexOf('/', StringComparison.Ordinal);
                    packages[library.Name[..slash]] = library.Name[(slash + 1)..];
                }
            }
        }

        // The projects' own references too, so a package added to a shipped project is caught from its source.
        var root = Repository.Root;
        var versions = XDocument.Load(Path.Combine(root, "Directory.Packages.props")).Descendants("PackageVersion")
            .ToDictionary(e => (string)e.Attribute("Include")!, e => (string)e.Attribute("Version")!, StringComparer.Ordinal);
        foreach (var project in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories))
        {
            foreach (var reference in XDocument.Load(project).Descendants("PackageReference"))
            {
                // Analysers with PrivateAssets="all" run at build time and do not ship.
                if (string.Equals((string?)reference.Attribute("PrivateAssets"), "all", StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                var id = (string)reference.Attribute("Include")!;
                packages[id] = versions[id];
            }
        }

        return packages;
    }

    /// <summary>The numbered contents lines at the top of the notices (" 1. Name version ...").</summary>
    private static List<string> ContentsLines(string notices)
    {
        var lines = new List<string>();
        foreach (var line in notices.Split('\n'))
        {
            if (line.StartsWith("=====", StringComparison.Ordinal) && lines.Count > 0)
            {
                break;
            }

            if (Regex.IsMatch(line, @"^\s*\d+\. "))
            {
                lines.Add(line);
            }
        }

        return lines;
    }

    /// <summary>Whether <paramref name="line"/> names the package <paramref name="id"/> as a whole word (Microsoft.Data.Sqlite is not Microsoft.Data.Sqlite.Core).</summary>
    private static bool Names(string line, string id) =>
        Regex.IsMatch(line, @"(?<![\w.-])" + Regex.Escape(id) + @"(?![\w-]|\.\w)");
}

/// <summary>Where the interface's font is looked up: the copy shipped next to the program before any system folder.</summary>
public sealed class ShippedFontLookupTests : IDisposable
{
    private readonly TempFolder _system = new();

    public void Dispose() => _system.Dispose();

    [Theory]
    [InlineData(UiFonts.RegularFile)]
    [InlineData(UiFonts.BoldFile)]
    public void The_shipped_font_is_found_next_to_the_program_when_no_system_folder_has_it(string file)
    {
        var folders = UiFonts.SearchFolders([_system.Path, Path.Combine(_system.Path, "missing")]);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "fonts", file), UiFonts.Find(file, folders));
    }

    [Fact]
    public void The_shipped_copy_wins_over_a_system_copy_and_the_system_copy_is_used_without_it()
    {
        File.WriteAllBytes(Path.Combine(_system.Path, UiFonts.RegularFile), [0]);
        Assert.Equal(UiFonts.ShippedFolder, UiFonts.SearchFolders([_system.Path])[0]);
        Assert.Equal(Path.Combine(UiFonts.ShippedFolder, UiFonts.RegularFile), UiFonts.Find(UiFonts.RegularFile, UiFonts.SearchFolders([_system.Path])));

        using var elsewhere = new TempFolder();
        var withoutShipped = new[] { elsewhere.Path, _system.Path };
        Assert.Equal(Path.Combine(_system.Path, UiFonts.RegularFile), UiFonts.Find(UiFonts.RegularFile, withoutShipped));
        Assert.Null(UiFonts.Find("NoSuchFont.ttf", UiFonts.SearchFolders([_system.Path])));
    }
}

/// <summary>The dotted number a release build stamps into the program, from the version it is named by.</summary>
public sealed class ReleaseVersionTests
{
    private static readonly string PropsVersion =
        XDocument.Load(Path.Combine(Repository.Root, "Directory.Build.props")).Descendants("Version").First().Value;

    [Theory]
    [InlineData("1.2.0", "tag", "1.2.0")]
    [InlineData("1.2.0-3-gabcdef0", "tag", "1.2.0")]
    [InlineData("1.2.3.4.5", "tag", "1.2.3.4")]
    [InlineData("nightly", "tag", null)]
    // A bare commit is no number, whatever digits its short hash starts with.
    [InlineData("6d52048", "commit", null)]
    [InlineData("7325599", "commit", null)]
    public void A_version_gives_its_leading_number_and_a_bare_commit_the_projects_own(string version, string source, string? expected)
    {
        var (code, output, error) = Run(version, source);
        Assert.True(code == 0, error);
        Assert.Equal((expected ?? PropsVersion) + "\n", output);
    }

    [Theory]
    [InlineData("70000", "tag", "70000 is more than the 65535")]
    [InlineData("1.99999999999999999999", "tag", "is more than the 65535")]
    [InlineData("1.2.0", "branch", "must be tag or commit")]
    public void A_version_msbuild_cannot_take_fails_with_a_line_that_says_why(string version, string source, string said)
    {
        var (code, output, error) = Run(version, source);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith("release: ", error, StringComparison.Ordinal);
        Assert.Contains(said, error, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(string version, string source)
    {
        var start = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Repository.Root, "release", "version.sh"));
        start.ArgumentList.Add(version);
        start.ArgumentList.Add(source);
        using var process = System.Diagnostics.Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error.GetAwaiter().GetResult());
    }
}
