/*
 * Checks the wallet's spending, paying and first-time amounts against a real save made by
 * SaveFixture. Each test counts Changed events beside the totals, because a change must be
 * announced once and a call that alters nothing must stay silent.
 */
using Trailgrit.Game.Save;

namespace Trailgrit.Game.Tests.Save;

public sealed class WalletTests
{
    /// <summary>
    /// The second row is one gold short and the third one token short; in both, the currency that
    /// would suffice must stay whole.
    /// </summary>
    [Theory]
    [InlineData(3000, 2, 3000, 2, true)]
    [InlineData(2999, 2, 3000, 2, false)]
    [InlineData(3000, 1, 3000, 2, false)]
    [InlineData(0, 0, 0, 0, true)]
    public void Spending_takes_both_amounts_or_nothing(int gold, int tokens, int priceGold, int priceTokens, bool spent)
    {
        using var save = new SaveFixture(gold, tokens);
        var changes = 0;
        save.Wallet.Changed += () => changes++;

        Assert.Equal(spent, save.Wallet.CanAfford(priceGold, priceTokens));
        Assert.Equal(spent, save.Wallet.TrySpend(priceGold, priceTokens));

        Assert.Equal(spent ? (gold - priceGold, tokens - priceTokens) : (gold, tokens), (save.Wallet.Gold, save.Wallet.Tokens));
        // A price of nothing succeeds but moves no money, so it raises no event.
        Assert.Equal(spent && (priceGold, priceTokens) != (0, 0) ? 1 : 0, changes);
    }

    [Fact]
    public void A_payment_adds_onto_the_saved_totals_and_a_gold_only_prize_creates_no_token_entry()
    {
        using var save = new SaveFixture(400, 4);
        var changes = 0;
        save.Wallet.Changed += () => changes++;

        save.Wallet.Pay(4610, 1);
        Assert.Equal((5010, 5, 1), (save.Wallet.Gold, save.Wallet.Tokens, changes));

        // With the token entry removed, a payment of gold alone must not write a zero in its
        // place.
        save.Store.DeleteKey(SaveKeys.TotalTokens);
        save.Wallet.Pay(100);
        Assert.Equal((5110, 2), (save.Wallet.Gold, changes));
        Assert.False(save.Store.HasKey(SaveKeys.TotalTokens));
    }

    [Fact]
    public void Only_a_total_the_save_never_had_gets_its_starting_amount()
    {
        // The fixture writes gold as an explicit 0, which counts as present; only the deleted
        // token total is filled in, giving 0 and 4.
        using var save = new SaveFixture(gold: 0);
        save.Store.DeleteKey(SaveKeys.TotalTokens);
        var changes = 0;
        save.Wallet.Changed += () => changes++;

        save.Wallet.CreateMissing(5000, 4);
        Assert.Equal((0, 4, 1), (save.Wallet.Gold, save.Wallet.Tokens, changes));

        save.Wallet.CreateMissing(5000, 4);
        Assert.Equal(1, changes);
    }
}
