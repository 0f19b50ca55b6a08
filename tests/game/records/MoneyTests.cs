/*
 * Checks the money records through MoneyDI: balances, transaction results, posts on the two
 * dispatchers, amounts in the action history, and toasts. A RecordsFixture opens a logged-in store
 * first, then the constructor subscribes one list to each dispatcher, so tests can compare what
 * was posted with what the call returned. Refused and failed changes are checked from several
 * sides at once, since a correct result code alone would not show that the balance, the posts and
 * the history stayed untouched.
 */
using DataSystem.Money;
using DataSystem.Utility;
using Game.Records;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using UserActionHistory;
using Xunit;

namespace Game.Tests.Records;

public sealed class MoneyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime and the login exist by
    /// the time the listeners are registered.
    /// </summary>
    private readonly RecordsFixture fx = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both lists start empty and
    /// counts are not carried over from another case.
    /// </summary>
    private readonly List<MoneyTransactionInfo> instancePosts = new(), persistentPosts = new();

    public MoneyTests()
    {
        MoneyDI.RegisterOnTransaction(instancePosts.Add);
        MoneyDI.RegisterPersistentOnTransaction(persistentPosts.Add);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Keeps the language keys in the order shown, so a test can tell no toast from one toast and
    /// from a repeated one.
    /// </summary>
    private sealed class KeyHost : RecordsToast.IHost
    {
        public readonly List<string> Keys = new();
        public void Show(string languageKey) => Keys.Add(languageKey);
    }

    [Fact]
    public void A_first_credit_creates_the_row_posts_once_on_each_dispatcher_and_counts_in_the_history()
    {
        Assert.Equal(0, MoneyDI.Coin);
        // With no coin row yet, a debit is NotEnough and not Error: a missing row reads as a
        // balance of 0.
        Assert.Equal(TransactionResult.NotEnough, MoneyDI.MinusCoin(10).result);
        Assert.Empty(instancePosts);

        var info = MoneyDI.PlusCoin(25, "popup win normal", "win level");
        Assert.Equal(TransactionResult.Success, info.result);
        Assert.Equal(25, MoneyDI.Coin);
        // The caller and both listeners receive the same object, so a listener that changed it
        // would change it for the others too.
        Assert.Same(info, Assert.Single(instancePosts));
        Assert.Same(info, Assert.Single(persistentPosts));
        Assert.Equal(("popup win normal", "win level"), (info.where, info.reason));
        Assert.Equal(25, UserActionHistoryDI.GetValueToday(UserActionLibrary.plus_coin));

        Assert.Equal(TransactionResult.Success, MoneyDI.MinusCoin(25).result);
        Assert.Equal(0, MoneyDI.Coin);
        // The balance is back at 25 - 25 = 0, so even half a coin is refused. The history below
        // stays at 25, which shows that a refused debit is not counted.
        Assert.Equal(TransactionResult.NotEnough, MoneyDI.MinusCoin(0.5f).result);
        Assert.Equal(25, UserActionHistoryDI.GetValueToday(UserActionLibrary.minus_coin));
        // Two of the four calls succeeded, the credit and the debit of 25, and those two are what
        // each list holds.
        Assert.Equal(2, instancePosts.Count);
        Assert.Equal(2, persistentPosts.Count);
    }

    public static TheoryData<string, float, TransactionResult> Quiet => new()
    {
        // operation, amount -> result; none of them changes the balance of 10 or posts
        { "plus coin", 0f, TransactionResult.Success },
        { "minus coin", 0f, TransactionResult.Success },
        { "minus coin", -5f, TransactionResult.Error },
        { "minus coin", 10.5f, TransactionResult.NotEnough },
        { "plus coin", float.NaN, TransactionResult.Error },
        { "plus coin", float.PositiveInfinity, TransactionResult.Error },
        { "plus gem", float.NegativeInfinity, TransactionResult.Error },
        { "minus coin", float.NaN, TransactionResult.Error },
        { "minus gem", float.PositiveInfinity, TransactionResult.Error },
    };

    [Theory]
    [MemberData(nameof(Quiet))]
    public void Zero_refused_and_non_finite_amounts_change_nothing_and_post_nothing(string op, float amount, TransactionResult expected)
    {
        // Setting a default balance must itself post nothing and leave no history, or the empty
        // checks at the end would fail before the tested amount mattered.
        MoneyDI.SetDefaultCoin(10);
        MoneyDI.SetDefaultGem(10);
        // Operation names other than the first three fall through to MinusGem, so a new row has to
        // spell its operation exactly.
        var info = op switch
        {
            "plus coin" => MoneyDI.PlusCoin(amount),
            "minus coin" => MoneyDI.MinusCoin(amount),
            "plus gem" => MoneyDI.PlusGem(amount),
            _ => MoneyDI.MinusGem(amount),
        };
        Assert.Equal(expected, info.result);
        Assert.Equal((10f, 10f), (MoneyDI.Coin, MoneyDI.Gem));
        Assert.Empty(instancePosts);
        Assert.Empty(persistentPosts);
        // Sums the history over all four operations, so an amount booked under the wrong one would
        // be noticed as well.
        Assert.Equal(0, UserActionHistoryDI.GetTotalValue(new List<string> { "plus coin", "minus coin", "plus gem", "minus gem" }));
    }

    [Fact]
    public void A_negative_credit_lowers_the_balance_like_any_credit()
    {
        MoneyDI.PlusCoin(10);
        // The sign is not checked on a credit: 10 + (-4) leaves 6 with Success, whereas a debit of
        // a negative amount is an Error.
        Assert.Equal(TransactionResult.Success, MoneyDI.PlusCoin(-4).result);
        Assert.Equal(6, MoneyDI.Coin);
    }

    [Fact]
    public void A_credit_the_store_could_not_take_is_an_error_with_no_history_and_no_event()
    {
        // A row pulled from the server already holds the next id, so the insert of the new coin row fails.
        var ur = SaveUltra.UR!;
        ur.InsertToVitrualDisk(ur.MaxID + 1, "Other", "thing", 1, "", "", SyncStatus.Synced);
        var info = MoneyDI.PlusCoin(100, "popup win normal", "win level");
        Assert.Equal(TransactionResult.Error, info.result);
        Assert.Equal(0, MoneyDI.Coin);
        Assert.Empty(instancePosts);
        Assert.Equal(0, UserActionHistoryDI.GetTotalValue(UserActionLibrary.plus_coin));
        // The log line has to name both the currency and the amount, because the failed credit
        // leaves no other trace.
        Assert.Contains(fx.LogCap.At(Engine.LogLevel.Error), e => e.Text.Contains("coin") && e.Text.Contains("100"));
    }

    [Fact]
    public void Parameters_leave_out_empty_texts_and_an_empty_map_is_absent()
    {
        // Two empty texts leave no entries, and the map is then null instead of empty, so readers
        // of parameters must allow for null.
        Assert.Null(MoneyDI.PlusCoin(1, "", "").parameters);
        Assert.Null(MoneyDI.PlusCoin(1, "", "").where);
        var onlyReason = MoneyDI.PlusCoin(1, null, "buy gun");
        Assert.Equal(new[] { "reason" }, onlyReason.parameters!.Keys);
    }

    [Fact]
    public void Unknown_currencies_raise_the_fixed_texts()
    {
        // Names are matched by case: "Coin" is refused here while "gem" is accepted below. The
        // messages are compared whole, so rewording one breaks this test.
        Assert.Equal("Not support this money: Coin", Assert.ThrowsAny<Exception>(() => MoneyDI.PlusMoney("Coin", 1)).Message);
        Assert.Equal("Not code this MoneyType: Null", Assert.ThrowsAny<Exception>(() => MoneyDI.PlusMoney(MoneyType.Null, 1)).Message);
        Assert.Equal("Not code this money: Null", Assert.ThrowsAny<Exception>(() => MoneyDI.MinusMoney(MoneyType.Null, 1)).Message);
        Assert.Equal("Not support this money: Null", Assert.ThrowsAny<Exception>(() => MoneyDI.IsEnoughMoney(MoneyType.Null, 1)).Message);
        Assert.Equal(TransactionResult.Success, MoneyDI.PlusMoney("gem", 3).result);
        // Holding exactly the amount asked for is enough: 3 gems cover a price of 3.
        Assert.True(MoneyDI.IsEnoughMoney(MoneyType.Gem, 3));
    }

    /// <summary>
    /// Columns are currency, result, the whenSuccess flag and the expected key, where null means no
    /// toast. The flag silences a Success when false, but refusals are shown even with it false.
    /// </summary>
    public static TheoryData<MoneyType, TransactionResult, bool, string?> Toasts => new()
    {
        { MoneyType.Coin, TransactionResult.Success, true, "thanh toan thanh cong" },
        { MoneyType.Coin, TransactionResult.Success, false, null },
        { MoneyType.Coin, TransactionResult.NotEnough, false, "ban khong du coin" },
        { MoneyType.Gem, TransactionResult.NotEnough, false, "ban khong du gem" },
        { MoneyType.Gem, TransactionResult.Cancel, false, "giao dich bi huy" },
        { MoneyType.Coin, TransactionResult.Error, true, "da co loi xay ra, thu lai sau" },
        { MoneyType.Coin, TransactionResult.Null, true, null },
    };

    [Theory]
    [MemberData(nameof(Toasts))]
    public void Each_result_shows_its_language_key_at_the_toast_seam(MoneyType type, TransactionResult result, bool whenSuccess, string? key)
    {
        var host = new KeyHost();
        RecordsToast.Install(host);
        var info = new MoneyTransactionInfo(type, MoneyTransactionType.Decrease, 1, null) { result = result };
        MoneyDI.NotifyMoneyTransactionInfo(info, whenSuccess);
        Assert.Equal(key == null ? Array.Empty<string>() : new[] { key }, host.Keys);
        // A Null result shows no toast and leaves one log line instead, while the other results
        // must not log that line.
        Assert.Equal(result == TransactionResult.Null ? 1 : 0, fx.LogCap.Count("Chưa code loại MoneyChangeResult này: Null"));
    }

    [Fact]
    public void Without_a_host_a_toast_is_a_log_line_and_a_refused_debit_shows_the_error_key()
    {
        RecordsToast.Install(null);
        // A debit of -5 comes back as Error, so its toast appears although the flag for successes
        // is false.
        MoneyDI.NotifyCoinTransactionInfo(MoneyDI.MinusCoin(-5), false);
        Assert.Equal(1, fx.LogCap.Count("Toast: da co loi xay ra, thu lai sau"));
        // An info built without arguments has the currency Null, which is logged by name instead
        // of being thrown.
        MoneyDI.NotifyMoneyTransactionInfo(new MoneyTransactionInfo(), false);
        Assert.Equal(1, fx.LogCap.Count("Chưa code loại MoneyType này: Null"));
    }

    [Fact]
    public void Before_login_balances_read_0_and_changes_are_errors()
    {
        // The fixture has already logged in, so the state before a login is reached by logging
        // out. Its Dispose checks for a session first and copes with this.
        SaveUltra.Logout();
        Assert.Equal(0, MoneyDI.Coin);
        Assert.Equal(TransactionResult.Error, MoneyDI.PlusCoin(5).result);
        Assert.Equal(TransactionResult.Error, MoneyDI.MinusGem(5).result);
        Assert.Empty(instancePosts);
        // Without a session the balance still reads 0, so the log entry naming the document is
        // what tells this apart from an empty purse.
        Assert.Contains(fx.LogCap.At(Engine.LogLevel.Error), e => e.Text.Contains("Money/coin"));
    }
}
