/*
 * Guards the screens' per-frame work against garbage: a loop body is handed to Allocations.Steady,
 * which reports the bytes allocated, and the answer must be zero. Each test also checks a visible
 * effect, so that a screen doing nothing cannot pass.
 */
namespace Valdry.Tests.UI;

[Collection(AllocationCollection.Name)]
public sealed class ScreenAllocationTests
{
    private readonly ScreensFixture screens = new();

    [Fact]
    public void ARunningHudRefreshesAndPulsesWithoutAllocating()
    {
        var hud = screens.Hud;
        var session = screens.Session;
        var army = screens.Squad.Army;
        army.Add(20, 0f);
        // A constant text, so the loop builds no string of its own that would be counted.
        const string toast = "+5 SOLDIERS";

        var bytes = Allocations.Steady(600, 1200, i =>
        {
            // Everything a run changes from frame to frame: clock, progress, balance, squad size, toasts.
            session.Elapsed = i / 60f;
            session.Progress = i % 1000 / 1000f;
            screens.Progression.Data.coins += i % 7 == 0 ? 3 : 0;
            // One soldier joins at multiples of 50 and one leaves 25 frames later, so the count
            // keeps changing without the squad growing.
            if (i % 50 == 0)
            {
                army.Add(1, session.Elapsed);
            }
            else if (i % 50 == 25)
            {
                army.Remove(1, session.Elapsed);
            }

            if (i % 90 == 0)
            {
                hud.Toast(toast);
            }

            hud.Refresh();
            screens.Host.RunFrame();
        });

        Assert.Equal(0, bytes);
        Assert.NotEqual("0", hud.walletLabel!.Value);
    }

    [Fact]
    public void TheMetaScreensCardPulsesAllocateNothing()
    {
        screens.OpenMeta(coins: 1_000_000);
        var meta = screens.Meta;
        var largest = 1f;
        var bytes = Allocations.Steady(120, 600, i =>
        {
            if (i % 40 == 0)
            {
                // Pulses as a purchase starts them (the purchase itself saves the record, which may allocate).
                meta.cards[i / 40 % 3].pulseUntil = screens.RealNow + 0.45f;
                meta.cards[i / 40 % 3].levelUp = true;
            }

            screens.Host.RunFrame();
            largest = MathF.Max(largest, meta.cards[0].root!.Transform.LocalScale.X);
        });

        Assert.Equal(0, bytes);
        // Proves that the first card really grew while allocations were measured.
        Assert.True(largest > 1.03f);
    }
}
