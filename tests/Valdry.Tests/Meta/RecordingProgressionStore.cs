using Valdry.Meta;

namespace Valdry.Tests.Meta;

/// <summary>An in-memory store without a backup, as the QA harness substitutes; keeps every saved text.</summary>
internal sealed class RecordingProgressionStore(string text = "") : IProgressionStore
{
    public List<string> Saves { get; } = [];

    public string Load() => text;

    public void Save(ReadOnlySpan<char> json) => Saves.Add(json.ToString());
}
