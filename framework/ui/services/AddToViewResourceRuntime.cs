using Engine;

namespace Korvo.ViewAnimSystem;

/// <summary>
/// Registers a view of a scene under a name when it is created. Made in code, it takes its fields before it
/// is attached: <c>go.AddComponent(new AddToViewResourceRuntime { m_viewName = ..., m_viewAnim = ... })</c>.
/// </summary>
public sealed class AddToViewResourceRuntime : Component
{
    public string m_viewName = "";
    public ViewAnim? m_viewAnim;

    protected override void Awake()
    {
        if (m_viewAnim != null) ViewResources.Instance.AddViewRuntime(m_viewName, m_viewAnim);
    }
}
