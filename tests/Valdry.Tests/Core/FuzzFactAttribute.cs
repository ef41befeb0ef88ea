namespace Valdry.Tests.Core;

/// <summary>A test that runs only when <see cref="RecordingFuzzTests.MutationsVariable"/> says how many cases to try:
/// it takes minutes, so the default run leaves it out.</summary>
public sealed class FuzzFactAttribute : FactAttribute
{
    public FuzzFactAttribute()
    {
        if (!int.TryParse(System.Environment.GetEnvironmentVariable(RecordingFuzzTests.MutationsVariable), out var count) || count < 1)
        {
            Skip = $"set {RecordingFuzzTests.MutationsVariable}=N to play N damaged recordings";
        }
    }
}
