using System.Diagnostics;
using System.Text;
using System.Xml.Linq;

namespace Valdry.Tests.Updates;

/// <summary>
/// Runs the HTTPS cases where the test's authority is trusted. On Linux the HTTP client trusts what OpenSSL's
/// store holds, and OpenSSL finds that store through SSL_CERT_FILE and SSL_CERT_DIR in the process's native
/// environment, which a running .NET process cannot change; so the parent makes the authority and runs the
/// test class again in a child <c>dotnet test</c> started with both set, and each case in the parent reports
/// how it went in the child.
/// </summary>
public sealed class TrustedAuthorityRun : IDisposable
{
    /// <summary>Set in the child only: the folder holding the authority and the server certificates.</summary>
    public const string FolderVariable = "VALDRY_TEST_AUTHORITY";

    private static readonly TimeSpan ChildLimit = TimeSpan.FromSeconds(120);
    private static readonly XNamespace Trx = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    private readonly Dictionary<string, (string Outcome, string Message)>? childResults;
    private readonly string childOutput = "";
    private readonly bool ownsFolder;

    public TrustedAuthorityRun()
    {
        var folder = System.Environment.GetEnvironmentVariable(FolderVariable);
        if (folder is not null)
        {
            Folder = folder;
            var trusted = System.Environment.GetEnvironmentVariable("SSL_CERT_FILE");
            if (trusted != Path.Combine(folder, TestAuthority.AuthorityFile))
            {
                throw new InvalidOperationException($"SSL_CERT_FILE does not name the test authority: {trusted}");
            }

            return;
        }

        Folder = Directory.CreateTempSubdirectory("valdry-authority-").FullName;
        ownsFolder = true;
        TestAuthority.Write(Folder);
        (childResults, childOutput) = RunChild();
    }

    public string Folder { get; }

    /// <summary>True in the child, where the cases run for real.</summary>
    public bool IsChild => childResults is null;

    /// <summary>
    /// In the parent: the case of <paramref name="method"/> with <paramref name="caseName"/> as its first
    /// argument (or the only case, when null) passed in the child.
    /// </summary>
    public void AssertPassedInChild(string method, string? caseName = null)
    {
        var prefix = typeof(HttpsUpdateTests).FullName + "." + method;
        var matches = childResults!
            .Where(result => result.Key == prefix
                || (result.Key.StartsWith(prefix + "(", StringComparison.Ordinal)
                    && (caseName is null || result.Key.Contains($": \"{caseName}\"", StringComparison.Ordinal))))
            .ToList();
        Assert.True(matches.Count == 1, $"{matches.Count} results for {method} {caseName} in the child.\n{childOutput}");
        var (outcome, message) = matches[0].Value;
        Assert.True(outcome == "Passed", $"In the child ({outcome}): {message}");
    }

    public void Dispose()
    {
        if (ownsFolder)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private (Dictionary<string, (string, string)> Results, string Output) RunChild()
    {
        var results = Path.Combine(Folder, "results");
        // An empty folder of trusted certificates, so that only the authority is trusted.
        var noOtherAuthorities = Directory.CreateDirectory(Path.Combine(Folder, "no-other-authorities")).FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "test", typeof(TrustedAuthorityRun).Assembly.Location,
            "--filter", "FullyQualifiedName~" + typeof(HttpsUpdateTests).FullName,
            "--results-directory", results, "--logger", "trx;LogFileName=child.trx",
        })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[FolderVariable] = Folder;
        start.Environment["SSL_CERT_FILE"] = Path.Combine(Folder, TestAuthority.AuthorityFile);
        start.Environment["SSL_CERT_DIR"] = noOtherAuthorities;

        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        process.OutputDataReceived += (_, line) => { lock (output) { output.AppendLine(line.Data); } };
        process.ErrorDataReceived += (_, line) => { lock (output) { output.AppendLine(line.Data); } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(ChildLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The child test run did not finish within {ChildLimit.TotalSeconds} s.\n{output}");
        }

        process.WaitForExit();
        var report = Path.Combine(results, "child.trx");
        if (!File.Exists(report))
        {
            throw new InvalidOperationException($"The child test run wrote no results.\n{output}");
        }

        var byName = XDocument.Load(report).Descendants(Trx + "UnitTestResult").ToDictionary(
            result => (string)result.Attribute("testName")!,
            result => ((string)result.Attribute("outcome")!,
                string.Concat(result.Descendants(Trx + "Message").Select(message => message.Value))));
        return (byName, output.ToString());
    }
}
