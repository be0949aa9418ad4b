using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The one place money moves: the player's balance "Cash", the run's balance "Score" and the last
/// level reward "gamescore", all in the ambient store. Every sum saturates at the ends of int, so a balance
/// near the largest int stays there instead of wrapping into a large negative number.</summary>
public static class Wallet
{
    /// <summary>The player's balance.</summary>
    public static int Cash => PlayerPrefs.GetInt(StoreKeys.Cash);

    /// <summary>The running balance of a level: "Cash" at the start, lowered by crash penalties.</summary>
    public static int Score => PlayerPrefs.GetInt(StoreKeys.Score);

    /// <summary>The reward of the level cleared last, as the level-clear screen shows it.</summary>
    public static int GameScore => PlayerPrefs.GetInt(StoreKeys.GameScore);

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, held at int's ends instead of wrapping.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary><paramref name="balance"/> - <paramref name="amount"/>, held at int's ends instead of wrapping.</summary>
    public static int Subtract(int balance, int amount) => (int)Math.Clamp((long)balance - amount, int.MinValue, int.MaxValue);

    /// <summary>Twice <paramref name="value"/>, held at int's ends instead of wrapping.</summary>
    public static int Twice(int value) => Add(value, value);

    /// <summary>Adds <paramref name="amount"/> to "Cash"; returns the new balance.</summary>
    public static int AddCash(int amount)
    {
        int cash = Add(Cash, amount);
        PlayerPrefs.SetInt(StoreKeys.Cash, cash);
        return cash;
    }

    /// <summary>The first balance of a new player, written only when the store has no "Cash" at all.</summary>
    public static void GrantFirstRun(int cash)
    {
        if (!PlayerPrefs.HasKey(StoreKeys.Cash)) PlayerPrefs.SetInt(StoreKeys.Cash, cash);
    }

    /// <summary>Pays a level clear: the reward into "Cash" and, as the shown reward, into "gamescore".</summary>
    public static void PayLevelClear(int reward)
    {
        AddCash(reward);
        PlayerPrefs.SetInt(StoreKeys.GameScore, reward);
    }

    /// <summary>An approved double score: "gamescore" doubles and the doubled reward is paid into "Cash" once more.</summary>
    public static void PayDoubleScore()
    {
        int doubled = Twice(GameScore);
        PlayerPrefs.SetInt(StoreKeys.GameScore, doubled);
        AddCash(doubled);
    }

    /// <summary>Takes <paramref name="price"/> from "Cash" when the balance covers it; false (and nothing
    /// changes) when it does not.</summary>
    public static bool TrySpend(int price)
    {
        int cash = Cash;
        if (cash < price) return false;
        PlayerPrefs.SetInt(StoreKeys.Cash, Subtract(cash, price));
        return true;
    }

    /// <summary>A level starts: its running balance is the player's balance.</summary>
    public static void StartRun() => PlayerPrefs.SetInt(StoreKeys.Score, Cash);

    /// <summary>A level ends in game over: the running balance, penalties and all, becomes the balance.</summary>
    public static void CommitRun() => PlayerPrefs.SetInt(StoreKeys.Cash, Score);

    /// <summary>A crash penalty: taken from "Score" only when the running balance covers it.</summary>
    public static void Penalize(int deduction)
    {
        int score = Score;
        if (score >= deduction) PlayerPrefs.SetInt(StoreKeys.Score, Subtract(score, deduction));
    }
}
