using Engine;

namespace Korvo.AnalyticsSystem.Base;

/// <summary>One analytics service behind the analytics manager. Each gets its own copy of every parameter.</summary>
public abstract class IAnalyst : Component
{
    public virtual void LogEvent(string name) { }
    public virtual void LogEvent(string name, ParameterObject parameter) { }
    public virtual void LogEvent(string name, List<ParameterObject> listParameter) { }
    public virtual void SetUserProperty(string name, string property) { }
}
