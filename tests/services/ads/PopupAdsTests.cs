/*
 * Checks the PopupAds slot and the StandInPopupAds that can fill it: reading an answer from text,
 * answering requests after a delay, and installing. The slot is static, so the install test relies
 * on finding it empty at the start and empties it again at the end.
 */
using Korvo.AdsSystem;
using Xunit;

namespace Services.Tests.Ads;

public sealed class PopupAdsTests : AdsFixture
{
    [Theory]
    [InlineData("finished", ShowAdsResult.Finished)]
    [InlineData(" Skipped ", ShowAdsResult.Skipped)]
    [InlineData("FAILED", ShowAdsResult.Failed)]
    [InlineData("maybe", ShowAdsResult.Null)]
    [InlineData("", ShowAdsResult.Null)]
    [InlineData(null, ShowAdsResult.Null)]
    public void The_stand_in_reads_its_answer_by_name(string? text, ShowAdsResult expected)
    {
        // TryParse returns false exactly when it yields Null. Case and surrounding blanks don't
        // matter: " Skipped " still reads as Skipped.
        Assert.Equal(expected != ShowAdsResult.Null, StandInPopupAds.TryParse(text, out var read));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void The_stand_in_answers_later_in_order_and_journals_each_request()
    {
        var ads = new StandInPopupAds(ShowAdsResult.Finished);
        PopupAds.Install(ads);
        var order = new List<string>();
        var rewarded = PopupAds.Current!.ShowRewarded("offer", "double");
        // Changed while the first request is pending. That one must still end Finished, so an
        // answer is fixed when the request is made.
        ads.Answer = ShowAdsResult.Skipped;
        var interstitial = PopupAds.Current!.ShowInterstitial("offer", "close");
        rewarded.OnFinish(_ => order.Add("rewarded"));
        interstitial.OnFinish(_ => order.Add("interstitial"));
        Assert.False(rewarded.IsFinished);

        // Half the delay has passed, so the first request must still be open.
        StepSeconds(StandInPopupAds.AnswerDelay / 2);
        Assert.False(rewarded.IsFinished);
        Assert.True(StepUntil(() => interstitial.IsFinished, 120));

        Assert.Equal((ShowAdsResult.Finished, ShowAdsResult.Skipped), (rewarded.Result, interstitial.Result));
        Assert.Equal(new[] { "rewarded", "interstitial" }, order);
        Assert.Equal(2, ads.Requests);
        Assert.Equal(1, log.Count("Ads stand-in: Rewarded asked at \"offer\" for \"double\"; answers Finished"));
    }

    [Fact]
    public void Installing_if_missing_keeps_what_is_installed_and_nothing_installed_is_null()
    {
        Assert.Null(PopupAds.Current);
        var first = PopupAds.InstallIfMissing(() => new StandInPopupAds());
        Assert.Same(first, PopupAds.Current);
        // The factory throws, so the call passes only if an occupied slot leaves it uncalled.
        Assert.Same(first, PopupAds.InstallIfMissing(() => throw new InvalidOperationException("must not be made")));
        PopupAds.Install(null);
        Assert.Null(PopupAds.Current);
    }
}
