using Korvo.StandIns;
using Xunit;

namespace Services.Tests.StandIns;

public sealed class ServiceSettingsTests : ServicesFixture
{
    [Fact]
    public void Calls_read_their_answer_and_delay_and_unnamed_calls_answer_at_once()
    {
        // Besides named calls, a service section may hold plain values such as "network" or
        // "fill". They are not taken for malformed calls, so the error list stays empty.
        var s = ServiceSettings.Parse("""
            // comments are allowed
            { "remote_config": { "fetch": { "answer": "never" } },
              "ads": { "load_interstitial": { "answer": "fail", "delay": 2.5 }, "network": "admob", "fill": 0.5, "banner": false } }
            """);
        Assert.Empty(s.Errors);
        // The file gives no delay for this call, so 0 is filled in.
        Assert.Equal(new CallBehaviour(CallAnswer.Never, 0), s.Section("remote_config").Call("fetch"));
        var ads = s.Section("ads");
        Assert.Equal(new CallBehaviour(CallAnswer.Fail, 2.5), ads.Call("load_interstitial"));
        Assert.Equal(CallBehaviour.Prompt, ads.Call("load_rewarded"));
        Assert.Equal(CallBehaviour.Prompt, s.Section("push").Call("start"));
        Assert.Equal("admob", ads.GetString("network"));
        // The fallbacks passed here (1, and true on the next line) differ from the values in the
        // file, so a getter that ignored the file would be caught.
        Assert.Equal(0.5, ads.GetNumber("fill", 1));
        Assert.False(ads.GetBool("banner", true));
    }

    [Theory]
    [InlineData("""{ "ads": { "show": { "answer": "sometimes" } } }""", "Settings 'services.json' field 'ads.show.answer': 'sometimes' is not one of ok, fail, timeout, never; using ok")]
    [InlineData("""{ "ads": { "show": { "delay": -1 } } }""", "Settings 'services.json' field 'ads.show.delay': -1 is not a number of seconds (0 or more); using 0")]
    [InlineData("""{ "ads": { "show": { "delay": "2" } } }""", "Settings 'services.json' field 'ads.show.delay': '2' is not a number of seconds (0 or more); using 0")]
    [InlineData("""{ "ads": { "show": { "anwser": "fail" } } }""", "Settings 'services.json' field 'ads.show.anwser': unknown (a call has \"answer\" and \"delay\"); ignored")]
    [InlineData("""{ "ads": 3 }""", "Settings 'services.json' field 'ads': must be an object; the service answers promptly")]
    [InlineData("""[1]""", "Settings 'services.json' must be an object with one member per service; every service answers promptly")]
    [InlineData("{ \"ads\": {\n \"show\": { \"answer\": \"fail\" },\n } , }x", "Settings 'services.json' line 3: ")]
    public void A_bad_field_is_named_and_its_default_used_while_the_rest_stays(string json, string error)
    {
        var s = ServiceSettings.Parse(json);
        Assert.StartsWith(error, Assert.Single(s.Errors));
        Assert.Equal(CallBehaviour.Prompt, s.Section("ads").Call("show"));
    }

    [Fact]
    public void A_bad_delay_keeps_the_answer_beside_it()
    {
        var s = ServiceSettings.Parse("""{ "push": { "start": { "answer": "timeout", "delay": "soon" } } }""");
        Assert.Single(s.Errors);
        // The two fields fall back separately: "soon" becomes 0 while "timeout" survives.
        Assert.Equal(new CallBehaviour(CallAnswer.Timeout, 0), s.Section("push").Call("start"));
    }

    [Fact]
    public void The_file_in_the_data_folder_is_read_once_logged_and_left_untouched()
    {
        string json = "{ \"push\": { \"start\": { \"answer\": \"nope\" } }, \"ads\": { \"network\": 5 } }";
        WriteData(ServiceSettings.FileName, json);
        var before = File.ReadAllBytes(Path.Combine(dataDir, ServiceSettings.FileName));
        var s = ServiceSettings.Current;
        Assert.Same(s, ServiceSettings.Current);
        string file = Path.Combine(dataDir, ServiceSettings.FileName);
        Assert.Contains($"Settings '{file}' field 'push.start.answer': 'nope' is not one of ok, fail, timeout, never; using ok", Errors);
        // This getter call must come before the next assertion. The message quotes the fallback
        // 'admob', which is known only once a caller passes it in, so the wrong type is reported
        // on reading the value.
        Assert.Equal("admob", s.Section("ads").GetString("network", "admob"));
        Assert.Contains($"Settings '{file}' field 'ads.network': must be a text; using 'admob'", Errors);
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void No_file_means_every_call_answers_at_once()
    {
        Assert.Same(ServiceSettings.Prompt, ServiceSettings.Current);
        Assert.Equal(CallBehaviour.Prompt, ServiceSettings.Current.Section("remote_config").Call("fetch"));
    }
}
