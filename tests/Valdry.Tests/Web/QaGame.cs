/*
 * Assembles the real game scene, opens a QA session on it and collects what the session reports,
 * so the tests can drive time and then read lists. The constructor runs no frames itself; a
 * scenario unfolds as a test calls Seconds or uses Host. Diagnostics are looked up as components
 * on the director's own object.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Web;

namespace Valdry.Tests.Web;

/// <summary>The game scene with a QA session on a page address, run at the fixed step; keeps every record.</summary>
internal sealed class QaGame
{
    public QaGame(string address, bool play = false, Action<AssembledRun>? beforeSession = null)
    {
        Host = new FrameDriver();
        var entry = GameEntry.Open(Host.Scene, new RunStart(play));
        Run = entry.Run;
        // This is the point where a test can alter the assembled run, such as removing enemies,
        // before a scenario sees it.
        beforeSession?.Invoke(Run);
        // The address goes only to the session; the run itself was opened with the play flag
        // alone.
        Session = QaFront.Open(Run.Director, new RunStart { QaAddress = address })!;
        Session.Reported += record => States.Add(record);
        Session.Sampled += sample => Samples.Add(sample);
        Session.ProbeSampled += sample => ProbeSamples.Add(sample);
    }

    public FrameDriver Host { get; }

    public AssembledRun Run { get; }

    public WebSession Session { get; }

    public List<WebSession.State> States { get; } = [];

    public List<ProfileSample> Samples { get; } = [];

    public List<BestiaryPerformanceProbe.Sample> ProbeSamples { get; } = [];

    public T? Diagnostic<T>() where T : class => Run.Director.SceneObject.GetComponent<T>();

    public int Count<T>() where T : class => Run.Director.SceneObject.Components.Count(component => component is T);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);
}
