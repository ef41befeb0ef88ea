/*
 * Wraps one call to the publisher and turns its outcome into console lines and an exit code: 0 on
 * success, the usage code for an ArgumentException, 1 for an IO or access failure. Other
 * exceptions pass through to the caller.
 */
using Valdry.Desktop.CommandLine;
using Valdry.Updates;

namespace Valdry.Desktop.Publishing;

/// <summary>Runs <c>publish-update</c>: publishes the build and says where its files went.</summary>
internal static class UpdatePublishing
{
    public static int Run(UpdatePublishOptions options, TextWriter output, TextWriter error)
    {
        UpdatePublishResult result;
        try
        {
            result = UpdatePublisher.Publish(options);
        }
        catch (ArgumentException problem)
        {
            // With the parameter name "key", the message "bad key (Parameter 'key')" is printed as
            // "bad key".
            error.WriteLine($"valdry: {Reason(problem)}");
            return DesktopCommandLine.UsageError;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"valdry: could not publish the update: {problem.Message}");
            return 1;
        }

        // Both catch blocks return, so this point is reached only with a result assigned.
        output.WriteLine($"published version {result.Manifest.versionName} (version code {result.Manifest.versionCode}, {result.Manifest.size} bytes)");
        output.WriteLine($"manifest: {result.ManifestPath}");
        output.WriteLine($"package:  {result.PackagePath}");
        output.WriteLine($"signature: {result.SignaturePath}");
        return 0;
    }

    /// <summary>The message meant for the user, without the parameter name .NET appends to it.</summary>
    private static string Reason(ArgumentException problem) =>
        problem.ParamName is { } name ? problem.Message.Replace($" (Parameter '{name}')", "", StringComparison.Ordinal) : problem.Message;
}
