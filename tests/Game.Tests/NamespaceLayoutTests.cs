using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tessaril.Game.Tests;

/// <summary>
/// The house layout, read from the source tree. Every C# file is in its project's root namespace plus
/// the first folder under the project, first letter upper-cased (src/Game/play/Aim/AimRules.cs is in
/// Tessaril.Game.Play); a layer that left its project for one of its own (src/Board, root namespace
/// Tessaril.Game.Board) keeps that one namespace for all its files. A test project's folders are named
/// after the folders of the code it tests.
/// </summary>
public sealed partial class NamespaceLayoutTests
{
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|partial|readonly|ref|unsafe)\s+)*(?:class|struct|interface|enum|record|delegate)\s", RegexOptions.Multiline)]
    private static partial Regex TypeAtTopLevel();

    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "TessarilShooter.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    private sealed record Project(string Dir, string RootNamespace)
    {
        public bool IsTests => RootNamespace.EndsWith(".Tests", StringComparison.Ordinal);

        /// <summary>A layer split out of a project: under src/, below another root namespace.</summary>
        public bool IsLayer =>
            Path.GetRelativePath(Root, Dir).Split('/', '\\')[0] == "src" && RootNamespace.Count(c => c == '.') >= 2;

        public string Expected(string relativePath)
        {
            var parts = relativePath.Split('/', '\\');
            if (parts.Length == 1 || IsLayer) return RootNamespace;
            return RootNamespace + "." + Upper(parts[0]);
        }
    }

    private static string Upper(string folder) => char.ToUpperInvariant(folder[0]) + folder[1..];

    private static bool Built(string path) =>
        path.Split('/', '\\').Any(p => p is "bin" or "obj");

    private static List<Project> Projects() =>
        Directory.EnumerateFiles(Root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !Built(Path.GetRelativePath(Root, p)))
            .Select(p => new Project(Path.GetDirectoryName(p)!,
                XDocument.Load(p).Descendants("RootNamespace").Select(e => e.Value).FirstOrDefault() ?? ""))
            .ToList();

    /// <summary>The C# files of a project, without those of a project nested in its folder.</summary>
    private static IEnumerable<string> Files(Project project, List<Project> all) =>
        Directory.EnumerateFiles(project.Dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Built(Path.GetRelativePath(project.Dir, f)))
            .Where(f => !all.Any(o => o.Dir.Length > project.Dir.Length && f.StartsWith(o.Dir + Path.DirectorySeparatorChar, StringComparison.Ordinal)));

    [Fact]
    public void Every_file_declares_the_namespace_of_its_project_and_first_folder()
    {
        var projects = Projects();
        var wrong = projects.Where(p => p.RootNamespace.Length == 0)
            .Select(p => $"{Path.GetRelativePath(Root, p.Dir)}: no RootNamespace").ToList();
        int files = 0;
        foreach (var project in projects.Where(p => p.RootNamespace.Length > 0))
        {
            foreach (var file in Files(project, projects))
            {
                files++;
                var text = File.ReadAllText(file);
                var declared = NamespaceLine().Matches(text).Select(m => m.Groups[1].Value).ToList();
                var shown = Path.GetRelativePath(Root, file);
                if (declared.Count == 0)
                {
                    // Top-level statements and assembly attributes need none; a type does.
                    if (TypeAtTopLevel().IsMatch(text)) wrong.Add($"{shown}: a type outside a namespace");
                    continue;
                }
                var expected = project.Expected(Path.GetRelativePath(project.Dir, file));
                if (declared.Count > 1 || declared[0] != expected)
                    wrong.Add($"{shown}: namespace {string.Join(", ", declared)}, expected {expected}");
            }
        }
        Assert.True(files > 500, $"only {files} files found under {Root}");
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void Test_folders_are_named_after_folders_of_the_code_they_test()
    {
        var projects = Projects();
        var stray = new List<string>();
        foreach (var tests in projects.Where(p => p.IsTests))
        {
            var code = tests.RootNamespace[..^".Tests".Length];
            // The namespaces below the tested code's root: its projects' first folders, and its layers.
            var folders = projects.Where(p => !p.IsTests && p.RootNamespace == code)
                .SelectMany(p => Directory.EnumerateDirectories(p.Dir).Where(d => Files(p, projects).Any(f => f.StartsWith(d + Path.DirectorySeparatorChar, StringComparison.Ordinal))))
                .Select(d => Upper(Path.GetFileName(d)))
                .Concat(projects.Where(p => p.IsLayer && p.RootNamespace.StartsWith(code + ".", StringComparison.Ordinal))
                    .Select(p => p.RootNamespace[(code.Length + 1)..].Split('.')[0]))
                .ToHashSet(StringComparer.Ordinal);
            foreach (var dir in Directory.EnumerateDirectories(tests.Dir))
            {
                var name = Path.GetFileName(dir);
                if (name is "bin" or "obj" || !Files(tests, projects).Any(f => f.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal))) continue;
                if (!folders.Contains(Upper(name))) stray.Add(Path.GetRelativePath(Root, dir));
            }
        }
        Assert.True(stray.Count == 0, "no code folder of that name: " + string.Join(", ", stray));
    }
}
