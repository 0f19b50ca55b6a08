namespace Korvo.ViewAnimSystem;

/// <summary>Stands in for another view: status, open and close are the masked view's.</summary>
public class ViewAnimMask : ViewAnim
{
    public ViewAnim? m_viewAnimToMask;

    public override ViewStatus GetViewStatus() => m_viewAnimToMask?.GetViewStatus() ?? ViewStatus.Closed;

    public override void Open(OpenOption option)
    {
        m_executedFirstAction = true;
        m_viewAnimToMask?.Open(option);
    }

    public override void Close(CloseOption option)
    {
        m_executedFirstAction = true;
        m_viewAnimToMask?.Close(option);
    }
}
