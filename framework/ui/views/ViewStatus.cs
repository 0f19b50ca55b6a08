namespace Korvo.ViewAnimSystem;

/// <summary>Where a view is in its open/close cycle.</summary>
public enum ViewStatus
{
    Opening = 0,
    Opened = 1,
    Closing = 2,
    Closed = 3,
}
