/*
 * Opens and closes a view within the call, ignoring the option's duration; the stored status
 * decides whether a call acts, so a repeated one fires nothing.
 */
namespace Korvo.ViewAnimSystem;

/// <summary>A view that opens and closes at once, passing through Opening or Closing inside the call.</summary>
public class ViewAnimInstant : ViewAnim
{
    protected ViewStatus m_viewStatus = ViewStatus.Closed;

    public override ViewStatus GetViewStatus() => m_viewStatus;

    public override void Open(OpenOption option)
    {
        // Set before the activation below, whose enable hook could otherwise run the first action
        // inside this call.
        m_executedFirstAction = true;
        if (m_viewStatus is not (ViewStatus.Closing or ViewStatus.Closed)) return;
        GameObject.SetActive(true);
        m_viewStatus = ViewStatus.Opening;
        if (option.fireEvent) FireOnOpen();
        m_viewStatus = ViewStatus.Opened;
        if (option.fireEvent) FireOnOpened();
    }

    public override void Close(CloseOption option)
    {
        m_executedFirstAction = true;
        // A new view starts Closed, so the silent close before a first open returns here.
        if (m_viewStatus is not (ViewStatus.Opening or ViewStatus.Opened)) return;
        m_viewStatus = ViewStatus.Closing;
        if (option.fireEvent) FireOnClose();
        // Comes before OnClosed, so a listener that reopens the view there is not undone.
        if (m_disableWhenClosed) GameObject.SetActive(false);
        m_viewStatus = ViewStatus.Closed;
        if (option.fireEvent) FireOnClosed();
    }
}
