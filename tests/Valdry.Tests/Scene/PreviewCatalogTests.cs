/*
 * Builds and runs the catalog's previews without a window and checks the rules for looking them up
 * by name.
 */
using Valdry.Platform;
using Valdry.Scene;

namespace Valdry.Tests.Scene;

public sealed class PreviewCatalogTests
{
    /// <summary>
    /// Feeds the catalog's names to the theory, so a newly listed preview gets its own test case.
    /// </summary>
    public static TheoryData<string> PreviewNames() => new(PreviewCatalog.Names);

    [Theory]
    [MemberData(nameof(PreviewNames))]
    public void EveryPreviewBuildsAndRunsHeadless(string name)
    {
        var preview = PreviewCatalog.Find(name);
        Assert.NotNull(preview);
        var host = new HeadlessHost();
        preview.Build(host.Scene);
        host.RunFrames(120);
        Assert.NotNull(host.Scene.MainCamera);
        // A preview's summary has to mention its catalog name, in any casing.
        Assert.Contains(name, preview.Summarize(host.Scene), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void NamesAreUniqueAndFoundIgnoringCase()
    {
        var names = PreviewCatalog.Names.ToList();
        // Names differing only in case would count as one here and fail, since lookup ignores
        // case.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Same(PreviewCatalog.Default, PreviewCatalog.Find(PreviewCatalog.DefaultName.ToUpperInvariant()));
        Assert.Null(PreviewCatalog.Find("no such preview"));
    }
}
