/*
 * Holds the namespaces of the game library and of the desktop host against a table of layers each.
 * NamespaceReferenceReader turns a compiled assembly into references, and KeepsTo asks the
 * LayerTable for upward references and then for cycles. The remaining tests feed both tables a
 * fixture assembly that breaks the rules on purpose, so a checker that stopped noticing would fail
 * here.
 */
using Valdry.Core;
using Valdry.Desktop.Hosting;

namespace Valdry.Desktop.Tests.Architecture;

/// <summary>The two layer tables of the README ("Architecture"), held against what the built assemblies refer to.</summary>
public sealed class NamespaceLayerTests
{
    /// <summary>
    /// The longest matching key wins: Valdry.Scene.Bots is on 16, while Valdry.Scene itself is on
    /// 17. Keys sharing a number, such as Meta and Weapons, may not refer to each other. A
    /// namespace under the root without a key is reported as having no layer, so a new one needs an
    /// entry here.
    /// </summary>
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

    /// <summary>
    /// References from the host to the game's namespaces fall outside this root and are ignored.
    /// </summary>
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

    // Each probe reaches up from the soldiers' layer to the director's in another part of the compiled code, with
    // a fully qualified name and no using line to give it away.
    [Theory]
    [InlineData("TypeOfProbe")]
    [InlineData("FieldProbe")]
    [InlineData("GenericArgumentProbe")]
    [InlineData("ParameterProbe")]
    public void AFullyQualifiedUpwardReferenceFails(string probe)
    {
        // The fixture assembly holds other offending types too, so the exact comparison below
        // needs the references of this probe alone.
        var references = Fixtures().Where(reference => reference.FromType == probe);

        Assert.Equal(
            $"Valdry.Army (layer 5) refers to Valdry.Core (layer 11): Valdry.Army.{probe} -> Valdry.Core.GameDirector",
            string.Join("\n", Game.Violations(references)));
    }

    [Fact]
    public void ACycleOfDesktopNamespacesFailsAndIsNamed()
    {
        var references = Fixtures();

        // Soak to Hosting (3 to 2) and Hosting to CommandLine (2 to 1) both point down, so the one
        // upward step is the only violation.
        Assert.Equal(
            "Valdry.Desktop.CommandLine (layer 1) refers to Valdry.Desktop.Soak (layer 3): Valdry.Desktop.CommandLine.Options -> Valdry.Desktop.Soak.SoakRun",
            string.Join("\n", Desktop.Violations(references)));
        // FindCycle starts from namespaces in ordinal order, so the ring is named from
        // CommandLine, which sorts before Hosting and Soak.
        Assert.Equal(
            "Valdry.Desktop.CommandLine -> Valdry.Desktop.Soak -> Valdry.Desktop.Hosting -> Valdry.Desktop.CommandLine"
            + " (Valdry.Desktop.CommandLine.Options -> Valdry.Desktop.Soak.SoakRun; Valdry.Desktop.Soak.SoakRun -> Valdry.Desktop.Hosting.Host;"
            + " Valdry.Desktop.Hosting.Host -> Valdry.Desktop.CommandLine.Options)",
            Desktop.FindCycle(references));
    }

    private static void KeepsTo(LayerTable table, IReadOnlyList<NamespaceReference> references)
    {
        var wrong = table.Violations(references);
        Assert.True(wrong.Count == 0, "references against the layers:\n" + string.Join("\n", wrong));
        // Violations lets namespaces under one key refer to each other; the cycle search compares
        // full names, so it still catches two children of UI that refer to each other.
        var cycle = table.FindCycle(references);
        Assert.True(cycle is null, "namespaces in a cycle: " + cycle);
    }

    // Built beside the tests from tests/Valdry.LayerFixtures, and only ever read.
    private static IReadOnlyList<NamespaceReference> Fixtures() =>
        NamespaceReferenceReader.Read(Path.Combine(AppContext.BaseDirectory, "Valdry.LayerFixtures.dll"));
}
