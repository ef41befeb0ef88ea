using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Valdry.Core;
using Valdry.Desktop.Hosting;

namespace Valdry.Desktop.Tests.Architecture;

/// <summary>The two layer tables of the README ("Architecture"), held against what the built assemblies refer to.</summary>
public sealed class NamespaceLayerTests
{
    private static readonly LayerTable Game = new("Valdry", new Dictionary<string, int>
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
        ["Scene.Templates"] = 14,
        ["Scene.Composition"] = 15,
        ["Scene.Bots"] = 16,
        ["Scene.Previews"] = 16,
        ["Scene"] = 17,
    });

    private static readonly LayerTable Desktop = new("Valdry.Desktop", new Dictionary<string, int>
    {
        ["Rendering"] = 0,
        ["Audio"] = 0,
        ["Publishing"] = 0,
        ["Diagnostics"] = 0,
        ["Install"] = 0,
        ["CommandLine"] = 1,
        ["Hosting"] = 2,
        ["Bench"] = 3,
        ["Soak"] = 3,
    });

    [Fact]
    public void TheGameLibraryReferencesOnlyLowerLayers()
    {
        var references = NamespaceReferenceReader.Read(typeof(GameDirector).Assembly.Location);

        // A reader that found nothing would pass everything.
        Assert.Contains(references, reference => reference.ToString() == "Valdry.Core.GameDirector -> Valdry.Army.ArmyController");
        KeepsTo(Game, references);
    }

    [Fact]
    public void TheDesktopHostReferencesOnlyLowerLayers()
    {
        var references = NamespaceReferenceReader.Read(typeof(GameLauncher).Assembly.Location);

        Assert.Contains(references, reference => reference.ToString() == "Valdry.Desktop.Hosting.WindowHost -> Valdry.Desktop.Rendering.SceneRenderer");
        KeepsTo(Desktop, references);
    }

    // Each line reaches up from the soldiers' layer to the director's in another part of the compiled code,
    // with no using line to give it away.
    [Theory]
    [InlineData("public static string Name() => typeof(Valdry.Core.GameDirector).Name;")]
    [InlineData("public static Valdry.Core.GameDirector? Director;")]
    [InlineData("public static int Count() => new System.Collections.Generic.List<Valdry.Core.GameDirector>().Count;")]
    [InlineData("public static void Take(Valdry.Core.GameDirector director) { }")]
    public void AFullyQualifiedUpwardReferenceFails(string member)
    {
        var references = NamespaceReferenceReader.Read(Compile(
            "namespace Valdry.Army { public static class Probe { " + member + " } }"));

        Assert.Equal(
            ["Valdry.Army (layer 5) refers to Valdry.Core (layer 11): Valdry.Army.Probe -> Valdry.Core.GameDirector"],
            Game.Violations(references));
    }

    [Fact]
    public void ACycleOfDesktopNamespacesFailsAndIsNamed()
    {
        var references = NamespaceReferenceReader.Read(Compile("""
            namespace Valdry.Desktop.Hosting { public sealed class Host { public Valdry.Desktop.CommandLine.Options? Options; } }
            namespace Valdry.Desktop.CommandLine { public sealed class Options { public Valdry.Desktop.Soak.Soak? Soak; } }
            namespace Valdry.Desktop.Soak { public sealed class Soak { public Valdry.Desktop.Hosting.Host? Host; } }
            """));

        Assert.Equal(
            ["Valdry.Desktop.CommandLine (layer 1) refers to Valdry.Desktop.Soak (layer 3): Valdry.Desktop.CommandLine.Options -> Valdry.Desktop.Soak.Soak"],
            Desktop.Violations(references));
        Assert.Equal(
            "Valdry.Desktop.CommandLine -> Valdry.Desktop.Soak -> Valdry.Desktop.Hosting -> Valdry.Desktop.CommandLine"
            + " (Valdry.Desktop.CommandLine.Options -> Valdry.Desktop.Soak.Soak; Valdry.Desktop.Soak.Soak -> Valdry.Desktop.Hosting.Host;"
            + " Valdry.Desktop.Hosting.Host -> Valdry.Desktop.CommandLine.Options)",
            Desktop.FindCycle(references));
    }

    private static void KeepsTo(LayerTable table, IReadOnlyList<NamespaceReference> references)
    {
        var wrong = table.Violations(references);
        Assert.True(wrong.Count == 0, "references against the layers:\n" + string.Join("\n", wrong));
        var cycle = table.FindCycle(references);
        Assert.True(cycle is null, "namespaces in a cycle: " + cycle);
    }

    private static MemoryStream Compile(string source)
    {
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var compilation = CSharpCompilation.Create(
            "LayerFixture",
            [CSharpSyntaxTree.ParseText(source)],
            framework.Append(typeof(GameDirector).Assembly.Location).Select(path => MetadataReference.CreateFromFile(path)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var image = new MemoryStream();
        var result = compilation.Emit(image);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        image.Position = 0;
        return image;
    }
}
