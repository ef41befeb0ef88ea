/*
 * Checks a store of number labels that sets a fixed text before and after a number. Reserve makes
 * the texts of an inclusive range ahead of time; Get hands back the stored string, or builds a new
 * one for a number outside it. Both give equal text, so the tests tell them apart by object
 * identity.
 */
using Valdry.Gates;
using Valdry.Presentation;

namespace Valdry.Tests.Presentation;

public sealed class NumberTextsTests
{
    [Fact]
    public void ReservedTextsAreMadeOnceAndKeptWhenRangesJoin()
    {
        var texts = new NumberTexts(string.Empty, " SOLDIERS", plusWhenPositive: true);
        texts.Reserve(-3, 4);
        var two = texts.Get(2);
        Assert.Equal("+2 SOLDIERS", two);
        Assert.Equal("0 SOLDIERS", texts.Get(0));
        Assert.Equal("-3 SOLDIERS", texts.Get(-3));
        Assert.Same(texts.Get(4), texts.Get(4));

        texts.Reserve(10, 12); // the gap between the ranges is filled too
        Assert.Same(two, texts.Get(2));
        Assert.Same(texts.Get(7), texts.Get(7));
        Assert.Same(texts.Get(12), texts.Get(12));

        // Outside the reserved range the text is still right, just made on demand.
        Assert.Equal("+13 SOLDIERS", texts.Get(13));
        Assert.NotSame(texts.Get(13), texts.Get(13));
        Assert.Equal("-4 SOLDIERS", texts.Get(-4));
    }

    [Fact]
    public void ARangeTooFarToJoinGetsATableOfItsOwnAndKeepsTheNearOne()
    {
        var texts = new NumberTexts(string.Empty, string.Empty);
        texts.Reserve(0, 1024);
        var near = texts.Get(512);
        // This range starts at 983,616, far above 1,024, so the two are not joined and the string
        // taken from the first must survive.
        texts.Reserve(1_000_000 - 16_384, 1_000_000);

        Assert.Same(near, texts.Get(512));
        Assert.Same(texts.Get(999_999), texts.Get(999_999));
        Assert.Equal("999999", texts.Get(999_999));
        // Between the two tables nothing was made ahead.
        Assert.NotSame(texts.Get(500_000), texts.Get(500_000));
    }

    [Fact]
    public void AReservationIsCappedAndTheEdgesOfTheIntegersHold()
    {
        var texts = new NumberTexts("+", string.Empty);
        // This asks for MaxReserved + 6 numbers, as both ends count. The first MaxReserved are
        // kept, so the last stored one is MaxReserved - 1.
        texts.Reserve(0, NumberTexts.MaxReserved + 5);
        var last = NumberTexts.MaxReserved - 1;
        Assert.Same(texts.Get(last), texts.Get(last));
        Assert.NotSame(texts.Get(last + 1), texts.Get(last + 1));

        var edges = new NumberTexts(string.Empty, string.Empty);
        // At this upper end, a loop that stepped past its last number would overflow.
        edges.Reserve(int.MaxValue - 1, int.MaxValue);
        Assert.Same(edges.Get(int.MaxValue), edges.Get(int.MaxValue));
        Assert.Equal("2147483647", edges.Get(int.MaxValue));
        Assert.Equal("-2147483648", edges.Get(int.MinValue));
    }
}
