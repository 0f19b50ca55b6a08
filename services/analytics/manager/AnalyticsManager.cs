/*
 * Turns one static analytics call into one send per entry of the live manager's listAnalyst. Each
 * public overload checks the manager and its arguments, packs the arguments into a state value and
 * passes it with a static lambda to FanOut, which runs the lambda once per analyst. The list and
 * dictionary overloads first build a filtered list, then copy it again for each analyst. The
 * shared state is the claimed instance and its list, so Awake must have won the claim before a
 * call gets through.
 */
using Engine;
using Korvo.AnalyticsSystem.Base;
using Korvo.AnalyticsSystem.Template;

namespace Korvo.AnalyticsSystem;

/// <summary>
/// The one door for analytics: checks each call and hands it to every analyst of <see cref="listAnalyst"/>,
/// in list order. A call that fails a check logs its error and reaches no analyst.
/// <para>What an analyst gets is a copy made at the call, one per analyst: the caller may reuse its list, and
/// no analyst sees what another did to its parameters. A repeated parameter name keeps the first (warning);
/// a parameter of a kind analytics cannot carry is left out with a log line and the event still goes. An
/// analyst that fails is logged (analyst and event) and the next analyst still gets the call; nothing reaches
/// the caller.</para>
/// <para>Main thread only. The manager installs itself as the sender of <see cref="UpVariableSetter{T}"/>.</para>
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string ObjectName = "Analytics Manager";

    public List<IAnalyst> listAnalyst = new();

    public static AnalyticsManager? Instance => Singleton<AnalyticsManager>.Instance;

    protected override void Awake()
    {
        // A component that loses the claim stops here, so it does not touch the shared setter.
        if (!Singleton<AnalyticsManager>.Claim(this, "Chỉ có một AnalyticsManager được tồn tại ---> Xóa")) return;
        // The lambda goes through the static method and captures no instance; a null value passes
        // the "!" and is then rejected there as empty.
        UpVariableSetter.SetUserProperty = static (name, value) => SetUserProperty(name, value!);
    }

    protected override void OnDestroy() => Singleton<AnalyticsManager>.Release(this);

    public static bool CheckInstanceExist()
    {
        if (Instance != null) return true;
        Log.Error("AnalyticsManager Instance not exist");
        return false;
    }

    public static void LogEvent(string name)
    {
        if (!CheckInstanceExist() || !IsValidEventName(name)) return;
        // The event has no arguments, so the state is an unused null, typed as object only to let
        // TState be inferred.
        FanOut(name, static (a, n, _) => a.LogEvent(n), (object?)null);
    }

    public static void LogEvent(string name, string parameterName, int value) => LogOne(name, parameterName, value);
    public static void LogEvent(string name, string parameterName, long value) => LogOne(name, parameterName, value);
    public static void LogEvent(string name, string parameterName, double value) => LogOne(name, parameterName, value);

    public static void LogEvent(string name, string parameterName, string value)
    {
        if (!CheckInstanceExist() || !IsValidEventName(name) || !IsValidParameterName(parameterName)) return;
        if (string.IsNullOrEmpty(value)) { Log.Error("Analytics - Parameter value string cannot empty"); return; }
        // The ParameterObject is built inside the lambda, so it is new for each analyst and needs
        // no CopyOf.
        FanOut(name, static (a, n, s) => a.LogEvent(n, new ParameterObject(s.Item1, s.Item2)), (parameterName, value));
    }

    public static void LogEvent(string name, List<ParameterObject> listParameter)
    {
        // A null list passes the check and the event goes out with an empty parameter list; one
        // bad entry rejects the whole event.
        if (!CheckInstanceExist() || !IsValidEventName(name) || !IsValidListParameter(listParameter)) return;
        var snapshot = Snapshot(name, listParameter);
        FanOut(name, static (a, n, s) => a.LogEvent(n, CopyOf(s)), snapshot);
    }

    public static void LogEvent(string name, IReadOnlyDictionary<string, object?> dictParameter)
    {
        if (!CheckInstanceExist() || !IsValidEventName(name) || !IsValidDictParameter(dictParameter)) return;
        var converted = new List<ParameterObject>(dictParameter.Count);
        foreach (var (key, value) in dictParameter)
        {
            // Names are not compared here because dictionary keys are already distinct. With {
            // "a": 1, "b": true } the bool falls to the default case and the event is sent with
            // "a" alone.
            switch (value)
            {
                case int i: converted.Add(new ParameterObject(key, i)); break;
                case double d: converted.Add(new ParameterObject(key, d)); break;
                case long l: converted.Add(new ParameterObject(key, l)); break;
                case string s: converted.Add(new ParameterObject(key, s)); break;
                case float f: converted.Add(new ParameterObject(key, f)); break;
                default: Log.Info("Chưa code loại parameter này: " + (value?.GetType().Name ?? "null")); break;
            }
        }
        FanOut(name, static (a, n, s) => a.LogEvent(n, CopyOf(s)), converted);
    }

    public static void SetUserProperty(string name, string value)
    {
        if (!CheckInstanceExist()) return;
        if (string.IsNullOrEmpty(name)) { Log.Error("Analytics - UserProperty name cannot empty"); return; }
        if (string.IsNullOrEmpty(value)) { Log.Error("Analytics - UserProperty value cannot empty"); return; }
        // FanOut's name is here the property's name, and that is what its failure log shows.
        FanOut(name, static (a, n, v) => a.SetUserProperty(n, v), value);
    }

    public static bool IsValidEventName(string? name)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        Log.Error("Analytics - Event name cannot empty");
        return false;
    }

    public static bool IsValidParameterName(string? name)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        Log.Error("Analytics - Parameter name cannot empty");
        return false;
    }

    public static bool IsValidListParameter(List<ParameterObject>? list)
    {
        if (list == null) return true;
        // A null entry yields a null name and so fails the pair check; Snapshot relies on this
        // when it reads p.name and p.value without a null test.
        foreach (var p in list)
            if (!IsValidPair(p?.name, p?.value)) return false;
        return true;
    }

    public static bool IsValidDictParameter(IReadOnlyDictionary<string, object?>? dict)
    {
        if (dict == null) return true;
        foreach (var (k, v) in dict)
            if (!IsValidPair(k, v)) return false;
        return true;
    }

    /// <summary>
    /// Stops at the first failed test, so a bad pair logs one error: name first, then null value,
    /// then empty text. Zero and other numbers pass.
    /// </summary>
    private static bool IsValidPair(string? name, object? value)
    {
        if (string.IsNullOrEmpty(name)) { Log.Error("Analytics - Parameter name cannot empty"); return false; }
        if (value == null) { Log.Error("Analytics - Parameter value cannot null"); return false; }
        if (value is string { Length: 0 }) { Log.Error("Analytics - Parameter value string cannot empty"); return false; }
        return true;
    }

    private static void LogOne<T>(string name, string parameterName, T value) where T : struct
    {
        if (!CheckInstanceExist() || !IsValidEventName(name) || !IsValidParameterName(parameterName)) return;
        // The value travels boxed, and the switch picks the constructor by its runtime type. A T
        // outside these three would throw inside the send, where FanOut catches and logs it for
        // each analyst.
        FanOut(name, static (a, n, s) => a.LogEvent(n, s.Item2 switch
        {
            int i => new ParameterObject(s.Item1, i),
            long l => new ParameterObject(s.Item1, l),
            double d => new ParameterObject(s.Item1, d),
            _ => throw new NotSupportedException(typeof(T).Name),
        }), (parameterName, (object)value));
    }

    /// <summary>The caller's list as it is now: kinds analytics carries, the first of each name.</summary>
    private static List<ParameterObject> Snapshot(string eventName, List<ParameterObject>? list)
    {
        var copy = new List<ParameterObject>(list?.Count ?? 0);
        if (list == null) return copy;
        foreach (var p in list)
        {
            // The kind is tested before the name, so a skipped entry does not claim its name: an
            // unsupported "a" followed by "a" = 2 still sends 2.
            if (p.value is not (int or long or double or string))
            {
                Log.Info("Chưa code loại parameter này: " + p.value!.GetType().Name);
                continue;
            }
            bool repeated = false;
            // Compares with the entries kept so far: "a" = 1, "a" = 2, "b" = 3 becomes "a" = 1,
            // "b" = 3.
            foreach (var q in copy) if (q.name == p.name) { repeated = true; break; }
            if (repeated) { Log.Warning($"Analytics - event '{eventName}': parameter '{p.name}' given twice; the first is kept"); continue; }
            copy.Add(p.Copy());
        }
        return copy;
    }

    /// <summary>
    /// Copies the entries as well as the list, since a new list alone would still share its
    /// ParameterObjects between analysts.
    /// </summary>
    private static List<ParameterObject> CopyOf(List<ParameterObject> snapshot)
    {
        var copy = new List<ParameterObject>(snapshot.Count);
        foreach (var p in snapshot) copy.Add(p.Copy());
        return copy;
    }

    /// <summary>
    /// Callers must have passed CheckInstanceExist first, because Instance is read here without a
    /// null test. State is handed over as an argument so that the lambdas can stay static and
    /// capture nothing.
    /// </summary>
    private static void FanOut<TState>(string name, Action<IAnalyst, string, TState> send, TState state)
    {
        var list = Instance!.listAnalyst;
        // Indexing with Count read again on each pass tolerates an analyst that adds to the list
        // during its send; a foreach would throw.
        for (int i = 0; i < list.Count; i++)
        {
            var analyst = list[i];
            if (analyst == null || analyst.IsDestroyed) continue;
            // The try sits inside the loop, so an exception ends only this analyst's send.
            try { send(analyst, name, state); }
            catch (Exception e) { Log.Error($"Analytics - {analyst.GetType().Name} failed on '{name}': {e.GetType().Name}: {e.Message}"); }
        }
    }
}
