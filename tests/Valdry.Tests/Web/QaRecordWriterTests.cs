/*
 * Checks that a failing output cannot stop the game: the record writer is attached to a live
 * session with a text writer that throws on flush, and must report once and then stay silent.
 */
using Valdry.Web;

namespace Valdry.Tests.Web;

public sealed class QaRecordWriterTests
{
    [Fact]
    public void AnOutputThatFailsIsReportedOnceAndWrittenNoMoreWhileTheGamePlaysOn()
    {
        var game = new QaGame("app?qa=weak");
        var full = new FullDevice();
        var reports = new List<string>();
        new QaRecordWriter(full, reports.Add).Attach(game.Session);

        game.Seconds(3f);

        // Several records must have been made, or the single attempt below would prove nothing
        // about stopping.
        Assert.True(game.States.Count >= 4, $"{game.States.Count} records made");
        Assert.Equal(1, full.Attempts);
        var report = Assert.Single(reports);
        Assert.Contains("No space left on device", report);
        Assert.Contains("the game goes on", report);
    }

    /// <summary>A writer whose every flush fails, as a full disk's would.</summary>
    private sealed class FullDevice : StringWriter
    {
        public int Attempts { get; private set; }

        /// <summary>
        /// Writing still succeeds in memory; only the flush fails, so Attempts counts how often the
        /// record writer tried to finish a record.
        /// </summary>
        public override void Flush()
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }
}
