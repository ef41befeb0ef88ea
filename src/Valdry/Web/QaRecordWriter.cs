using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Valdry.Web;

/// <summary>
/// Writes a session's records as JSON lines, one object per record with a "kind" member first ("state",
/// "profile" or "probe"), flushed as each is written so a reader sees every record the moment it is made.
/// </summary>
public sealed class QaRecordWriter(TextWriter output)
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

    public void Write<T>(string kind, T record)
    {
        var body = JsonSerializer.SerializeToNode(record, Options)!.AsObject();
        body.Insert(0, "kind", JsonValue.Create(kind));
        output.WriteLine(body.ToJsonString(Options));
        output.Flush();
    }
}
