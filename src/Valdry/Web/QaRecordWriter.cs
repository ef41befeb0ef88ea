using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Valdry.Web;

/// <summary>
/// Writes a session's records as JSON lines, one object per record with a "kind" member first ("state",
/// "profile" or "probe"), flushed as each is written so a reader sees every record the moment it is made.
/// An output that fails (a full disk, a closed pipe) is reported once and written no more; the game plays on.
/// </summary>
/// <param name="report">Hears the one failure; standard error by default.</param>
public sealed class QaRecordWriter(TextWriter output, Action<string>? report = null)
{
    public const string StateKind = "state";
    public const string ProfileKind = "profile";
    public const string ProbeKind = "probe";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public void Attach(WebSession session)
    {
        session.Reported += record => Write(StateKind, record);
        session.Sampled += sample => Write(ProfileKind, sample);
        session.ProbeSampled += sample => Write(ProbeKind, sample);
    }

    /// <summary>False once a write failed.</summary>
    public bool Writing { get; private set; } = true;

    public void Write<T>(string kind, T record)
    {
        if (!Writing)
        {
            return;
        }

        var body = JsonSerializer.SerializeToNode(record, Options)!.AsObject();
        body.Insert(0, "kind", JsonValue.Create(kind));
        try
        {
            output.WriteLine(body.ToJsonString(Options));
            output.Flush();
        }
        catch (IOException failure)
        {
            Writing = false;
            (report ?? Console.Error.WriteLine)($"valdry: the QA records could not be written ({failure.Message}); no more are written, and the game goes on.");
        }
    }
}
