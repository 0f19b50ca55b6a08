/*
 * Runs StoreSelfCheck from a logged-out state, with the guest already in and with a different user
 * in, and checks its result and the login state it leaves behind.
 */
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

public sealed class StoreSelfCheckTests : IDisposable
{
    private readonly StoreEnv env = new(label: "store-selfcheck");
    public void Dispose() => env.Dispose();

    [Fact]
    public void The_self_check_logs_in_saves_reloads_and_finds_the_file_encrypted()
    {
        var first = StoreSelfCheck.Run();
        Assert.True(first.Ok, first.Summary);
        Assert.False(SaveUltra.IsLoggedIn());
        Assert.Contains(first.Lines, l => l.Contains("encrypted (no SQLite header, saved text not found)"));

        // Again with the guest already in (as in the running game): it stays logged in and adds no rows.
        Assert.True(SaveUltra.Login("guest", SaveUltra.PassHolder.GetPassword("UserData: guest"), true));
        var second = StoreSelfCheck.Run();
        Assert.True(second.Ok, second.Summary);
        Assert.True(SaveUltra.IsLoggedIn());
        // Both runs write under the probe package, so a single row shows that the second run
        // reused the first one's row.
        Assert.Single(SaveUltra.UR!.GetsWithPackage(StoreSelfCheck.ProbePackage));
        // The count reaches 2 only if the second run found the document the first run had saved.
        Assert.Equal(2, SaveUltra.UD!.Load<StoreSelfCheck.ProbeDM>(StoreSelfCheck.ProbePath, null)!.run);
    }

    [Fact]
    public void The_self_check_fails_when_another_user_is_logged_in()
    {
        // Any login other than the guest's will do; the self check must refuse and name that user.
        Assert.True(SaveUltra.Login("someone", "pw", false));
        var r = StoreSelfCheck.Run();
        Assert.False(r.Ok);
        Assert.Contains("another user is logged in: someone", r.Summary);
    }
}
