/*
 * Enforces the layer order by scanning source text instead of compiled assemblies. The test finds
 * the source folder by walking up from its own binaries, reads each file's namespace and its using
 * lines with two regular expressions, and looks both up in Layers. Violations are gathered in a
 * list, so one run reports them together.
 */
using System.Text.RegularExpressions;

namespace Valdry.Tests.Architecture;

public sealed partial class NamespaceLayerTests
{
    // Which namespace may use which: each may use only those on a lower layer (README, "Architecture").
    private static readonly Dictionary<string, int> Layers = new()
    {
        ["Platform"] = 0,
        ["Widgets"] = 1,
        ["Meta"] = 2,
        ["Weapons"] = 2,
        ["Updates"] = 2,
        ["Tuning"] = 3,
        ["Presentation"] = 4,
        ["Scenery"] = 4,
        ["Army"] = 5,
        ["Runner"] = 6,
        ["Obstacles"] = 7,
        ["Gates"] = 8,
        ["Enemies"] = 9,
        ["Combat"] = 10,
        ["Core"] = 11,
        ["UI"] = 12,
        ["Web"] = 13,
        ["Scene"] = 14,
    };

    /// <summary>
    /// The group stops at the next dot, so a namespace such as Valdry.Core.Something counts as
    /// Core. Multiline lets ^ match at the start of any line.
    /// </summary>
    [GeneratedRegex(@"^namespace Valdry\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^using Valdry\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    private static string SourceFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Valdry.sln")))
        {
            // Parent is null above the file system's root, which ends the loop and leads to the
            // exception below.
            folder = folder.Parent;
        }

        return Path.Combine(folder?.FullName ?? throw new DirectoryNotFoundException("Valdry.sln not found"), "src", "Valdry");
    }

    [Fact]
    public void EveryNamespaceUsesOnlyLowerLayersSoThereAreNoCycles()
    {
        var wrong = new List<string>();
        var files = Directory.GetFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(file => !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .ToList();
        // Without this, a wrong folder holding no sources would let the test pass unchecked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            var own = NamespaceLine().Match(text).Groups[1].Value;
            if (!Layers.TryGetValue(own, out var layer))
            {
                wrong.Add($"{Path.GetFileName(file)}: namespace Valdry.{own} has no layer");
                continue;
            }

            foreach (Match used in UsingLine().Matches(text))
            {
                var name = used.Groups[1].Value;
                // An equal layer is refused too: Enemies (9) may use Gates (8), but Meta and
                // Weapons, both 2, may not use each other. A name missing from Layers is also
                // reported.
                if (name != own && (!Layers.TryGetValue(name, out var other) || other >= layer))
                {
                    wrong.Add($"{Path.GetFileName(file)}: Valdry.{own} uses Valdry.{name}");
                }
            }
        }

        Assert.Empty(wrong);
    }
}
