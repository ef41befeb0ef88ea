/*
 * Checks that an armed start is confirmed by a session that ends with status 0, not by its first
 * frame or by a session that ends with status 1.
 */
using Valdry.Desktop.Hosting;

namespace Valdry.Desktop.Tests;

public sealed class StartConfirmationTests
{
    [Fact]
    public void ATrialIsConfirmedByACleanCloseAfterItsFirstFrameAndNotByItsFirstFrameAlone()
    {
        var confirmed = 0;
        StartConfirmation.Arm(() => confirmed++);
        StartConfirmation.FirstFrameDone();
        Assert.Equal(0, confirmed);

        // An error it reported is no proof.
        StartConfirmation.SessionEnded(1);
        Assert.Equal(0, confirmed);
        StartConfirmation.SessionEnded(0);
        Assert.Equal(1, confirmed);

        // The callback has already run for this arming, so a second clean end must leave the count
        // at 1.
        StartConfirmation.SessionEnded(0);
        Assert.Equal(1, confirmed);
    }
}
