using System.Diagnostics;
using Engine;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.ThreadUtilitySystem;

namespace Bench.Ads;

/// <summary>
/// What the ad stack costs an idle frame: the whole stack live (facade, library service, mediation, adapters,
/// local networks) with a banner on screen, against the same engine without it. Both means and bytes per frame
/// (target: no measurable difference, 0 bytes).
/// </summary>
public sealed class IdleAdsFrameBenchmark : IBenchmark
{
    public string Name => "ads.idle";

    private const int Frames = 20_000, Rounds = 6;

    public void Run(string[] args)
    {
        var (noneNs, noneBytes) = Measure(withAds: false);
        var (adsNs, adsBytes) = Measure(withAds: true);
        Console.WriteLine($"idle frame without ads: {noneNs:F0} ns, {noneBytes:F2} bytes/frame");
        Console.WriteLine($"idle frame with the ad stack live and a banner up: {adsNs:F0} ns, {adsBytes:F2} bytes/frame (difference {adsNs - noneNs:+0;-0} ns)");
    }

    private static (double ns, double bytes) Measure(bool withAds)
    {
        var dir = Directory.CreateTempSubdirectory("bench-ads").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir);
            ThreadUtility.AutoInstall();
            if (withAds)
            {
                AdsStandInSettings.Current = new AdsStandInSettings { loadSeconds = 0.2f };
                AdsStack.Start(pacing: true);
                host.StepSeconds(1f);
                var banner = AdsManager.ShowBannerAds();
                host.StepSeconds(1f);
                if (banner.Result != ShowAdsResult.BannerSuccess || !StandInAdNetworks.Network("admob").IsBannerOnScreen("admob-banner-1"))
                    throw new InvalidOperationException("the banner did not go up: " + banner.Result);
                // Past the start-up preload (30 frames, then 3 s) and the reload passes it starts.
                host.StepSeconds(8f);
            }
            host.Step(2000);
            double best = double.MaxValue, bytes = 0;
            for (int r = 0; r < Rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.Step(Frames);
                sw.Stop();
                bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1e6 / Frames);
            }
            return (best, bytes);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
