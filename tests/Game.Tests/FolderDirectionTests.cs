using System.Text.RegularExpressions;

namespace CheckpointRush.Game.Tests;

/// <summary>
/// The directions the game's folders keep, read from the source: the result and menu screens never reach
/// into the play folder, play and props never into the menus, state/ stands on the engine alone, only the
/// ad layer switches the ad platform, and raylib stays in the desktop backend. A folder is reached by a
/// using line (plain, static or alias), a fully qualified name or a name qualified from a parent
/// namespace (<c>Play.RunArchive</c> inside <c>CheckpointRush.Game.Result</c>).
/// </summary>
public sealed partial class FolderDirectionTests
{
    private const string GameNamespace = "CheckpointRush.Game";

    // The ad networks' own call types (positions, ad views) are what the ad managers' methods take, so
    // any folder may name them; the platform itself (its switch, fill models and overlay) only ads/.
    private static readonly string[] NetworkNamespaces = ["AdMob", "AudienceNetwork", "Chartboost", "VideoAds"];

    private static readonly Lazy<GameSource> Source = new(() => GameSource.Read(Path.Combine(Repository.Root, "src", "Game")));

    /// <summary>Each folder and the folders it must never use; "*" is every other folder and the game's root.</summary>
    public static TheoryData<string, string[]> Directions => new()
    {
        { "result", ["play"] },
        { "frontend", ["play"] },
        { "play", ["frontend"] },
        { "props", ["frontend"] },
        { "state", ["*"] },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_folder_never_uses_the_folders_it_points_away_from(string folder, string[] never)
    {
        var source = Source.Value;
        Assert.Contains(folder, source.Folders);
        string[] forbidden = never is ["*"] ? [.. source.Folders.Where(f => f != folder), ""] : never;
        var broken = source.Uses
            .Where(u => u.From == folder && forbidden.Contains(u.To))
            .Select(u => $"{u.File}: {u.Text}")
            .ToList();
        Assert.True(broken.Count == 0, $"{folder}/ uses what it must not:\n" + string.Join('\n', broken));
    }

    [Fact]
    public void Only_the_ad_layer_uses_the_ad_platform()
    {
        var broken = new List<string>();
        foreach (var file in Source.Value.Files.Where(f => f.Folder != "ads"))
        {
            foreach (Match m in AdSdkName().Matches(file.Code))
            {
                if (!m.Groups["sub"].Success || !NetworkNamespaces.Contains(m.Groups["sub"].Value))
                {
                    broken.Add($"{file.Path}: {m.Value}");
                }
            }
        }

        Assert.True(broken.Count == 0, "Outside ads/ the game goes through the ad managers, never to the platform:\n" + string.Join('\n', broken));
    }

    [Fact]
    public void Raylib_is_used_only_by_the_desktop_backend_and_the_program()
    {
        var src = Path.Combine(Repository.Root, "src");
        var broken = new List<string>();
        foreach (var project in Directory.GetDirectories(src).Select(Path.GetFileName).Where(p => p is not ("Engine.Raylib" or "Desktop")))
        {
            var folder = Path.Combine(src, project!);
            foreach (var path in GameSource.SourceFiles(folder, "*.cs"))
            {
                var code = GameSource.CodeOnly(File.ReadAllText(path));
                broken.AddRange(RaylibName().Matches(code).Select(m => $"{Path.GetRelativePath(src, path)}: {m.Value}"));
            }

            foreach (var path in GameSource.SourceFiles(folder, "*.csproj"))
            {
                var text = File.ReadAllText(path);
                if (text.Contains("Raylib", StringComparison.OrdinalIgnoreCase))
                {
                    broken.Add($"{Path.GetRelativePath(src, path)} references raylib or the backend");
                }
            }
        }

        Assert.True(broken.Count == 0, "Raylib outside the backend:\n" + string.Join('\n', broken));
    }

    [Fact]
    public void Each_file_s_namespace_follows_its_folder()
    {
        var wrong = Source.Value.Files
            .Where(f => !string.Equals(f.Namespace, f.Folder.Length == 0 ? GameNamespace : $"{GameNamespace}.{f.Folder}", StringComparison.OrdinalIgnoreCase))
            .Select(f => $"{f.Path}: namespace {f.Namespace}")
            .ToList();
        Assert.True(wrong.Count == 0, "Namespaces that do not follow their folders:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void The_reader_sees_every_way_a_folder_is_reached()
    {
        // The folders as the game has them, and a play/ type for the qualified names to name.
        var types = new Dictionary<string, HashSet<string>>
        {
            ["play"] = ["RunArchive"],
            ["frontend"] = ["MainMenu"],
            [""] = ["GameStartOptions"],
        };
        string[] lines =
        [
            "using CheckpointRush.Game.Play;",
            "using static CheckpointRush.Game.Play.RunArchive;",
            "using Archive = CheckpointRush.Game.Play.RunArchive;",
            "var a = global::CheckpointRush.Game.Play.RunArchive.For(Host);",
            "var b = Play.RunArchive.For(Host);",
            "var c = Game.Play.RunArchive.For(Host);",
            "var d = new GameStartOptions();",
        ];
        foreach (var line in lines)
        {
            var uses = GameSource.UsesIn("x.cs", "result", "namespace CheckpointRush.Game.Result;\n" + line, types);
            Assert.True(uses.Any(u => u.To == (line.Contains("GameStartOptions", StringComparison.Ordinal) ? "" : "play")), $"not seen: {line}");
        }

        // What is not a use: comments, strings, a member that happens to share a folder's name, the file's own namespace.
        string[] none =
        [
            "// using CheckpointRush.Game.Play;",
            "/* Play.RunArchive */",
            "var s = \"CheckpointRush.Game.Play\";",
            "var t = Host.Play.RunArchive;",
            "var u = Play.Something;",
        ];
        foreach (var line in none)
        {
            Assert.Empty(GameSource.UsesIn("x.cs", "result", "namespace CheckpointRush.Game.Result;\n" + line, types));
        }
    }

    [Fact]
    public void The_reader_finds_the_uses_the_layout_allows()
    {
        // The scenes build every screen: if the reader saw nothing there, the direction checks above would pass on nothing.
        var uses = Source.Value.Uses;
        Assert.Contains(uses, u => u.From == "scenes" && u.To == "play");
        Assert.Contains(uses, u => u.From == "scenes" && u.To == "frontend");
        Assert.Contains(uses, u => u.From == "play" && u.To == "state");
        Assert.Contains(uses, u => u.From == "play" && u.To == "content");
    }

    [GeneratedRegex(@"(?<![\w.])(?:global::)?(?:CheckpointRush\.)?AdSdk(?:\.(?<sub>\w+))?(?=\s*[.;])")]
    private static partial Regex AdSdkName();

    [GeneratedRegex(@"\bRaylib\w*")]
    private static partial Regex RaylibName();

    /// <summary>One file's use of a game folder: <see cref="To"/> is "" for the game's root namespace.</summary>
    internal sealed record Use(string File, string From, string To, string Text);

    internal sealed record SourceFile(string Path, string Folder, string Namespace, string Code);

    /// <summary>The game's source files by folder, the types each folder declares, and every use of one folder by another.</summary>
    internal sealed partial class GameSource
    {
        public required List<string> Folders { get; init; }

        public required List<SourceFile> Files { get; init; }

        public required List<Use> Uses { get; init; }

        public static GameSource Read(string root)
        {
            var folders = Directory.GetDirectories(root).Select(d => Path.GetFileName(d)!).Where(d => d is not ("bin" or "obj")).Order(StringComparer.Ordinal).ToList();
            var files = new List<SourceFile>();
            foreach (var path in SourceFiles(root, "*.cs"))
            {
                var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
                var folder = relative.Contains('/', StringComparison.Ordinal) ? relative[..relative.IndexOf('/', StringComparison.Ordinal)] : "";
                var code = CodeOnly(File.ReadAllText(path));
                var ns = NamespaceLine().Match(code) is { Success: true } m ? m.Groups["ns"].Value : "";
                files.Add(new SourceFile(relative, folder, ns, code));
            }

            var types = new Dictionary<string, HashSet<string>>();
            foreach (var file in files)
            {
                if (!types.TryGetValue(file.Folder, out var set))
                {
                    types[file.Folder] = set = [];
                }

                set.UnionWith(TypeDeclaration().Matches(file.Code).Select(m => m.Groups["name"].Value));
            }

            var uses = files.SelectMany(f => UsesIn(f.Path, f.Folder, f.Code, types)).ToList();
            return new GameSource { Folders = folders, Files = files, Uses = uses };
        }

        /// <summary>The files under <paramref name="root"/> that match <paramref name="pattern"/>, build output left out.</summary>
        public static IEnumerable<string> SourceFiles(string root, string pattern) =>
            Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories)
                .Where(p => !Path.GetRelativePath(root, p).Replace('\\', '/').Split('/').Any(part => part is "bin" or "obj"))
                .Order(StringComparer.Ordinal);

        /// <summary>
        /// The uses of other game folders in <paramref name="code"/> (comments and strings already removed,
        /// or removed here): namespaces named in full, names qualified from a parent namespace, and the
        /// root namespace's types named bare (a sub-namespace sees them without a using line).
        /// </summary>
        public static List<Use> UsesIn(string path, string folder, string code, IReadOnlyDictionary<string, HashSet<string>> types)
        {
            code = NamespaceLine().Replace(CodeOnly(code), "");
            var uses = new List<Use>();
            foreach (Match m in FullName().Matches(code))
            {
                var next = m.Groups["next"].Value;
                var to = types.Keys.FirstOrDefault(f => f.Length > 0 && string.Equals(f, next, StringComparison.OrdinalIgnoreCase)) ?? "";
                Add(to, m.Value);
            }

            foreach (Match m in QualifiedName().Matches(code))
            {
                var to = types.Keys.FirstOrDefault(f => f.Length > 0 && string.Equals(f, m.Groups["ns"].Value, StringComparison.OrdinalIgnoreCase));
                if (to is not null && types[to].Contains(m.Groups["type"].Value))
                {
                    Add(to, m.Value);
                }
            }

            if (types.TryGetValue("", out var rootTypes))
            {
                foreach (Match m in Identifier().Matches(code))
                {
                    if (rootTypes.Contains(m.Value))
                    {
                        Add("", m.Value);
                    }
                }
            }

            return uses;

            void Add(string to, string text)
            {
                if (to != folder)
                {
                    uses.Add(new Use(path, folder, to, text));
                }
            }
        }

        /// <summary><paramref name="text"/> with its comments, strings and characters blanked out.</summary>
        public static string CodeOnly(string text) => CommentOrString().Replace(text, m => m.Value.StartsWith("//", StringComparison.Ordinal) ? "" : " ");

        [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)*'", RegexOptions.Singleline)]
        private static partial Regex CommentOrString();

        [GeneratedRegex(@"^\s*namespace\s+(?<ns>[\w.]+)\s*[;{]", RegexOptions.Multiline)]
        private static partial Regex NamespaceLine();

        [GeneratedRegex(@"(?<![\w.])(?:global::)?CheckpointRush\.Game(?:\.(?<next>\w+))?(?![\w])")]
        private static partial Regex FullName();

        [GeneratedRegex(@"(?<![\w.])(?:Game\.)?(?<ns>[A-Z]\w*)\.(?<type>[A-Z]\w*)")]
        private static partial Regex QualifiedName();

        [GeneratedRegex(@"(?<![\w.])[A-Z]\w*")]
        private static partial Regex Identifier();

        [GeneratedRegex(@"\b(?:class|struct|record|enum|interface)\s+(?:struct\s+|class\s+)?(?<name>\w+)")]
        private static partial Regex TypeDeclaration();
    }
}
