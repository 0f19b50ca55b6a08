/*
 * Checks the config endpoint, which serves a JSON file of flat values to a registered player. Each
 * test writes the file into the server's folder, asks over HTTP, and looks at the answer and at
 * the request log. xUnit makes a new instance of the class for each test, so server, folder and
 * log lines start fresh every time.
 */
using Studio.Backend;
using Xunit;

namespace Backend.Tests;

public sealed class ConfigApiTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so tests never see the
    /// null.
    /// </summary>
    private BackendFixture server = null!;

    public async Task InitializeAsync() => server = await BackendFixture.Start();
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The server is started without --config, so it looks for this name in the folder of its data
    /// file.
    /// </summary>
    private string ConfigFile => Path.Combine(server.Folder, "remote_config.json");

    [Fact]
    public async Task The_values_come_from_the_file_beside_the_data_file_read_at_each_request_and_no_file_is_an_empty_object()
    {
        var player = await server.Register();
        var (status, body) = await server.Send(HttpMethod.Get, "/v1/config", player.Token, null);
        Assert.Equal(200, status);
        // Enumerating throws on anything but an object, so this proves an empty object and not
        // merely an empty answer.
        Assert.Empty(body.EnumerateObject());

        // Written while the server runs. The next request must show it without a restart, with
        // number, text and boolean types kept.
        File.WriteAllText(ConfigFile, """{ "interstitial_delay": 30, "test_segment": "B", "interstitial_resume_game": true, "ratio": 2.5 }""");
        (status, body) = await server.Send(HttpMethod.Get, "/v1/config", player.Token, null);
        Assert.Equal(200, status);
        Assert.Equal(30, body.GetProperty("interstitial_delay").GetInt32());
        Assert.Equal("B", body.GetProperty("test_segment").GetString());
        Assert.True(body.GetProperty("interstitial_resume_game").GetBoolean());
        Assert.Equal(2.5, body.GetProperty("ratio").GetDouble());
        // The log may name the player by id, but neither the token nor the config's contents may
        // appear in it.
        Assert.DoesNotContain(server.Lines, l => l.Contains(player.Token) || l.Contains("test_segment"));
        Assert.Contains(server.Lines, l => l.StartsWith("GET /v1/config player=" + player.PlayerId + " status=200"));
    }

    [Fact]
    public async Task A_file_saved_with_a_byte_order_mark_is_served_without_it()
    {
        var player = await server.Register();
        File.WriteAllText(ConfigFile, "{ \"interstitial_delay\": 20 }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Makes sure the mark really is in the file, as otherwise the test would prove nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(ConfigFile)[0]);
        var (status, body) = await server.Send(HttpMethod.Get, "/v1/config", player.Token, null);
        Assert.Equal(200, status);
        Assert.Equal(20, body.GetProperty("interstitial_delay").GetInt32());
    }

    /// <summary>
    /// In turn: JSON cut short, an array at the top, a nested object, and a null value. The last
    /// two are valid JSON, so parsing alone is not enough to accept a file.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": { \"b\": 1 } }")]
    [InlineData("{ \"a\": null }")]
    public async Task A_file_that_is_not_one_flat_object_of_values_answers_500_and_the_line_names_the_file_not_its_contents(string text)
    {
        var player = await server.Register();
        File.WriteAllText(ConfigFile, text);
        var (status, body) = await server.Send(HttpMethod.Get, "/v1/config", player.Token, null);
        Assert.Equal(500, status);
        Assert.Equal("server-error", body.GetProperty("error").GetString());
        // Registering logs a POST line, so exactly one line matches, and Single returns it for the
        // checks below.
        var line = Assert.Single(server.Lines, l => l.StartsWith("GET /v1/config"));
        Assert.Contains("remote_config.json", line);
        Assert.DoesNotContain(text, line);
    }

    [Fact]
    public void The_config_flag_names_another_file_and_needs_a_path()
    {
        var options = BackendOptions.Parse(new[] { "--db", "/tmp/x/studio.db", "--config", "/tmp/y/values.json" });
        Assert.Empty(options.Errors);
        Assert.Equal("/tmp/y/values.json", options.ConfigPath);
        // Without --config the path follows --db: /tmp/x/studio.db gives
        // /tmp/x/remote_config.json.
        Assert.Equal(Path.Combine("/tmp/x", "remote_config.json"), BackendOptions.Parse(new[] { "--db", "/tmp/x/studio.db" }).ConfigPath);
        Assert.Contains("--config needs a path", BackendOptions.Parse(new[] { "--config" }).Errors);
    }
}
