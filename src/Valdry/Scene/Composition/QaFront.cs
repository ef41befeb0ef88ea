using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Web;

namespace Valdry.Scene.Composition;

/// <summary>The host's side of the QA harness: switches it on for a start that names a page address, starts the
/// session on the director's object and sends its records to the start's writer.</summary>
public static class QaFront
{
    public static WebSession? Open(GameDirector director, RunStart start)
    {
        if (start.QaAddress is not { } address)
        {
            return null;
        }

        // A QA session plays on a copy of the saved record: what its scenarios credit or spend is never the player's.
        var copy = new MemorySettingsStore();
        copy.SetString(PrefsProgressionStore.Key, director.Progression?.Data.Serialize() ?? string.Empty);
        director.SetProgressionStore(new PrefsProgressionStore(copy, PrefsProgressionStore.Key));
        var session = director.SceneObject.AddComponent<WebSession>();
        session.game = director;
        session.diagnostics = true;
        session.address = address;
        if (start.QaRecords is { } records)
        {
            new QaRecordWriter(records).Attach(session);
        }

        session.StartGame();
        return session;
    }
}
