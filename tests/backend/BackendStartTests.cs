/*
 * Checks what the backend refuses, at its start and afterwards: listen addresses open to other
 * machines, a damaged data file, a failing database connection and too many registrations. The
 * address cases only parse options, so nothing listens on them; the damaged file and the limit go
 * through a real server from BackendFixture.
 */
using Tests.Support;
using Studio.Backend;

namespace Backend.Tests;

public sealed class BackendStartTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", false, true)]
    [InlineData("http://localhost:5080", false, true)]
    [InlineData("http://[::1]:5080", false, true)]
    [InlineData("http://0.0.0.0:5080", false, false)]
    [InlineData("http://*:5080", false, false)]
    [InlineData("http://192.168.1.20:5080", false, false)]
    [InlineData("http://0.0.0.0:5080", true, true)]
    [InlineData("ftp://127.0.0.1:21", false, false)]
    public void An_address_beyond_this_machine_needs_a_proxy_in_front(string url, bool behindProxy, bool accepted)
    {
        var args = new List<string> { "--urls", url };
        if (behindProxy) args.AddRange(new[] { "--behind-proxy", "--known-proxy", "10.0.0.2" });
        var options = BackendOptions.Parse(args);
        Assert.Equal(accepted, options.Errors.Count == 0);
        if (!accepted) Assert.Contains(url, options.Errors[0]);
    }

    [Fact]
    public async Task A_damaged_data_file_stops_the_start_by_name_and_is_left_untouched()
    {
        // The folder is made here and passed in, so disposing the first server leaves the data
        // file in place for the damage.
        var temp = new TempDataFolder("backend-bad");
        string folder = temp.Path;
        try
        {
            // A real file, then damage in the middle of its pages.
            await using (var good = await BackendFixture.Start(folder: folder))
                for (int i = 0; i < 30; i++) await good.Register();
            string db = Path.Combine(folder, "studio.db");
            var bytes = File.ReadAllBytes(db);
            // Starts past the first 4096 bytes, so the SQLite header stays intact and the file
            // still looks like a database. From 4106 on, every 97th byte is changed; an XOR with a
            // value other than zero cannot leave it as it was.
            for (int i = 4096 + 10; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
            File.WriteAllBytes(db, bytes);
            // Side files such as a write-ahead log could supply good copies of the damaged pages.
            foreach (var side in Directory.GetFiles(folder, "studio.db-*")) File.Delete(side);
            // Sorted, because the file system promises no order and the list is compared again
            // below.
            var files = Directory.GetFiles(folder).Order().ToList();
            Assert.Contains(db, files);

            var e = await Assert.ThrowsAsync<BackendStartException>(() => BackendFixture.Start(folder: folder));
            Assert.Contains(db, e.Message);
            Assert.Equal(bytes, File.ReadAllBytes(db));
            // Nothing rebuilt, renamed or added beside it (the events file is the earlier good start's).
            Assert.Equal(files, Directory.GetFiles(folder).Order());
        }
        finally { temp.Dispose(); }
    }

    [Fact]
    public async Task Registrations_beyond_the_limit_of_an_address_are_answered_429()
    {
        await using var server = await BackendFixture.Start(registerLimit: 2);
        await server.Register();
        await server.Register();
        // Sent raw, since Register itself asserts a 201 and would fail on the refusal.
        var (status, body) = await server.Send(HttpMethod.Post, "/v1/players", null, null);
        Assert.Equal(429, status);
        Assert.Equal("rate-limited", body.GetProperty("error").GetString());
    }

    /// <summary>
    /// The first string is well formed but points at a port where no server is expected; the second
    /// is malformed, a case where an error could quote the text it failed to read.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=1;Username=x;Password=secret-pw-42;Database=d")]
    [InlineData("Host=127.0.0.1;Password=secret-pw-42;;=;Bogus Key=1")]
    public void A_postgres_connection_that_fails_is_named_without_its_password(string connection)
    {
        var e = Assert.Throws<BackendStartException>(() => PostgresSyncStorage.Open(connection));
        Assert.DoesNotContain("secret-pw-42", e.Message);
        // Does not depend on the row: an unknown storage name is refused with the two accepted
        // ones listed.
        Assert.Contains(BackendOptions.Parse(new[] { "--storage", "postgres", "--storage", "oracle" }).Errors, x => x.Contains("sqlite or postgres"));
    }
}
