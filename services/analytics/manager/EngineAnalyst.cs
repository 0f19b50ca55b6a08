/*
 * Sends each event through the vendor service's CustomEvent, with null, one entry or a whole list
 * as data, and hands the result code to Report.
 */
using Korvo.AnalyticsSystem.Base;
using Korvo.Extension;
using Korvo.ServiceProviders;

namespace Korvo.AnalyticsSystem.Module;

/// <summary>Forwards to the engine vendor's analytics as custom events with a data dictionary; user properties are not its business.</summary>
public sealed class EngineAnalyst : IAnalyst
{
    /// <summary>
    /// Looked up on each use, so a provider set later serves the next event.
    /// </summary>
    private static IVendorAnalyticsService Service => OutsideServices.Current.VendorAnalytics;

    public override void LogEvent(string name) => Report(name, Service.CustomEvent(name, null));

    public override void LogEvent(string name, ParameterObject parameter) =>
        Report(name, Service.CustomEvent(name, new Dictionary<string, object> { [parameter.name] = parameter.value! }));

    public override void LogEvent(string name, List<ParameterObject> listParameter)
    {
        var data = new Dictionary<string, object>(listParameter.Count);
        // The first of two equal names wins, where Add would throw: level=1 then level=2 sends
        // level=1.
        foreach (var p in listParameter) data.TryAdd(p.name, p.value!);
        Report(name, Service.CustomEvent(name, data));
    }

    private static void Report(string name, int code)
    {
        // The event is already sent by now; test mode gates only the log line.
        if (SimpleLog.TEST_MODE) SimpleLog.Log("EngineAnalyst " + name + ": result " + code);
    }
}
