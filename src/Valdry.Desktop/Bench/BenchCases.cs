using Valdry.Scene.Previews;

namespace Valdry.Desktop.Bench;

/// <summary>What <c>bench</c> measures, in order. A new case is one line here.</summary>
internal static class BenchCases
{
    public static readonly BenchCase[] All =
    [
        new("course", BenchMeasures.Both, scene => Quiet(CoursePreview.Build(scene))),
        new("squad20", BenchMeasures.Drawing, scene => SquadPreview.Build(scene)),
        new("squad64", BenchMeasures.Both, scene => SquadPreview.Build(scene, soldiers: 64)),
    ];

    /// <summary>The scene whose first presented frame marks the end of start-up.</summary>
    public static BenchCase StartUp => All[0];

    /// <summary>The course's reward texts would land in the middle of the report.</summary>
    private static CoursePreviewDriver Quiet(CoursePreviewDriver course)
    {
        course.console = TextWriter.Null;
        return course;
    }
}
