/*
 * Checks the wallet's arithmetic with tables of edge values, then its store operations on a fresh
 * runtime's store. Add, Subtract and Twice are pure functions and need no runtime. The other
 * operations are static too and reach the store through the current runtime, so a TestRuntime has
 * to exist before they are called. "Cash" is the lasting balance, "Score" the working copy during
 * a run, and "gamescore" the reward of the last level.
 */
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Core;

/// <summary>How money moves: sums held at int's ends, and each store operation of the wallet.</summary>
public class WalletTests
{
    private const int Max = int.MaxValue;

    /// <summary>
    /// The rows sit on both sides of the limit: Max - 1000 plus 1000 just fits, and plus 1001 is
    /// held at Max. The last row shows the lower end, where int.MinValue minus one stays put.
    /// </summary>
    public static TheoryData<int, int, int> Sums => new()
    {
        { 1000, 1000, 2000 },
        { Max - 1000, 1000, Max },
        { Max - 1000, 999, Max - 1 },
        { Max - 1000, 1001, Max },
        { Max, 1, Max },
        { Max, Max, Max },
        { Max, 0, Max },
        { Max, -1, Max - 1 },
        { 0, Max, Max },
        { -5, 1000, 995 },
        { int.MinValue, -1, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void A_sum_saturates_at_the_largest_int_and_never_wraps(int balance, int amount, int expected)
    {
        Assert.Equal(expected, Wallet.Add(balance, amount));
    }

    /// <summary>
    /// Subtract cannot simply add the negated amount: -int.MinValue does not fit an int and wraps
    /// back to itself, so 0 - int.MinValue would give int.MinValue instead of the expected Max.
    /// </summary>
    public static TheoryData<int, int, int> Differences => new()
    {
        { 2000, 2000, 0 },
        { Max, 1, Max - 1 },
        { 0, int.MinValue, Max },
        { int.MinValue, 1, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void A_difference_saturates_too(int balance, int amount, int expected)
    {
        Assert.Equal(expected, Wallet.Subtract(balance, amount));
    }

    /// <summary>
    /// Max is odd, so Max / 2 is 1073741823 and doubles to Max - 1; one more is the first value
    /// that has to be held.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000)]
    [InlineData(Max / 2, Max - 1)]
    [InlineData(Max / 2 + 1, Max)]
    [InlineData(Max, Max)]
    public void Doubling_saturates(int value, int expected)
    {
        Assert.Equal(expected, Wallet.Twice(value));
    }

    [Theory]
    [InlineData(1000, 1000, 2000)]
    [InlineData(Max - 500, 1000, Max)]
    [InlineData(Max, 1305, Max)]
    public void A_level_clear_pays_into_cash_and_shows_the_reward(int cash, int reward, int expected)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("Cash", cash);
        Wallet.PayLevelClear(reward);
        Assert.Equal(expected, t.Store.GetInt("Cash"));
        // The full reward is recorded even when Cash is held at Max, as with 1305 in the last row.
        Assert.Equal(reward, t.Store.GetInt("gamescore"));
    }

    /// <summary>
    /// What goes into Cash is the doubled reward, not the original one: 2000 + 2 × 1000 = 4000.
    /// Both the doubling and the payment are held at Max.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 2000, 4000)]
    [InlineData(10, Max / 2 + 1, Max, Max)]
    [InlineData(Max - 100, 1000, 2000, Max)]
    [InlineData(0, Max, Max, Max)]
    public void A_double_score_doubles_the_reward_and_pays_it_once_more(int cash, int gamescore, int doubled, int expected)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("Cash", cash);
        t.Store.SetInt("gamescore", gamescore);
        Wallet.PayDoubleScore();
        Assert.Equal(doubled, t.Store.GetInt("gamescore"));
        Assert.Equal(expected, t.Store.GetInt("Cash"));
    }

    /// <summary>
    /// A price equal to the balance is accepted and leaves 0. One unit more is refused, and the
    /// balance stays untouched.
    /// </summary>
    [Theory]
    [InlineData(2000, 2000, true, 0)]
    [InlineData(2000, 2001, false, 2000)]
    [InlineData(Max, Max, true, 0)]
    [InlineData(Max, 1, true, Max - 1)]
    public void A_purchase_takes_the_price_only_when_the_balance_covers_it(int cash, int price, bool bought, int left)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("Cash", cash);
        Assert.Equal(bought, Wallet.TrySpend(price));
        Assert.Equal(left, t.Store.GetInt("Cash"));
    }

    /// <summary>
    /// The penalty is all or nothing: 250 drops to 0, but 249 stays 249 and is not cut to 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 750)]
    [InlineData(250, 0)]
    [InlineData(249, 249)]
    [InlineData(Max, Max - 250)]
    public void A_crash_penalty_is_taken_from_the_score_only_when_it_covers_it(int score, int expected)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("Score", score);
        Wallet.Penalize(250);
        Assert.Equal(expected, t.Store.GetInt("Score"));
    }

    /// <summary>
    /// Starting copies Cash into Score, penalties touch Score alone, and the commit overwrites Cash
    /// with it. If the commit added instead, the sum would be held at Max and the 250 would not
    /// show.
    /// </summary>
    [Fact]
    public void A_run_starts_from_cash_and_a_game_over_commits_the_score()
    {
        using var t = new TestRuntime();
        t.Store.SetInt("Cash", Max);
        Wallet.StartRun();
        Assert.Equal(Max, t.Store.GetInt("Score"));
        Wallet.Penalize(250);
        Wallet.CommitRun();
        Assert.Equal(Max - 250, t.Store.GetInt("Cash"));
    }

    [Fact]
    public void The_first_run_grant_never_overwrites_a_balance()
    {
        using var t = new TestRuntime();
        Wallet.GrantFirstRun(2000);
        Assert.Equal(2000, t.Store.GetInt("Cash"));
        // A stored 0 is still a balance, so the second grant must go by the presence of the key
        // and not by its value.
        t.Store.SetInt("Cash", 0);
        Wallet.GrantFirstRun(2000);
        Assert.Equal(0, t.Store.GetInt("Cash"));
    }
}
