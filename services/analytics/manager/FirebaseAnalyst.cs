using Engine;
using Korvo.AnalyticsSystem.Base;
using Korvo.FirebaseServices;
using Korvo.ServiceProviders;

namespace Korvo.AnalyticsSystem.Module;

/// <summary>
/// Forwards to the analytics platform's event service. Collection is switched on once the platform's start-up
/// has ended, whatever its outcome; events before that are still handed over (the stand-in marks them).
/// 32-bit integers go as 64-bit integer parameters, floats and doubles as floating ones; any other kind is left
/// out with a log line and the rest of the event still goes.
/// </summary>
public sealed class FirebaseAnalyst : IAnalyst
{
    private static IAnalyticsService Service => OutsideServices.Current.Analytics;

    protected override void Awake() =>
        FirebaseManager.Instance.GetTokenWaitInitFinished().OnFinish(_ =>
        {
            Service.SetAnalyticsCollectionEnabled(true);
            Log.Info("Bật FirebaseAnalytics");
        });

    public override void LogEvent(string name) => Service.LogEvent(name, ReadOnlySpan<ServiceParameter>.Empty);

    public override void LogEvent(string name, ParameterObject parameter)
    {
        if (!TryConvert(parameter, out var p)) return;
        Service.LogEvent(name, new ReadOnlySpan<ServiceParameter>(in p));
    }

    public override void LogEvent(string name, List<ParameterObject> listParameter)
    {
        if (listParameter.Count == 0) { LogEvent(name); return; }
        if (listParameter.Count == 1) { LogEvent(name, listParameter[0]); return; }
        Span<ServiceParameter> ps = new ServiceParameter[listParameter.Count];
        int n = 0;
        foreach (var p in listParameter)
            if (TryConvert(p, out var sp)) ps[n++] = sp;
        Service.LogEvent(name, ps[..n]);
    }

    public override void SetUserProperty(string name, string property) => Service.SetUserProperty(name, property);

    private static bool TryConvert(ParameterObject p, out ServiceParameter converted)
    {
        switch (p.value)
        {
            case int i: converted = new ServiceParameter(p.name, (long)i); return true;
            case long l: converted = new ServiceParameter(p.name, l); return true;
            case double d: converted = new ServiceParameter(p.name, d); return true;
            case float f: converted = new ServiceParameter(p.name, (double)f); return true;
            case string s: converted = new ServiceParameter(p.name, s); return true;
            default:
                Log.Info("Chưa code loại parameter này: " + (p.value?.GetType().Name ?? "null"));
                converted = default;
                return false;
        }
    }
}
